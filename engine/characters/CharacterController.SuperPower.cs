using System.Collections;
using System.Numerics;
using Trellan.Platform;
using TrellanEngine.Scripts.Helpers;
using TrellanEngine.Scripts.Managers;

namespace TrellanEngine.Scripts.Characters;

public partial class CharacterController
{
    private const float StrikeUnitTime = 0.3f;
    private const float BeamVanishStep = 0.05f;
    private const float BeamVanishTime = 0.5f;
    private const float ReturnHeight = 3f;
    private Sequence? _superPowerSequence;
    private readonly List<Enemy> _strikeTargets = new();

    /// <summary>True from the start of a strike until its last step.</summary>
    public bool IsStriking => _superPowerSequence is { IsRunning: true };

    /// <summary>The beam objects of the strike under way.</summary>
    public IReadOnlyList<SceneObject> SuperPowerObjects => (IReadOnlyList<SceneObject>?)_superPowerObjects ?? Array.Empty<SceneObject>();

    /// <summary>Starts the super-power strike on the marked enemies, in their order.</summary>
    public void SuperPowerMovement(List<Enemy> enemies)
    {
        GameManager.Instance.CameraManager?.SetCameraFolow(false);
        CancelSuperPowerMovement(restoreCamera: false);
        _superPowerSequence = StartSequence(SuperPowerCoroutine(enemies));
    }

    /// <summary>
    /// Beams from the player through every marked enemy and up into the sky, the hero, the runner back on the road
    /// at normal speed, then the kills one after another, in real time.
    /// </summary>
    public IEnumerator SuperPowerCoroutine(List<Enemy> enemies)
    {
        var gm = GameManager.Instance;
        var superPower = gm.SuperPower;
        var spawner = gm.ObstacleSpawner;
        var player = gm.Player != null ? gm.Player.Transform : Transform;
        _spawnerEnabled = spawner != null && spawner.Enabled;
        float startZ = player.Position.Z;
        if (spawner != null) spawner.Enabled = false;

        // Enemies that went back to their pool since they were marked are no longer the ones the finger touched.
        _strikeTargets.Clear();
        for (int i = 0; i < enemies.Count; i++)
        {
            var enemy = enemies[i];
            if (superPower == null ? enemy.IsAlive() && enemy.SceneObject.ActiveInHierarchy : superPower.IsTargetValid(enemy))
                _strikeTargets.Add(enemy);
        }
        for (int i = 0; i < _strikeTargets.Count; i++) _strikeTargets[i].Freeze();
        var lastEnd = Vector3.Zero;
        _superPowerObjects = new List<SceneObject>();

        for (int k = 0; k < _strikeTargets.Count; k++)
        {
            var start = k == 0 ? player.Position : _strikeTargets[k - 1].CutPosition;
            var end = _strikeTargets[k].CutPosition;
            lastEnd = end;
            if (gm.BeamStart != null)
            {
                var flare = World.Instantiate(gm.BeamStart, start, Quaternion.Identity);
                flare.Transform.LookAt(end);
                _superPowerObjects.Add(flare);
            }
            if (gm.BeamEnd != null)
            {
                var head = World.Instantiate(gm.BeamEnd, start, Quaternion.Identity);
                _superPowerObjects.Add(head);
                head.Transform.MoveTo(end, StrikeUnitTime).SetUpdate(true);
            }
            yield return Beam(gm, start, end);
            yield return HoldWhilePaused(superPower);
        }
        float z = player.Position.Z;
        var sky = new Vector3(0f, 5f, z + 50f);
        yield return Beam(gm, lastEnd, sky);
        yield return HoldWhilePaused(superPower);
        yield return Beam(gm, sky, new Vector3(0f, 12f, z + 50f));
        yield return HoldWhilePaused(superPower);

        superPower?.ShowHero();

        for (int i = 0; i < _superPowerObjects.Count; i++)
        {
            yield return RealSeconds(superPower, BeamVanishStep);
            Vanish(_superPowerObjects[i]);
        }
        yield return HoldWhilePaused(superPower);

        _superPowerMovement = Transform.MoveTo(ReturnPoint(startZ), Time.TimeScale).SetEase(Ease.Linear);
        player.EulerAngles = Vector3.Zero;
        if (superPower != null) superPower.ApplyTimeScale(1f);
        else Time.TimeScale = 1f;
        var mover = superPower?.heroFigure?.GetComponent<AutoMover>();
        if (mover != null) mover.Speed = 0.1f;
        _shouldMove = true;

        float killTime = superPower?.KillTime ?? 0f;
        for (int i = 0; i < _strikeTargets.Count; i++)
        {
            yield return RealSeconds(superPower, killTime);
            var enemy = _strikeTargets[i];
            bool valid = superPower == null ? enemy.IsAlive() && enemy.SceneObject.ActiveInHierarchy : superPower.IsTargetValid(enemy);
            if (valid) enemy.Cut(null);
        }
        _strikeTargets.Clear();

        gm.Player?.SetSuperPowerTrail(false);
        yield return RealSeconds(superPower, 1f);

        _superPowerSequence = null;
        superPower?.DeactivateSuperPower();
        gm.CameraManager?.SetCameraFolow(true);
        if (spawner != null) spawner.Enabled = _spawnerEnabled;
    }

    /// <summary>
    /// Stops a strike under way where it is: its beams are removed and (unless told otherwise) the camera follows
    /// the runner again. The spawners are left to whoever ends the run.
    /// </summary>
    public void CancelSuperPowerMovement(bool restoreCamera = true)
    {
        _superPowerMovement.Kill();
        _strikeTargets.Clear();
        if (_superPowerObjects != null)
        {
            for (int i = 0; i < _superPowerObjects.Count; i++) _superPowerObjects[i]?.Destroy();
            _superPowerObjects.Clear();
        }
        if (_superPowerSequence == null) return;
        StopSequence(_superPowerSequence);
        _superPowerSequence = null;
        if (restoreCamera) GameManager.Instance.CameraManager?.SetCameraFolow(true);
    }

    // Real time that stands still while the game is paused.
    private static WaitInstruction RealSeconds(SuperPower? superPower, float seconds) =>
        superPower != null ? superPower.WaitRealtime(seconds) : new WaitForSecondsRealtime(seconds);

    private static IEnumerator HoldWhilePaused(SuperPower? superPower)
    {
        while (superPower != null && superPower.IsHeld) yield return null;
    }

    // Height 3 when the runner may move up and down (clamped into its range), else back on its own height.
    private Vector3 ReturnPoint(float z)
    {
        float y = MoveUpAndDown ? Math.Clamp(ReturnHeight, _startPosY - _maxBoundsY, _startPosY + _maxBoundsY) : _startPosY;
        return new Vector3(0f, y, z);
    }

    private IAwaitable Beam(GameManager gm, Vector3 from, Vector3 to)
    {
        if (gm.BeamLine == null) return default(Tween).WaitForCompletion();
        var beam = World.Instantiate(gm.BeamLine, from, Quaternion.Identity);
        _superPowerObjects!.Add(beam);
        var line = beam.GetComponent<LineRenderer>();
        if (line == null) return default(Tween).WaitForCompletion();
        line.UseWorldSpace = true;
        line.PositionCount = 2;
        line.SetPosition(0, from);
        line.SetPosition(1, from);
        _superPowerMovement = Tweens.To(() => line.GetPosition(1), p => line.SetPosition(1, p), to, StrikeUnitTime).SetUpdate(true);
        return _superPowerMovement.WaitForCompletion();
    }

    private static void Vanish(SceneObject beam)
    {
        if (!beam.IsAlive()) return;
        var line = beam.GetComponent<LineRenderer>();
        Tween vanish = line != null
            ? Tweens.To(() => line.WidthMultiplier, w => line.WidthMultiplier = w, 0f, BeamVanishTime)
            : beam.Transform.ScaleXTo(0f, BeamVanishTime);
        vanish.SetUpdate(true).OnComplete(beam.Destroy);
    }
}
