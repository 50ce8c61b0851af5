using System.Numerics;
using Trellan.Platform;
using TrellanEngine.Scripts.Managers;

/// <summary>
/// Drag and drop on the merge grid: press on a chest, drag it, release it over a cell. An empty cell that takes the
/// chest's level receives it, an equal chest merges with it, anything else sends the chest back.
/// </summary>
public class Selector : Component
{
    internal LayerMask _gridLayer;
    internal GridPart? _firstGrid;
    internal GridPart? _secondGrid;
    internal float _mousePositionDistance = 9f;
    public Camera? MergeCamera;
    internal WeaponStats? _weaponStats;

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

    // The merge area closing mid-drag puts the chest back where it came from.
    protected override void OnDisable()
    {
        Highlight(null, 0);
        var first = _firstGrid;
        _firstGrid = null;
        _secondGrid = null;
        if (first == null) return;
        first.SetSelectable(true);
        if (first.Chest != null) first.Chest.SetGridPosition(first);
    }

    private void Press(InputState input)
    {
        // A press whose release never came (the window lost the pointer) ends before the new one starts.
        if (_firstGrid != null) Release();
        if (input.PointerOverUi) return;
        _firstGrid = SelectGrid();
        if (_firstGrid != null && !_firstGrid.IsEmpty) _firstGrid.SetSelectable(false);
    }

    private void Hold(InputState input)
    {
        var chest = _firstGrid?.Chest;
        if (chest == null || MergeCamera == null) return;
        _secondGrid = SelectGrid();
        Highlight(_secondGrid, chest.Level);
        var p = input.PointerPosition;
        chest.FollowMousePosition(MergeCamera.ScreenToWorldPoint(new Vector3(p.X, p.Y, _mousePositionDistance)));
    }

    private void Release()
    {
        if (_firstGrid == null) return;
        var first = _firstGrid;
        var target = _secondGrid;
        var chest = first.Chest;
        Highlight(null, 0);
        if (chest == null || target == null || (target.IsEmpty && !target.IsValid(chest.Level)))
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
