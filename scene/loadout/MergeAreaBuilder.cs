using System.Numerics;
using Trellan.Platform;

/// <summary>
/// The merge area in 3D: its own camera looking along +z at an upright board, the plain cells, the slot cells and
/// their labels. Everything is placed by the screen point where it should appear, so the layout follows the
/// portrait screen: slot panel and sword at the top, the 4 x 3 grid below.
/// </summary>
public sealed class MergeAreaBuilder
{
    public const float FieldOfView = 40f;
    /// <summary>Distance of the cells from the camera; at this depth 220 screen pixels are one world unit.</summary>
    public const float BoardDepth = 12f;
    /// <summary>Distance at which a dragged chest follows the pointer: lifted toward the camera, above the others.</summary>
    public const float FollowDepth = 10.6f;
    public const float SwordDepth = 11.2f;
    public const float Pitch = 220f;
    public const int Columns = 4;
    public const int Rows = 3;
    public const float GridCenterY = 1090f;
    public const float SlotRowY = 540f;
    public const float SwordY = 335f;
    /// <summary>The screen rectangles of a slot panel's board and of the grid's board.</summary>
    public static readonly Rect SlotBoard = new(50f, 235f, 980f, 500f);
    public static readonly Rect GridBoard = new(70f, GridCenterY - Pitch * 1.5f - 20f, 940f, Pitch * 3f + 40f);

    /// <summary>The ID of the plain cell in row <paramref name="row"/> (0 at the top) and column <paramref name="column"/>.</summary>
    public static string GridCellId(int row, int column) => "Grid_" + (row * Columns + column);

    /// <summary>The screen height of the centres of a grid row's cells.</summary>
    public static float GridRowY(int row) => GridCenterY + (row - (Rows - 1) / 2f) * Pitch;

    public static readonly Color Background = Color.FromBytes(87, 203, 255);
    public static readonly Color BoardColor = Color.FromBytes(38, 58, 118);
    public static readonly Color CellColor = Color.FromBytes(120, 160, 230);
    public static readonly Color SlotColor = Color.FromBytes(214, 148, 50);
    public static readonly Vector3 Origin = new(0f, 0f, -100f);

    private readonly Material _boardMaterial = Flat("Board", BoardColor);
    private readonly Material _cellMaterial = Flat("Cell", CellColor);
    private readonly Material _slotMaterial = Flat("Slot cell", SlotColor);
    private readonly Material _sparkMaterial = new("Merge sparks", Color.White) { Unlit = true, Blend = BlendMode.Additive, UseFog = false };
    private readonly Mesh _plateMesh = MeshBuilder.RoundedBox(new Vector3(0.92f, 0.92f, 0.12f), 0.08f, 1);
    // The drop-target outline: a white band with the verdict's colour inside it, so it reads over any chest colour.
    private readonly Mesh _outlineMesh = Frame(1.08f, 0.8f, 0.03f);
    private readonly Mesh _rimMesh = Frame(1.02f, 0.86f, 0.03f);
    private readonly Material _outlineMaterial = new("Drop outline", Color.White) { Unlit = true, UseFog = false };

    public MergeAreaBuilder()
    {
        Root = new SceneObject("MergeArea");
        Root.Transform.Position = Origin;
        CellLayer = Layers.NameToLayer("Cell");
        ChestLayer = Layers.NameToLayer("Chest");

        var cam = Child(Root, "MergeCamera");
        Camera = cam.AddComponent<Camera>();
        Camera.FieldOfView = FieldOfView;
        Camera.BackgroundColor = Background;
        Camera.Depth = 10f;
        Camera.CullingMask = new LayerMask((1 << CellLayer) | (1 << ChestLayer));

        // Same view as the merge camera, drawn after the screen UI: a chest being dragged goes over everything.
        DragLayer = Layers.NameToLayer("DraggedChest");
        var dragCam = Child(Root, "DragCamera");
        DragCamera = dragCam.AddComponent<Camera>();
        DragCamera.FieldOfView = FieldOfView;
        DragCamera.ClearFlags = CameraClearFlags.DepthOnly;
        DragCamera.Depth = 11f;
        DragCamera.CullingMask = new LayerMask(1 << DragLayer);
        DragCamera.DrawOverScreenUi = true;

        var light = Child(Root, "MergeLight");
        light.Transform.Rotation = Euler.ToQuaternion(40f, -30f, 0f);
        light.AddComponent<Light>().Intensity = 1.05f;

        Plain = Child(Root, "Grid");
        Slots = Child(Root, "Slots");
        Panels.Add(Board(Root, "GridBoard", GridBoard, BoardDepth + 0.62f));
    }

    public SceneObject Root { get; }
    public Camera Camera { get; }
    /// <summary>Draws the dragged chest above the screen UI.</summary>
    public Camera DragCamera { get; }
    public int DragLayer { get; }
    /// <summary>The grid's board and every slot panel's board.</summary>
    public List<BoardPanel> Panels { get; } = new();
    public int CellLayer { get; }
    public int ChestLayer { get; }
    /// <summary>Parent of the plain cells.</summary>
    public SceneObject Plain { get; }
    /// <summary>Parent of the catalogue's slot panels.</summary>
    public SceneObject Slots { get; }

    /// <summary>The local point under the merge area's root that shows at screen pixel (x, y) at the given depth.</summary>
    public Vector3 At(float x, float y, float depth) => Camera.ScreenToWorldPoint(new Vector3(x, y, depth)) - Origin;

    /// <summary>The 4 x 3 plain cells, row by row from the top left, named by their IDs Grid_0 to Grid_11.</summary>
    public List<GridPart> BuildGrid()
    {
        var cells = new List<GridPart>();
        for (int r = 0; r < Rows; r++)
        for (int c = 0; c < Columns; c++)
        {
            float x = Screen.Width / 2f + (c - (Columns - 1) / 2f) * Pitch;
            cells.Add(Cell(Plain, GridCellId(r, c), At(x, GridRowY(r), BoardDepth), _cellMaterial));
        }
        return cells;
    }

    /// <summary>The screen x of slot <paramref name="index"/> of <paramref name="count"/> in the slot row.</summary>
    public static float SlotX(int index, int count) => Screen.Width / 2f + (index - (count - 1) / 2f) * Pitch;

    /// <summary>A slot cell with its "Level\nmin - max" label beneath.</summary>
    public GridPart SlotCell(SceneObject panel, string id, int index, int count, out Text rangeLabel)
    {
        var cell = Cell(panel, id, At(SlotX(index, count), SlotRowY, BoardDepth), _slotMaterial);
        rangeLabel = WorldLabel(cell.SceneObject, "LevelRange", new Vector3(0f, -0.68f, 0.3f), new Vector2(210f, 110f), 44f);
        return cell;
    }

    /// <summary>The backing board of a slot panel.</summary>
    public void SlotPanelBoard(SceneObject panel) => Panels.Add(Board(panel, "SlotBoard", SlotBoard, BoardDepth + 0.62f));

    /// <summary>A label on a world-space canvas drawn through the merge camera.</summary>
    public Text WorldLabel(SceneObject parent, string name, Vector3 localPosition, Vector2 size, float fontSize)
    {
        var holder = Child(parent, name);
        holder.Transform.LocalPosition = localPosition;
        var canvas = holder.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.WorldSpace;
        canvas.Size = size;
        canvas.WorldPixelSize = BoardDepth * 2f * MathF.Tan(FieldOfView * 0.5f * Euler.Deg2Rad) / Screen.Height;
        canvas.WorldCamera = Camera;
        canvas.UseFog = false;
        holder.AddComponent<RectTransform>().Stretch();
        var text = UiBuilder.Label(holder, "Text", "", new Vector2(0.5f), Vector2.Zero, size, fontSize);
        text.RectTransform!.Stretch();
        text.OutlineColor = new Color(0.08f, 0.1f, 0.2f, 0.8f);
        text.OutlineWidth = 5f;
        holder.SetLayerRecursively(CellLayer);
        return text;
    }

    private GridPart Cell(SceneObject parent, string id, Vector3 localPosition, Material material)
    {
        var o = Child(parent, id);
        o.Layer = CellLayer;
        // Cells are placed in the merge area's frame; a panel parent sits at the root's origin.
        o.Transform.LocalPosition = localPosition;
        var cell = o.AddComponent<GridPart>();
        cell.ID = id;
        var pick = o.AddComponent<BoxCollider>();
        pick.IsTrigger = true;
        pick.Size = new Vector3(0.98f, 0.98f, 1.3f);
        pick.Center = new Vector3(0f, 0f, -0.05f);
        cell._collider = pick;

        var plate = Child(o, "Plate");
        plate.Layer = CellLayer;
        plate.Transform.LocalPosition = new Vector3(0f, 0f, 0.5f);
        plate.AddComponent<MeshFilter>().Mesh = _plateMesh;
        var renderer = plate.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = material;
        renderer.CastShadow = false;
        var highlight = o.AddComponent<CellHighlight>();
        highlight._plate = renderer;
        var outline = Child(o, "Outline");
        outline.Layer = CellLayer;
        outline.Transform.LocalPosition = new Vector3(0f, 0f, 0.41f);
        outline.AddComponent<MeshFilter>().Mesh = _outlineMesh;
        var outlineRenderer = outline.AddComponent<MeshRenderer>();
        outlineRenderer.SharedMaterial = _outlineMaterial;
        outlineRenderer.CastShadow = false;
        var rim = Child(outline, "Rim");
        rim.Layer = CellLayer;
        rim.Transform.LocalPosition = new Vector3(0f, 0f, -0.01f);
        rim.AddComponent<MeshFilter>().Mesh = _rimMesh;
        highlight._rim = rim.AddComponent<MeshRenderer>();
        highlight._rim.SharedMaterial = new Material("Drop rim", Color.White) { Unlit = true, UseFog = false };
        highlight._rim.CastShadow = false;
        highlight._outline = outline;
        outline.SetActive(false);

        cell._mergeParticle = MergeEffect(o);
        return cell;
    }

    private SceneObject MergeEffect(SceneObject cell)
    {
        var o = Child(cell, "MergeEffect");
        o.Layer = CellLayer;
        o.Transform.LocalPosition = new Vector3(0f, 0f, -0.6f);
        var fx = o.AddComponent<ParticleEffect>();
        fx.Count = 30;
        fx.Colors.Add(Color.FromBytes(255, 226, 90));
        fx.Colors.Add(Color.White);
        fx.Colors.Add(Color.FromBytes(255, 170, 60));
        fx.SpeedMin = 1.6f;
        fx.SpeedMax = 3.6f;
        fx.LifetimeMin = 0.35f;
        fx.LifetimeMax = 0.7f;
        fx.SizeMin = 0.07f;
        fx.SizeMax = 0.15f;
        fx.Gravity = new Vector3(0f, -3f, 0f);
        fx.Drag = 2f;
        fx.Material = _sparkMaterial;
        fx.DeactivateWhenDone = true;
        o.SetActive(false);
        return o;
    }

    private BoardPanel Board(SceneObject parent, string name, Rect screen, float depth)
    {
        var o = Child(parent, name);
        o.Layer = CellLayer;
        var center = At(screen.X + screen.Width / 2f, screen.Y + screen.Height / 2f, depth);
        o.Transform.LocalPosition = center;
        float unit = depth * 2f * MathF.Tan(FieldOfView * 0.5f * Euler.Deg2Rad) / Screen.Height;
        o.AddComponent<MeshFilter>().Mesh = MeshBuilder.RoundedBox(new Vector3(screen.Width * unit, screen.Height * unit, 0.2f), 0.18f, 2);
        var renderer = o.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = _boardMaterial;
        renderer.CastShadow = false;
        var panel = o.AddComponent<BoardPanel>();
        panel.HalfSize = new Vector2(screen.Width * unit / 2f, screen.Height * unit / 2f);
        return panel;
    }

    private static Material Flat(string name, Color color) => new(name, color) { UseFog = false };

    /// <summary>A square ring in the x-y plane: outer and inner side lengths, thickness along z.</summary>
    private static Mesh Frame(float outer, float inner, float thickness)
    {
        float band = (outer - inner) / 2f, offset = (outer - band) / 2f;
        var across = MeshBuilder.Box(new Vector3(outer, band, thickness));
        var down = MeshBuilder.Box(new Vector3(band, inner, thickness));
        return MeshBuilder.Combine(new[]
        {
            new CombineInstance(across, Matrix4x4.CreateTranslation(0f, offset, 0f)),
            new CombineInstance(across, Matrix4x4.CreateTranslation(0f, -offset, 0f)),
            new CombineInstance(down, Matrix4x4.CreateTranslation(offset, 0f, 0f)),
            new CombineInstance(down, Matrix4x4.CreateTranslation(-offset, 0f, 0f)),
        }, name: "Frame");
    }

    public static SceneObject Child(SceneObject parent, string name)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent.Transform, false);
        return o;
    }
}
