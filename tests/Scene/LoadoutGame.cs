using Trellan.Desktop;
using Trellan.Platform;
using TrellanEngine.Scripts.Managers;
using TrellanEngine.Scripts.Managers.Helpers;

namespace Trellan.Tests.Flows;

/// <summary>
/// The real scene on a data directory, driven by a script player the way a player drives it. Each
/// <see cref="Launch"/> is a new application run on the same directory; the previous one is disposed first.
/// </summary>
internal sealed class LoadoutGame : IDisposable
{
    public LoadoutGame()
    {
        Directory.CreateDirectory(Dir);
        Log.Line += OnLine;
    }

    public string Dir { get; } = Path.Combine(Path.GetTempPath(), "trellan-loadout-" + Guid.NewGuid().ToString("N"));
    public Scene Scene { get; private set; } = null!;
    public HeadlessHost Host { get; private set; } = null!;
    public ScriptPlayer Player { get; private set; } = null!;
    public List<string> Errors { get; } = new();

    public ChestController Controller => GameManager.Instance.ChestController!;
    public DataManager Data => DataManager.Instance;

    /// <summary>Builds the scene; <paramref name="before"/> sets test values before the first frame.</summary>
    public LoadoutGame Launch(Action<LoadoutGame>? before = null)
    {
        Close();
        Scene = TrellanScene.Build(PlatformServices.Headless(Dir), seed: 1);
        Player = new ScriptPlayer(Array.Empty<ScriptCommand>(), GameScriptHooks.Create());
        Host = new HeadlessHost(Scene, Player);
        before?.Invoke(this);
        Host.Step(2);
        return this;
    }

    /// <summary>Test prices: <paramref name="coins"/> coins and a level-1 chest for <paramref name="unitPrice"/>.</summary>
    public void SetEconomy(int coins, int unitPrice)
    {
        Data.Coins = coins;
        Controller._unitChestPrice = unitPrice;
        Controller.SetButton();
    }

    /// <summary>Plays a script to its end (and a few frames more, for tweens to settle).</summary>
    public void Play(string script, int settleFrames = 30)
    {
        Player.Enqueue(script);
        Assert.True(Host.StepUntil(() => Player.Finished, 10_000), "the script did not finish");
        Assert.Null(Player.Failure);
        Host.Step(settleFrames);
    }

    public void Buy(int times)
    {
        for (int i = 0; i < times; i++) Play("click BuyButton", 1);
    }

    public void Drag(string from, string to) => Play($"drag-object {from} {to} 20");

    public GridPart Cell(string id)
    {
        foreach (var cell in Controller._allGridParts)
            if (cell.ID == id) return cell;
        throw new ArgumentException("no cell " + id);
    }

    public int? LevelIn(string id) => Cell(id).Chest?.Level;

    /// <summary>The save file as it is on disk.</summary>
    public GameData? SavedFile()
    {
        Scene?.Services.Files.Drain();
        return SaveLoadManager.Read(Dir, "Trellan.dat").Data;
    }

    public void Close()
    {
        if (Scene == null || Scene.IsDisposed) return;
        Scene.Dispose();
    }

    public void Dispose()
    {
        Close();
        Log.Line -= OnLine;
        try { Directory.Delete(Dir, recursive: true); } catch (IOException) { }
    }

    private void OnLine(LogLevel level, string message)
    {
        if (level == LogLevel.Error) Errors.Add(message);
    }
}
