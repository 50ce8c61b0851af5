using System.Numerics;
using TrellanEngine.Scripts.Variables;

namespace Trellan.Tests.Combat;

/// <summary>Armour on an enemy: whether a life wears it, and that a piece knocked off does not lie on where it fell once the run is put away.</summary>
[Collection("Scene")]
public sealed class ArmorDebrisTests
{
    [Fact]
    public void Armour_knocked_off_goes_back_onto_its_figure_hidden_when_the_run_is_put_away()
    {
        using var place = new EnemyPlace(level: 12);
        var enemy = place.Take();
        var armor = enemy.Armors[0];
        armor.SetStatus(enemy, true);
        var onFigure = armor.Transform.Parent;
        armor.Shatter();
        place.Run.Host.Step(30);
        Assert.Null(armor.Transform.Parent);
        // The enemy goes back to its pool (cut, or passed), and the run ends.
        enemy.PoolableObject!.Destroy();

        place.Run.Game.SwitchState(GameStateName.Loadout);
        place.Run.Host.Step(2);

        Assert.Same(onFigure, armor.Transform.Parent);
        Assert.False(armor.SceneObject.ActiveSelf);
        Assert.False(armor.Shattered);
    }

    [Fact]
    public void Armour_worn_in_the_last_life_and_not_in_this_one_leaves_no_pose_layer_on()
    {
        using var place = new EnemyPlace(level: 12);
        var enemy = place.Take();
        var armor = enemy.Armors.First(a => a.LayerWeight > 0);
        armor.SetStatus(enemy, true);
        Assert.Equal(1f, enemy.EnemyAnimator!.GetLayerWeight(armor.LayerWeight));
        // Passed by with its armour on, then set up again without it.
        enemy.PoolableObject!.Destroy();
        armor.SetStatus(enemy, false);
        Assert.Equal(0f, enemy.EnemyAnimator.GetLayerWeight(armor.LayerWeight));
    }

    // The draw runs from 0 to 100: a chance of 0 still wears the piece on a draw of 0, a chance of 100 always.
    [Theory]
    [InlineData(0f, 1, 60)]
    [InlineData(50f, 850, 1150)]
    [InlineData(100f, 2000, 2000)]
    public void A_piece_is_worn_when_the_draw_is_at_most_its_chance(float chance, int fewest, int most)
    {
        using var place = new EnemyPlace(level: 12);
        var enemy = place.Take();
        var armor = enemy.Armors[0];
        armor.SpawnChancePercent = chance;
        int worn = 0;
        for (int i = 0; i < 2000; i++)
        {
            armor.SetStatus(enemy);
            if (armor.SceneObject.ActiveSelf) worn++;
        }
        Assert.InRange(worn, fewest, most);
    }

    [Fact]
    public void A_shattered_piece_bursts_apart_from_its_own_centre_not_from_the_runner()
    {
        using var place = new EnemyPlace(level: 1);
        var enemy = place.Take(ahead: 30f);
        foreach (var a in enemy.Armors) a.SetStatus(enemy, true);
        var helper = enemy.Armors.Select(a => a.SceneObject.GetComponentInChildren<ShatterHelper>()).First(h => h != null && h.FragmentBodies.Count > 1)!;
        var centre = helper.Transform.Position;
        enemy.Armors.First(a => a.SceneObject.GetComponentInChildren<ShatterHelper>() == helper).Shatter();
        place.Run.Host.Step(2);
        // Fragments on the runner's side of the piece fly back towards the runner.
        int outward = helper.FragmentBodies.Count(b => Vector3.Dot(b.Velocity, b.Transform.Position - centre) > 0f);
        Assert.True(helper.FragmentBodies.Any(b => b.Velocity.Z < -0.5f), "some fragments fly towards the runner");
        Assert.True(outward >= helper.FragmentBodies.Count * 3 / 4, $"{outward} of {helper.FragmentBodies.Count} fly outward");
    }
}
