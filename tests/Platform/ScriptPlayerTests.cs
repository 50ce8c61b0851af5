/*
 * Runs small input scripts against a headless scene and checks the pointer, key and button input
 * the game sees in each frame. InputScript.Parse turns text into commands, ScriptPlayer plays them
 * through hooks, and HeadlessHost steps the scene. Run returns null on success or the message of
 * the line that failed. The constructor loads a canvas with one button and a recorder, whose
 * frames and click count the tests read afterwards.
 */
using System.Numerics;
using Trellan.Platform;

namespace Trellan.Tests.Platform;

[Collection("Scene")]
public sealed class ScriptPlayerTests : IDisposable
{
    private readonly Scene _scene = new();
    private readonly List<string> _frames = new();
    private int _clicks;

    public ScriptPlayerTests()
    {
        var canvasObject = new SceneObject("Canvas");
        canvasObject.AddComponent<RectTransform>().Stretch();
        canvasObject.AddComponent<Canvas>();
        var buttonObject = new SceneObject("StartButton");
        buttonObject.Transform.SetParent(canvasObject.Transform);
        // Anchored to the middle of the top edge, 100 down and 160 high. On the 1080 × 1920 canvas
        // its centre is at x = 540, y = 1920 - 100 - 80 = 1740, the point the click test expects.
        buttonObject.AddComponent<RectTransform>().Fixed(new Vector2(0.5f, 1f), new Vector2(0, -100), new Vector2(400, 160));
        buttonObject.AddComponent<Image>();
        buttonObject.AddComponent<Button>().OnClick.Add(() => _clicks++);
        var recorder = new SceneObject("Recorder");
        recorder.AddComponent(new PointerLog(_frames));
        _scene.Load(canvasObject, recorder);
    }

    public void Dispose() => _scene.Dispose();

    /// <summary>
    /// Writes one line per update, with P, H and R for pressed, held and released, then the rounded
    /// position. A press frame reads "PH" because the pointer is held from that frame on.
    /// </summary>
    private sealed class PointerLog(List<string> frames) : Component
    {
        protected override void Update()
        {
            var i = Input;
            frames.Add($"{(i.PointerPressed ? "P" : "")}{(i.PointerHeld ? "H" : "")}{(i.PointerReleased ? "R" : "")}@{i.PointerPosition.X:0},{i.PointerPosition.Y:0}");
        }
    }

    /// <summary>
    /// Sets no Debug hook, which the debug test relies on for its last assertion.
    /// </summary>
    private HeadlessHost Host(string script, string? state = null) =>
        new(_scene, new ScriptPlayer(InputScript.Parse(script), new ScriptHooks
        {
            CurrentState = () => state,
            ButtonCenter = SceneProbes.ButtonCenter,
            ObjectScreenPoint = SceneProbes.ObjectScreenPoint,
        }));

    [Fact]
    public void Press_move_release_and_wait_each_shape_the_frames_they_cover()
    {
        var host = Host("press 10 20\nwait 2\nmove 30 40\nrelease");
        Assert.Null(host.Run(null));
        // Five frames: one for press, two for wait, one for move and one for release. While
        // waiting, the pointer stays held where it was.
        Assert.Equal(new[] { "PH@10,20", "H@10,20", "H@10,20", "H@30,40", "R@30,40" }, _frames);
    }

    [Fact]
    public void A_drag_presses_moves_over_its_frames_and_releases()
    {
        Assert.Null(Host("drag 0 0 100 0 4").Run(null));
        // The press takes a frame at the start point, the four moves advance 100 / 4 = 25 each,
        // and the release takes a frame of its own at the end point.
        Assert.Equal(new[] { "PH@0,0", "H@25,0", "H@50,0", "H@75,0", "H@100,0", "R@100,0" }, _frames);
    }

    [Fact]
    public void Click_presses_and_releases_the_named_button_once()
    {
        Assert.Null(Host("click StartButton\nwait 1").Run(null));
        Assert.Equal(1, _clicks);
        Assert.Equal("PH@540,1740", _frames[0]);
    }

    [Fact]
    public void A_missing_button_or_a_wrong_state_fails_the_script_with_its_line()
    {
        Assert.Equal("script line 1: no active button named \"Nope\"", Host("click Nope").Run(null));
        Assert.Equal("script line 2: expected state Win, the game is in Loadout", Host("wait 1\nexpect-state Win", "Loadout").Run(null));
        Assert.Null(Host("expect-state Loadout", "Loadout").Run(null));
    }

    [Fact]
    public void A_debug_command_hands_its_words_to_the_host_takes_no_frame_and_fails_with_the_hosts_reason()
    {
        var seen = new List<string>();
        // The hook receives the text after "debug" as one string. Returning null means success,
        // and other text becomes the reason the script fails.
        var player = new ScriptPlayer(InputScript.Parse("debug place Gate 10 -1.3\nwait 1\ndebug nope"), new ScriptHooks
        {
            Debug = (_, words) =>
            {
                seen.Add(words);
                return words == "nope" ? "unknown debug command \"nope\"" : null;
            },
        });
        Assert.Equal("script line 3: unknown debug command \"nope\"", new HeadlessHost(_scene, player).Run(null));
        Assert.Equal(new[] { "place Gate 10 -1.3", "nope" }, seen);
        // The wait's frame and the frame in which the script fails: the debug lines add none.
        Assert.Equal(2, _frames.Count);
        // Without the hook, a debug line fails the script and is not skipped.
        Assert.Equal("script line 1: this host has no developer commands", Host("debug place Gate 1 0").Run(null));
    }

    /// <summary>
    /// Comment and blank lines count towards the line number. NaN and Infinity are refused although
    /// .NET can parse them as floats, since they are no usable screen positions.
    /// </summary>
    [Theory]
    [InlineData("jump 1", "line 1: unknown command \"jump\"")]
    [InlineData("wait", "line 1: \"wait\" takes 1 argument(s), got 0")]
    [InlineData("# comment\npress 1 x", "line 2: bad arguments for \"press\": 1 x")]
    [InlineData("key Q", "line 1: bad arguments for \"key\": Q")]
    [InlineData("wait -1", "line 1: bad arguments for \"wait\": -1")]
    [InlineData("wait 1\npress NaN 5", "line 2: bad arguments for \"press\": NaN 5")]
    [InlineData("move 5 Infinity", "line 1: bad arguments for \"move\": 5 Infinity")]
    [InlineData("\n\ndrag 0 0 -Infinity 0 3", "line 3: bad arguments for \"drag\": 0 0 -Infinity 0 3")]
    public void Malformed_scripts_are_refused_with_the_line(string script, string message) =>
        Assert.Equal(message, Assert.Throws<FormatException>(() => InputScript.Parse(script)).Message);

    [Fact]
    public void Keys_are_pressed_for_one_frame()
    {
        var seen = new List<bool>();
        _scene.CreateObject("keys").AddComponent(new KeyLog(seen));
        Host("key R\nwait 1").Run(null);
        // The key frame and the wait frame give two entries, and the key counts as newly down in
        // the first alone.
        Assert.Equal(new[] { true, false }, seen);
    }

    private sealed class KeyLog(List<bool> seen) : Component
    {
        protected override void Update() => seen.Add(Input.GetKeyDown(Key.R));
    }

    [Fact]
    public void A_command_fed_every_frame_keeps_only_what_is_still_to_run()
    {
        var player = new ScriptPlayer(InputScript.Parse(""));
        var host = new HeadlessHost(_scene, player);
        // A command is added and played on every pass. Were finished ones kept, 1000 would be held
        // at the end; the last one has i = 999 and so moves to 999 % 500 = 499.
        for (int i = 0; i < 1000; i++)
        {
            player.Enqueue($"move {i % 500} 900");
            host.Step();
        }
        Assert.True(player.Finished);
        Assert.InRange(player.HeldCommands, 0, 1);
        Assert.EndsWith("@499,900", _frames[^1]);
    }
}
