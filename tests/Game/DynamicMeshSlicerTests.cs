/*
 * Cuts enemies and a money tank with DynamicMeshSlicer and checks the pieces, the enemy's return
 * to its pool, the blood and the meter. SlicingPlace builds the scene and the targets; a test aims
 * the cutter, calls Cut, then steps frames for whatever needs time, such as the push, the
 * shrinking or background cutting. Enemy pieces expire by themselves and go back to the cutter,
 * while tank pieces are listed in the manager's CuttedMeshes until ResetCuttedMeshes.
 */
using System.Numerics;
using Trellan.Platform;

namespace Trellan.Tests.Game;

/// <summary>
/// SlicingPlace stores its step counter in the static SlicingLinks.MeterStep, so two places must
/// not be live at once. Sharing one collection makes xUnit run these classes one after another.
/// </summary>
[Collection("Scene")]
public sealed class DynamicMeshSlicerTests : IDisposable
{
    private readonly SlicingPlace _place = new();

    public void Dispose() => _place.Dispose();

    // The pieces in the scene now: a piece given back to the cutter waits there inactive for a later cut.
    private List<SceneObject> Pieces() =>
        _place.Named("Figure (Upper)").Concat(_place.Named("Figure (Lower)")).Where(p => p.ActiveSelf).ToList();

    [Fact]
    public void An_uncut_enemy_falls_in_two_pieces_that_bleed_step_the_meter_and_shrink_away()
    {
        var enemy = _place.Enemy();
        // The figure reaches from y 0 to y 2, so a level plane at 1.2 goes through it.
        _place.AimCutter(1.2f);

        _place.Cutter.Cut(_place.CutterTransform, enemy);

        // Taken before any frame runs: without background cutting the pieces exist when Cut
        // returns. The list is kept because Pieces() no longer finds them once they are inactive.
        var pieces = Pieces();
        Assert.Equal(2, pieces.Count);
        _place.Frames(2); // the push acts over the next physics step
        foreach (var piece in pieces)
        {
            Assert.Equal((1, SliceableType.Enemy), (piece.GetComponent<SliceablePart>()!.SlicedCount, piece.GetComponent<SliceablePart>()!.SliceableType));
            Assert.Equal("Sliceable", piece.LayerName);
            // The player stands at the origin and the enemy at z 5, so away from the player means
            // positive z.
            Assert.True(piece.GetComponent<Rigidbody>()!.Velocity.Z > 0.5f, "the piece is not pushed away from the player");
        }
        Assert.Equal(1, enemy.Returned);
        Assert.Equal(1, _place.MeterSteps);
        Assert.Single(_place.Named("Blood(Clone)"));
        Assert.Empty(_place.Manager.CuttedMeshes);
        Assert.Same(enemy.Enemy, _place.Cutter._enemy);

        // With the two frames above this makes 592, about 9.9 s, and the pieces are still out.
        // After 60 more, about 10.9 s, they are gone.
        _place.Frames(590);
        Assert.Equal(2, Pieces().Count);
        _place.Frames(60);
        Assert.Empty(Pieces());
        // Inactive is not enough: the cutter must also count the piece as free, or it could not
        // use it for a later cut.
        Assert.All(pieces, p => Assert.False(_place.Cutter.IsPieceInUse(p), $"{p.Name} is not back with the cutter"));
    }

    /// <summary>
    /// A cut needs a count strictly below the limit: 1 of 1 is refused, 1 of 2 goes through and
    /// gives pieces with count 2. A refused enemy stays active, unreturned and without blood.
    /// </summary>
    [Theory]
    [InlineData(0, 0, false)]
    [InlineData(1, 1, false)]
    [InlineData(1, 2, true)]
    public void The_slice_limit_stops_the_cut(int count, int limit, bool cut)
    {
        _place.Cutter._enemySliceLimit = limit;
        var enemy = _place.Enemy(count);
        _place.AimCutter(1.2f);

        _place.Cutter.Cut(_place.CutterTransform, enemy);

        Assert.Equal(cut ? 2 : 0, Pieces().Count);
        Assert.Equal(cut ? 1 : 0, enemy.Returned);
        Assert.Equal(cut ? 1 : 0, _place.Named("Blood(Clone)").Count);
        Assert.Equal(0, _place.MeterSteps); // only a count of 0 steps the meter
        if (cut) Assert.All(Pieces(), p => Assert.Equal(count + 1, p.GetComponent<SliceablePart>()!.SlicedCount));
        else Assert.True(enemy.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_money_tank_cut_lifts_its_pieces_and_keeps_them_until_the_run_stops_even_after_an_enemy_cut()
    {
        var enemy = _place.Enemy();
        _place.AimCutter(1.2f);
        // This first cut leaves the cutter remembering an enemy. The tank cut that follows must
        // not send it back again, hence Returned is still 1 below.
        _place.Cutter.Cut(_place.CutterTransform, enemy);
        var tank = _place.Tank();
        _place.CutterTransform.Position = new Vector3(0f, 1.2f, 8f);

        _place.Cutter.Cut(_place.CutterTransform, tank);

        // Copied because the list belongs to the manager and the pieces are still needed after the
        // reset. It holds two entries, so the enemy's pieces are not in it.
        var pieces = _place.Manager.CuttedMeshes.ToList();
        Assert.Equal(2, pieces.Count);
        foreach (var piece in pieces)
        {
            Assert.Null(piece.GetComponent<SliceablePart>());
            Assert.Equal("Sliceable", piece.LayerName);
            // Read without stepping a frame: the lift is in the velocity as soon as Cut returns,
            // whereas the enemy push is checked after physics has run.
            Assert.True(piece.GetComponent<Rigidbody>()!.Velocity.Y > 4f, "no upward impulse");
            // The cut face uses the last material slot. Here it is the tank's own "Liquid", not
            // the cutter's default "Flesh".
            Assert.Equal("Liquid", piece.GetComponent<MeshRenderer>()!.SharedMaterials[^1]!.Name);
        }
        Assert.Equal(1, enemy.Returned);

        // 700 frames are about 11.7 s, longer than enemy pieces last.
        _place.Frames(700);
        Assert.All(pieces, p => Assert.False(p.IsDestroyed));
        _place.Manager.ResetCuttedMeshes();
        _place.Frames(1);
        Assert.All(pieces, p => Assert.False(p.ActiveSelf || _place.Cutter.IsPieceInUse(p), $"{p.Name} is still out"));
    }

    [Fact]
    public void A_ragdoll_piece_pushes_its_bones_and_a_kinematic_piece_gets_no_lift()
    {
        var bones = new List<Rigidbody>();
        // The hook runs for each new piece and may change its components before the cutter pushes
        // it. Here the upper piece becomes a ragdoll without a body of its own and the lower one
        // turns kinematic.
        _place.Cutter.PieceCreating = (piece, _, upper) =>
        {
            var body = piece.GetComponent<Rigidbody>()!;
            if (upper)
            {
                body.DestroyComponent();
                piece.GetComponent<MeshCollider>()!.DestroyComponent(); // the bones carry the colliders
                var bone = _place.Scene.CreateObject("Bone");
                bone.Transform.Position = new Vector3(0f, 1.5f, 5f);
                bone.AddComponent<SphereCollider>();
                bones.Add(bone.AddComponent<Rigidbody>());
                // The null entry checks that the push skips missing bones. The hook runs again for
                // the tank, but bones[0] remains the bone of the enemy's piece.
                piece.AddComponent<Ragdoll>().RigidBodies.AddRange(new Rigidbody?[] { bones[0], null });
            }
            else body.IsKinematic = true;
        };
        var enemy = _place.Enemy();
        _place.AimCutter(1.2f);
        _place.Cutter.Cut(_place.CutterTransform, enemy);
        _place.Frames(2);
        Assert.True(bones[0].Velocity.Z > 0.5f, "the ragdoll's bone was not pushed");

        var tank = _place.Tank();
        _place.CutterTransform.Position = new Vector3(0f, 1.2f, 8f);
        _place.Cutter.Cut(_place.CutterTransform, tank);
        var lower = _place.Manager.CuttedMeshes.Single(p => p.Name.EndsWith("(Lower)"));
        Assert.Equal(Vector3.Zero, lower.GetComponent<Rigidbody>()!.Velocity);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_cut_that_yields_no_piece_still_sends_the_enemy_back_and_leaves_nothing(bool background)
    {
        _place.Cutter.BackgroundCutting = background;
        var enemy = _place.Enemy();
        // Height 5 is above the figure's top at 2, so the plane misses it.
        _place.AimCutter(5f);
        // A snapshot of the root objects, so that anything the failed cut leaves behind shows up
        // as an addition, even if inactive.
        var before = _place.Scene.Roots.ToList();

        _place.Cutter.Cut(_place.CutterTransform, enemy);
        _place.Frames(1);

        Assert.Empty(Pieces());
        Assert.Equal(1, enemy.Returned);
        var added = _place.Scene.Roots.Except(before).Select(o => o.Name).ToList();
        Assert.All(added, name => Assert.Contains(name, new[] { "Blood(Clone)", "GameObject" })); // the effect and its pool's manager
        Assert.Empty(_place.Manager.CuttedMeshes);
    }

    [Fact]
    public void With_background_cutting_the_pieces_come_a_frame_later_as_those_of_the_enemy_cut()
    {
        _place.Cutter.BackgroundCutting = true;
        var first = _place.Enemy();
        _place.AimCutter(1.2f);
        _place.Cutter.Cut(_place.CutterTransform, first);
        var second = _place.Enemy(count: 0);
        // The second cut starts before the first has delivered its pieces. Each enemy must come
        // back once, so a pending cut has to keep its own enemy and not rely on the latest one.
        _place.Cutter.Cut(_place.CutterTransform, second);
        Assert.Empty(Pieces());

        _place.Frames(1);

        Assert.Equal(4, Pieces().Count);
        Assert.Equal((1, 1), (first.Returned, second.Returned));
    }
}
