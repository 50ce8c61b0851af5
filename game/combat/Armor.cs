using System.Numerics;
using Trellan.Platform;
using TrellanEngine.Scripts.Managers;

/// <summary>
/// An armour piece on a bone of the enemy figure. Worn by chance from a level on, it adds to the wearer's power and
/// switches on an animator layer; knocked off, it leaves the figure and falls whole or breaks into fragments.
/// </summary>
public class Armor : Component
{
    internal ShatterHelper? _shatterHelper;
    internal List<SceneObject> _fragments = new();
    [NonSerialized] private Dictionary<SceneObject, Vector3> _fragmentPositions = new();
    [NonSerialized] private Dictionary<SceneObject, Quaternion> _fragmentRotations = new();
    public int HealthMultiplier = 1;
    public int LayerWeight;
    public int MinLevel = 1;
    public float SpawnChancePercent = 50f;
    public new bool Enabled;
    public bool Shattered;
    [NonSerialized] private Enemy? _enemy;
    [NonSerialized] private SceneObject? _parentGameObject;
    [NonSerialized] private Vector3 _startPos;
    [NonSerialized] private Quaternion _startRot = Quaternion.Identity;
    [NonSerialized] private Vector3 _startScale = Vector3.One;
    [NonSerialized] private bool _awaked;

    public Enemy? Wearer => _enemy;
    public ShatterHelper? ShatterHelper => _shatterHelper;
    public IReadOnlyList<SceneObject> Fragments => _fragments;
    /// <summary>The bone the piece is worn on (recorded when it was created).</summary>
    public SceneObject? WornOn => _parentGameObject;

    protected override void Awake()
    {
        var t = Transform;
        _startPos = t.LocalPosition;
        _startRot = t.LocalRotation;
        _startScale = t.LocalScale;
        _parentGameObject = t.Parent?.SceneObject;
        for (int i = 0; i < _fragments.Count; i++)
        {
            var f = _fragments[i];
            if (f == null) continue;
            _fragmentPositions[f] = f.Transform.LocalPosition;
            _fragmentRotations[f] = f.Transform.LocalRotation;
        }
        _awaked = true;
    }

    /// <summary>
    /// Worn or not in this life of <paramref name="enemy"/>; with no status given it rolls: from <see cref="MinLevel"/>
    /// on, a draw of 0 to 100 at or below <see cref="SpawnChancePercent"/> wears it.
    /// </summary>
    public void SetStatus(Enemy enemy, bool? status = null)
    {
        bool worn;
        if (status.HasValue) worn = status.Value;
        else
        {
            worn = false;
            if (DataManager.Instance.Level >= MinLevel)
            {
                int r = World.Random.Range(0, 101);
                worn = SpawnChancePercent >= r;
            }
        }
        PutBack();
        Enabled = worn;
        Shattered = false;
        SceneObject.SetActive(worn);
        _enemy = enemy;
        // A piece worn in the last life and never knocked off left its pose layer on.
        if (!worn && LayerWeight > 0) enemy.EnemyAnimator?.SetLayerWeight(LayerWeight, 0f);
        if (!worn) return;
        Reset();
        if (LayerWeight > 0) enemy.EnemyAnimator?.SetLayerWeight(LayerWeight, 1f);
        float extra = enemy.StartPower * HealthMultiplier;
        enemy.Power += extra;
        enemy.MaxPower += extra;
    }

    /// <summary>
    /// A piece knocked off in the last run comes back onto its figure, hidden, instead of lying on as debris where it
    /// fell: a later run on the same stretch of road would find it there.
    /// </summary>
    public void PutBack()
    {
        if (_parentGameObject == null || Transform.Parent == _parentGameObject.Transform) return;
        Reset();
        SceneObject.SetActive(false);
        Shattered = false;
        Enabled = false;
    }

    /// <summary>Back on the figure in its recorded pose, whole.</summary>
    public void Reset()
    {
        _shatterHelper?.Reset();
        if (_parentGameObject != null && !_parentGameObject.IsDestroyed) Transform.SetParent(_parentGameObject.Transform, worldPositionStays: false);
        if (_awaked)
        {
            Transform.LocalPosition = _startPos;
            Transform.LocalRotation = _startRot;
            Transform.LocalScale = _startScale;
        }
        for (int i = 0; i < _fragments.Count; i++)
        {
            var f = _fragments[i];
            if (f == null) continue;
            if (_fragmentPositions.TryGetValue(f, out var p)) f.Transform.LocalPosition = p;
            if (_fragmentRotations.TryGetValue(f, out var q)) f.Transform.LocalRotation = q;
        }
    }

    /// <summary>Knocks the worn piece off: it leaves the figure and falls whole or breaks apart.</summary>
    public void Shatter()
    {
        if (!Enabled || Shattered) return;
        Transform.SetParent(null, worldPositionStays: true);
        if (_shatterHelper != null && GameManager.HasInstance && GameManager.Instance.Player is { } player)
            _shatterHelper.Shatter(player.Transform.Position);
        else _shatterHelper?.Shatter(Transform.Position);
        if (LayerWeight > 0) _enemy?.EnemyAnimator?.SetLayerWeight(LayerWeight, 0f);
        Shattered = true;
    }

    // A knocked-off piece lies where it fell until the wearer's next life or the end of the run, whichever is first.
    protected override void Update()
    {
        if (!Shattered || Transform.Parent != null) return;
        if (GameManager.HasInstance && GameManager.Instance.IsGameInProgress()) return;
        PutAway();
    }

    /// <summary>Puts a knocked-off piece back on the figure, hidden.</summary>
    internal void PutAway()
    {
        if (!Shattered) return;
        Reset();
        SceneObject.SetActive(false);
    }
}
