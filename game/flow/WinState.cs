using System.Collections;
using System.Globalization;
using System.Numerics;
using Trellan.Platform;
using TrellanEngine.Scripts.Managers;
using TrellanEngine.Scripts.Variables;

/// <summary>
/// The level-complete screen: pauses the run, shows the level and its coins counting up with the multiplier,
/// reports the level; both buttons raise the level.
/// </summary>
public class WinState : StatePanel
{
    public Button? NextLevelButton;
    public Button? GoLoadoutButton;
    public Text? LevelComplate;
    public Text? CoinText;
    public Text? MultiplyText;

    public override string GetName() => GameStateName.Win;

    public override void Enter(GameManager.GameState? from)
    {
        manager?.PauseGame();
        // Every way of winning (the finish's tanks, its weapon, a button or the R key) is heard the same.
        var sound = SoundManager.Instance;
        if (sound.Win != null) sound.PlaySound(sound.Win, false, true, 1f);
        base.Enter(from);
        int level = DataManager.Instance.Level;
        if (LevelComplate != null) LevelComplate.Value = "LEVEL " + level + "\nCOMPLETED!";
        if (CoinText != null) CoinText.Value = ScoreManager.Instance.GetCurrentCoin().ToString(CultureInfo.InvariantCulture);
        World.Services.Publisher.LevelCompleted(level);
        // The count-up starts as soon as the panel is up.
        StartSequence(FinishCoinCalculated());
    }

    public void NextLevel()
    {
        if (LevelManager.HasInstance) LevelManager.Instance.NextLevel();
        manager?.SwitchState(GameStateName.GameInProgress);
    }

    public void GoLoadout()
    {
        if (LevelManager.HasInstance) LevelManager.Instance.NextLevel();
        manager?.SwitchState(GameStateName.Loadout);
    }

    private IEnumerator FinishCoinCalculated()
    {
        var score = ScoreManager.Instance;
        if (CoinText != null) CoinText.Value = score.GetCurrentCoin().ToString(CultureInfo.InvariantCulture);
        if (MultiplyText != null)
        {
            MultiplyText.SceneObject.SetActive(true);
            MultiplyText.Value = "x" + score.Multiplier.ToString("0.0", CultureInfo.InvariantCulture);
            yield return MultiplyText.Transform.ScaleTo(Vector3.One, 0.8f).WaitForCompletion();
        }
        if (CoinText != null)
        {
            var coinTransform = CoinText.Transform;
            coinTransform.ScaleTo(new Vector3(1.2f), 0.5f).OnComplete(() => coinTransform.ScaleTo(Vector3.One, 0.3f));
        }
        yield return new WaitForSeconds(0.2f);
        score.MultiplyCoins();
        StartSequence(IncrementNumber(score.GetCurrentCoin()));
        yield return new WaitForSeconds(2f);
        ResetWinStateVeriables();
    }

    /// <summary>Counts the coin label up to <paramref name="lastValue"/> in about sixty frames, ending exactly on it.</summary>
    public IEnumerator IncrementNumber(int lastValue)
    {
        int value = CoinText != null && int.TryParse(CoinText.Value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var shown) ? shown : 0;
        int difference = lastValue - value;
        while (value <= lastValue)
        {
            yield return WaitForEndOfFrame.Instance;
            if (CoinText != null) CoinText.Value = value.ToString(CultureInfo.InvariantCulture);
            if (difference < 60) difference = 60;
            value += difference / 60;
        }
        if (CoinText != null) CoinText.Value = lastValue.ToString(CultureInfo.InvariantCulture);
    }

    private void ResetWinStateVeriables()
    {
        if (MultiplyText != null)
        {
            MultiplyText.Color = Color.FromBytes(231, 208, 23);
            MultiplyText.Transform.LocalScale = Vector3.Zero;
            MultiplyText.SceneObject.SetActive(false);
        }
        NextLevelButton?.SceneObject.SetActive(true);
    }
}
