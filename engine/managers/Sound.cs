using Trellan.Platform;

namespace TrellanEngine.Scripts.Managers;

/// <summary>An audio clip and the number of its plays in progress, shared by every play of this record.</summary>
[Serializable]
public class Sound
{
    public AudioClip? Clip;
    public int SimultaneousPlayCount;

    public Sound() { }

    public Sound(AudioClip? clip) => Clip = clip;
}
