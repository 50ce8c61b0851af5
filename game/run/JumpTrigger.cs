using Trellan.Platform;

/// <summary>A trigger volume on the layer "JumpTrigger"; the runner jumps the given way when it leaves it.</summary>
public class JumpTrigger : Component
{
    public JumpType JumpType;
}
