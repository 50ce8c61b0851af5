using System.Numerics;

namespace Trellan.Platform;

/// <summary>What a script needs from the game and the host beyond raw input.</summary>
public sealed class ScriptHooks
{
    /// <summary>The current game state's name (for expect-state).</summary>
    public Func<string?>? CurrentState { get; set; }
    /// <summary>Writes the current frame to a PNG (hosts with a window).</summary>
    public Action<string>? Screenshot { get; set; }
    /// <summary>Canvas point of the centre of the button named so, or null.</summary>
    public Func<Scene, string, Vector2?>? ButtonCenter { get; set; }
    /// <summary>Canvas point of the scene object named so, as the camera that shows it sees it, or null.</summary>
    public Func<Scene, string, Vector2?>? ObjectScreenPoint { get; set; }
    /// <summary>Runs a developer command (the words after "debug"); returns why it failed, or null.</summary>
    public Func<Scene, string, string?>? Debug { get; set; }
}

/// <summary>Feeds a script's commands into the input state, frame by frame.</summary>
public sealed class ScriptPlayer : IInputSource
{
    private readonly List<ScriptCommand> _commands;
    private readonly ScriptHooks _hooks;
    private int _next;
    private int _waitFrames;
    private Vector2 _pointer = new(540, 960);
    private bool _held;
    private Vector2 _dragFrom, _dragTo;
    private int _dragFrames, _dragStep = -1;
    private bool _releaseNext;

    public ScriptPlayer(IEnumerable<ScriptCommand> commands, ScriptHooks? hooks = null)
    {
        _commands = new List<ScriptCommand>(commands);
        _hooks = hooks ?? new ScriptHooks();
    }

    /// <summary>True when every command has run.</summary>
    public bool Finished => _next >= _commands.Count && _waitFrames == 0 && _dragStep < 0 && !_releaseNext;
    /// <summary>Commands held: those still to run (and, until the next <see cref="Enqueue"/>, the last one run).</summary>
    internal int HeldCommands => _commands.Count;
    /// <summary>Why the script failed (an expect-state mismatch, a missing button), or null.</summary>
    public string? Failure { get; private set; }

    /// <summary>Appends commands (tests and the bot drive the game a step at a time).</summary>
    public void Enqueue(string scriptText)
    {
        // Commands that have run are dropped: a player fed a command a frame for hours keeps only what is to come.
        if (_next >= _commands.Count)
        {
            _commands.Clear();
            _next = 0;
        }
        _commands.AddRange(InputScript.Parse(scriptText));
    }

    public void Fill(InputState input, Scene scene)
    {
        while (Failure == null)
        {
            if (_releaseNext)
            {
                _releaseNext = false;
                _held = false;
                input.SetPointer(_pointer, false);
                return;
            }
            if (_dragStep >= 0)
            {
                StepDrag(input);
                return;
            }
            if (_waitFrames > 0)
            {
                _waitFrames--;
                input.SetPointer(_pointer, _held);
                return;
            }
            if (_next >= _commands.Count) break;
            if (Run(_commands[_next++], input, scene)) return;
        }
        input.SetPointer(_pointer, _held);
    }

    /// <summary>Runs one command; true when it produced this frame's input.</summary>
    private bool Run(ScriptCommand c, InputState input, Scene scene)
    {
        switch (c.Verb)
        {
            case "wait":
                _waitFrames = c.Int(0);
                return false;
            case "press":
                Press(input, new Vector2(c.Float(0), c.Float(1)));
                return true;
            case "move":
                _pointer = new Vector2(c.Float(0), c.Float(1));
                input.SetPointer(_pointer, _held);
                return true;
            case "release":
                _held = false;
                input.SetPointer(_pointer, false);
                return true;
            case "drag":
                BeginDrag(input, new Vector2(c.Float(0), c.Float(1)), new Vector2(c.Float(2), c.Float(3)), c.Int(4));
                return true;
            case "key":
                Enum.TryParse<Key>(c.Args[0], true, out var key);
                input.SetKeyDown(key);
                input.SetPointer(_pointer, _held);
                return true;
            case "click":
            {
                var at = _hooks.ButtonCenter?.Invoke(scene, c.Args[0]);
                if (at == null) return Fail(c, $"no active button named \"{c.Args[0]}\"");
                Press(input, at.Value);
                _releaseNext = true;
                return true;
            }
            case "drag-object":
            {
                var a = _hooks.ObjectScreenPoint?.Invoke(scene, c.Args[0]);
                var b = _hooks.ObjectScreenPoint?.Invoke(scene, c.Args[1]);
                if (a == null) return Fail(c, $"no visible object named \"{c.Args[0]}\"");
                if (b == null) return Fail(c, $"no visible object named \"{c.Args[1]}\"");
                BeginDrag(input, a.Value, b.Value, c.Int(2));
                return true;
            }
            case "screenshot":
                if (_hooks.Screenshot == null) Log.Warning($"script line {c.Line}: no window, screenshot {c.Args[0]} skipped");
                else _hooks.Screenshot(c.Args[0]);
                return false;
            case "debug":
            {
                if (_hooks.Debug == null) return Fail(c, "this host has no developer commands");
                var why = _hooks.Debug(scene, c.Args[0]);
                return why != null && Fail(c, why);
            }
            case "expect-state":
            {
                var state = _hooks.CurrentState?.Invoke();
                if (state != c.Args[0]) return Fail(c, $"expected state {c.Args[0]}, the game is in {state ?? "no state"}");
                return false;
            }
        }
        return false;
    }

    private bool Fail(ScriptCommand c, string why)
    {
        Failure = $"script line {c.Line}: {why}";
        return false;
    }

    private void Press(InputState input, Vector2 at)
    {
        _pointer = at;
        _held = true;
        input.SetPointer(at, true);
    }

    private void BeginDrag(InputState input, Vector2 from, Vector2 to, int frames)
    {
        _dragFrom = from; _dragTo = to; _dragFrames = Math.Max(1, frames); _dragStep = 0;
        Press(input, from);
    }

    private void StepDrag(InputState input)
    {
        _dragStep++;
        if (_dragStep > _dragFrames)
        {
            _dragStep = -1;
            _held = false;
            input.SetPointer(_pointer, false);
            return;
        }
        _pointer = Vector2.Lerp(_dragFrom, _dragTo, _dragStep / (float)_dragFrames);
        input.SetPointer(_pointer, true);
    }
}
