using System.Numerics;
using Trellan.Platform;
using TrellanEngine.Scripts.Helpers;
using TrellanEngine.Scripts.Pooling;
using F = FinishTuning;
using T = RunTuning;

/// <summary>
/// The finish template: a long road piece with a checkered line under a banner arch carrying the next sword, a row
/// of money tanks across the road whose powers grow along it, the pickup of the next sword on a plinth and a barrier
/// at the end. Its line trigger covers the whole piece, so a spawner already past the line when the finish appears
/// stops as well.
/// </summary>
public static class FinishBuilder
{
    public static SceneObject Build(SceneContext ctx, RunMaterials m)
    {
        float half = T.FinishLength * 0.5f, h = RoadParts.HalfWidth;
        var p = new MeshParts();
        RoadParts.Straight(p, -half, half, -half);
        int rows = 3;
        float cell = T.RoadWidth / T.FinishCheckers, depth = T.FinishLineDepth / rows;
        for (int r = 0; r < rows; r++)
        for (int c = 0; c < T.FinishCheckers; c++)
        {
            var color = ((r + c) & 1) == 0 ? T.FinishLight : T.FinishDark;
            float x0 = -h + c * cell, z0 = T.FinishLineZ + r * depth;
            p.Span(new Vector3(x0, 0f, z0), new Vector3(x0 + cell, 0.02f, z0 + depth), color);
        }
        float postX = h + 0.35f, zLine = T.FinishLineZ + T.FinishLineDepth * 0.5f;
        var post = MeshBuilder.Cylinder(0.14f, 3.6f, 10);
        p.Add(post, new Vector3(-postX, 1.8f, zLine), T.FinishPost);
        p.Add(post, new Vector3(postX, 1.8f, zLine), T.FinishPost);
        p.Box(new Vector3(2f * postX + 0.3f, 0.7f, 0.16f), new Vector3(0f, 3.4f, zLine), T.FinishDark);
        Plinth(p);
        Barrier(p, h);

        var root = RunObjects.Child(ctx.Templates, "Finish");
        root.LayerName = "Road";
        root.AddComponent<PoolableObject>();
        var finish = root.AddComponent<FireGunFinish>();
        RunObjects.Draw(root, p.Build("Finish"), m.Painted);
        RunObjects.Volume(root, "Deck", "Road", new Vector3(-h, -RoadParts.DeckDepth, -half), new Vector3(h, 0f, half), trigger: false);
        WorldLabel.Create(root, "Banner", "FINISH", new Vector3(0f, 3.4f, zLine - 0.1f), new Vector2(2f * postX, 0.7f), 52f, faceCamera: false);
        var line = RunObjects.Volume(root, "FinishLineTrigger", "Default",
            new Vector3(-h - 1f, -1f, -half), new Vector3(h + 1f, 5f, half), trigger: true);
        line.SceneObject.AddComponent<FinishLine>();

        // The next sword towers point up behind the barrier at the end: seen from the whole finish, and where the
        // run camera, which stops with the runner before the barrier, never passes it.
        var shown = RunObjects.Child(root, "WeaponContainer", F.ShownSwordLocal);
        shown.Transform.LocalRotation = Euler.ToQuaternion(-90f, 0f, 0f);
        shown.Transform.LocalScale = new Vector3(F.ShownSwordScale);
        finish._weaponContainer = shown.Transform;

        var tanks = RunObjects.Child(root, "MoneyTanks", new Vector3(0f, 0f, F.TankContainerZ));
        finish._moneyTankContainer = tanks.Transform;
        var tankMeshes = new MoneyTankLook(m);
        for (int i = 0; i < F.TankCount; i++)
            finish._moneyTanks.Add(MoneyTankLook.Build(tanks, "MoneyTank_" + i, F.FirstTankZ + i * F.TankSpacing,
                (i & 1) == 0 ? -F.TankLabelStagger : F.TankLabelStagger, tankMeshes));

        Pickup(root);
        // Past the finish no road covers the trench under the road in the themes' ground: ground over it to the horizon.
        const float PlugLength = 200f;
        var plug = RunObjects.Part(root, "GroundPlug", MeshBuilder.Plane(T.RoadWidth, PlugLength, 1, 40), m.Painted,
            new Vector3(0f, T.ThemeGroundY - T.RoadTop, half + PlugLength * 0.5f));
        plug.SceneObject.AddComponent<ThemeGroundPlug>();
        ctx.GameManager.MoneyParticle = CoinBurst.Build(ctx);
        return root;
    }

    /// <summary>The finish weapon pickup: a full-width volume at the plinth, so every runner that gets this far touches it.</summary>
    private static void Pickup(SceneObject root)
    {
        var pickup = RunObjects.Child(root, "FinishWeapon", new Vector3(0f, 0f, F.PickupZ));
        pickup.LayerName = "FinishWeapon";
        RunObjects.Box(pickup, F.PickupColliderSize, new Vector3(0f, F.PickupColliderSize.Y * 0.5f, -F.PickupColliderAhead), trigger: true);
        var spin = RunObjects.Child(pickup, "Spin", new Vector3(0f, F.PlinthHeight + F.PickupHolderHeight, 0f));
        var rotater = spin.AddComponent<AutoRotater>();
        rotater.RotationSpace = Space.World;
        rotater.RotationSpeed = new Vector3(0f, F.PickupSpinSpeed, 0f);
        // The sword stands on its point's axis: the holder turns the blade's forward axis up.
        var holder = RunObjects.Child(spin, "WeaponContainer");
        holder.Transform.LocalRotation = Euler.ToQuaternion(-90f, 0f, 0f);
        holder.Transform.LocalScale = new Vector3(F.PickupHolderScale);
        var weapon = pickup.AddComponent<FinishWeapon>();
        weapon._weaponContainer = holder.Transform;
    }

    private static void Plinth(MeshParts p)
    {
        p.Add(MeshBuilder.Cylinder(F.PlinthRadius, F.PlinthHeight, 20), new Vector3(0f, F.PlinthHeight * 0.5f, F.PickupZ), F.Plinth);
        p.Add(MeshBuilder.Cylinder(F.PlinthRadius * 0.8f, 0.06f, 20), new Vector3(0f, F.PlinthHeight + 0.03f, F.PickupZ), F.PlinthTop);
    }

    /// <summary>A striped barrier across the end of the road.</summary>
    private static void Barrier(MeshParts p, float h)
    {
        int stripes = 8;
        float w = 2f * h / stripes;
        for (int i = 0; i < stripes; i++)
        {
            var color = (i & 1) == 0 ? F.BarrierDark : F.BarrierLight;
            p.Span(new Vector3(-h + i * w, F.BarrierHeight * 0.55f, F.BarrierZ - 0.1f),
                new Vector3(-h + (i + 1) * w, F.BarrierHeight, F.BarrierZ + 0.1f), color);
        }
        var leg = new Vector3(0.16f, F.BarrierHeight * 0.55f, 0.16f);
        p.Box(leg, new Vector3(-h + 0.3f, leg.Y * 0.5f, F.BarrierZ), F.TankStand);
        p.Box(leg, new Vector3(h - 0.3f, leg.Y * 0.5f, F.BarrierZ), F.TankStand);
    }
}
