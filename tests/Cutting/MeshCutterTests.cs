/*
 * Runs MeshCutter against live scenes and checks what its callers depend on: the reply, the pieces
 * in the scene, and the pool the pieces come from. Setup builds a scene with a cutter and a tank
 * to cut, while the two posed-figure tests build their own subject, one of them through Column. A
 * test sends a CutRequest and catches the CreationData in the Created callback. With background
 * cutting off, that reply is there when Cut returns; with it on, the scene has to step first.
 * Pieces handed to Release go back to the cutter, and later cuts fill them again.
 */
using System.Numerics;
using Trellan.Platform;

namespace Trellan.Tests.Cutting;

/// <summary>
/// xUnit runs test classes of the same collection one after another, so this class never overlaps
/// with another one marked "Scene".
/// </summary>
[Collection("Scene")]
public sealed class MeshCutterTests
{
    /// <summary>
    /// The caller owns the returned scene and has to dispose it, which the tests do with a using
    /// declaration. The tank is a unit cube centred on (1, 2, 3), so it spans y = 1.5 to 2.5 and a
    /// horizontal plane outside that range misses it.
    /// </summary>
    private static (Scene Scene, MeshCutter Cutter, MeshTarget Target) Setup(bool background = false)
    {
        var scene = new Scene();
        var cutter = scene.CreateObject("Cutter").AddComponent<MeshCutter>();
        cutter.BackgroundCutting = background;
        cutter.SeparationDistance = 0.2f;
        var box = scene.CreateObject("Tank");
        box.Transform.Position = new Vector3(1f, 2f, 3f);
        box.AddComponent<MeshFilter>().Mesh = MeshBuilder.Cube(1f);
        box.AddComponent<MeshRenderer>().SharedMaterial = new Material("Glass", Color.Blue);
        var target = box.AddComponent<MeshTarget>();
        target.CrossSectionMaterial = new Material("Liquid", Color.Green);
        // A cut that succeeds switches the target off, so a test that cuts the same target twice
        // must activate it again in between.
        target.DeactivateOnCut = true;
        return (scene, cutter, target);
    }

    [Fact]
    public void A_cut_replaces_the_target_by_two_falling_pieces_one_each_side()
    {
        var (scene, cutter, target) = Setup();
        using var _ = scene;
        // A list and not a single variable, so that Assert.Single also fails if the callback comes
        // twice.
        var calls = new List<(CutInfo, CreationData)>();

        cutter.Cut(new CutRequest(target, new Vector3(1f, 2.2f, 3f), Vector3.UnitY, Created: (i, d) => calls.Add((i, d))));

        var (info, data) = Assert.Single(calls);
        Assert.True(info.Cut);
        Assert.False(target.SceneObject.ActiveSelf);
        Assert.Equal(2, data.CreatedObjects.Length);
        // The order is fixed: index 0 is the piece on the side the normal points to, index 1 the
        // other. The second-cut, pool and naming tests rely on it too.
        var upper = data.CreatedObjects[0]; var lower = data.CreatedObjects[1];
        // The tank's own pivot is at y = 2, below the plane at 2.2. The upper piece can only pass
        // if it gets a position of its own and doesn't keep the target's.
        Assert.True(upper.Transform.Position.Y > 2.2f && lower.Transform.Position.Y < 2.2f);
        foreach (var piece in data.CreatedObjects)
        {
            Assert.Same(scene, piece.Scene);
            Assert.True(piece.GetComponent<MeshCollider>()!.Convex);
            Assert.False(piece.GetComponent<Rigidbody>()!.IsKinematic);
            var materials = piece.GetComponent<MeshRenderer>()!.SharedMaterials;
            // The materials follow the submesh order: the old surface first, then the cross
            // section.
            Assert.Equal(new[] { "Glass", "Liquid" }, materials.Select(m => m!.Name));
        }
        Assert.Equal(data.CreatedObjects.Select(o => o.GetComponent<MeshTarget>()), data.CreatedTargets);

        float gap = upper.Transform.Position.Y - lower.Transform.Position.Y;
        // Separate widens the distance between the two pieces by SeparationDistance in total, not
        // by that much for each piece: with 0.2 the gap grows by 0.2, not 0.4.
        cutter.Separate(data);
        Assert.Equal(gap + 0.2f, upper.Transform.Position.Y - lower.Transform.Position.Y, 4);

        float before = lower.Transform.Position.Y;
        // Thirty steps of 0.02 make 0.6 s of simulated time, ample for a free body to drop more
        // than 0.1.
        for (int i = 0; i < 30; i++) scene.Step(0.02f);
        Assert.True(lower.Transform.Position.Y < before - 0.1f, "the piece did not fall");
    }

    [Fact]
    public void A_piece_can_be_cut_again()
    {
        var (scene, cutter, target) = Setup();
        using var _ = scene;
        CreationData? first = null, second = null;
        cutter.Cut(new CutRequest(target, new Vector3(1f, 2f, 3f), Vector3.UnitY, Created: (_, d) => first = d));
        // The second plane is x = 1, which halves the upper piece whatever its height, so the
        // result doesn't hang on where the first cut left it vertically.
        cutter.Cut(new CutRequest(first!.CreatedTargets[0], new Vector3(1f, 2f, 3f), Vector3.UnitX, Created: (_, d) => second = d));

        Assert.Equal(2, second!.CreatedObjects.Length);
        var mesh = second.CreatedObjects[0].GetComponent<MeshFilter>()!.Mesh!;
        Assert.Equal(3, mesh.SubMeshCount); // surface, first cut, second cut
        Assert.Equal(0, MeshChecks.OpenEdges(mesh));
    }

    /// <summary>
    /// Both modes must keep the same promise on a miss: one finished call and one Created call with
    /// an empty reply, so a caller waiting for either is never left hanging.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_cut_that_misses_ends_cleanly_with_one_empty_callback(bool background)
    {
        var (scene, cutter, target) = Setup(background);
        using var _ = scene;
        // Counted after Setup, so a piece or helper object left behind in the scene by the failed
        // cut shows up as an extra root.
        int roots = scene.Roots.Count, created = 0, finished = 0;
        CreationData? data = null;

        // The plane at y = 10 lies far above the tank's top at 2.5.
        cutter.Cut(new CutRequest(target, new Vector3(0f, 10f, 0f), Vector3.UnitY, _ => finished++, (_, d) => { created++; data = d; }));
        // Background mode needs this step to deliver its answer. In direct mode the answer is
        // already there, and the step shows that no second one follows.
        scene.Step(1f / 60f);

        Assert.Equal((1, 1), (created, finished));
        Assert.Empty(data!.CreatedObjects);
        Assert.True(target.SceneObject.ActiveSelf);
        Assert.Equal(roots, scene.Roots.Count);
    }

    [Fact]
    public void A_cut_of_a_destroyed_target_still_answers()
    {
        var (scene, cutter, target) = Setup();
        using var _ = scene;
        target.SceneObject.Destroy();
        // A frame passes after Destroy, so the cut meets a target that is already gone and not one
        // destroyed within the same frame.
        scene.Step(1f / 60f);
        CreationData? data = null;
        cutter.Cut(new CutRequest(target, Vector3.Zero, Vector3.UnitY, Created: (_, d) => data = d));
        Assert.Empty(data!.CreatedObjects);
    }

    [Fact]
    public void Background_cutting_answers_in_the_next_frame()
    {
        var (scene, cutter, target) = Setup(background: true);
        using var _ = scene;
        CreationData? data = null;
        cutter.Cut(new CutRequest(target, new Vector3(1f, 2f, 3f), Vector3.UnitY, Created: (_, d) => data = d));
        // Nothing may be delivered inside Cut itself in this mode; the request only counts as
        // pending. A single step, with no waiting in the test, must then bring the reply.
        Assert.Null(data);
        Assert.Equal(1, cutter.PendingCuts);

        scene.Step(1f / 60f);

        Assert.Equal(2, data!.CreatedObjects.Length);
    }

    [Fact]
    public void A_figure_is_cut_in_its_current_pose()
    {
        using var scene = new Scene();
        var cutter = scene.CreateObject("Cutter").AddComponent<MeshCutter>();
        var enemy = new SceneObject("Enemy");
        var pose = FigureBuilder.Build(enemy, EnemyBuilder.Colors, new Material("Painted", Color.White), holdsWeapon: false, 1f);
        var skinned = pose.SceneObject.AddComponent<SkinnedMeshRenderer>();
        var target = enemy.AddComponent<MeshTarget>();
        target.SkinnedRenderer = skinned;
        scene.Add(enemy);
        enemy.Transform.Position = new Vector3(0f, 0f, 10f);
        // Raise the left arm straight up: a cut above the head now goes through the hand only.
        pose._armL!.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI);
        CreationData? data = null;

        cutter.Cut(new CutRequest(target, new Vector3(0f, 2.0f, 10f), Vector3.UnitY, Created: (_, d) => data = d));

        Assert.Equal(2, data!.CreatedObjects.Length);
        var upper = data.CreatedObjects[0].GetComponent<MeshRenderer>()!.Bounds;
        // A hand alone is less than 0.5 high, so a taller piece means that more than the raised
        // arm was cut. The depth check shows that the piece stands with the figure at z = 10 and
        // not at the origin.
        Assert.True(upper.Size.Y < 0.5f && upper.Center.Z > 9f, $"the upper piece is {upper}");
    }

    // A 2-unit column skinned to two bones: the lower half follows the lower bone, the top ring the upper bone,
    // which pivots at y = 1.
    private static (SkinnedMeshRenderer Skin, Transform Upper) Column(Scene scene)
    {
        var figure = scene.CreateObject("Figure");
        var lower = new SceneObject("Lower");
        lower.Transform.SetParent(figure.Transform, false);
        var upper = new SceneObject("Upper");
        upper.Transform.SetParent(lower.Transform, false);
        upper.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        var vertices = new List<Vector3>();
        var weights = new List<BoneWeight>();
        // Rings 0, 1 and 2 lie at y = 0, 1 and 2 and take the vertex indices 0-3, 4-7 and 8-11.
        // The weights hold bone indices, so the order of Bones and BindPoses below must stay
        // lower, then upper.
        for (int ring = 0; ring < 3; ring++)
            foreach (var (x, z) in new[] { (-0.25f, -0.25f), (0.25f, -0.25f), (0.25f, 0.25f), (-0.25f, 0.25f) })
            {
                vertices.Add(new Vector3(x, ring, z));
                weights.Add(BoneWeight.Single(ring == 2 ? 1 : 0));
            }
        var triangles = new List<int>();
        for (int ring = 0; ring < 2; ring++)
            for (int k = 0; k < 4; k++)
            {
                // The remainder joins the last side to the first corner: for ring 0 and k = 3 this
                // gives a = 3, b = 0, c = 7, d = 4.
                int a = ring * 4 + k, b = ring * 4 + (k + 1) % 4, c = a + 4, d = b + 4;
                triangles.AddRange(new[] { a, c, b, b, c, d });
            }
        // Bottom and top faces, wound to face outward like the sides. They close the column, so it
        // is a solid with an inside to cap.
        triangles.AddRange(new[] { 0, 1, 2, 0, 2, 3, 8, 10, 9, 8, 11, 10 });
        var mesh = new Mesh { Vertices = vertices.ToArray(), Triangles = triangles.ToArray(), BoneWeights = weights.ToArray() };
        mesh.RecalculateNormals();
        // Taken while the bones are still in their rest pose and the figure is unmoved, so mesh
        // space equals world space here. Taken after a bone has turned, they would make the bent
        // pose count as the rest pose.
        mesh.BindPoses = new[] { lower.Transform.WorldToLocalMatrix, upper.Transform.WorldToLocalMatrix };
        figure.AddComponent<MeshFilter>();
        figure.AddComponent<MeshRenderer>().SharedMaterial = new Material("Painted", Color.White);
        var skin = figure.AddComponent<SkinnedMeshRenderer>();
        skin.SharedMesh = mesh;
        skin.Bones = new[] { lower.Transform, upper.Transform };
        return (skin, upper.Transform);
    }

    /// <summary>
    /// The plane at y = 1.8 crosses the straight column, which reaches 2, and gives two pieces.
    /// Bent by 90 degrees about X, a top vertex at height 2 and depth z moves to y = 1 - z, so the
    /// ring spans 0.75 to 1.25 and nothing is cut. A cutter using the last drawn pose would wrongly
    /// return two pieces in the bent case.
    /// </summary>
    [Theory]
    [InlineData(false, 2)]
    [InlineData(true, 0)]
    public void A_skinned_figure_is_cut_in_its_current_pose_though_no_frame_was_drawn_since_it_moved(bool bent, int pieces)
    {
        using var scene = new Scene();
        var cutter = scene.CreateObject("Cutter").AddComponent<MeshCutter>();
        var (skin, upper) = Column(scene);
        var target = skin.SceneObject.AddComponent<MeshTarget>();
        target.SkinnedRenderer = skin;
        // The hook is set for the first step only, so the straight pose is the last one drawn. The
        // bend and the second step then happen with no hook.
        scene.RenderHook = _ => { };
        scene.Step(1f / 60f);
        scene.RenderHook = null;
        // Bent over at y = 1, the column reaches no higher than 1.25: a cut at 1.8 then misses it.
        if (bent) upper.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
        scene.Step(1f / 60f);
        CreationData? data = null;

        cutter.Cut(new CutRequest(target, new Vector3(0f, 1.8f, 0f), Vector3.UnitY, Created: (_, d) => data = d));

        Assert.Equal(pieces, data!.CreatedObjects.Length);
    }

    /// <summary>
    /// A static field lets the Created callback be a static lambda, which captures nothing. A local
    /// variable would need a closure.
    /// </summary>
    private static CreationData? _lastCut;

    [Fact]
    public void Once_its_pieces_came_back_a_cut_of_named_targets_in_turn_allocates_only_its_reply()
    {
        var (scene, cutter, first) = Setup();
        using var _ = scene;
        // Two targets of other names in turn, as the finish's money tanks are: each piece and its mesh serves both.
        var second = scene.Instantiate(first.SceneObject).GetComponent<MeshTarget>()!;
        first.SceneObject.Name = "MoneyTank_0";
        second.SceneObject.Name = "MoneyTank_1";
        var requests = new[] { first, second }.Select(t => new CutRequest(t, t.Transform.Position + new Vector3(0f, 0.1f, 0f),
            new Vector3(0.3f, 1f, 0.2f), Created: static (_, d) => _lastCut = d)).ToArray();
        long Cut(int i)
        {
            // The previous cut of this target switched it off.
            requests[i % 2].Target!.SceneObject.SetActive(true);
            // The counter covers the current thread only, which is enough because Setup leaves
            // background cutting off. Only the Cut call lies between the two readings, so
            // activation, asserts and release aren't counted.
            long before = GC.GetAllocatedBytesForCurrentThread();
            cutter.Cut(requests[i % 2]);
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            // Targets alternate, so a piece that last served the other tank must have taken this
            // one's name.
            Assert.Equal(requests[i % 2].Target!.SceneObject.Name + " (Upper)", _lastCut!.CreatedObjects[0].Name);
            foreach (var piece in _lastCut.CreatedObjects) Assert.True(cutter.Release(piece));
            scene.Step(0.02f);
            return bytes;
        }
        // Warm-up: three cuts for each target, so pieces, buffers and names exist before anything
        // is measured.
        for (int i = 0; i < 6; i++) Cut(i);

        long most = 0;
        // The largest value counts, not the average, so a single cut that allocates too much fails
        // the test.
        for (int i = 0; i < 6; i++) most = Math.Max(most, Cut(i));

        // The reply: how the cut went, the two pieces and their targets (about 160 B); no names, closures or buffers.
        Assert.True(most <= 200, $"{most} B");
    }

    [Fact]
    public void A_piece_given_back_is_filled_anew_by_a_later_cut_as_a_new_piece_would_be()
    {
        var (scene, cutter, target) = Setup();
        using var _ = scene;
        CreationData? first = null, second = null;
        // A sphere first: more vertices than the box cut next, so the box is written over a longer mesh.
        var filter = target.GetComponent<MeshFilter>()!;
        filter.Mesh = MeshBuilder.Sphere(0.6f, 16);
        cutter.Cut(new CutRequest(target, new Vector3(1f, 2.1f, 3f), Vector3.UnitY, Created: (_, d) => first = d));
        var used = first!.CreatedObjects;
        // Three traces a user can leave on a piece: an added component, a frozen body and a zero
        // scale. The loop below checks that the next cut clears them.
        used[0].AddComponent<Ragdoll>();
        used[1].GetComponent<Rigidbody>()!.IsKinematic = true;
        used[1].Transform.LocalScale = Vector3.Zero;
        Assert.True(cutter.Release(used[0]) && cutter.Release(used[1]));
        Assert.False(cutter.Release(used[0]), "a piece was given back twice");
        Assert.All(used, p => Assert.False(p.ActiveSelf));

        filter.Mesh = MeshBuilder.Cube(1f);
        target.SceneObject.SetActive(true);
        cutter.Cut(new CutRequest(target, new Vector3(1f, 2.2f, 3f), Vector3.UnitY, Created: (_, d) => second = d));

        // Compared as sets, because a returned piece may serve as either half the next time.
        Assert.Equal(used.ToHashSet(), second!.CreatedObjects.ToHashSet());
        // The same cut in the mesh's own space: the world point (1, 2.2, 3) less the tank's
        // position (1, 2, 3) is (0, 0.2, 0). The expected volumes are 0.3 above and 0.7 below.
        var exact = new PlaneSplitter().Split(MeshBuilder.Cube(1f), new Vector3(0f, 0.2f, 0f), Vector3.UnitY)!;
        for (int i = 0; i < 2; i++)
        {
            var piece = second.CreatedObjects[i];
            var expected = i == 0 ? exact.Upper : exact.Lower;
            var mesh = piece.GetComponent<MeshFilter>()!.Mesh!;
            Assert.Null(mesh.Validate());
            Assert.Equal(0, MeshChecks.OpenEdges(mesh));
            Assert.Equal(MeshChecks.Volume(expected), MeshChecks.Volume(mesh), 5);
            // Sizes are compared and not positions, since a piece has its own pivot. Sphere
            // vertices left over from the longer mesh could stretch these bounds.
            Assert.True(Vector3.Distance(expected.Bounds.Size, mesh.Bounds.Size) < 1e-5f, $"{mesh.Bounds.Size}");
            Assert.True(Vector3.Distance(expected.Bounds.Size, piece.GetComponent<MeshRenderer>()!.Bounds.Size) < 1e-5f);
            Assert.Equal(Vector3.One, piece.Transform.LocalScale);
            Assert.Null(piece.GetComponent<Ragdoll>());
            Assert.False(piece.GetComponent<Rigidbody>()!.IsKinematic);
            Assert.Equal(new[] { "Glass", "Liquid" }, piece.GetComponent<MeshRenderer>()!.SharedMaterials.Select(m => m!.Name));
            Assert.EndsWith(i == 0 ? "(Upper)" : "(Lower)", piece.Name);
        }
        float before = second.CreatedObjects[1].Transform.Position.Y;
        for (int i = 0; i < 30; i++) scene.Step(0.02f);
        Assert.True(second.CreatedObjects[1].Transform.Position.Y < before - 0.1f, "the piece did not fall");
    }

    [Fact]
    public void Pieces_reserved_for_a_target_serve_its_cuts_and_only_pieces_out_are_taken_back()
    {
        var (scene, cutter, target) = Setup();
        using var _ = scene;
        cutter.Reserve(target, 4);
        Assert.Equal((4, 4), (cutter.PieceCount, cutter.FreePieces));
        CreationData? data = null;

        cutter.Cut(new CutRequest(target, new Vector3(1f, 2.2f, 3f), Vector3.UnitY, Created: (_, d) => data = d));

        // The cut takes two of the four reserved pieces and makes no new ones: the total stays at
        // 4 and the free count drops to 2.
        Assert.Equal((4, 2), (cutter.PieceCount, cutter.FreePieces));
        var piece = data!.CreatedObjects[0];
        int life = cutter.LifeOf(piece);
        Assert.True(life > 0 && cutter.IsPieceInUse(piece));
        Assert.False(cutter.Release(target.SceneObject), "the cut object is not a piece");
        // Zero marks an object that isn't a piece; a piece in use has a life above zero.
        Assert.Equal(0, cutter.LifeOf(target.SceneObject));
        Assert.True(cutter.Release(piece));
        Assert.False(cutter.IsPieceInUse(piece));
        Assert.Equal(3, cutter.FreePieces);
    }
}
