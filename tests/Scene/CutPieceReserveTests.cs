using System.Numerics;
using Trellan.Platform;
using TrellanEngine.Scripts.Managers;
using TrellanEngine.Scripts.Variables;

namespace Trellan.Tests.RunScene;

[Collection("Scene")]
public sealed class CutPieceReserveTests
{
    // Twelve enemies cut at once and every tank of the finish: more pieces out together than a run has.
    [Fact]
    public void The_pieces_cuts_need_are_made_at_load_and_come_back_when_the_run_stops()
    {
        using var place = new RunScenePlace(level: 50, seed: 3);
        place.Host.Step();
        var cutter = place.Game.Cutter!;
        int made = cutter.PieceCount;
        Assert.True(made >= 2 * (RunTuning.EnemyPoolSize + FinishTuning.TankCount), $"{made} pieces made at load");
        Assert.Equal(made, cutter.FreePieces);

        place.StartRun();
        place.NoObstacles();
        var levels = place.Levels;
        var at = place.Runner.Transform.Position + new Vector3(0f, 0f, 6f);
        var enemies = place.StandEnemies(12);
        RunScenePlace.CutInTwo(enemies);
        var finish = levels.GetOrAddPool(levels.DefaultFinishLine!).Get(new Vector3(0f, 0f, at.Z + 20f)).GetComponent<FireGunFinish>()!;
        place.Host.Step();
        foreach (var tank in finish.MoneyTanks)
        {
            tank.ResetTank();
            tank.MoneyParticle(null);
        }
        place.Host.Step(2);

        Assert.Equal(made, cutter.PieceCount);
        Assert.Equal(made - 2 * (enemies.Count + finish.MoneyTanks.Count), cutter.FreePieces);

        // The enemies' pieces go at the run's end, the tanks' when the loadout stops the run.
        place.Game.SwitchState(GameStateName.Loadout);
        place.Host.Step(2);
        Assert.Equal((made, made), (cutter.PieceCount, cutter.FreePieces));
        Assert.Empty(place.Errors);
    }
}
