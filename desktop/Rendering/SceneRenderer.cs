/*
 * Draws a scene's cameras with raylib: Render resets the counters, lets the batcher sort the mesh
 * renderers and then draws the cameras below the screen UI. RenderOverScreenUi reuses the eye
 * position and batcher lists that Render prepared, so it has to run after it. For each camera the
 * Gather methods fill shared batches and lists, which are then drawn opaque first and see-through
 * last with depth writes off. Those collections, the one material and the culler are scratch state
 * overwritten camera by camera, so calls must not overlap and must stay on the thread that owns
 * the graphics context.
 */
using System.Numerics;
using Raylib_cs;
using Trellan.Platform;
using PColor = Trellan.Platform.Color;
using PMaterial = Trellan.Platform.Material;
using PMesh = Trellan.Platform.Mesh;
using RlColor = Raylib_cs.Color;
using RlMaterial = Raylib_cs.Material;

namespace Trellan.Desktop;

/// <summary>
/// Draws a scene's cameras into the view area of the window, each in ascending depth: small opaque meshes that
/// move gathered into one world-space batch, still ones from their baked sectors (see <see cref="StaticBatcher"/>),
/// larger ones from their GPU copies, then blob shadows, transparent surfaces and effects back to front, then
/// additive ones; world-space canvases go over each camera's picture.
/// </summary>
internal sealed class SceneRenderer : IDisposable
{
    /// <summary>Meshes up to this many vertices are transformed on the CPU into the frame's batch.</summary>
    public const int BatchVertexLimit = 1024;

    /// <summary>Something drawn on its own: a renderer's submesh, a line or a particle effect, with its view depth.</summary>
    private struct DrawItem
    {
        /// <summary>
        /// Filled in for transparent items, which are sorted by it; items in the direct list leave
        /// it at zero because that list is drawn in gathering order.
        /// </summary>
        public float Depth;
        /// <summary>
        /// One of Renderer, Particles and Line is set per item, and DrawTransparent picks its path
        /// by testing which one is not null.
        /// </summary>
        public MeshRenderer? Renderer;
        public int SubMesh;
        public ParticleEffect? Particles;
        public LineRenderer? Line;
    }

    private readonly LitShader _shader;
    /// <summary>
    /// Shared by batched and direct draws. Its colour and shader values are whatever the last draw
    /// left, so SetBatchMaterial or DrawDirect must set them before anything is drawn with it.
    /// </summary>
    private RlMaterial _material;
    private readonly GpuMeshCache _meshes = new();
    private readonly MeshValidity _validity = new();
    private readonly StaticBatcher _batcher;
    private readonly List<StaticSector> _sectorOrder = new();
    private readonly List<BatchEntry> _movingOrder = new();
    private readonly List<DrawItem> _direct = new();
    // Chunks made up front (about 1.4 MB apiece) with the renderer, not in the middle of a run: one each, and a second
    // for the opaque batch, which the gear of a large fight (forty enemies about the road) fills beyond one.
    private readonly BatchGeometry _opaque = new(2), _shadows = new(1), _blended = new(1), _additive = new(1);
    private readonly BatchUploader _opaqueGpu = new(), _shadowGpu = new(), _blendedGpu = new(), _additiveGpu = new();
    private readonly List<Camera> _cameras = new();
    private readonly List<DrawItem> _transparent = new();
    private readonly List<Canvas> _worldCanvases = new();
    private readonly List<(WorldCanvasPlacement place, Canvas canvas)> _canvasOrder = new();
    /// <summary>
    /// Slots at or past the frame's PointCount can still hold lights from an earlier camera, so
    /// readers must stop at that count.
    /// </summary>
    private readonly Vector4[] _pointPositions = new Vector4[LitShader.MaxPointLights];
    private readonly Vector3[] _pointColors = new Vector3[LitShader.MaxPointLights];
    private readonly UiRenderer _ui;
    /// <summary>
    /// The current camera's culler, kept so that DrawDirect can test single parts of a mesh; it is
    /// stale outside DrawCamera.
    /// </summary>
    private ViewCuller _culler;
    /// <summary>
    /// Set once per Render and held through the over-UI pass, so that every choice of detail level
    /// in a frame uses the same point. Null without a main camera, and then the renderer's plain
    /// mesh is used.
    /// </summary>
    private Vector3? _eye;
    private static readonly int CurveId = RenderSettings.PropertyToId("_CurveStrength");
    /// <summary>
    /// Comparing b with a gives descending order, so depth 30 is drawn before depth 10. List.Sort
    /// is not stable, so items of equal depth may come out in either order.
    /// </summary>
    private static readonly Comparison<DrawItem> FarFirst = (a, b) => b.Depth.CompareTo(a.Depth);
    private static readonly Comparison<StaticSector> NearSectorFirst = (a, b) => a.Depth.CompareTo(b.Depth);
    private static readonly Comparison<BatchEntry> NearEntryFirst = (a, b) => a.Depth.CompareTo(b.Depth);

    public SceneRenderer(UiRenderer ui)
    {
        _ui = ui;
        // The batcher shares this validity memory, so a broken mesh met by both is checked and
        // logged once per version.
        _batcher = new StaticBatcher(_validity, BatchVertexLimit, () => new StaticMeshSet());
        _shader = new LitShader();
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _shader.Shader;
    }

    /// <summary>Draw calls of the last frame (batches count once per chunk).</summary>
    public int DrawCalls { get; private set; }
    /// <summary>Triangles drawn in the last frame.</summary>
    public int Triangles { get; private set; }
    /// <summary>When set, each frame records what it drew into it (for the render benchmark).</summary>
    public FrameCapture? Capture { get; set; }

    /// <summary>Draws the cameras that go under the screen UI (all but those marked <see cref="Camera.DrawOverScreenUi"/>).</summary>
    public void Render(Scene scene, ViewLayout window, ViewLayout framebuffer)
    {
        // Reset here and not in RenderOverScreenUi, so the second pass adds to the same frame's
        // totals.
        DrawCalls = 0;
        Triangles = 0;
        Capture?.Clear();
        var registry = RenderRegistry.Of(scene);
        // Pooled figures and cut pieces get their copies while the game loads, so a run's first draws of them allocate nothing.
        _meshes.PrepareKept(registry);
        // Level of detail is chosen from the main camera, as the skinned figures' is.
        _eye = Camera.GetMain(scene)?.Transform.Position;
        // Must come before the cameras are drawn: GatherMoving, DrawStatic and GatherOthers read
        // the Moving, Sectors and Others lists this call prepares.
        _batcher.Prepare(registry.MeshRenderers, _eye);
        SortCameras(registry.Cameras, overScreenUi: false);
        // Clearing is done per camera, so without one the view area would keep whatever was there
        // before.
        if (_cameras.Count == 0) Raylib.DrawRectangle(window.X, window.Y, window.Width, window.Height, RlColor.Black);
        DrawSortedCameras(scene, registry, window, framebuffer);
        _meshes.EndFrame();
    }

    /// <summary>Draws the cameras marked <see cref="Camera.DrawOverScreenUi"/>; call after the screen UI, in the same frame as <see cref="Render"/>.</summary>
    public void RenderOverScreenUi(Scene scene, ViewLayout window, ViewLayout framebuffer)
    {
        var registry = RenderRegistry.Of(scene);
        SortCameras(registry.Cameras, overScreenUi: true);
        DrawSortedCameras(scene, registry, window, framebuffer);
    }

    private void DrawSortedCameras(Scene scene, RenderRegistry registry, ViewLayout window, ViewLayout framebuffer)
    {
        for (int i = 0; i < _cameras.Count; i++)
        {
            var camera = _cameras[i];
            Clear(camera, window);
            DrawCamera(scene, registry, camera, window, framebuffer);
            DrawWorldCanvases(scene, camera, window);
        }
        _cameras.Clear();
        // The counters run on across both passes, so after the over-UI pass these values cover the
        // whole frame.
        if (Capture != null) { Capture.Triangles = Triangles; Capture.DrawCalls = DrawCalls; }
    }

    /// <summary>Draws only the world-space canvases over each camera's picture (the benchmark's bare loop).</summary>
    public void RenderWorldCanvases(Scene scene, ViewLayout window)
    {
        SortCameras(RenderRegistry.Of(scene).Cameras, overScreenUi: false);
        for (int i = 0; i < _cameras.Count; i++) DrawWorldCanvases(scene, _cameras[i], window);
        _cameras.Clear();
    }

    private void SortCameras(IReadOnlyList<Camera> cameras, bool overScreenUi)
    {
        _cameras.Clear();
        for (int i = 0; i < cameras.Count; i++)
        {
            if (cameras[i].DrawOverScreenUi != overScreenUi) continue;
            // Insertion sort from the back, stopping at an equal depth, so cameras of the same
            // depth keep their registry order. Depths 0, 5, 0 become first, third, second.
            int at = _cameras.Count;
            while (at > 0 && _cameras[at - 1].Depth > cameras[i].Depth) at--;
            _cameras.Insert(at, cameras[i]);
        }
    }

    private static void Clear(Camera camera, ViewLayout window)
    {
        if (camera.ClearFlags == CameraClearFlags.Nothing) return;
        // An OpenGL clear ignores the viewport but obeys the scissor box, so without this the bars
        // around the view area would be wiped too.
        Raylib.BeginScissorMode(window.X, window.Y, window.Width, window.Height);
        if (camera.ClearFlags == CameraClearFlags.SolidColor)
        {
            var c = camera.BackgroundColor;
            Rlgl.ClearColor(c.R8, c.G8, c.B8, 255);
            Rlgl.ClearScreenBuffers();
        }
        else
        {
            // Depth only: the colour mask keeps what earlier cameras drew.
            Rlgl.ColorMask(false, false, false, false);
            Rlgl.ClearScreenBuffers();
            Rlgl.ColorMask(true, true, true, true);
        }
        Raylib.EndScissorMode();
    }

    private void DrawCamera(Scene scene, RenderRegistry registry, Camera camera, ViewLayout window, ViewLayout framebuffer)
    {
        // Flushes what raylib has queued so far, such as 2D shapes, while the matrices and
        // viewport it was meant for are still in force.
        Rlgl.DrawRenderBatchActive();
        // OpenGL counts the viewport's y from the bottom while the layout counts from the top.
        // With a render height of 1080, Y 100 and Height 800, the result is 1080 - 100 - 800 =
        // 180.
        Rlgl.Viewport(framebuffer.X, Raylib.GetRenderHeight() - framebuffer.Y - framebuffer.Height, framebuffer.Width, framebuffer.Height);
        // Set, not pushed: pushing the model-view matrix would switch rlgl to its per-draw transform.
        var savedProjection = Rlgl.GetMatrixProjection();
        var savedModelView = Rlgl.GetMatrixModelview();
        // System.Numerics builds matrices for row vectors, while raylib expects the transposed
        // layout.
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(ViewMath.Projection(camera)));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(ViewMath.View(camera)));
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
        // In rlgl 0 culls front faces and 1 culls back faces. The scene's outer sides count as
        // back faces under these matrices, so 0 is the normal state here and 1 serves mirrored
        // meshes.
        Rlgl.SetCullFace(0);

        var lighting = Lighting(scene, registry, camera);
        _shader.SetFrame(lighting);
        if (Capture != null) { Capture.Lighting = lighting; Capture.Camera = camera; }
        // With fog on, the fog's end is passed as the distance limit, as fogged things beyond it
        // have faded out entirely; without fog the limit is infinite.
        var culler = new ViewCuller(camera, lighting.FogEnabled ? lighting.FogEnd : float.PositiveInfinity);
        _culler = culler;
        var camPos = camera.Transform.Position;
        var camRot = camera.Transform.Rotation;

        // The batches are reused from camera to camera, so they are emptied before gathering or
        // this camera would draw the last one's geometry again.
        _opaque.Clear(); _shadows.Clear(); _blended.Clear(); _additive.Clear();
        _transparent.Clear();
        _direct.Clear();
        // Goes first so that the opaque batch starts with the moving meshes in near-to-far order;
        // the other gatherers append to the same batch.
        GatherMoving(camera, culler);
        GatherOthers(camera, culler);
        GatherLines(registry, camera, culler, camPos);
        GatherParticles(registry, camera, culler, camPos, camRot);
        GatherShadows(registry, camera, culler);
        Capture?.Shadows.Upload(_shadows);

        DrawBatch(_opaque, _opaqueGpu);
        DrawStatic(camera, culler);
        for (int i = 0; i < _direct.Count; i++)
        {
            var r = _direct[i].Renderer!;
            int sub = _direct[i].SubMesh;
            DrawDirect(DrawnMesh(r)!, sub, r.Transform.LocalToWorldMatrix, r.GetMaterialForSubMesh(sub));
        }

        // From here depth is still tested but no longer written: opaque surfaces hide see-through
        // ones, while see-through ones do not hide each other and depend on drawing order instead.
        Rlgl.DisableDepthMask();
        DrawBatch(_shadows, _shadowGpu);
        _transparent.Sort(FarFirst);
        for (int i = 0; i < _transparent.Count; i++) DrawTransparent(_transparent[i], camPos, camRot);
        Capture?.Blended.Upload(_blended);
        Capture?.Additive.Upload(_additive);
        // Draws what DrawTransparent has gathered since its last flush; those items are nearer
        // than what was flushed before.
        DrawBatch(_blended, _blendedGpu);
        Raylib.BeginBlendMode(Raylib_cs.BlendMode.Additive);
        DrawBatch(_additive, _additiveGpu);
        Raylib.EndBlendMode();
        Rlgl.EnableDepthMask();

        // Puts back culling of back faces, raylib's usual state, along with the depth, matrix and
        // viewport settings, because the canvases and screen UI are drawn next.
        Rlgl.SetCullFace(1);
        Rlgl.DisableDepthTest();
        Rlgl.SetMatrixProjection(savedProjection);
        Rlgl.SetMatrixModelView(savedModelView);
        Rlgl.Viewport(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
    }

    private FrameLighting Lighting(Scene scene, RenderRegistry registry, Camera camera)
    {
        var r = scene.Render;
        var f = new FrameLighting
        {
            ViewProjection = ViewMath.View(camera) * ViewMath.Projection(camera),
            CameraPosition = camera.Transform.Position,
            Curve = r.GetGlobalFloat(CurveId),
            Ambient = Rgb(r.AmbientColor),
            FogColor = Rgb(r.FogColor),
            FogStart = r.FogStartDistance,
            FogEnd = r.FogEndDistance,
            FogEnabled = r.FogEnabled,
            LightDirection = Vector3.UnitZ,
            PointPositions = _pointPositions,
            PointColors = _pointColors,
        };
        var main = Light.GetMain(scene);
        if (main != null)
        {
            // Without a main light the direction stays at the unit Z set above. A negative
            // intensity is raised to zero so that the light cannot darken the scene.
            f.LightDirection = MathX.SafeNormalize(main.Transform.Forward);
            f.LightColor = Rgb(main.Color) * MathF.Max(0f, main.Intensity);
        }
        // The point lights nearest the camera, up to the shader's four.
        var lights = registry.Lights;
        var eye = f.CameraPosition;
        int count = 0;
        for (int i = 0; i < lights.Count; i++)
        {
            var l = lights[i];
            // Lights that give nothing are passed over before they can take one of the few slots.
            if (l.Type != LightType.Point || l.Intensity <= 0f || l.Range <= 0f) continue;
            var p = l.Transform.Position;
            int slot;
            if (count < LitShader.MaxPointLights) slot = count++;
            else
            {
                // With the slots full, a light replaces the farthest one if it is strictly nearer.
                // With kept distances 2, 5, 9 and 4, a light at 6 takes the slot of the 9, while
                // another at 9 is dropped.
                slot = FarthestSlot(eye);
                if (Vector3.DistanceSquared(Xyz(_pointPositions[slot]), eye) <= Vector3.DistanceSquared(p, eye)) continue;
            }
            // The range travels in W, and the colour must go to the same slot index so that the
            // two arrays stay paired.
            _pointPositions[slot] = new Vector4(p, l.Range);
            _pointColors[slot] = Rgb(l.Color) * l.Intensity;
        }
        f.PointCount = count;
        return f;
    }

    /// <summary>
    /// Looks at the full array, so it may be called only once all slots have been filled for this
    /// camera. Squared distances give the same order without a square root.
    /// </summary>
    private int FarthestSlot(Vector3 eye)
    {
        int best = 0;
        for (int i = 1; i < LitShader.MaxPointLights; i++)
            if (Vector3.DistanceSquared(Xyz(_pointPositions[i]), eye) > Vector3.DistanceSquared(Xyz(_pointPositions[best]), eye)) best = i;
        return best;
    }

    private static Vector3 Xyz(Vector4 v) => new(v.X, v.Y, v.Z);

    // Still geometry first sorted near to far, so the depth test rejects what lies behind it before shading.
    private void DrawStatic(Camera camera, in ViewCuller culler)
    {
        var sectors = _batcher.Sectors;
        _sectorOrder.Clear();
        for (int i = 0; i < sectors.Count; i++)
        {
            var s = sectors[i];
            if (!camera.CullingMask.Contains(s.Layer) || !culler.IsVisible(s.Bounds, s.Fogged)) continue;
            // Written into the shared sector object, so the value holds for this camera's sort and
            // is overwritten by the next.
            s.Depth = culler.Depth(s.Bounds.Center);
            _sectorOrder.Add(s);
        }
        _sectorOrder.Sort(NearSectorFirst);
        if (_sectorOrder.Count == 0) return;
        SetBatchMaterial();
        for (int i = 0; i < _sectorOrder.Count; i++)
        {
            var s = _sectorOrder[i];
            DrawCalls += s.Gpu.Draw(_material);
            Triangles += s.TriangleCount;
            if (Capture != null) for (int k = 0; k < s.Members.Count; k++) Capture.AddEntry(s.Members[k]);
        }
        // Drops the references, so the list does not keep sectors alive that the batcher has since
        // let go.
        _sectorOrder.Clear();
    }

    private void GatherMoving(Camera camera, in ViewCuller culler)
    {
        var moving = _batcher.Moving;
        _movingOrder.Clear();
        for (int i = 0; i < moving.Count; i++)
        {
            var e = moving[i];
            if (!camera.CullingMask.Contains(e.Layer) || !culler.IsVisible(e.Bounds, e.Fogged)) continue;
            e.Depth = culler.Depth(e.Bounds.Center);
            _movingOrder.Add(e);
        }
        _movingOrder.Sort(NearEntryFirst);
        for (int i = 0; i < _movingOrder.Count; i++)
        {
            _movingOrder[i].AddTo(_opaque);
            Capture?.AddEntry(_movingOrder[i]);
        }
        _movingOrder.Clear();
    }

    // Renderers that cannot be batched whole: each submesh goes with the transparent ones, into the batch, or alone.
    private void GatherOthers(Camera camera, in ViewCuller culler)
    {
        var others = _batcher.Others;
        for (int i = 0; i < others.Count; i++)
        {
            var r = others[i];
            if (!camera.CullingMask.Contains(r.SceneObject.Layer)) continue;
            var mesh = DrawnMesh(r)!;
            var world = r.Transform.LocalToWorldMatrix;
            // One box for the whole mesh, so its transparent submeshes all get the same sorting
            // depth.
            var bounds = BoundsMath.Transform(mesh.Bounds, world);
            if (!culler.IsVisible(bounds, AllFogged(r))) continue;
            int subs = mesh.SubMeshCount;
            for (int s = 0; s < subs; s++)
            {
                var m = r.GetMaterialForSubMesh(s);
                if (m != null && m.Blend != Platform.BlendMode.Opaque)
                    _transparent.Add(new DrawItem { Depth = culler.Depth(bounds.Center), Renderer = r, SubMesh = s });
                else if (mesh.VertexCount <= BatchVertexLimit && (m == null || IsBlack(m.EmissionColor)) && _validity.IsValid(mesh))
                {
                    // Reached by small, valid meshes that do not glow: the batch is drawn with a
                    // single emission of zero, so a glowing material needs a draw of its own.
                    _opaque.AddMesh(mesh, s, world, m?.Color ?? PColor.White, Flag(m?.Unlit), NoFog(m), m?.DoubleSided ?? false);
                    Capture?.AddMesh(mesh, s, world, m?.Color ?? PColor.White, Flag(m?.Unlit), NoFog(m), m?.DoubleSided ?? false);
                }
                else
                    _direct.Add(new DrawItem { Renderer = r, SubMesh = s });
            }
        }
    }

    private void GatherLines(RenderRegistry registry, Camera camera, in ViewCuller culler, Vector3 camPos)
    {
        var lines = registry.LineRenderers;
        for (int i = 0; i < lines.Count; i++)
        {
            var l = lines[i];
            if (l.PositionCount < 2 || !camera.CullingMask.Contains(l.SceneObject.Layer)) continue;
            var bounds = l.Bounds;
            var m = l.SharedMaterial;
            if (!culler.IsVisible(bounds, NoFog(m) == 0f)) continue;
            var color = l.Color * (m?.Color ?? PColor.White);
            // The blend mode alone does not decide: an opaque material on a line whose combined
            // alpha is 0.5 still goes to the sorted transparent list, as it falls below 0.999.
            var blend = m?.Blend ?? Platform.BlendMode.Opaque;
            if (blend == Platform.BlendMode.Additive) EffectGeometry.AddLine(_additive, l, color, NoFog(m), camPos);
            else if (blend == Platform.BlendMode.Opaque && color.A >= 0.999f) EffectGeometry.AddLine(_opaque, l, color, NoFog(m), camPos);
            else _transparent.Add(new DrawItem { Depth = culler.Depth(bounds.Center), Line = l });
        }
    }

    private void GatherParticles(RenderRegistry registry, Camera camera, in ViewCuller culler, Vector3 camPos, Quaternion camRot)
    {
        var effects = registry.ParticleEffects;
        for (int i = 0; i < effects.Count; i++)
        {
            var fx = effects[i];
            if (fx.AliveCount == 0 || !camera.CullingMask.Contains(fx.SceneObject.Layer)) continue;
            var m = fx.Material;
            if (m != null && m.Blend == Platform.BlendMode.Additive)
                EffectGeometry.AddParticles(_additive, fx, m.Color, Flag(m.Unlit), NoFog(m), camPos, camRot);
            else
                _transparent.Add(new DrawItem { Depth = culler.Depth(fx.Transform.Position), Particles = fx });
        }
    }

    private void GatherShadows(RenderRegistry registry, Camera camera, in ViewCuller culler)
    {
        var shadows = registry.BlobShadows;
        for (int i = 0; i < shadows.Count; i++)
        {
            var b = shadows[i];
            if (!camera.CullingMask.Contains(b.SceneObject.Layer) || !b.TryGetShadow(out var center, out float radius, out float alpha)) continue;
            // The box is flat, with no height, because the shadow lies level around its centre.
            if (!culler.IsVisible(new Bounds(center, new Vector3(radius, 0f, radius)), true)) continue;
            // Lifted by 0.01 so that the shadow does not flicker against ground at the same
            // height.
            EffectGeometry.AddBlobShadow(_shadows, center + new Vector3(0f, 0.01f, 0f), radius, alpha, 0f);
        }
    }

    private void DrawTransparent(in DrawItem t, Vector3 camPos, Quaternion camRot)
    {
        if (t.Renderer != null)
        {
            var r = t.Renderer;
            var mesh = DrawnMesh(r)!;
            var m = r.GetMaterialForSubMesh(t.SubMesh)!;
            var world = r.Transform.LocalToWorldMatrix;
            if (m.Blend == Platform.BlendMode.Additive)
            {
                Raylib.BeginBlendMode(Raylib_cs.BlendMode.Additive);
                DrawDirect(mesh, t.SubMesh, world, m);
                Raylib.EndBlendMode();
            }
            else if (mesh.VertexCount <= BatchVertexLimit && IsBlack(m.EmissionColor) && _validity.IsValid(mesh))
                _blended.AddMesh(mesh, t.SubMesh, world, m.Color, Flag(m.Unlit), NoFog(m), m.DoubleSided);
            else
            {
                // Keep back-to-front order: what the batch holds so far is farther away.
                DrawBatch(_blended, _blendedGpu);
                // Without this the surfaces just drawn would be drawn again at the next flush.
                _blended.Clear();
                DrawDirect(mesh, t.SubMesh, world, m);
            }
        }
        else if (t.Line != null)
        {
            var m = t.Line.SharedMaterial;
            // Additive lines were already put in their own batch by GatherLines, so lines arriving
            // here take normal blending.
            EffectGeometry.AddLine(_blended, t.Line, t.Line.Color * (m?.Color ?? PColor.White), NoFog(m), camPos);
        }
        else if (t.Particles != null)
        {
            var m = t.Particles.Material;
            EffectGeometry.AddParticles(_blended, t.Particles, m?.Color ?? PColor.White, Flag(m?.Unlit), NoFog(m), camPos, camRot);
        }
    }

    private unsafe void DrawDirect(PMesh mesh, int subMesh, Matrix4x4 world, PMaterial? m)
    {
        var parts = _meshes.Get(mesh);
        if (parts.Length == 0) return;
        var color = m?.Color ?? PColor.White;
        _material.Maps[(int)MaterialMapIndex.Albedo].Color = new RlColor(color.R8, color.G8, color.B8, color.A8);
        var e = m?.EmissionColor ?? PColor.Black;
        bool doubleSided = m?.DoubleSided ?? false;
        // A negative determinant means the matrix turns the mesh inside out and reverses its
        // winding. Scale (-1, 1, 1) gives -1 and needs the other cull face; (-1, -1, 1) gives +1
        // and does not.
        bool mirrored = world.GetDeterminant() < 0f;
        _shader.SetMaterial(new Vector3(e.R, e.G, e.B), Flag(m?.Unlit), 1f - NoFog(m), mirrored ? 1f : 0f);
        if (doubleSided) Rlgl.DisableBackfaceCulling();
        else if (mirrored) Rlgl.SetCullFace(1);
        var transposed = Matrix4x4.Transpose(world);
        bool fogged = NoFog(m) == 0f;
        for (int i = 0; i < parts.Length; i++)
        {
            if (parts[i].SubMesh != subMesh) continue;
            // Long meshes come in sectors: draw the ones in view.
            if (parts.Length > 1 && !_culler.IsVisible(BoundsMath.Transform(parts[i].Bounds, world), fogged)) continue;
            Raylib.DrawMesh(parts[i].Mesh, _material, transposed);
            DrawCalls++;
            Triangles += parts[i].Mesh.TriangleCount;
            Capture?.AddPart(mesh, parts[i].Mesh, world, color, new Vector3(e.R, e.G, e.B), Flag(m?.Unlit), NoFog(m), doubleSided);
        }
        // Undoes the change above, since later draws rely on culling being on with face 0.
        if (doubleSided) Rlgl.EnableBackfaceCulling();
        else if (mirrored) Rlgl.SetCullFace(0);
    }

    private void DrawBatch(BatchGeometry batch, BatchUploader gpu)
    {
        if (batch.IsEmpty) return;
        SetBatchMaterial();
        // The batch keeps its contents after drawing; emptying it is left to the caller.
        gpu.Draw(batch, _material);
        DrawCalls += batch.ChunkCount;
        for (int i = 0; i < batch.ChunkCount; i++) Triangles += batch.GetChunk(i).IndexCount / 3;
    }

    // Batched geometry carries its colours and flags per vertex.
    private unsafe void SetBatchMaterial()
    {
        // White leaves the vertex colours unchanged when the shader's tint is applied, and also
        // removes the tint of an earlier direct draw.
        _material.Maps[(int)MaterialMapIndex.Albedo].Color = RlColor.White;
        _shader.SetMaterial(Vector3.Zero, 0f, 1f, 0f, 1f);
    }

    private void DrawWorldCanvases(Scene scene, Camera camera, ViewLayout window)
    {
        // Under a screen that covers the game the world's labels would mix with the screen's own text.
        if (scene.Ui.ScreenCoversWorld()) return;
        _worldCanvases.Clear();
        scene.Ui.CollectCanvases(_worldCanvases, CanvasRenderMode.WorldSpace);
        if (_worldCanvases.Count == 0) return;
        var main = Camera.GetMain(scene);
        // The same curve strength that Lighting hands to the shader, so labels are placed with the
        // value the geometry is drawn with.
        float curve = scene.Render.GetGlobalFloat(CurveId);
        _canvasOrder.Clear();
        for (int i = 0; i < _worldCanvases.Count; i++)
        {
            var c = _worldCanvases[i];
            // A world-space canvas is shown by its own camera (the main one when unset), whatever that camera's layers.
            if ((c.WorldCamera ?? main) != camera) continue;
            if (!WorldCanvasPlacement.TryPlace(c, camera, scene.Render, curve, out var place)) continue;
            // Inserts in descending depth so that near canvases cover far ones: depths 4, 9, 6 end
            // up as 9, 6, 4.
            int at = _canvasOrder.Count;
            while (at > 0 && _canvasOrder[at - 1].place.Depth < place.Depth) at--;
            _canvasOrder.Insert(at, (place, c));
        }
        for (int i = 0; i < _canvasOrder.Count; i++)
        {
            var (place, c) = _canvasOrder[i];
            _ui.DrawCanvas(scene, c, window.CanvasToWindow(place.Origin), place.Scale * window.Scale, place.Alpha, window, place.WindowDepth);
        }
        _canvasOrder.Clear();
    }


    /// <summary>
    /// Gathering and drawing both pick the mesh through here with the same eye, so a stored submesh
    /// index still fits the mesh when it is drawn.
    /// </summary>
    private PMesh? DrawnMesh(MeshRenderer r) => _eye is { } at ? r.MeshSeenFrom(at) : r.Mesh;

    /// <summary>
    /// A single submesh that ignores fog makes this false, so the whole renderer is not dropped for
    /// lying beyond the fog.
    /// </summary>
    private bool AllFogged(MeshRenderer r)
    {
        int subs = DrawnMesh(r)!.SubMeshCount;
        for (int s = 0; s < subs; s++) if (NoFog(r.GetMaterialForSubMesh(s)) != 0f) return false;
        return true;
    }

    private static float Flag(bool? b) => b == true ? 1f : 0f;
    /// <summary>
    /// Inverted on purpose of use: 1 means the material ignores fog, and a missing material counts
    /// as fogged.
    /// </summary>
    private static float NoFog(PMaterial? m) => m != null && !m.UseFog ? 1f : 0f;
    private static bool IsBlack(PColor c) => c.R <= 0f && c.G <= 0f && c.B <= 0f;
    private static Vector3 Rgb(PColor c) => new(c.R, c.G, c.B);

    /// <summary>
    /// The UI renderer was handed in by the caller and is not disposed here.
    /// </summary>
    public void Dispose()
    {
        _meshes.Dispose();
        _batcher.Dispose();
        _opaqueGpu.Dispose(); _shadowGpu.Dispose(); _blendedGpu.Dispose(); _additiveGpu.Dispose();
        _shader.Dispose();
    }
}
