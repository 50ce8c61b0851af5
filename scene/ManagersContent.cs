/*
 * Creates the general manager components as children of the context's Managers object, which must
 * exist before Build is called. Only the DataManager is stored back in the context; the others are
 * reached through the object tree. BuildSound then gives the SoundManager its audio sources and
 * wraps the shared clips as Sound objects. Nothing here loads the scene: TrellanScene does that
 * after all content is built.
 */
using Trellan.Platform;
using TrellanEngine.Scripts.Characters;
using TrellanEngine.Scripts.Managers;
using TrellanEngine.Scripts.Services;

/// <summary>The managers every screen relies on: save data, sound, input, daily reward, characters and app info.</summary>
public static class ManagersContent
{
    public static void Build(SceneContext ctx)
    {
        var m = ctx.Managers;
        // Kept in the context because LoadoutContent.Build later writes the starting coins to this
        // same component.
        ctx.DataManager = ctx.Child(m, "DataManager").AddComponent<DataManager>();
        ctx.Child(m, "InputManager").AddComponent<InputManager>();
        ctx.Child(m, "ScoreManager").AddComponent<ScoreManager>();
        ctx.Child(m, "DailyRewardManager").AddComponent<DailyRewardManager>();
        ctx.Child(m, "CpiManager").AddComponent<CpiManager>();
        var app = ctx.Child(m, "AppInfo").AddComponent<AppInfo>();
        app.AppName = TrellanScene.GameName;

        var characters = ctx.Child(m, "CharacterManager");
        var manager = characters.AddComponent<CharacterManager>();
        var knight = ctx.Child(characters, "Knight").AddComponent<Character>();
        knight.CharacterName = "KNIGHT";
        knight.CharColor = Color.FromBytes(255, 214, 64);
        // The roster is this one-element array, so index 0 is the only valid character index.
        manager.Characters = new[] { knight };

        BuildSound(ctx, ctx.Child(m, "SoundManager"));
    }

    private static void BuildSound(SceneContext ctx, SceneObject o)
    {
        var clips = ctx.Sounds;
        var sound = o.AddComponent<SoundManager>();
        // Music, effects and special effects each get their own child object and source, so
        // halving the music volume leaves the other two untouched.
        sound.BgmSource = ctx.Child(o, "Music").AddComponent<AudioSource>();
        sound.BgmSource.Volume = 0.5f;
        sound.SfxSource = ctx.Child(o, "Effects").AddComponent<AudioSource>();
        sound.SpecialSfxSource = ctx.Child(o, "SpecialEffects").AddComponent<AudioSource>();
        sound.Background = new Sound(clips.Music);
        sound.Button = new Sound(clips.Button);
        sound.Coin = new Sound(clips.Coin);
        sound.GameOver = new Sound(clips.GameOver);
        sound.Win = new Sound(clips.Win);
        sound.Tick = new Sound(clips.Tick);
        sound.Rewarded = new Sound(clips.Rewarded);
        sound.Divide = new Sound(clips.Divide);
        // Collect and Stars are appended to, not assigned, so both lists must already exist on the
        // new component; the clips keep their order.
        foreach (var c in clips.Collect) sound.Collect.Add(new Sound(c));
        foreach (var c in clips.Stars) sound.Stars.Add(new Sound(c));
    }
}
