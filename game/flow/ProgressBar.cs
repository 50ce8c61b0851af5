using Trellan.Platform;
using TrellanEngine.Scripts.Managers;

/// <summary>Fills as the runner nears the level's finish distance, with the level number beside it.</summary>
public class ProgressBar : Component
{
    internal Transform? _player;
    internal Image? _progressImage;
    internal Text? _levelText;
    private int _currentLevel;
    private float _finishDistance;

    /// <summary>The z at which the bar is full, by level.</summary>
    public static float FinishDistance(int level) => level switch
    {
        1 => 180f,
        2 => 200f,
        3 => 220f,
        4 => 240f,
        5 => 260f,
        _ => 280f,
    };

    protected override void OnEnable()
    {
        _currentLevel = DataManager.Instance.Level;
        _finishDistance = FinishDistance(_currentLevel);
        SetLevel(_currentLevel);
    }

    protected override void OnDisable()
    {
        if (_progressImage != null) _progressImage.FillAmount = 0f;
    }

    protected override void Update()
    {
        if (!GameManager.Instance.IsGameInProgress() || _player == null || _progressImage == null) return;
        _progressImage.FillAmount = _player.Position.Z / _finishDistance;
    }

    public void SetLevel(int level)
    {
        if (_levelText != null) _levelText.Value = NumberText.Of(level);
    }

    /// <summary>Shown on regular levels, hidden on infinite ones.</summary>
    public void Refresh() => SceneObject.SetActive(!LevelManager.Instance.IsInfiniteLevel);
}
