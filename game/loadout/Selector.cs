using System.Numerics;
using Trellan.Platform;
using TrellanEngine.Scripts.Managers;

/// <summary>
/// Drag and drop on the merge grid: press on a chest, drag it, release it over a cell. An empty cell that takes the
/// chest's level receives it, an equal chest merges with it, anything else sends the chest back.
/// </summary>
public partial class Selector : Component
{
    internal LayerMask _gridLayer;
    internal GridPart? _firstGrid;
    internal GridPart? _secondGrid;
    internal float _mousePositionDistance = 9f;
    public Camera? MergeCamera;
    internal WeaponStats? _weaponStats;

    /// <summary>Draws a lifted chest above the screen UI; the chest's body and label move to <see cref="_dragLayer"/> while dragged.</summary>
    internal Camera? _dragCamera;
    internal int _dragLayer;
    /// <summary>The panels a dragged chest's shadow may lie on.</summary>
    internal List<BoardPanel> _panels = new();
    /// <summary>Distance from the cell's origin toward its plate face (local z) of the plane in which "under the chest" is judged.</summary>
    internal float _dropPlaneOffset = 0.44f;
    /// <summary>Half the cell pitch: the chest's centre must lie this close to a cell's centre, on each axis, to drop there.</summary>
    internal float _dropHalfSize = 0.5f;
    /// <summary>Depth from the merge camera of the plane the shadow lies in (just in front of the cell plates).</summary>
    internal float _shadowDepth = 12.38f;
    internal float _shadowRadius = 0.42f;
    internal AudioClip? _pickUpSound;
    internal AudioClip? _dropSound;

    private readonly List<RaycastHit> _hits = new();
    private CellHighlight? _highlighted;
    private Chest? _covered;

    /// <summary>The cell under the pointer, through the merge camera, or null.</summary>
    public GridPart? SelectGrid()
    {
        if (MergeCamera == null) return null;
        var ray = MergeCamera.ScreenPointToRay(Input.PointerPosition);
        if (!World.Physics.Raycast(ray, float.PositiveInfinity, _gridLayer, out var hit)) return null;
        return hit.Collider.GetComponent<GridPart>();
    }

    protected override void Update()
    {
        var input = Input;
        if (input.PointerPressed)
        {
            Press(input);
            // A tap shorter than a frame brings its release with the press.
            if (input.PointerReleased) Release();
        }
        else if (input.PointerHeld) Hold(input);
        else if (input.PointerReleased) Release();
    }

    /// <summary>
    /// The cell under a dragged chest's centre: the camera ray through the centre crosses the cells' plate plane
    /// inside that cell's square (half a pitch on each axis). Cells whose pick volume is off (the chest's own) never count.
    /// </summary>
    public GridPart? CellUnder(Vector3 chestCentre)
    {
        if (MergeCamera == null) return null;
        var screen = MergeCamera.WorldToScreenPoint(chestCentre);
        var ray = MergeCamera.ScreenPointToRay(new Vector2(screen.X, screen.Y));
        World.Physics.RaycastAll(ray, float.PositiveInfinity, _gridLayer, _hits);
        GridPart? best = null;
        float bestDistance = float.MaxValue;
        for (int i = 0; i < _hits.Count; i++)
        {
            var cell = _hits[i].Collider.GetComponent<GridPart>();
            if (cell == null || cell == best) continue;
            var centre = cell.Transform.Position;
            float planeZ = centre.Z + _dropPlaneOffset;
            if (MathF.Abs(ray.Direction.Z) < 1e-6f) continue;
            float t = (planeZ - ray.Origin.Z) / ray.Direction.Z;
            var at = ray.Origin + ray.Direction * t;
            float distance = MathF.Max(MathF.Abs(at.X - centre.X), MathF.Abs(at.Y - centre.Y));
            if (distance <= _dropHalfSize && distance < bestDistance)
            {
                best = cell;
                bestDistance = distance;
            }
        }
        _hits.Clear();
        return best;
    }

    // The merge area closing mid-drag puts the chest back where it came from.
    protected override void OnDisable()
    {
        EndRefusal();
        Highlight(null, 0);
        var first = _firstGrid;
        _firstGrid = null;
        _secondGrid = null;
        if (first == null) return;
        first.SetSelectable(true);
        if (first.Chest is { } chest)
        {
            chest.SetGridPosition(first);
            chest.Land();
        }
    }

    private void Press(InputState input)
    {
        // A press whose release never came (the window lost the pointer) ends before the new one starts.
        if (_firstGrid != null) Release();
        // A refused chest is on its way home; it can be taken again once it is there.
        if (_refusal != null) return;
        if (input.PointerOverUi) return;
        _firstGrid = SelectGrid();
        if (_firstGrid?.Chest is not { } chest) return;
        _firstGrid.SetSelectable(false);
        if (_dragCamera != null) chest.Lift(_dragLayer, _dragCamera);
        PlaySound(_pickUpSound);
    }

    private void Hold(InputState input)
    {
        var chest = _firstGrid?.Chest;
        if (chest == null || MergeCamera == null) return;
        var p = input.PointerPosition;
        chest.FollowMousePosition(MergeCamera.ScreenToWorldPoint(new Vector3(p.X, p.Y, _mousePositionDistance)));
        _secondGrid = CellUnder(chest.Transform.Position);
        Highlight(_secondGrid, chest.Level);
        ShowHoverReason(_secondGrid, chest.Level);
        chest.ShowShadow(ShadowPoint(chest.Transform.Position));
    }

    /// <summary>Straight under the chest on the panel it is over, kept inside that panel; null over no panel.</summary>
    private Vector3? ShadowPoint(Vector3 chestCentre)
    {
        if (MergeCamera == null) return null;
        var screen = MergeCamera.WorldToScreenPoint(chestCentre);
        var at = MergeCamera.ScreenToWorldPoint(new Vector3(screen.X, screen.Y, _shadowDepth));
        for (int i = 0; i < _panels.Count; i++)
        {
            var panel = _panels[i];
            if (panel.IsActiveAndEnabled && panel.Contains(at)) return panel.Clamp(at, _shadowRadius);
        }
        return null;
    }

    private static void PlaySound(AudioClip? clip)
    {
        if (clip != null && SoundManager.HasInstance) SoundManager.Instance.PlaySound(clip);
    }

    private void Release()
    {
        if (_firstGrid == null) return;
        var first = _firstGrid;
        var target = _secondGrid;
        var chest = first.Chest;
        Highlight(null, 0);
        if (chest != null) PlaySound(_dropSound);
        if (chest != null && Refuses(target, chest.Level)) StartRefusal(first, target!, chest);
        else if (chest == null || target == null || (target.IsEmpty && !target.IsValid(chest.Level)))
        {
            first.SetSelectable(true);
            if (!first.IsEmpty) first.Chest!.SetGridPosition(first);
        }
        else if (target.IsEmpty)
        {
            target.Chest = chest;
            first.Chest = null;
            first.SetSelectable(true);
            chest.SetGridPosition(target);
            var data = DataManager.Instance;
            data.RemoveGridPart(first);
            data.SaveGridPart(target);
        }
        else
        {
            GameManager.Instance.ChestController?.MergeChest(first, target);
        }
        _firstGrid = null;
        _secondGrid = null;
        if (_refusal == null) HideRefusal();
        _weaponStats?.Refresh();
        WeaponManager.Instance.UIWeapon?.ResetColors();
        // A move between a slot and a plain cell can free or fill a plain cell: the buy button follows.
        GameManager.Instance.ChestController?.SetButton();
    }

    private void Highlight(GridPart? cell, int chestLevel)
    {
        var covered = cell?.Chest;
        if (covered != _covered)
        {
            _covered?.SetLabelVisible(true);
            _covered = covered;
            _covered?.SetLabelVisible(false);
        }
        var highlight = cell?.GetComponent<CellHighlight>();
        if (highlight != _highlighted)
        {
            _highlighted?.Show(CellHighlightState.None);
            _highlighted = highlight;
        }
        if (highlight == null || cell == null) return;
        bool accepted = cell.IsEmpty ? cell.IsValid(chestLevel) : cell.Chest!.Level == chestLevel;
        highlight.Show(accepted ? CellHighlightState.Accepted : CellHighlightState.Rejected);
    }
}
