/*
 * Steps a list of script commands against a game engine, checks its state and reports the first
 * mismatch. BeforeFrame works from the command at _index: those that RunsOverFrames picks go to
 * Advance, which keeps its progress in fields between calls, and the rest go to RunNow, which
 * answers with an error text or null. A screenshot is split over both halves of a frame: Advance
 * leaves its path in _pendingShot and AfterFrame saves it, so the two calls must alternate. A run
 * closes through Finish or Abort, which set IsFinished, ExitCode and Failure and write the closing
 * line.
 */
using System.Globalization;
using System.Numerics;
using Cubefall.Desktop.Input;
using Cubefall.Desktop.Rendering;
using Cubefall.Platform.Input;
using Cubefall.Platform.Ui;

namespace Cubefall.Desktop.Scripting;

/// <summary>
/// Runs a play script one frame at a time alongside the host's loop: the host calls
/// <see cref="BeforeFrame"/> before each engine step and <see cref="AfterFrame"/> once the frame is
/// drawn. Commands that take time (wait, frames, drag, screenshot) span frames; the others act at
/// once, between frames. The first failing line ends the run with exit status 1.
/// Scripted pointer events carry reference-canvas pixels, so a drag turns the board the same amount
/// in a window of any size and in the headless host.
/// </summary>
internal sealed class ScriptRunner
{
    private readonly IReadOnlyList<ScriptCommand> _commands;
    private readonly IScriptHost _host;
    private readonly TextWriter _output;
    /// <summary>
    /// Stays on a command until Next moves it on, and equals the number of commands once they have
    /// all run, so readers outside the loop clamp it.
    /// </summary>
    private int _index;
    /// <summary>
    /// False until the first Advance of a command. Next clears it, so two waits in a row each set
    /// their own end time.
    /// </summary>
    private bool _inCommand;
    private double _waitEnd;
    private int _framesLeft;
    private int _dragStep;
    /// <summary>
    /// Non-null from the moment a screenshot command starts until AfterFrame picks the path up.
    /// </summary>
    private string? _pendingShot;
    private bool _laidOut;

    public ScriptRunner(IReadOnlyList<ScriptCommand> commands, IScriptHost host, TextWriter output)
    {
        _commands = commands;
        _host = host;
        _output = output;
    }

    public bool IsFinished { get; private set; }
    /// <summary>
    /// Also 0 while the script is still running, so it means success only together with IsFinished.
    /// </summary>
    public int ExitCode { get; private set; }
    public string? Failure { get; private set; }
    /// <summary>
    /// Counts the frames BeforeFrame has asked for, the layout frame included; the call that finds
    /// the end of the script adds none.
    /// </summary>
    public int FramesRun { get; private set; }

    /// <summary>The line of the command running now (or the last one), for timeout messages.</summary>
    public int CurrentLine => _commands.Count == 0 ? 0 : _commands[Math.Min(_index, _commands.Count - 1)].Line;

    /// <summary>Runs commands until one needs a frame or the script ends.</summary>
    public void BeforeFrame()
    {
        // The first frame lays the widgets out (the level grid, the game panel of --level), so a script may start with a click.
        if (!_laidOut)
        {
            _laidOut = true;
            FramesRun++;
            return;
        }
        // Commands that act at once run back to back in this one call, with no engine step between
        // them, until a timed command claims the frame.
        while (!IsFinished)
        {
            // The end is noticed here, so a script whose last command is a screenshot passes on
            // the BeforeFrame after it was saved.
            if (_index >= _commands.Count)
            {
                Finish(0, null);
                return;
            }
            var c = _commands[_index];
            if (RunsOverFrames(c))
            {
                // False means the command was already over and used no part of this frame, so the
                // next command starts in the same call.
                if (Advance(c))
                {
                    FramesRun++;
                    return;
                }
                Next();
                continue;
            }
            string? error;
            try
            {
                error = RunNow(c);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                // Worded to follow the "expected " that Fail puts in front, so an exception reads
                // like any other mismatch.
                error = "the command to work, got " + e.GetType().Name + ": " + e.Message;
            }
            if (error is not null)
            {
                Fail(c, error);
                return;
            }
            Next();
        }
    }

    /// <summary>After the frame was drawn: takes a pending screenshot.</summary>
    public void AfterFrame()
    {
        if (_pendingShot is null || IsFinished)
        {
            return;
        }
        var c = _commands[_index];
        var path = _pendingShot;
        // Cleared before saving, so one request leads to one save whatever the outcome.
        _pendingShot = null;
        var error = _host.SaveScreenshot(path, out var skipped);
        if (error is not null)
        {
            Fail(c, "a screenshot in " + path + ", got " + error);
            return;
        }
        // A skipped screenshot is reported but does not fail the script.
        _output.WriteLine(skipped ? "line " + Line(c) + ": screenshot skipped, no window" : "screenshot: " + Path.GetFullPath(path));
        // Advance answers true for a screenshot on every call, so this is the step that ends the
        // command; without it the run would ask for frames forever.
        Next();
    }

    /// <summary>Ends the run from outside (a frame limit, an error in the game).</summary>
    public void Abort(string reason)
    {
        // The first outcome stands: an abort after the script has passed or failed changes neither
        // the exit code nor the message.
        if (IsFinished)
        {
            return;
        }
        Failure = "line " + Line(_commands[Math.Min(_index, _commands.Count - 1)]) + ": " + ScriptText.Escape(reason);
        _output.WriteLine(Failure);
        IsFinished = true;
        ExitCode = 1;
    }

    /// <summary>
    /// A kind listed here needs its own case in Advance, whose default answers "done" and would
    /// skip the command silently. A kind not listed needs one in RunNow, whose default fails the
    /// run.
    /// </summary>
    private static bool RunsOverFrames(ScriptCommand c) =>
        c.Kind is ScriptCommandKind.Wait or ScriptCommandKind.Frames or ScriptCommandKind.Drag or ScriptCommandKind.Screenshot;

    /// <summary>One frame's worth of a command that takes time; false when it is done.</summary>
    private bool Advance(ScriptCommand c)
    {
        var engine = _host.Engine;
        var first = !_inCommand;
        _inCommand = true;
        switch (c.Kind)
        {
            case ScriptCommandKind.Wait:
                if (first)
                {
                    _waitEnd = engine.Time + c.Number(0);
                }
                // The small margin absorbs rounding in summed frame times. A wait of 0.5 begun at
                // 2.0 ends at 2.5, and a clock reading 2.4999999 counts as there instead of
                // costing one more frame. A wait of 0 takes no frame.
                return engine.Time < _waitEnd - 1e-6;
            case ScriptCommandKind.Frames:
                if (first)
                {
                    _framesLeft = (int)c.Number(0);
                }
                // Tests, then decrements: a count of 3 answers true at 3, 2 and 1, and false at 0
                // on the fourth call, when the next command starts. A count of 0 takes no frame.
                return _framesLeft-- > 0;
            case ScriptCommandKind.Drag:
                var from = new Vector2((float)c.Number(0), (float)c.Number(1));
                var to = new Vector2((float)c.Number(2), (float)c.Number(3));
                var steps = (int)c.Number(4);
                if (first)
                {
                    _dragStep = 0;
                }
                // A drag takes steps + 2 frames. With 4 steps, _dragStep 0 presses, 1 to 4 move, 5
                // releases, and the call that finds 6 ends the command.
                if (_dragStep > steps + 1)
                {
                    return false;
                }
                var input = engine.Input;
                if (_dragStep == 0)
                {
                    input.PointerDown(Letterbox.ScriptToCanvas(from), from);
                }
                else if (_dragStep <= steps)
                {
                    // Reached only with 1 <= _dragStep <= steps, so steps is not zero in the
                    // division; a drag of 0 steps presses and then releases. The last move has the
                    // fraction 1 and lands on the end point, where the release follows.
                    var p = Vector2.Lerp(from, to, _dragStep / (float)steps);
                    input.PointerMove(Letterbox.ScriptToCanvas(p), p);
                }
                else
                {
                    input.PointerUp(Letterbox.ScriptToCanvas(to), to);
                }
                _dragStep++;
                return true;
            case ScriptCommandKind.Screenshot:
                // The frame runs and is drawn; AfterFrame saves it and moves on.
                if (first)
                {
                    _pendingShot = c.Argument;
                }
                return true;
            default:
                return false;
        }
    }

    private void Next()
    {
        _index++;
        _inCommand = false;
    }

    /// <summary>Runs a command that takes no frames; returns what went wrong as "EXPECTED, got ACTUAL", or null.</summary>
    private string? RunNow(ScriptCommand c)
    {
        var engine = _host.Engine;
        var scene = engine.Scene;
        switch (c.Kind)
        {
            case ScriptCommandKind.Click:
                return Click(c.Argument);
            case ScriptCommandKind.Key:
                // The name goes to a code and back, so the host gets the spelling KeyNames uses
                // for that code; when NameOf gives null, the script's own word is passed on.
                var name = KeyNames.NameOf(KeyNames.CodeOf(c.Argument)) ?? c.Argument;
                _host.PressKey(name);
                // Has the engine process input now, because the next command may check the result
                // before any frame runs.
                engine.ProcessInput();
                return null;
            case ScriptCommandKind.ExpectText:
                {
                    var node = scene.Find(c.Argument);
                    if (node is null)
                    {
                        return "a node at " + c.Argument + ", got none";
                    }
                    // The node's own text wins over one in its children, so a script can name a
                    // button to check its label.
                    var text = node.GetComponent<UiText>() ?? node.GetComponentInChildren<UiText>();
                    if (text is null)
                    {
                        return "a text at " + c.Argument + ", got a node without one";
                    }
                    return text.Text == c.Text ? null : Quote(c.Text) + ", got " + Quote(text.Text);
                }
            case ScriptCommandKind.ExpectActive:
                {
                    var node = scene.Find(c.Argument);
                    // A missing node fails even when the script expects false: absent does not
                    // count as inactive.
                    if (node is null)
                    {
                        return c.Argument + " active " + Bool(c.Flag) + ", got no such node";
                    }
                    return node.ActiveInHierarchy == c.Flag ? null : c.Argument + " active " + Bool(c.Flag) + ", got " + Bool(node.ActiveInHierarchy);
                }
            case ScriptCommandKind.ExpectInteractable:
                {
                    var node = scene.Find(c.Argument);
                    var button = node?.GetComponent<UiButton>();
                    if (button is null)
                    {
                        return "a button at " + c.Argument + ", got " + (node is null ? "no such node" : "a node that is not a button");
                    }
                    return button.Interactable == c.Flag ? null : c.Argument + " interactable " + Bool(c.Flag) + ", got " + Bool(button.Interactable);
                }
            case ScriptCommandKind.ExpectSetting:
                {
                    var settings = engine.Settings;
                    if (!settings.HasKey(c.Argument))
                    {
                        return "setting " + c.Argument + " = " + Quote(c.Text) + ", got no such setting";
                    }
                    var asInt = settings.GetInt(c.Argument, int.MinValue);
                    // Tells a stored int from another value by asking with two defaults, relying
                    // on GetInt to return the default when there is no int. A stored 7 passes the
                    // first test. A stored int.MinValue looks like the default at first, but comes
                    // back again when the default is 0. For other values the second call gives 0,
                    // and the string is read instead.
                    var isInt = asInt != int.MinValue || settings.GetInt(c.Argument, 0) == int.MinValue;
                    var actual = isInt ? asInt.ToString(CultureInfo.InvariantCulture) : settings.GetString(c.Argument);
                    // Compared as text, so an expected "07" does not match a stored 7.
                    return actual == c.Text ? null : "setting " + c.Argument + " = " + Quote(c.Text) + ", got " + Quote(actual);
                }
            case ScriptCommandKind.ExpectPosition:
            case ScriptCommandKind.ExpectAngles:
                {
                    var node = scene.Find(c.Argument);
                    if (node is null)
                    {
                        return "a node at " + c.Argument + ", got none";
                    }
                    var angles = c.Kind == ScriptCommandKind.ExpectAngles;
                    var actual = angles ? node.LocalEulerAngles : node.Position;
                    var expected = new Vector3((float)c.Number(0), (float)c.Number(1), (float)c.Number(2));
                    var tolerance = (float)c.Number(3);
                    // The tolerance bounds each axis separately, not the distance between the two
                    // points.
                    var ok = Within(actual.X, expected.X, tolerance, angles) && Within(actual.Y, expected.Y, tolerance, angles) && Within(actual.Z, expected.Z, tolerance, angles);
                    return ok ? null : (angles ? "angles " : "position ") + Vec(expected) + " within " + tolerance.ToString(CultureInfo.InvariantCulture) + ", got " + Vec(actual);
                }
            case ScriptCommandKind.ExpectLog:
                return _host.LogLines.Contains(c.Text) ? null : "a log line containing " + Quote(c.Text) + ", got none";
            default:
                return "a command that runs at once, got " + c.Kind;
        }
    }

    /// <summary>
    /// Turns the outcome of TryClick into RunNow's error form. The last arm names the node that
    /// would take the press instead, or says that nothing would.
    /// </summary>
    private string? Click(string path) => _host.Engine.Input.TryClick(path, Letterbox.CanvasToScript, out var cover) switch
    {
        ClickOutcome.Clicked => null,
        ClickOutcome.NoNode => "a button at " + path + ", got no such node",
        ClickOutcome.NotAButton => "a button at " + path + ", got a node that is not a button",
        ClickOutcome.Hidden => path + " visible, got hidden",
        ClickOutcome.NotInteractable => path + " interactable, got not interactable",
        _ => "a click on " + path + ", got a press on " + (cover?.GetPath() ?? "nothing that takes presses"),
    };

    private void Fail(ScriptCommand c, string message)
    {
        // The message echoes the script's paths and texts: control characters in them are written out.
        Finish(1, "line " + Line(c) + ": expected " + ScriptText.Escape(message));
    }

    private void Finish(int code, string? failure)
    {
        IsFinished = true;
        ExitCode = code;
        Failure = failure;
        // The + binds tighter than ??, so the whole summary is the alternative to failure: a null
        // failure prints the pass line.
        _output.WriteLine(failure ?? "script passed: " + _commands.Count.ToString(CultureInfo.InvariantCulture) + " commands, "
            + FramesRun.ToString(CultureInfo.InvariantCulture) + " frames");
    }

    private static bool Within(float actual, float expected, float tolerance, bool angle)
    {
        var d = actual - expected;
        if (angle)
        {
            // Wraps the difference into -180 up to but not including 180, so angles either side of
            // a full turn compare as close. For 359 against 1, 358 + 540 = 898, the remainder by
            // 360 is 178, and less 180 that is -2. Adding 540 rather than 180 keeps the sum
            // positive, since % keeps the sign of a negative difference.
            d = ((d % 360f) + 540f) % 360f - 180f;
        }
        // A NaN makes this comparison false, so such a value fails the check.
        return MathF.Abs(d) <= tolerance;
    }

    private static string Line(ScriptCommand c) => c.Line.ToString(CultureInfo.InvariantCulture);

    private static string Bool(bool b) => b ? "true" : "false";

    /// <summary>
    /// The newline becomes a backslash and an n here; Escape later changes control characters
    /// alone, so it is not escaped twice.
    /// </summary>
    private static string Quote(string s) => "\"" + s.Replace("\n", "\\n", StringComparison.Ordinal) + "\"";

    /// <summary>
    /// Rounds to three decimals for display while Within compares the full values, so with a tight
    /// tolerance a failure can show two equal vectors: 1.0004 prints as 1.
    /// </summary>
    private static string Vec(Vector3 v) => string.Create(CultureInfo.InvariantCulture, $"({v.X:0.###}, {v.Y:0.###}, {v.Z:0.###})");
}
