using System.Numerics;
using Trellan.Platform;
using TrellanEngine.Scripts.Tools;

namespace TrellanEngine.Scripts.Managers;

/// <summary>
/// Samples the finger once a frame: <see cref="TouchX"/> and <see cref="TouchY"/> are this frame's drag,
/// normalised by the sensitivities to -1..1 (up is positive), or the keyboard/stick axes when the finger is still.
/// </summary>
public class InputManager : Singleton<InputManager>
{
    public float TouchX;
    public float TouchY;
    public float SensitivityX = 20f;
    public float SensitivityY = 20f;
    private bool _isPressed;
    private Vector3 _startingPosition;

    protected override void Update()
    {
        var input = Input;
        TouchX = 0f;
        TouchY = 0f;
        var pointer = new Vector3(input.PointerPosition.X, input.PointerPosition.Y, 0f);
        if (input.PointerPressed)
        {
            _startingPosition = pointer;
            _isPressed = true;
        }
        if (input.PointerReleased)
        {
            _isPressed = false;
        }
        else if (_isPressed)
        {
            var delta = pointer - _startingPosition;
            if (delta.Length() != 0f)
            {
                // Canvas y grows downwards; a drag up the screen counts as positive.
                TouchX = Math.Clamp(delta.X / SensitivityX, -1f, 1f);
                TouchY = Math.Clamp(-delta.Y / SensitivityY, -1f, 1f);
                _startingPosition = pointer;
            }
        }
        if (TouchX == 0f) TouchX = input.GetAxis("Horizontal");
        if (TouchY == 0f) TouchY = input.GetAxis("Vertical");
    }
}
