using System.Collections;
using System.Globalization;
using System.Numerics;
using Trellan.Platform;
using TrellanEngine.Scripts.Managers;
using TrellanEngine.Scripts.Variables;

/// <summary>
/// The level-complete screen: pauses the run, shows the level and its coins counting up with the multiplier,
/// reports the level; both buttons raise the level. A tap anywhere during the count-up ends it at once on the
/// final amount. A run that won the next sword presents it instead of the next level: its model, its name, and that
/// its slots are empty; the primary button then leads to the loadout, where the new sword's slots are filled.
/// </summary>
public partial class WinState : StatePanel
{
    public Button? NextLevelButton;
    public Button? GoLoadoutButton;
    public Text? LevelComplate;
    public Text? CoinText;
    public Text? MultiplyText;

    /// <summary>"Tap to skip", shown while the coins count up.</summary>
    internal SceneObject? _skipHint;

    private Sequence? _coinSequence;
    private Sequence? _countSequence;
    private bool _counting;
    private bool _multiplied;
    // The screen's texts for the level being played, made before it is won (see PrepareTexts).
    private string? _levelText, _multiplierText;
    private int _levelTextFor = -1;
    private float _multiplierTextFor = float.NaN;

    /// <summary>True while the coins are being presented (until the next-level button appears).</summary>
    public bool IsCounting => _counting;

    public override string GetName() => GameStateName.Win;

    public override void Enter(GameManager.GameState? from)
    {
        manager?.PauseGame();
        // Every way of winning (the finish's tanks, its weapon, a button or the R key) is heard the same.
        var sound = SoundManager.Instance;
        if (sound.Win != null) sound.PlaySound(sound.Win, false, true, 1f);
        base.Enter(from);
        int level = DataManager.Instance.Level;
        PrepareTexts();
        if (LevelComplate != null) LevelComplate.Value = _levelText!;
        ShowCoins(ScoreManager.Instance.GetCurrentCoin());
        World.Services.Publisher.LevelCompleted(level);
        // NEXT LEVEL waits for the count-up on every win; the last win's count-up left it shown.
        NextLevelButton?.SceneObject.SetActive(false);
        // The count-up starts as soon as the panel is up.
        _counting = true;
        _multiplied = false;
        _skipHint?.SetActive(true);
        HideNewSword();
        _coinSequence = StartSequence(FinishCoinCalculated());
    }

    public override void Exit(GameManager.GameState to)
    {
        _counting = false;
        HideNewSword();
        base.Exit(to);
        // Leaving the screen (the level is raised by now): the next win's texts are made here, not in its frame.
        PrepareTexts();
    }

    protected override void Start()
    {
        base.Start();
        PrepareTexts();
    }

    /// <summary>Makes the level and multiplier texts for the level now being played, unless they are made already.</summary>
    private void PrepareTexts()
    {
        if (!DataManager.HasInstance) return;
        int level = DataManager.Instance.Level;
        if (level != _levelTextFor)
        {
            _levelText = "LEVEL " + level + "\nCOMPLETED!";
            _levelTextFor = level;
        }
        float multiplier = ScoreManager.HasInstance ? ScoreManager.Instance.Multiplier : 1f;
        if (!multiplier.Equals(_multiplierTextFor))
        {
            _multiplierText = "x" + multiplier.ToString("0.0", CultureInfo.InvariantCulture);
            _multiplierTextFor = multiplier;
        }
    }

    private void ShowCoins(int coins) => CoinText?.SetNumber(coins);

    protected override void Update()
    {
        // The press reaches the UI first, so the button that appears now cannot take this same tap.
        if (_counting && Input.PointerPressed) SkipCountUp();
    }

    /// <summary>Ends the coin presentation at once: the final amount, and the next-level button.</summary>
    public void SkipCountUp()
    {
        if (!_counting) return;
        StopSequence(_coinSequence);
        StopSequence(_countSequence);
        var score = ScoreManager.Instance;
        if (!_multiplied)
        {
            score.MultiplyCoins();
            _multiplied = true;
        }
        ShowCoins(score.GetCurrentCoin());
        if (CoinText != null)
        {
            World.Tweens.Kill(CoinText.Transform);
            CoinText.Transform.LocalScale = Vector3.One;
        }
        if (MultiplyText != null) World.Tweens.Kill(MultiplyText.Transform);
        ResetWinStateVeriables();
    }

    public void NextLevel()
    {
        if (LevelManager.HasInstance) LevelManager.Instance.NextLevel();
        manager?.SwitchState(GameStateName.GameInProgress);
    }

    public void GoLoadout()
    {
        bool newSword = _newSword;
        if (LevelManager.HasInstance) LevelManager.Instance.NextLevel();
        manager?.SwitchState(GameStateName.Loadout);
        if (newSword && manager?.CurrentState is LoadoutState loadout) loadout.GuideNewSword();
    }

    private IEnumerator FinishCoinCalculated()
    {
        var score = ScoreManager.Instance;
        ShowCoins(score.GetCurrentCoin());
        if (MultiplyText != null)
        {
            MultiplyText.SceneObject.SetActive(true);
            PrepareTexts();
            MultiplyText.Value = _multiplierText!;
            yield return MultiplyText.Transform.ScaleTo(Vector3.One, 0.8f).WaitForCompletion();
        }
        if (CoinText != null)
        {
            var coinTransform = CoinText.Transform;
            coinTransform.ScaleTo(new Vector3(1.2f), 0.5f).OnComplete(() => coinTransform.ScaleTo(Vector3.One, 0.3f));
        }
        yield return new WaitForSeconds(0.2f);
        score.MultiplyCoins();
        _multiplied = true;
        _countSequence = StartSequence(IncrementNumber(score.GetCurrentCoin()));
        yield return new WaitForSeconds(2f);
        ResetWinStateVeriables();
    }

    /// <summary>Counts the coin label up to <paramref name="lastValue"/> in about sixty frames, ending exactly on it.</summary>
    public IEnumerator IncrementNumber(int lastValue)
    {
        int value = CoinText != null && CoinText.TryGetWhole(out var shown) ? shown : 0;
        int difference = lastValue - value;
        while (value <= lastValue)
        {
            yield return WaitForEndOfFrame.Instance;
            ShowCoins(value);
            if (difference < 60) difference = 60;
            value += difference / 60;
        }
        ShowCoins(lastValue);
    }

    private void ResetWinStateVeriables()
    {
        _counting = false;
        _skipHint?.SetActive(false);
        if (MultiplyText != null)
        {
            MultiplyText.Color = Color.FromBytes(231, 208, 23);
            MultiplyText.Transform.LocalScale = Vector3.Zero;
            MultiplyText.SceneObject.SetActive(false);
        }
        if (_newSword) NewSwordButton?.SceneObject.SetActive(true);
        else NextLevelButton?.SceneObject.SetActive(true);
    }
}
