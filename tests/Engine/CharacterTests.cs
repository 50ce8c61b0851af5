/*
 * Tests buying, selecting and killing characters in a launched game. Launch supplies the scene and
 * the DataManager whose coins and unlocked names the tests set and read, so it has to run before
 * Scene or AddCharacter is used. Results that must outlive the session are read back from disk,
 * through Saved or a new PreferencesStore, and not from the objects that wrote them. The last test
 * puts a GameManager with stub states into the scene to see where a death leads.
 */
using Trellan.Platform;
using TrellanEngine.Scripts.Characters;
using TrellanEngine.Scripts.Managers;
using TrellanEngine.Scripts.Managers.Helpers;
using TrellanEngine.Scripts.Variables;

namespace Trellan.Tests.Engine;

[Collection("Scene")]
public sealed class CharacterTests : IDisposable
{
    private readonly SaveTestPlace _place = new();
    private DataManager _data = null!;

    public void Dispose() => _place.Dispose();

    private Scene Scene => _place.Scene!;

    private Character AddCharacter(string name, int price)
    {
        var o = new SceneObject(name);
        var c = o.AddComponent<Character>();
        c.CharacterName = name;
        c.Price = price;
        // Name and price are set before the object joins the scene, so they are in place for
        // whatever runs on entry.
        Scene.Add(o);
        return c;
    }

    private GameData Saved() => GameDataReader.Decode(new MemoryStream(File.ReadAllBytes(_place.SaveFile)));

    [Fact]
    public void The_name_is_upper_cased_on_creation()
    {
        _data = _place.Launch();
        Assert.Equal("NINJA", AddCharacter("Ninja", 0).CharacterName);
    }

    [Fact]
    public void Unlocking_needs_the_price_in_coins_charges_once_and_saves()
    {
        // 49 is one coin short of 50: the refusal takes no coins, adds no name and writes no save
        // file.
        _data = _place.Launch(d => d.Coins = 49);
        var ninja = AddCharacter("ninja", 50);
        Assert.False(ninja.Unlock());
        Assert.Equal(49, _data.Coins);
        Assert.Empty(_data.UnlockedPlayers);
        Assert.False(File.Exists(_place.SaveFile));

        // Exactly the price is enough.
        _data.Coins = 50;
        Assert.True(ninja.Unlock());
        Assert.Equal(0, _data.Coins);
        Assert.Equal(new[] { "NINJA" }, Saved().UnlockedPlayers);
        Assert.Equal(0, Saved().Coins);

        _data.Coins = 10;
        // Already unlocked, so Unlock returns true with only 10 coins, less than the price, and
        // the balance stays at 10.
        Assert.True(ninja.Unlock());
        Assert.Equal(10, _data.Coins);
    }

    [Fact]
    public void A_free_character_is_unlocked_without_an_entry()
    {
        _data = _place.Launch();
        var knight = AddCharacter("knight", 0);
        Assert.True(knight.IsUnlocked);
        Assert.True(knight.Unlock());
        // A price of 0 is enough for IsUnlocked, so UnlockedPlayers stays empty even after Unlock.
        Assert.Empty(_data.UnlockedPlayers);
    }

    [Fact]
    public void The_selected_character_defaults_to_the_first_and_is_kept_in_the_preferences()
    {
        _data = _place.Launch();
        var manager = Scene.CreateObject("Characters").AddComponent<CharacterManager>();
        manager.Characters = new[] { AddCharacter("knight", 0), AddCharacter("ninja", 50) };
        Assert.Equal("KNIGHT", manager.CurrentCharacterName);
        Assert.Same(manager.Characters[0], manager.CurrentCharacter);

        manager.CurrentCharacterName = "NINJA";
        Assert.Same(manager.Characters[1], manager.CurrentCharacter);
        // A new store on the same file shows that setting the name reached the disk and not just
        // memory.
        Assert.Equal("NINJA", new PreferencesStore(Scene.Services.Prefs.FilePath).GetString(CharacterManager.PpkCharacter));

        // The match is case-sensitive, so the lower-case name finds nobody, and there is no
        // fallback to the first character once a name is stored.
        manager.CurrentCharacterName = "ninja";
        Assert.Null(manager.CurrentCharacter);
    }

    [Fact]
    public void Without_characters_the_selected_name_is_empty()
    {
        _data = _place.Launch();
        var manager = Scene.CreateObject("Characters").AddComponent<CharacterManager>();
        Assert.Equal("", manager.CurrentCharacterName);
        Assert.Null(manager.CurrentCharacter);
    }

    private sealed class NamedState : GameManager.GameState
    {
        public string StateName = "";
        public override void Enter(GameManager.GameState? from) { }
        public override void Exit(GameManager.GameState to) { }
        public override void Tick() { }
        public override string GetName() => StateName;
    }

    [Fact]
    public void Dying_hides_the_character_and_ends_the_run()
    {
        _data = _place.Launch();
        var root = new SceneObject("GameManager");
        var gm = root.AddComponent<GameManager>();
        // Loadout comes first, so it is the state entered when the root joins the scene; ending in
        // GameOver therefore shows that Die made the switch.
        var names = new[] { GameStateName.Loadout, GameStateName.GameInProgress, GameStateName.Win, GameStateName.GameOver };
        gm.states = names.Select(n =>
        {
            var o = new SceneObject(n);
            o.Transform.SetParent(root.Transform);
            var s = o.AddComponent<NamedState>();
            s.StateName = n;
            return (GameManager.GameState)s;
        }).ToArray();
        Scene.Add(root);

        var hero = AddCharacter("hero", 0);
        hero.Die();
        Assert.False(hero.SceneObject.ActiveSelf);
        Assert.Equal(GameStateName.GameOver, gm.CurrentState!.GetName());
    }
}
