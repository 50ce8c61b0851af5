using System.Collections;
using System.Numerics;
using Trellan.Platform;
using TrellanEngine.Scripts.Managers;

namespace TrellanEngine.Scripts.Characters;

/// <summary>
/// A pointer-follow mover: while the finger is down the object slides toward the world point under it (at the
/// player's depth from the camera) within its limits, and turns its right axis toward the finger's recent movement.
/// </summary>
public class MovementController : Component
{
    /// <summary>Direction of the finger's movement over the last 0.03 s, on the screen with up positive.</summary>
    internal Vector3 _movementVector;
    internal float _xLimit;
    internal float _yMaxLimit;
    internal float _yMinLimit;
    internal float _moveSpeed;
    internal Transform? _prefab;

    private const float DeltaDelay = 0.03f;
    private readonly WaitForSeconds _deltaWait = new(DeltaDelay);

    public Vector3 MovementVector => _movementVector;

    protected override void Update()
    {
        var input = Input;
        if (input.PointerPressed)
        {
            Move();
            return;
        }
        if (!input.PointerHeld) return;
        StartSequence(DeltaMoveVector(ToVector(input.PointerPosition)));
        if (_movementVector.X == 0f || _movementVector.Y == 0f) return;
        TurnRightAxis();
        Move();
    }

    private void TurnRightAxis()
    {
        float k = MathX.Clamp01(Time.DeltaTime * _moveSpeed);
        var right = Transform.Right;
        var turned = right + (_movementVector - right) * k;
        if (turned.LengthSquared() < 1e-12f) return;
        Transform.Rotation = MathX.FromToRotation(Vector3.UnitX, Vector3.Normalize(turned));
    }

    /// <summary>Slides toward the world point under the pointer, at the player's distance from the main camera.</summary>
    public void Move()
    {
        var camera = Camera.GetMain(World);
        if (camera == null) return;
        var player = GameManager.HasInstance ? GameManager.Instance.Player : null;
        float depth = player != null ? Vector3.Distance(camera.Transform.Position, player.Transform.Position) : 0f;
        var pointer = Input.PointerPosition;
        var w = camera.ScreenToWorldPoint(new Vector3(pointer.X, pointer.Y, depth));
        float k = MathX.Clamp01(Time.DeltaTime * _moveSpeed);
        var p = Transform.Position;
        float x = Math.Clamp(p.X + (w.X - p.X) * k, -_xLimit, _xLimit);
        float y = Math.Clamp(p.Y + (w.Y - p.Y) * k, _yMinLimit, _yMaxLimit);
        Transform.Position = new Vector3(x, y, p.Z);
    }

    private IEnumerator DeltaMoveVector(Vector3 vector)
    {
        yield return _deltaWait;
        var delta = ToVector(Input.PointerPosition) - vector;
        _movementVector = MathX.SafeNormalize(delta);
    }

    // Canvas y grows downward; the movement vector counts up the screen as positive, like the world's y.
    private static Vector3 ToVector(Vector2 pointer) => new(pointer.X, -pointer.Y, 0f);
}
