using System.Numerics;

namespace Trellan.Platform;

/// <summary>
/// The scene's UI: draw order, ray casts against the screen-space canvases, and presses. Right after the frame's
/// input is read it decides whether the pointer belongs to the UI: a press on a raycast-target graphic (of any
/// alpha) sets <see cref="InputState.PointerOverUi"/> for the whole press, until the frame of its release, so the 3D
/// world ignores it. A press on an interactable button followed by a release over the same, still interactable,
/// button runs its click handlers once.
/// </summary>
public sealed class UiSystem
{
    private readonly Scene _scene;
    private readonly List<Canvas> _canvases = new();
    private readonly List<Graphic> _targets = new();
    private readonly List<Graphic> _graphicScratch = new();
    private Button? _pressed;
    private bool _pressOverUi;

    internal UiSystem(Scene scene) { _scene = scene; }

    /// <summary>The button a press is holding down, or null.</summary>
    public Button? PressedButton => _pressed;

    internal void ProcessInput(InputState input)
    {
        var pos = input.PointerPosition;
        if (input.PointerPressed)
        {
            if (_pressed != null) _pressed.IsPressed = false;
            var top = RaycastTop(pos);
            _pressOverUi = top != null;
            _pressed = top != null ? ButtonOf(top) : null;
            if (_pressed != null && !_pressed.IsInteractable()) _pressed = null;
            if (_pressed != null) _pressed.IsPressed = true;
        }
        else if (input.PointerHeld && _pressed != null)
        {
            // Leaving the button while holding shows it released; coming back shows it pressed again.
            var top = RaycastTop(pos);
            _pressed.IsPressed = top != null && ButtonOf(top) == _pressed;
        }

        bool inGesture = input.PointerPressed || input.PointerHeld || input.PointerReleased;
        input.PointerOverUi = inGesture && _pressOverUi;

        if (input.PointerReleased)
        {
            var pressed = _pressed;
            _pressed = null;
            if (pressed != null)
            {
                pressed.IsPressed = false;
                var top = RaycastTop(pos);
                if (top != null && ButtonOf(top) == pressed && pressed.IsInteractable()) pressed.InvokeClick();
            }
            _pressOverUi = false;
        }
        else if (!inGesture)
        {
            _pressOverUi = false;
        }
    }

    // ---- ray casts ----

    /// <summary>Every raycast-target graphic under <paramref name="canvasPoint"/>, topmost first.</summary>
    public void Raycast(Vector2 canvasPoint, List<Graphic> results)
    {
        results.Clear();
        CollectRaycastTargets(_targets);
        for (int i = _targets.Count - 1; i >= 0; i--)
            if (_targets[i].ContainsCanvasPoint(canvasPoint)) results.Add(_targets[i]);
        _targets.Clear();
    }

    /// <summary>The topmost raycast-target graphic under the point, or null.</summary>
    public Graphic? RaycastTop(Vector2 canvasPoint)
    {
        CollectRaycastTargets(_targets);
        Graphic? hit = null;
        for (int i = _targets.Count - 1; i >= 0 && hit == null; i--)
            if (_targets[i].ContainsCanvasPoint(canvasPoint)) hit = _targets[i];
        _targets.Clear();
        return hit;
    }

    public bool IsOverUi(Vector2 canvasPoint) => RaycastTop(canvasPoint) != null;

    /// <summary>True when the pointer is over a raycast-target graphic now.</summary>
    public bool IsPointerOverUi() => IsOverUi(_scene.Input.PointerPosition);

    /// <summary>The first button on the graphic's object or above it, or null.</summary>
    public static Button? ButtonOf(Graphic graphic)
    {
        for (var t = graphic.Transform; t != null; t = t.Parent)
        {
            var b = t.SceneObject.GetComponent<Button>();
            if (b != null && b.Enabled) return b;
            if (t.SceneObject.GetComponent<Canvas>() != null) break;
        }
        return null;
    }

    // ---- scripts and tests ----

    /// <summary>The button on the object of that name: an active one when there is one, else any; null when none.</summary>
    public Button? FindButton(string objectName)
    {
        Button? inactive = null;
        var roots = _scene.Roots;
        for (int i = 0; i < roots.Count; i++)
        {
            var found = FindButtonIn(roots[i], objectName, ref inactive);
            if (found != null) return found;
        }
        return inactive;
    }

    private static Button? FindButtonIn(SceneObject o, string name, ref Button? inactive)
    {
        if (o.Name == name && o.GetComponent<Button>() is { } b)
        {
            if (b.IsActiveAndEnabled) return b;
            inactive ??= b;
        }
        var children = o.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var found = FindButtonIn(children[i].SceneObject, name, ref inactive);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>The screen point at the centre of an element (projected through the camera for world-space canvases).</summary>
    public Vector2 GetScreenCenter(RectTransform rect)
    {
        var center = rect.GetCanvasRect().Center;
        var canvas = rect.GetCanvas();
        if (canvas == null || canvas.RenderMode == CanvasRenderMode.ScreenSpace) return center;
        var camera = canvas.WorldCamera ?? Camera.GetMain(_scene);
        if (camera == null) return center;
        var s = camera.WorldToScreenPoint(canvas.CanvasToWorldPoint(center, camera));
        return new Vector2(s.X, s.Y);
    }

    // ---- drawing order ----

    /// <summary>The active canvases of one render mode in drawing order (ascending sort order, ties in activation order).</summary>
    /// <summary>Whether a screen-space canvas marked <see cref="Canvas.CoversWorld"/> is shown (no world-space canvas is drawn then).</summary>
    public bool ScreenCoversWorld()
    {
        var canvases = RenderRegistry.Of(_scene).Canvases;
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (c.CoversWorld && c.RenderMode == CanvasRenderMode.ScreenSpace && c.Enabled && c.SceneObject.ActiveInHierarchy) return true;
        }
        return false;
    }

    public void CollectCanvases(List<Canvas> results, CanvasRenderMode mode = CanvasRenderMode.ScreenSpace)
    {
        results.Clear();
        var all = RenderRegistry.Of(_scene).Canvases;
        for (int i = 0; i < all.Count; i++)
        {
            var c = all[i];
            if (c.RenderMode != mode) continue;
            int at = results.Count;
            while (at > 0 && results[at - 1].SortOrder > c.SortOrder) at--;
            results.Insert(at, c);
        }
    }

    /// <summary>
    /// The graphics of every screen-space canvas in painter's order: canvases by sort order, within one an object's
    /// own graphics before its children and earlier siblings before later ones. Inactive objects, disabled graphics,
    /// graphics with nothing visible and subtrees under a canvas group of alpha 0 are left out.
    /// </summary>
    public void CollectDrawList(List<Graphic> results)
    {
        results.Clear();
        CollectCanvases(_canvases);
        for (int i = 0; i < _canvases.Count; i++) AddDrawn(_canvases[i].SceneObject, results, true);
        _canvases.Clear();
    }

    /// <summary>The graphics of one canvas in painter's order (as <see cref="CollectDrawList(List{Graphic})"/>), appended.</summary>
    public void CollectDrawList(Canvas canvas, List<Graphic> results)
    {
        if (canvas.IsActiveAndEnabled) AddDrawn(canvas.SceneObject, results, true);
    }

    private void AddDrawn(SceneObject o, List<Graphic> results, bool isCanvasRoot)
    {
        if (!o.ActiveInHierarchy) return;
        if (!isCanvasRoot && o.GetComponent<Canvas>() != null) return;
        var group = o.GetComponent<CanvasGroup>();
        if (group != null && group.Enabled && !(group.Alpha > 0f)) return;
        _graphicScratch.Clear();
        o.GetComponents(_graphicScratch);
        for (int i = 0; i < _graphicScratch.Count; i++)
        {
            var g = _graphicScratch[i];
            if (g.Enabled && g.GetEffectiveAlpha() > 0f) results.Add(g);
        }
        _graphicScratch.Clear();
        var children = o.Transform.Children;
        for (int i = 0; i < children.Count; i++) AddDrawn(children[i].SceneObject, results, false);
    }

    private void CollectRaycastTargets(List<Graphic> results)
    {
        results.Clear();
        CollectCanvases(_canvases);
        for (int i = 0; i < _canvases.Count; i++) AddTargets(_canvases[i].SceneObject, results, true);
        _canvases.Clear();
    }

    private void AddTargets(SceneObject o, List<Graphic> results, bool isCanvasRoot)
    {
        if (!o.ActiveInHierarchy) return;
        if (!isCanvasRoot && o.GetComponent<Canvas>() != null) return;
        _graphicScratch.Clear();
        o.GetComponents(_graphicScratch);
        for (int i = 0; i < _graphicScratch.Count; i++)
        {
            var g = _graphicScratch[i];
            if (!g.Enabled || !g.RaycastTarget) continue;
            CanvasGroup.Resolve(o, out _, out _, out bool blocks);
            if (blocks) results.Add(g);
        }
        _graphicScratch.Clear();
        var children = o.Transform.Children;
        for (int i = 0; i < children.Count; i++) AddTargets(children[i].SceneObject, results, false);
    }
}
