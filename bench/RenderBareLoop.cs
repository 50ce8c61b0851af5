// The bare raylib loop the scene renderer is measured against: raylib is called directly here.
#pragma warning disable RS0030
using System.Numerics;
using Raylib_cs;
using Trellan.Desktop;
using Trellan.Platform;

namespace Trellan.Bench;

/// <summary>
/// The floor the game's renderer is measured against: the geometry one game frame drew after culling
/// (<see cref="FrameCapture"/>) drawn again with plain raylib calls, one <c>DrawMesh</c> per mesh with the same shader and
/// uniforms, no scene, no batching, no culling work. The 2D overlay (world labels, screen UI) is drawn by the same UI
/// drawer as in the game, so both loops pay the same for it.
/// </summary>
internal sealed class RenderBareLoop : IDisposable
{
    private static readonly Raylib_cs.Color LetterboxColor = new(12, 14, 20, 255);

    private readonly LitShader _shader = new();
    private readonly GpuMeshCache _meshes = new();
    private Raylib_cs.Material _material;

    public RenderBareLoop()
    {
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _shader.Shader;
    }

    /// <summary>Draw calls and triangles of the last frame.</summary>
    public int DrawCalls { get; private set; }
    /// <summary>Time spent in <c>EndDrawing</c> (the software rasteriser finishing the frame), in stopwatch ticks.</summary>
    public long EndTicks;
    public int Triangles { get; private set; }

    /// <summary>Draws one whole frame of <paramref name="capture"/> with the frozen <paramref name="scene"/>'s UI.</summary>
    public void Frame(FrameCapture capture, Scene scene, SceneRenderer renderer, UiRenderer ui)
    {
        var window = ViewLayout.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        float dpi = Raylib.GetScreenWidth() > 0 ? Raylib.GetRenderWidth() / (float)Raylib.GetScreenWidth() : 1f;
        var framebuffer = window.ToFramebuffer(dpi);
        Raylib.BeginDrawing();
        Raylib.ClearBackground(LetterboxColor);
        if (capture.Camera is { } camera) Draw3D(capture, camera, window, framebuffer);
        renderer.RenderWorldCanvases(scene, window);
        ui.DrawScreen(scene, window);
        long t = System.Diagnostics.Stopwatch.GetTimestamp();
        Raylib.EndDrawing();
        EndTicks += System.Diagnostics.Stopwatch.GetTimestamp() - t;
    }

    private unsafe void Draw3D(FrameCapture capture, Platform.Camera camera, ViewLayout window, ViewLayout framebuffer)
    {
        Raylib.BeginScissorMode(window.X, window.Y, window.Width, window.Height);
        var bg = camera.BackgroundColor;
        Rlgl.ClearColor(bg.R8, bg.G8, bg.B8, 255);
        Rlgl.ClearScreenBuffers();
        Raylib.EndScissorMode();

        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(framebuffer.X, Raylib.GetRenderHeight() - framebuffer.Y - framebuffer.Height, framebuffer.Width, framebuffer.Height);
        var savedProjection = Rlgl.GetMatrixProjection();
        var savedModelView = Rlgl.GetMatrixModelview();
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(ViewMath.Projection(camera)));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(ViewMath.View(camera)));
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(0);
        _shader.SetFrame(capture.Lighting);

        int draws = 0, triangles = 0;
        var meshes = capture.Meshes;
        for (int i = 0; i < meshes.Count; i++)
        {
            var d = meshes[i];
            var c = d.Color;
            _material.Maps[(int)MaterialMapIndex.Albedo].Color = new Raylib_cs.Color(c.R8, c.G8, c.B8, c.A8);
            bool mirrored = d.World.GetDeterminant() < 0f;
            _shader.SetMaterial(d.Emission, d.Unlit, 1f - d.NoFog, mirrored ? 1f : 0f);
            if (d.DoubleSided) Rlgl.DisableBackfaceCulling();
            else if (mirrored) Rlgl.SetCullFace(1);
            var transposed = Matrix4x4.Transpose(d.World);
            if (d.Mesh == null)
            {
                Raylib.DrawMesh(d.Gpu, _material, transposed);
                draws++;
                triangles += d.Gpu.TriangleCount;
            }
            else
            {
                var parts = _meshes.Get(d.Mesh);
                for (int k = 0; k < parts.Length; k++)
                {
                    if (parts[k].SubMesh != d.SubMesh) continue;
                    Raylib.DrawMesh(parts[k].Mesh, _material, transposed);
                    draws++;
                    triangles += parts[k].Mesh.TriangleCount * (d.DoubleSided ? 2 : 1);
                }
            }
            if (d.DoubleSided) Rlgl.EnableBackfaceCulling();
            else if (mirrored) Rlgl.SetCullFace(0);
        }

        // Generated effect geometry, already in world space, as the renderer drew it.
        _material.Maps[(int)MaterialMapIndex.Albedo].Color = Raylib_cs.Color.White;
        _shader.SetMaterial(Vector3.Zero, 0f, 1f, 0f, 1f);
        Rlgl.DisableDepthMask();
        draws += capture.Shadows.Draw(_material);
        draws += capture.Blended.Draw(_material);
        Raylib.BeginBlendMode(Raylib_cs.BlendMode.Additive);
        draws += capture.Additive.Draw(_material);
        Raylib.EndBlendMode();
        Rlgl.EnableDepthMask();
        triangles += capture.Shadows.Triangles + capture.Blended.Triangles + capture.Additive.Triangles;

        Rlgl.SetCullFace(1);
        Rlgl.DisableDepthTest();
        Rlgl.SetMatrixProjection(savedProjection);
        Rlgl.SetMatrixModelView(savedModelView);
        Rlgl.Viewport(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        DrawCalls = draws;
        Triangles = triangles;
    }

    public void Dispose()
    {
        _meshes.Dispose();
        _shader.Dispose();
    }
}
