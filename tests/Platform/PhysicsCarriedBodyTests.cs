using System.Numerics;
using Trellan.Platform;
using static Trellan.Tests.Platform.PhysicsTestKit;

namespace Trellan.Tests.Platform;

/// <summary>
/// A kinematic body carried by a moving one (a sword in a limp hand) passes through the rest of its own figure, but
/// still strikes bodies outside it: pushing its own figure, it would drive the figure it is driven by.
/// </summary>
[Collection("Scene")]
public sealed class PhysicsCarriedBodyTests : IDisposable
{
    private readonly Scene _scene = new();
    public void Dispose() => _scene.Dispose();

    private Rigidbody Floating(SceneObject o, Transform? parent)
    {
        if (parent != null) o.Transform.SetParent(parent, worldPositionStays: true);
        var rb = Body(o, kinematic: false);
        rb.UseGravity = false;
        return rb;
    }

    [Fact]
    public void A_kinematic_body_in_a_moving_hand_passes_through_its_own_figure_and_strikes_others()
    {
        var torso = Box(_scene, "Torso", Vector3.Zero, Vector3.One);
        Floating(torso, null);
        var hand = Box(_scene, "Hand", new Vector3(3f, 0f, 0f), Vector3.One);
        Floating(hand, torso.Transform);
        var otherHand = Box(_scene, "OtherHand", new Vector3(3f, 0f, 2f), Vector3.One);
        Floating(otherHand, torso.Transform);
        var stranger = Box(_scene, "Stranger", new Vector3(3.7f, 0f, 1f), Vector3.One);
        Floating(stranger, null);
        // Held in the hand, reaching into the other hand and into the stranger beside it.
        var blade = Box(_scene, "Blade", new Vector3(3f, 0f, 1f), new Vector3(0.5f, 0.5f, 1.6f));
        blade.Transform.SetParent(hand.Transform, worldPositionStays: true);
        Body(blade, kinematic: true);
        var log = blade.AddComponent<ContactLog>();

        Steps(_scene, 10);

        Assert.Contains("hit Stranger", log.Lines);
        Assert.DoesNotContain("hit OtherHand", log.Lines);
        Assert.True(Vector3.Distance(new Vector3(3f, 0f, 2f), otherHand.Transform.Position) < 0.01f,
            $"the other hand was pushed to {otherHand.Transform.Position}");
    }
}
