/*
 * Switches a level theme's scenery and camera on or off together; enabling also puts its fog
 * colour into the current scene and its material, if set, on the scenery's renderer.
 */
using Trellan.Platform;

namespace TrellanEngine.Scripts.Managers;

public partial class GameManager
{
    /// <summary>A level theme: scenery, its camera, an optional surface material and the fog colour.</summary>
    [Serializable]
    public class ThemeData
    {
        public SceneObject? Environment;
        public SceneObject? Camera;
        public Material? Material;
        public Color32 FogColor;

        public void Enable()
        {
            Environment?.SetActive(true);
            Camera?.SetActive(true);
            var scene = Scene.Current;
            if (scene != null) scene.Render.FogColor = FogColor.ToColor();
            if (Material != null && Environment?.GetComponent<MeshRenderer>() is { } renderer) renderer.SharedMaterial = Material;
        }

        /// <summary>
        /// Leaves the fog colour and surface material as Enable set them; the fog changes when
        /// another theme's Enable overwrites it.
        /// </summary>
        public void Disable()
        {
            Environment?.SetActive(false);
            Camera?.SetActive(false);
        }
    }
}
