/*
 * Defines the game's options, checks their values and turns them into a DesktopOptions record for
 * the run. Run parses the arguments with the command that Build makes; any parse error ends it
 * there, otherwise invoking the parse reaches the action set at the end of Build, which calls the
 * delegate. Options are checked in two ways: numbers by custom parsers that return the value, and
 * text by validators that only add an error, so the action converts that text again. Token, Shown
 * and OneLine are shared by these checks to read a value and quote it in a one-line message.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using Cubefall.Desktop.Hosting;

namespace Cubefall.Desktop.Cli;

/// <summary>
/// The command line of the game, read with System.CommandLine. Every option checks its own value (a parser or a
/// validator that adds an error); whatever is wrong goes out as one short line and exit status 2, never the
/// whole help.
/// </summary>
internal static class DesktopCommandLine
{
    /// <summary>
    /// These names must match the cases in DesktopOptions.ParsePlatform, where an unknown name
    /// becomes Desktop; a name added only here would be accepted and then run as desktop. The order
    /// is the order in the error message.
    /// </summary>
    public static readonly string[] Platforms = ["desktop", "android", "ios"];
    /// <summary>
    /// Tied in the same way to DesktopOptions.ParseScene, which turns an unknown name into the game
    /// scene.
    /// </summary>
    public static readonly string[] Scenes = ["game", "random", "builder"];

    /// <summary>
    /// EarlyWindow.For writes the same limit out as a number when it guesses the size before
    /// parsing, so change both together.
    /// </summary>
    private const int MaxWindowSide = 8192;

    /// <summary>Levels the command line may start: every level, and the one past the last (the all-cleared panel).</summary>
    public const int LastStartLevel = 131;

    /// <summary>
    /// The game's entry. Where the run may want a window, the window opens (hidden) on this thread while the command
    /// line is read and the game is built on another (<see cref="EarlyWindow"/>).
    /// </summary>
    public static int Run(string[] args)
    {
        // Null when there is no display or when an argument such as --headless or --help rules a
        // window out; everything then stays on the calling thread.
        var early = EarlyWindow.For(args);
        if (early is null)
        {
            return Run(args, Console.Out, Console.Error, static o => DesktopApp.Run(o, Console.Out, Console.Error));
        }
        // The inner Run executes on the reader thread, while this thread opens the window. The
        // window object is also passed to DesktopApp.Run, so that a windowed run can hand its host
        // back to this thread.
        return early.Run(() => Run(args, Console.Out, Console.Error, o => DesktopApp.Run(o, Console.Out, Console.Error, early)));
    }

    /// <summary>Parses and runs; a bad command line prints its first problem in one line and gives exit status 2.</summary>
    public static int Run(string[] args, TextWriter output, TextWriter error, Func<DesktopOptions, int> run)
    {
        var parse = Build(run).Parse(args);
        // Checked before Invoke, so the library's own error handling, which would print the help,
        // is not reached.
        if (parse.Errors.Count > 0)
        {
            error.WriteLine(Problem(parse.Errors[0].Message));
            return DesktopApp.ExitUsage;
        }
        // Help and version requests are answered here too, by the library's own actions. For a
        // game run the result is the exit status that the delegate returned.
        return parse.Invoke(new InvocationConfiguration { Output = output, Error = error });
    }

    /// <summary>The one line of a bad command line.</summary>
    public static string Problem(string what) => "cubefall: " + OneLine(what).TrimEnd('.') + "; see --help";

    /// <summary>The root command; <paramref name="run"/> gets the options once they parse.</summary>
    public static RootCommand Build(Func<DesktopOptions, int> run)
    {
        var dataDir = new Option<string?>("--data-dir")
        {
            Description = "Directory for settings, the log and the device id (default: $XDG_DATA_HOME/cubefall or ~/.local/share/cubefall; with --headless, settings stay in memory unless this is given).",
            HelpName = "DIR",
        };
        dataDir.Validators.Add(static r =>
        {
            var t = Token(r);
            // Also true for null, which Token gives when there is not exactly one value; the
            // message then ends in "got nothing".
            if (string.IsNullOrWhiteSpace(t))
            {
                // An empty value would quietly mean the real data directory, the player's own save.
                r.AddError("--data-dir needs a directory, got " + Shown(t));
            }
            else if (File.Exists(t))
            {
                // Only an existing file is refused; a path that does not exist yet passes and is
                // left to DataDirectory.Resolve.
                r.AddError("--data-dir " + Shown(t) + ": not a directory");
            }
        });
        var config = new Option<string?>("--config")
        {
            Description = "JSON file of build settings that override content/settings/appsettings.json (environment variables CUBEFALL_<KEY> override both).",
            HelpName = "FILE",
        };
        var level = new Option<int?>("--level")
        {
            Description = "Start straight into level N instead of the start screen.",
            HelpName = "N",
        };
        // The top value passes here, but DesktopApp.Run refuses a level past GameData.maxLeve when
        // --level-file is given as well.
        level.CustomParser = static r => WholeNumber(r, "--level", 1, LastStartLevel);
        var platform = new Option<string>("--platform")
        {
            Description = "The platform the game believes it runs on; android and ios are simulated on this machine.",
            DefaultValueFactory = static _ => "desktop",
            HelpName = "desktop|android|ios",
        };
        // Needed because ParsePlatform accepts any text: without it a mistyped "andriod" would
        // quietly run as desktop.
        platform.Validators.Add(static r => OneOf(r, "--platform", Platforms));
        var dev = new Option<bool>("--dev") { Description = "Show the developer buttons." };
        var headless = new Option<bool>("--headless")
        {
            Description = "No window: run the game on the headless host (manual clock, no sound, no network), for --play scripts and --frames runs.",
        };
        var fixedDt = new Option<float?>("--fixed-dt")
        {
            Description = "Advance the game by exactly this many seconds per frame instead of the real frame time (headless default 1/60).",
            HelpName = "SECONDS",
        };
        fixedDt.CustomParser = static r =>
        {
            var t = Token(r);
            // The invariant culture makes the decimal sign a point on every machine, so 0.02 and
            // 2e-2 are accepted and "0,02" is not. NaN parses as a float but fails both
            // comparisons, and Infinity fails the upper one.
            if (t is not null && float.TryParse(t, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && v > 0f && v <= 1f)
            {
                return v;
            }
            r.AddError("--fixed-dt must be a number of seconds above 0 and at most 1, got " + Shown(t));
            // The value is not used: the added error stops Run before the action can read it and
            // take null for "not given".
            return null;
        };
        var frames = new Option<int?>("--frames")
        {
            Description = "Run this many frames, then exit (with --play: fail if the script is still running then).",
            HelpName = "N",
        };
        // With no upper limit the message reads "a whole number from 1 up", and 0 is refused.
        frames.CustomParser = static r => WholeNumber(r, "--frames", 1, int.MaxValue);
        var screenshot = new Option<string?>("--screenshot")
        {
            Description = "After the frames (--frames, default " + DesktopOptions.DefaultScreenshotFrames.ToString(CultureInfo.InvariantCulture) + "), save the window as a PNG file and exit.",
            HelpName = "FILE",
        };
        var play = new Option<string?>("--play")
        {
            Description = "Play a script of clicks, keys, waits and expectations (see README); exit 0 when it passes, 1 at the first failing line.",
            HelpName = "SCRIPT",
        };
        var stats = new Option<bool>("--stats")
        {
            Description = "At exit, print the CPU time per frame spent in the game and the renderer (median, 99th percentile) and managed bytes allocated per frame.",
        };
        var window = new Option<string?>("--window-size")
        {
            Description = "Open the window at this size in pixels (default 540x960, not below 360x640), e.g. to check a layout at the smallest size.",
            HelpName = "WxH",
        };
        window.Validators.Add(static r =>
        {
            if (Token(r) is not string t)
            {
                // Without exactly one value there is no size to judge, so this check adds no
                // error.
                return;
            }
            var size = DesktopOptions.ParseWindowSize(t);
            // ParseWindowSize checks only the form, so the limits are tested here, ends included.
            // For example, 8192x8192 passes, 8193x900 is too wide, and "800x" or "800X900" gives
            // null, as the separator must be a small x. The message spells the lower limits out as
            // text, so it has to follow any change to the WindowHost constants.
            if (size is null || size.Value.Width < WindowHost.MinWidth || size.Value.Height < WindowHost.MinHeight
                || size.Value.Width > MaxWindowSide || size.Value.Height > MaxWindowSide)
            {
                r.AddError("--window-size must be WIDTHxHEIGHT in pixels, from 360x640 to " + MaxWindowSide.ToString(CultureInfo.InvariantCulture)
                    + " on a side, got " + t);
            }
        });

        var scene = new Option<string>("--scene")
        {
            Description = "The scene to start in: game (default), random (a random walk carved through a box of cubes) or builder (grow a level's path by hand and save it).",
            DefaultValueFactory = static _ => "game",
            HelpName = "game|random|builder",
        };
        scene.Validators.Add(static r => OneOf(r, "--scene", Scenes));
        var count = new Option<string?>("--count")
        {
            Description = "Authoring scenes: cells of the box along x, y (up) and z, e.g. 6x6x6 (the default).",
            HelpName = "XxYxZ",
        };
        count.Validators.Add(static r =>
        {
            // Parsed only to see whether it works; the action parses it again for the value.
            // "6X6x6" passes, while "6x6" has too few sides and "0x6x6" has one below 1.
            if (Token(r) is string t && DesktopOptions.ParseCount(t) is null)
            {
                r.AddError("--count must be three whole numbers from 1 to " + DesktopOptions.MaxCount.ToString(CultureInfo.InvariantCulture) + " joined by x, e.g. 6x6x6; got " + t);
            }
        });
        var stepNumber = new Option<int?>("--step-number")
        {
            Description = "Random scene: steps of the walk (default 10; below 1 leaves the path empty).",
            HelpName = "N",
        };
        // The full int range lets zero and negative numbers through, which the description gives a
        // meaning, so only text that is not an int is refused.
        stepNumber.CustomParser = static r => WholeNumber(r, "--step-number", int.MinValue, int.MaxValue);
        var seed = new Option<int?>("--seed")
        {
            Description = "Seed of the game's random numbers, so a run can be repeated (default: the clock in the window, 1 headless).",
            HelpName = "N",
        };
        seed.CustomParser = static r => WholeNumber(r, "--seed", int.MinValue, int.MaxValue);
        var outFile = new Option<string?>("--out")
        {
            Description = "Builder: the level file the save button writes (default: a new file in the levels folder of the data directory).",
            HelpName = "FILE",
        };
        var levelFile = new Option<string?>("--level-file")
        {
            Description = "Play this level file (as the builder saves it) in place of level 1, or of --level N; progress then stays in memory and nothing goes to the network.",
            HelpName = "FILE",
        };

        var root = new RootCommand("Cubefall: roll the cube over every white block, in a desktop window.");
        // A new option has to be added here to be recognised and read in the action below to reach
        // the game.
        root.Options.Add(dataDir);
        root.Options.Add(config);
        root.Options.Add(level);
        root.Options.Add(platform);
        root.Options.Add(dev);
        root.Options.Add(headless);
        root.Options.Add(fixedDt);
        root.Options.Add(frames);
        root.Options.Add(screenshot);
        root.Options.Add(play);
        root.Options.Add(stats);
        root.Options.Add(scene);
        root.Options.Add(count);
        root.Options.Add(stepNumber);
        root.Options.Add(seed);
        root.Options.Add(outFile);
        root.Options.Add(levelFile);
        root.Options.Add(window);
        // Run gets here only when parsing found no errors, so the conversions below meet checked
        // text. Options that were not given stay null, or false for the switches, which leaves the
        // choice of a default to the code that uses them; platform and scene have theirs from the
        // option itself. The delegate's return value becomes the exit status.
        root.SetAction(parse => run(new DesktopOptions
        {
            DataDir = parse.GetValue(dataDir),
            ConfigFile = parse.GetValue(config),
            Level = parse.GetValue(level),
            Platform = DesktopOptions.ParsePlatform(parse.GetValue(platform) ?? "desktop"),
            Dev = parse.GetValue(dev),
            Headless = parse.GetValue(headless),
            FixedDt = parse.GetValue(fixedDt),
            Frames = parse.GetValue(frames),
            Screenshot = parse.GetValue(screenshot),
            PlayScript = parse.GetValue(play),
            Stats = parse.GetValue(stats),
            Scene = DesktopOptions.ParseScene(parse.GetValue(scene) ?? "game"),
            Count = parse.GetValue(count) is string c ? DesktopOptions.ParseCount(c) : null,
            StepNumber = parse.GetValue(stepNumber),
            Seed = parse.GetValue(seed),
            OutFile = parse.GetValue(outFile),
            LevelFile = parse.GetValue(levelFile),
            Window = DesktopOptions.ParseWindowSize(parse.GetValue(window)),
        }));
        return root;
    }

    /// <summary>A whole number in a range, or an error that says which and what was given.</summary>
    public static int? WholeNumber(ArgumentResult r, string option, int min, int max)
    {
        var t = Token(r);
        // Only a sign and digits are allowed: "-3" and "+5" parse, while " 5", "5.0" and "1,000"
        // do not. A number too big for an int, such as 2147483648, fails to parse as well and gets
        // the same message as one out of range.
        if (t is not null && int.TryParse(t, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n) && n >= min && n <= max)
        {
            return n;
        }
        // Limits at the ends of int are left out of the text: --seed gives "a whole number",
        // --frames "a whole number from 1 up" and --level "a whole number from 1 to 131".
        var range = min == int.MinValue && max == int.MaxValue
            ? "a whole number"
            : max == int.MaxValue
            ? "a whole number from " + min.ToString(CultureInfo.InvariantCulture) + " up"
            : "a whole number from " + min.ToString(CultureInfo.InvariantCulture) + " to " + max.ToString(CultureInfo.InvariantCulture);
        r.AddError(option + " must be " + range + ", got " + Shown(t));
        return null;
    }

    /// <summary>A value from a fixed list, or an error that names the option, the choices and what was given.</summary>
    public static void OneOf(OptionResult r, string option, string[] choices)
    {
        // The comparison is exact, so "Android" is refused. With no single token, as when the
        // default applies, there is nothing to check.
        if (Token(r) is string t && Array.IndexOf(choices, t) < 0)
        {
            // Joins all but the last choice with commas, giving "game, random or builder"; the
            // wording needs at least two choices.
            r.AddError(option + " must be " + string.Join(", ", choices, 0, choices.Length - 1) + " or " + choices[^1] + ", got " + Shown(t));
        }
    }

    /// <summary>
    /// Null stands for no value and for several alike, so callers cannot tell the two apart.
    /// </summary>
    private static string? Token(OptionResult r) => r.Tokens.Count == 1 ? r.Tokens[0].Value : null;

    private static string? Token(ArgumentResult r) => r.Tokens.Count == 1 ? r.Tokens[0].Value : null;

    /// <summary>A value as the user gave it, quoted, with control characters written out so the line stays one line.</summary>
    private static string Shown(string? value) => value is null ? "nothing" : "\"" + OneLine(value) + "\"";

    /// <summary>
    /// Problem runs whole messages through this again, including values that Shown has already
    /// treated. That changes nothing, because the written-out form holds no control characters and
    /// backslashes are left as they are.
    /// </summary>
    private static string OneLine(string text)
    {
        var sb = new System.Text.StringBuilder(text.Length);
        foreach (var c in text)
        {
            if (char.IsControl(c))
            {
                sb.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
            }
            else
            {
                sb.Append(c);
            }
        }
        return sb.ToString();
    }
}
