namespace Trellan.Platform;

/// <summary>
/// A pressable UI element: a press and a release on it while it is interactable run its click handlers, in order.
/// It takes presses through the raycast-target graphics on its object and below it, and tints
/// <see cref="TargetGraphic"/> (the graphic on its own object when unset) with the colour of its state.
/// </summary>
public sealed class Button : Component
{
    public bool Interactable = true;
    public readonly List<Action> OnClick = new();
    public Graphic? TargetGraphic;
    public Color NormalColor = Color.White;
    public Color PressedColor = new(0.78f, 0.78f, 0.78f);
    public Color DisabledColor = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>True while a press that started on this button is held over it (the renderer squashes it).</summary>
    public bool IsPressed { get; internal set; }

    /// <summary>Interactable, enabled, on an active object, and no canvas group above says otherwise.</summary>
    public bool IsInteractable()
    {
        if (!Interactable || !IsActiveAndEnabled) return false;
        CanvasGroup.Resolve(SceneObject, out _, out bool groupInteractable, out _);
        return groupInteractable;
    }

    /// <summary>The tint of the current state.</summary>
    public Color CurrentTint => !IsInteractable() ? DisabledColor : IsPressed ? PressedColor : NormalColor;

    /// <summary>The graphic tinted by this button.</summary>
    public Graphic? ResolveTargetGraphic() => TargetGraphic.IsAlive() ? TargetGraphic : GetComponent<Graphic>();

    /// <summary>Runs the click handlers when the button is interactable; false when it is not.</summary>
    public bool Click()
    {
        if (!IsInteractable()) return false;
        InvokeClick();
        return true;
    }

    [NonSerialized] private readonly List<Action> _running = new();

    internal void InvokeClick()
    {
        // A handler may change the list (or click again); run the handlers that were there when the click came.
        _running.Clear();
        _running.AddRange(OnClick);
        for (int i = 0; i < _running.Count; i++)
        {
            try { _running[i](); }
            catch (Exception e)
            {
                Log.Error($"Button '{Name}': a click handler threw {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
            }
        }
        _running.Clear();
    }

    protected override void OnEnable() => LinkTarget();

    protected override void LateUpdate() => LinkTarget();

    protected override void OnDisable()
    {
        IsPressed = false;
        var g = ResolveTargetGraphic();
        if (g != null && g.TintSource == this) g.TintSource = null;
    }

    private void LinkTarget()
    {
        var g = ResolveTargetGraphic();
        if (g != null) g.TintSource = this;
    }
}
