using Trellan.Platform;
using TrellanEngine.Scripts.Managers;
using TrellanEngine.Scripts.Tools;

/// <summary>
/// Counts the coins of the current level and shows them, and gives the level's coin multiplier for the win
/// screen. The balance itself is the data manager's, saved as coins are earned.
/// </summary>
public class ScoreManager : PersistentSingleton<ScoreManager>
{
    private int _currentLevelCoin;
    internal Text? _currentLevelCoinText;
    public RectTransform? CoinPosition;
    public RectTransform? GemImage;
    public RectTransform? MainCanvas;
    public TrellanEngine.Scripts.Spawner.Spawner? CoinSpawner;
    private float _currentLevelMultiplier;
    internal Text? _moneyText;
    public int UnitMoneyCount;

    /// <summary>1 on infinite levels, else the level's own multiplier when set, times the saved income.</summary>
    public float Multiplier
    {
        get
        {
            float m = LevelManager.Instance.IsInfiniteLevel ? 1f : _currentLevelMultiplier > 0f ? _currentLevelMultiplier : 1f;
            return m * DataManager.Instance.Income;
        }
    }

    public void SetCoinText()
    {
        if (_moneyText != null) _moneyText.SetNumber(DataManager.Instance.Coins);
    }

    /// <summary>Adds to the level's coins; with a transform, a coin image flies from where it is on screen.</summary>
    public void AddCoins(int number, Transform? transform = null)
    {
        _currentLevelCoin += number;
        RefreshText();
        if (transform == null || CoinSpawner == null) return;
        var coin = CoinSpawner.Spawn();
        var rect = coin?.GetComponent<RectTransform>();
        if (rect == null) return;
        if (MainCanvas != null)
        {
            rect.Transform.SetParent(MainCanvas.Transform, false);
            rect.Transform.SetSiblingIndex(0);
        }
        rect.Transform.LocalScale = new System.Numerics.Vector3(0.75f);
        var camera = Camera.Main;
        if (camera != null)
        {
            var p = camera.WorldToScreenPoint(transform.Position);
            rect.CanvasPosition = new System.Numerics.Vector2(p.X, p.Y);
        }
        coin!.SetActive(true);
    }

    /// <summary>
    /// The run's coin label shows the balance the player has. Earned coins are already in the balance when they are
    /// counted for the level, so adding the level's coins again would show them twice.
    /// </summary>
    public void RefreshText()
    {
        if (_currentLevelCoinText != null) _currentLevelCoinText.SetNumber(DataManager.Instance.Coins);
    }

    public void SetCurrentLevelMultiplier(float multiplier) => _currentLevelMultiplier = multiplier;

    /// <summary>The level's coins times the multiplier, rounded to the nearest integer (halves to even).</summary>
    public void MultiplyCoins()
    {
        float product = Multiplier * _currentLevelCoin;
        _currentLevelCoin = (int)MathF.Round(product, MidpointRounding.ToEven);
        RefreshText();
    }

    public void ResetCoins()
    {
        _currentLevelCoin = 0;
        RefreshText();
    }

    public int GetCurrentCoin() => _currentLevelCoin;
    public int GetCoins() => _currentLevelCoin + DataManager.Instance.Coins;
}
