using Cubefall.Desktop.Cli;
using Cubefall.Desktop.Scripting;
using Cubefall.Game.Board;
using Cubefall.Game.Levels;
using Cubefall.Platform.Config;
using Cubefall.Platform.Resources;
using Cubefall.Platform.Storage;

namespace Cubefall.Desktop.Hosting;

/// <summary>Starts the game for a parsed command line: the build settings, the script, then the window or the headless host.</summary>
internal static class DesktopApp
{
    public const int ExitOk = 0;
    public const int ExitFailed = 1;
    public const int ExitUsage = 2;

    /// <param name="early">The window opened while the command line was read, when there is one: a windowed run is built
    /// on this thread and played in it on the thread that opened it.</param>
    public static int Run(DesktopOptions options, TextWriter output, TextWriter error, EarlyWindow? early = null)
    {
        var contentRoot = ResourceLoader.DefaultContentRoot;
        var errors = new List<string>();
        var defaultsPath = BuildSettingsLoader.DefaultsPath(contentRoot);
        var settings = BuildSettingsLoader.Load(early?.TakeDefaults(defaultsPath) ?? BuildSettingsLoader.Read(defaultsPath), options.ConfigFile, errors);
        if (errors.Count > 0)
        {
            foreach (var e in errors)
            {
                error.WriteLine(e);
            }
            return ExitUsage;
        }

        if (options.LevelFile is not null && options.Level > GameData.maxLeve)
        {
            // Past the last level the game opens the all-cleared panel and plays no level, so the file would never be played.
            error.WriteLine(DesktopCommandLine.Problem("--level-file with --level " + options.Level.Value.ToString(System.Globalization.CultureInfo.InvariantCulture)
                + ": past the last level (" + GameData.maxLeve.ToString(System.Globalization.CultureInfo.InvariantCulture) + "), where no level is played"));
            return ExitUsage;
        }

        if (options.LevelFile is not null && !CheckLevelFile(options.LevelFile, error))
        {
            return ExitUsage;
        }

        IReadOnlyList<ScriptCommand>? script = null;
        if (options.PlayScript is not null)
        {
            try
            {
                script = ScriptParser.Parse(File.ReadAllText(options.PlayScript));
            }
            catch (ScriptException e)
            {
                error.WriteLine(options.PlayScript + ": " + e.Message);
                return ExitFailed;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                error.WriteLine("cannot read the script " + options.PlayScript + ": " + e.Message);
                return ExitUsage;
            }
        }

        // The data directory is settled before anything writes to it: it must be usable, and only one copy
        // of the game may use it at a time, or their saves delete each other's files.
        string? dataDir = null;
        if (!options.Headless || options.DataDir is not null)
        {
            try
            {
                dataDir = DataDirectory.Resolve(options.DataDir);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                error.WriteLine(DesktopCommandLine.Problem("the data directory " + (options.DataDir ?? "") + " cannot be used: " + e.Message));
                return ExitUsage;
            }
        }
        DataDirectoryLock? held = null;
        if (dataDir is not null)
        {
            if (!DataDirectoryLock.TryAcquire(dataDir, out held, out _, out var problem))
            {
                error.WriteLine("cubefall: " + problem + "; close the other one or use --data-dir");
                return ExitUsage;
            }
            if (problem.Length > 0)
            {
                error.WriteLine("cubefall: " + problem);
            }
        }
        using (held)
        {
            return Start(options with { DataDir = dataDir }, settings, script, contentRoot, output, error, early);
        }
    }

    private static int Start(DesktopOptions options, BuildSettings settings, IReadOnlyList<ScriptCommand>? script, string contentRoot, TextWriter output, TextWriter error,
        EarlyWindow? early)
    {
        if (options.Headless)
        {
            if (options.Screenshot is not null)
            {
                error.WriteLine("--screenshot needs the window; leave out --headless");
                return ExitUsage;
            }
            if (script is null && options.Frames is null)
            {
                error.WriteLine("--headless needs --play SCRIPT or --frames N, or it would run for ever");
                return ExitUsage;
            }
            return HeadlessRunner.Run(options, settings, script, contentRoot, output, error);
        }
        if (early is not null)
        {
            // The thread that opened the window runs the game in it, and disposes of the host there.
            return early.RunHost(new WindowHost(options, settings, script, contentRoot, output, error));
        }
        using var host = new WindowHost(options, settings, script, contentRoot, output, error);
        return host.Run();
    }

    /// <summary>A level file to play must read and be a whole level box; otherwise say why before any window opens.</summary>
    private static bool CheckLevelFile(string path, TextWriter error)
    {
        if (!LevelFile.TryRead(path, out var document, out var readError) || document is null)
        {
            error.WriteLine(DesktopCommandLine.Problem("--level-file " + readError));
            return false;
        }
        var problems = LevelValidator.Validate(document);
        if (problems.Count > 0)
        {
            error.WriteLine(DesktopCommandLine.Problem("--level-file " + path + ": " + problems[0]));
            return false;
        }
        return true;
    }
}
