// The bare raylib loop the scene renderer is measured against: raylib is called directly here.
#pragma warning disable RS0030
using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Trellan.Desktop;
using Trellan.Platform;
using PMesh = Trellan.Platform.Mesh;

namespace Trellan.Bench;

/// <summary>
/// The naive floor: the benchmark scene's parts drawn straight with raylib, one DrawMesh per part with the same
/// shader, each part moved by hand the way the scene moves it, and the same UI drawn with raylib's calls.
/// </summary>
internal static class RenderBareLoop
{
    public readonly record struct Result(double Fps, int Draws);

    private enum Motion { None, Swing, Tumble }

    private struct Part
    {
        public GpuMeshCache.Part[] Gpu;
        public Matrix4x4 World;
        public Matrix4x4 Parent;
        public Vector3 Local;
        public float Phase;
        public Motion Motion;
        public Raylib_cs.Color Color;
    }

    public static Result Run(int frames, int warmup)
    {
        // The same content, read once from a scene that is never stepped.
        var parts = new List<Part>();
        var meshes = new List<PMesh>();
        using (var scene = new Scene(PlatformServices.Headless(Path.GetTempPath()), 1))
        {
            RenderBenchScene.Build(scene);
            var renderers = RenderRegistry.Of(scene).MeshRenderers;
            for (int i = 0; i < renderers.Count; i++)
            {
                var r = renderers[i];
                meshes.Add(r.Mesh!);
                var c = r.SharedMaterial!.Color;
                var part = new Part { World = r.Transform.LocalToWorldMatrix, Color = new Raylib_cs.Color(c.R8, c.G8, c.B8, c.A8) };
                if (r.GetComponent<RenderBenchScene.Swing>() is { } swing)
                {
                    part.Motion = Motion.Swing;
                    part.Phase = swing.Phase;
                    part.Local = r.Transform.LocalPosition;
                    part.Parent = r.Transform.Parent!.LocalToWorldMatrix;
                }
                else if (r.GetComponent<RenderBenchScene.Tumble>() is { } tumble)
                {
                    part.Motion = Motion.Tumble;
                    part.Phase = tumble.Phase;
                    part.Local = r.Transform.Position;
                }
                parts.Add(part);
            }
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(540, 960, "Trellan bare raylib loop");
        var shader = new LitShader();
        var material = Raylib.LoadMaterialDefault();
        material.Shader = shader.Shader;
        var cache = new GpuMeshCache();
        var arr = parts.ToArray();
        for (int i = 0; i < arr.Length; i++) arr[i].Gpu = cache.Get(meshes[i]);
        var font = Raylib.LoadFontEx("/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf", FontSet.LoadSize, null, 0);
        var camera = new Camera3D(RenderBenchScene.CameraOffset, RenderBenchScene.LookOffset, Vector3.UnitY, 60f, CameraProjection.Perspective);
        var lighting = new FrameLighting
        {
            Curve = 0.0015f, LightDirection = Vector3.Normalize(new Vector3(-0.3f, -0.77f, 0.55f)),
            LightColor = Vector3.One, Ambient = new Vector3(0.55f, 0.58f, 0.65f), FogColor = new Vector3(0.75f, 0.88f, 1f),
            FogStart = 20f, FogEnd = 50f, FogEnabled = true, PointPositions = new Vector4[4], PointColors = new Vector3[4],
        };

        var clock = new Stopwatch();
        int draws = 0;
        for (int f = 0; f < warmup + frames; f++)
        {
            if (f == warmup) clock.Restart();
            float t = (f + 1) / 60f;
            var runner = new Vector3(0f, 0f, RenderBenchScene.RunSpeed * t);
            camera.Position = runner + RenderBenchScene.CameraOffset;
            camera.Target = runner + RenderBenchScene.LookOffset;
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Raylib_cs.Color(87, 203, 255, 255));
            Raylib.BeginMode3D(camera);
            // The parts' front faces run clockwise; cull the other side, as the renderer does.
            Rlgl.SetCullFace(0);
            // raylib's own camera matrices, in the row-vector form the shader input takes.
            lighting.ViewProjection = Matrix4x4.Transpose(Rlgl.GetMatrixModelview()) * Matrix4x4.Transpose(Rlgl.GetMatrixProjection());
            lighting.CameraPosition = camera.Position;
            shader.SetFrame(lighting);
            shader.SetMaterial(Vector3.Zero, 0f, 1f);
            draws = 0;
            for (int i = 0; i < arr.Length; i++)
            {
                ref var p = ref arr[i];
                if (p.Motion == Motion.Swing)
                    p.World = Matrix4x4.CreateFromQuaternion(RenderBenchScene.SwingRotation(t, p.Phase)) * Matrix4x4.CreateTranslation(p.Local) * p.Parent;
                else if (p.Motion == Motion.Tumble)
                    p.World = Matrix4x4.CreateFromQuaternion(RenderBenchScene.TumbleRotation(t, p.Phase)) * Matrix4x4.CreateTranslation(p.Local);
                unsafe { material.Maps[(int)MaterialMapIndex.Albedo].Color = p.Color; }
                var m = Matrix4x4.Transpose(p.World);
                for (int k = 0; k < p.Gpu.Length; k++) { Raylib.DrawMesh(p.Gpu[k].Mesh, material, m); draws++; }
            }
            Rlgl.SetCullFace(1);
            Raylib.EndMode3D();
            DrawUi(font);
            Raylib.EndDrawing();
        }
        double seconds = clock.Elapsed.TotalSeconds;
        cache.Dispose();
        shader.Dispose();
        Raylib.UnloadFont(font);
        Raylib.CloseWindow();
        return new Result(frames / seconds, draws);
    }

    private static void DrawUi(Font font)
    {
        var white = Raylib_cs.Color.White;
        Raylib.DrawTextEx(font, "LEVEL 12", new Vector2(30, 30), 30, 0, white);
        Raylib.DrawTextEx(font, "1,250", new Vector2(380, 30), 30, 0, white);
        Raylib.DrawCircle(360, 52, 22, Raylib_cs.Color.Gold);
        Raylib.DrawCircle(492, 112, 22, white);
        Raylib.DrawCircle(492, 172, 22, white);
        for (int i = 0; i < 4; i++)
        {
            var back = new Rectangle(45 + (i == 3 ? 35 : 0), i == 3 ? 95 : 690 + i * 45, 380, 22);
            Raylib.DrawRectangleRounded(back, 1f, 0, new Raylib_cs.Color(0, 0, 0, 90));
            Raylib.DrawRectangleRounded(new Rectangle(back.X + 3, back.Y + 3, 120, 16), 1f, 0, Raylib_cs.Color.Orange);
            if (i < 3) Raylib.DrawTextEx(font, i == 0 ? "Damage" : i == 1 ? "Health" : "Length", new Vector2(45, 665 + i * 45), 20, 0, white);
        }
        Raylib.DrawCircleSector(new Vector2(475, 785), 35, -90, 162, 0, Raylib_cs.Color.Purple);
        for (int i = 0; i < 2; i++)
        {
            Raylib.DrawRectangleRounded(new Rectangle(70 + i * 210, 850, 190, 75), 0.3f, 0, Raylib_cs.Color.Green);
            Raylib.DrawTextEx(font, i == 0 ? "Lvl. 3" : "Tap to Start", new Vector2(90 + i * 210, 870), 28, 0, white);
        }
        for (int i = 0; i < 6; i++) Raylib.DrawTextEx(font, "123", new Vector2(60 + i * 75, 350), 40, 0, white);
    }
}
