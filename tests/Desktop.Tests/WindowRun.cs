using System.Diagnostics;

namespace Cubefall.Desktop.Tests;

/// <summary>
/// Runs the built game binary in a real window on a virtual X screen (xvfb-run), as a player would start it.
/// .ci/run installs Xvfb and xdotool; without them these tests fail with a message saying so.
/// </summary>
internal sealed class WindowRun : IDisposable
{
    public const string Screen = "-screen 0 1280x1024x24";

    public WindowRun()
    {
        WorkDir = Directory.CreateTempSubdirectory("cubefall-window-").FullName;
        DataDir = Path.Combine(WorkDir, "data");
    }

    public string WorkDir { get; }
    public string DataDir { get; }

    public static string GameDll => Path.Combine(AppContext.BaseDirectory, "Cubefall.dll");

    public static string ScriptPath(string name) => Path.Combine(AppContext.BaseDirectory, "Scripts", name);

    /// <summary>Runs the game with these arguments (plus its own data folder) under xvfb-run.</summary>
    public (int Exit, string Output) Game(params string[] args)
    {
        var all = new List<string> { "-a", "-s", Screen, "dotnet", GameDll, "--data-dir", DataDir };
        all.AddRange(args);
        return Run("xvfb-run", all);
    }

    /// <summary>Runs the game as <see cref="Game(string[])"/> does, with these environment variables set for it.</summary>
    public (int Exit, string Output) Game(IDictionary<string, string> environment, params string[] args)
    {
        var all = new List<string> { "-a", "-s", Screen, "dotnet", GameDll, "--data-dir", DataDir };
        all.AddRange(args);
        return Run("xvfb-run", all, environment);
    }

    /// <summary>
    /// Plays a script in the game while xdotool gives it real input from the operating system: the game
    /// starts, its window is found (as $win) and, a second later, the lines of <paramref name="input"/> run.
    /// </summary>
    public (int Exit, string Output) PlayWithOsInput(string scriptName, string input)
    {
        Assert.True(OnPath("xdotool"), "xdotool is missing: install the Debian package xdotool (.ci/run does)");
        var driver = "set -u\n"
            + "dotnet \"$GAME\" --data-dir \"$DATA\" --play \"$SCRIPT\" &\n"
            + "game=$!\n"
            + "win=$(xdotool search --sync --onlyvisible --name '^Cubefall$' | head -n 1)\n"
            + "sleep 1\n"
            + input + "\n"
            + "wait $game\n";
        return Bash(driver, new Dictionary<string, string>
        {
            ["GAME"] = GameDll,
            ["DATA"] = DataDir,
            ["SCRIPT"] = ScriptPath(scriptName),
        });
    }

    /// <summary>Runs a bash script (the game plus xdotool) on one virtual screen.</summary>
    public (int Exit, string Output) Bash(string script, IDictionary<string, string> environment)
    {
        var file = Path.Combine(WorkDir, "drive.sh");
        File.WriteAllText(file, script);
        return Run("xvfb-run", ["-a", "-s", Screen, "bash", file], environment);
    }

    private (int Exit, string Output) Run(string program, IEnumerable<string> args, IDictionary<string, string>? environment = null)
    {
        Assert.True(OnPath(program), program + " is missing: install the Debian packages xvfb and xdotool (.ci/run does)");
        var start = new ProcessStartInfo(program)
        {
            WorkingDirectory = WorkDir,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }
        if (environment is not null)
        {
            foreach (var (k, v) in environment)
            {
                start.Environment[k] = v;
            }
        }
        using var process = Process.Start(start)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromMinutes(2)))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail("the window run did not end within two minutes");
        }
        return (process.ExitCode, stdout.Result + stderr.Result);
    }

    public static bool OnPath(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(d => File.Exists(Path.Combine(d, program)));

    public void Dispose()
    {
        try
        {
            Directory.Delete(WorkDir, recursive: true);
        }
        catch (IOException)
        {
            // A screenshot still open elsewhere; the temp folder is cleaned up by the system.
        }
    }
}
