using System.Globalization;
using System.Numerics;
using Trellan.Platform;
using TrellanEngine.Scripts.Managers;
using TrellanEngine.Scripts.Pooling;
using TrellanEngine.Scripts.Variables;

/// <summary>
/// A gate on the track: a weapon statistic and a signed value that every bullet flying through raises by one.
/// Passing it hands both to the player (at most one gate a second) and returns the gate to its pool.
/// </summary>
public class NewGate : Component
{
    // Made once with the component: a delegate made where it is handed out would be a new object each time.
    public NewGate()
    {
        _leave = Leave;
        _sinkAwayCall = SinkAway;
        _bumpBackCall = BumpBack;
    }

    internal Text? _gateHeaderText;
    internal Text? _gateCountText;
    internal PoolableObject? _poolableObject;
    internal Renderer? _glassMeshRenderer;
    internal List<Renderer> _borderMeshRenderer = new();
    internal GateTypes _gateTypes;
    internal GateTypes _curentGateType = GateTypes.Damage;
    internal int _gateCount;
    private Tween _scaleTween;
    /// <summary>Played when the runner passes the gate; may be empty.</summary>
    internal AudioClip? _passSound;
    /// <summary>
    /// The look of the moment the runner passes: the glass brightens (entry 0 for a value from 0 up, entry 1 below),
    /// the frame lights up and the gate bumps; may be empty.
    /// </summary>
    internal List<Material> _passedGlass = new();
    internal Material? _passedBorder;
    /// <summary>How long a passed gate shows its reaction (a bump, then sinking away) before it goes back to its pool.</summary>
    public const float PassedSeconds = 0.35f;
    public const float PassedBump = 1.2f;
    private bool _passed;

    public GateTypes CurrentGateType => _curentGateType;
    public int GateCount => _gateCount;
    /// <summary>True from the runner's pass until the gate is back in its pool.</summary>
    public bool Passed => _passed;

    protected override void OnEnable()
    {
        _passed = false;
        CancelInvoke(_leave);
        _scaleTween.Kill();
        Transform.LocalScale = Vector3.One;
        var random = World.Random;
        _gateCount = random.Range(-10, 10);
        _curentGateType = _gateTypes != GateTypes.Random ? _gateTypes : DrawType(random);
        if (_gateHeaderText != null) _gateHeaderText.Value = TypeName(_curentGateType);
        SetCountText();
        SetMaterials();
    }

    private static readonly string[] TypeNames = Enum.GetNames<GateTypes>();

    /// <summary>The type's name ("Damage"), without the boxing an enum's ToString costs.</summary>
    private static string TypeName(GateTypes type) => (uint)type < (uint)TypeNames.Length ? TypeNames[(int)type] : type.ToString();

    // Damage one time in three; otherwise FireRate one time in three and Range the rest.
    private static GateTypes DrawType(GameRandom random)
    {
        if (random.Range(0, 3) == 0) return GateTypes.Damage;
        return random.Range(0, 3) == 1 ? GateTypes.FireRate : GateTypes.Range;
    }

    /// <summary>"+" and the value from 0 up, "-" and its size below.</summary>
    /// <remarks>The gate's label shows the same through <see cref="Text.SetSigned"/>, written out only when read.</remarks>
    public static string CountText(int count) =>
        (count >= 0 ? "+" : "-") + Math.Abs(count).ToString(CultureInfo.InvariantCulture);

    /// <summary>Sets the type in force and its header (for a gate placed with a known type).</summary>
    public void SetGateType(GateTypes type)
    {
        if (type == GateTypes.Random) return;
        _curentGateType = type;
        if (_gateHeaderText != null) _gateHeaderText.Value = TypeName(type);
    }

    /// <summary>Sets the value and its look (for a gate placed with a known value).</summary>
    public void SetCount(int count)
    {
        _gateCount = count;
        SetCountText();
        SetMaterials();
    }

    private void SetCountText()
    {
        if (_gateCountText != null) _gateCountText.SetSigned(_gateCount);
    }

    /// <summary>The positive materials (entry 0) from 0 up, the negative ones (entry 1) below.</summary>
    public void SetMaterials()
    {
        if (!GameManager.HasInstance) return;
        var gm = GameManager.Instance;
        int index = _gateCount < 0 ? 1 : 0;
        if (_glassMeshRenderer != null && index < gm.GateMaterial.Count) _glassMeshRenderer.SharedMaterial = gm.GateMaterial[index];
        if (index >= gm.BorderMaterial.Count) return;
        for (int i = 0; i < _borderMeshRenderer.Count; i++) _borderMeshRenderer[i].SharedMaterial = gm.BorderMaterial[index];
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var layer = other.SceneObject.LayerName;
        if (layer == LayerName.Bullet && !_passed)
        {
            other.SceneObject.GetComponent<Bullet>()?.SendPool();
            Bump();
            _gateCount += 1;
            SetCountText();
            SetMaterials();
            return;
        }
        if (layer != LayerName.Player || _passed) return;
        var player = GameManager.Instance.Player;
        if (player == null || !player.CanTriggerGate) return;
        player.HitGate(_curentGateType, _gateCount);
        if (_passSound != null && SoundManager.HasInstance) SoundManager.Instance.PlaySound(_passSound);
        ShowPassed();
    }

    // The gate takes its effect at once but stays a moment, lit up and bumping, so the player sees which one it was.
    private void ShowPassed()
    {
        _passed = true;
        int index = _gateCount < 0 ? 1 : 0;
        if (index < _passedGlass.Count && _glassMeshRenderer != null) _glassMeshRenderer.SharedMaterial = _passedGlass[index];
        if (_passedBorder != null)
            for (int i = 0; i < _borderMeshRenderer.Count; i++) _borderMeshRenderer[i].SharedMaterial = _passedBorder;
        _scaleTween.Kill();
        _scaleTween = Transform.ScaleTo(PassedBump, PassedSeconds * 0.3f).SetEase(Ease.OutQuad).OnComplete(_sinkAwayCall);
        Invoke(_leave, PassedSeconds);
    }

    private readonly Action _sinkAwayCall;
    // After its bump the passed gate sinks into the road, so it never stands between the camera and the runner.
    private void SinkAway() => _scaleTween = Transform.ScaleTo(new Vector3(PassedBump, 0f, PassedBump), PassedSeconds * 0.7f).SetEase(Ease.InQuad);

    private void Leave() => _poolableObject?.Destroy();

    private readonly Action _leave;

    private void Bump()
    {
        _scaleTween.Kill();
        _scaleTween = Transform.ScaleTo(1.1f, 0.1f).OnComplete(_bumpBackCall);
    }

    private readonly Action _bumpBackCall;
    private void BumpBack() => _scaleTween = Transform.ScaleTo(1f, 0.1f);
}
