using System.Numerics;
using Trellan.Platform;
using TrellanEngine.Scripts.Managers;

/// <summary>
/// The level themes, five levels each: a meadow, a desert and a snowfield. Each has its scenery beside the road
/// (ground and decorations, one draw each), a camera with its sky colour, a fog colour and the ground's material.
/// </summary>
public static class LevelThemes
{
    private const float Length = 1400f;
    private const float Start = -60f;

    private readonly record struct Look(string Name, Color32 Sky, Color Ground, Color Accent, Color Trunk, DecorKind Decor);

    private enum DecorKind { Trees, Cacti, Pines }

    private static readonly Look[] Looks =
    {
        new("Meadow", new Color32(150, 216, 255), Color.FromBytes(92, 158, 78), Color.FromBytes(60, 140, 66), Color.FromBytes(120, 84, 52), DecorKind.Trees),
        new("Desert", new Color32(255, 214, 160), Color.FromBytes(214, 176, 116), Color.FromBytes(90, 150, 76), Color.FromBytes(190, 120, 80), DecorKind.Cacti),
        new("Snow", new Color32(206, 226, 248), Color.FromBytes(222, 230, 242), Color.FromBytes(50, 104, 86), Color.FromBytes(110, 80, 60), DecorKind.Pines),
    };

    /// <summary>
    /// Adds the themes to the game manager; their scenery roots (inactive) and cameras go into the scene. The theme
    /// cameras ride on the run's camera rig and take over from its own camera, so a run is drawn once, in the sky
    /// colour of its theme.
    /// </summary>
    public static void Build(SceneContext ctx, Transform? cameraRig)
    {
        var cameraParent = cameraRig?.SceneObject;
        var rigCamera = cameraParent?.GetComponent<Camera>();
        if (cameraParent == null)
        {
            cameraParent = new SceneObject("ThemeCameras");
            cameraParent.Transform.Position = new Vector3(0f, 6f, -8f);
            cameraParent.Transform.Rotation = MathX.LookRotation(new Vector3(0f, -6f, 14f));
            ctx.Roots.Add(cameraParent);
        }
        int uiLayer = Layers.NameToLayer("UI");
        var runMask = new LayerMask(~((1 << Layers.NameToLayer("Cell")) | (1 << Layers.NameToLayer("Chest")) | (1 << uiLayer)));
        for (int i = 0; i < Looks.Length; i++)
        {
            var look = Looks[i];
            var environment = Scenery(look, 1000 + i);
            environment.SetActive(false);
            ctx.Roots.Add(environment);

            var camObject = new SceneObject(look.Name + "Camera");
            camObject.Transform.SetParent(cameraParent.Transform, false);
            var camera = camObject.AddComponent<Camera>();
            camera.BackgroundColor = look.Sky.ToColor();
            camera.CullingMask = runMask;
            if (rigCamera != null)
            {
                camera.FieldOfView = rigCamera.FieldOfView;
                camera.Near = rigCamera.Near;
                camera.Far = rigCamera.Far;
            }
            camObject.SetActive(false);

            ctx.GameManager.ThemeDataList.Add(new GameManager.ThemeData
            {
                Environment = environment,
                Camera = camObject,
                Material = new Material(look.Name + " ground", look.Ground),
                FogColor = look.Sky,
            });
        }
        if (rigCamera != null) rigCamera.Enabled = false;
    }

    private static SceneObject Scenery(Look look, int seed)
    {
        var root = new SceneObject(look.Name + "Scenery");
        root.Transform.Position = new Vector3(0f, RunTuning.ThemeGroundY, Start + Length / 2f);
        root.AddComponent<MeshFilter>().Mesh = Ground(look.Name);
        root.AddComponent<MeshRenderer>().SharedMaterial = new Material(look.Name + " ground", look.Ground);

        // One mesh a side keeps each under the 65,535 vertices a draw can index.
        var material = new Material(look.Name + " decor", Color.White);
        for (int side = -1; side <= 1; side += 2)
        {
            var decor = new SceneObject(side < 0 ? "DecorLeft" : "DecorRight");
            decor.Transform.SetParent(root.Transform, false);
            decor.AddComponent<MeshFilter>().Mesh = DecorMesh(look, seed + side, side);
            decor.AddComponent<MeshRenderer>().SharedMaterial = material;
        }
        return root;
    }

    /// <summary>
    /// The ground on both sides of the road and a deep trench under it: the road's decks cover the trench, and
    /// where a road piece has a hole the runner falls into its pit instead of landing on grass just below the road.
    /// The ground is cut along the run so the world bend has vertices to bend.
    /// </summary>
    private static Mesh Ground(string name)
    {
        const float Side = 58f, Half = RunTuning.RoadWidth * 0.5f, Depth = RunTuning.TrenchDepth;
        const int Cells = 280;
        var m = new LowPolyMesh().Tint(Color.White);
        for (int side = -1; side <= 1; side += 2)
        {
            m.Add(MeshBuilder.Plane(Side, Length, 3, Cells), Matrix4x4.CreateTranslation(side * (Half + Side * 0.5f), 0f, 0f));
            // The trench wall faces the road's middle.
            m.Add(MeshBuilder.Plane(Depth, Length, 1, Cells),
                Matrix4x4.CreateRotationZ(side * MathF.PI * 0.5f) * Matrix4x4.CreateTranslation(side * Half, -Depth * 0.5f, 0f));
        }
        m.Add(MeshBuilder.Plane(Half * 2f, Length, 1, Cells), Matrix4x4.CreateTranslation(0f, -Depth, 0f));
        return m.ToMesh(name + " ground");
    }

    private static Mesh DecorMesh(Look look, int seed, int side)
    {
        var random = new GameRandom(seed);
        var m = new LowPolyMesh();
        for (float z = 0f; z < Length; z += 5f)
        {
            float x = side * (4.2f + (float)random.NextDouble() * 14f);
            float zz = z + (float)random.NextDouble() * 5f - Length / 2f;
            float size = 0.8f + (float)random.NextDouble() * 0.8f;
            Decoration(m, look, new Vector3(x, 0.06f, zz), size, random);
        }
        return m.ToMesh(look.Name + " decor");
    }

    private static void Decoration(LowPolyMesh m, Look look, Vector3 at, float size, GameRandom random)
    {
        var place = Matrix4x4.CreateScale(size) * Matrix4x4.CreateRotationY((float)random.NextDouble() * MathF.Tau) * Matrix4x4.CreateTranslation(at);
        switch (look.Decor)
        {
            case DecorKind.Trees:
                m.Tint(look.Trunk).Add(MeshBuilder.Cylinder(0.15f, 1.2f, 6), Matrix4x4.CreateTranslation(0f, 0.6f, 0f) * place);
                m.Tint(look.Accent).Add(MeshBuilder.Sphere(0.9f, 6), Matrix4x4.CreateTranslation(0f, 1.7f, 0f) * place);
                break;
            case DecorKind.Cacti:
                m.Tint(look.Accent).Add(MeshBuilder.Capsule(0.25f, 2f, 6), Matrix4x4.CreateTranslation(0f, 1f, 0f) * place);
                m.Add(MeshBuilder.Capsule(0.15f, 0.9f, 6), Matrix4x4.CreateTranslation(0.4f, 1.2f, 0f) * place);
                if (random.Next(3) == 0) m.Tint(look.Trunk).Add(MeshBuilder.Sphere(0.5f, 5), Matrix4x4.CreateTranslation(1.2f, 0.2f, 0.3f) * place);
                break;
            default:
                m.Tint(look.Trunk).Add(MeshBuilder.Cylinder(0.12f, 0.8f, 6), Matrix4x4.CreateTranslation(0f, 0.4f, 0f) * place);
                m.Tint(look.Accent).Add(MeshBuilder.Frustum(0.9f, 0f, 1.6f, 7), Matrix4x4.CreateTranslation(0f, 1.4f, 0f) * place);
                m.Add(MeshBuilder.Frustum(0.65f, 0f, 1.2f, 7), Matrix4x4.CreateTranslation(0f, 2.1f, 0f) * place);
                m.Tint(Color.White).Add(MeshBuilder.Frustum(0.3f, 0f, 0.5f, 7), Matrix4x4.CreateTranslation(0f, 2.55f, 0f) * place);
                break;
        }
    }
}
