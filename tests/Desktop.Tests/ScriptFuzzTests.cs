/*
 * Feeds seeded random scripts to the parser and plays those it accepts on a headless game. The
 * test method starts one worker thread, which runs the cases in sequence, and waits for it with a
 * time limit. The two share the script in hand, a pair of counters and a caught exception, so that
 * a hang or a failure can be reported with the script that caused it. Each accepted script gets
 * its own runner, which is shut down before the next case.
 */
using System.Globalization;
using Cubefall.Desktop.Cli;
using Cubefall.Desktop.Hosting;
using Cubefall.Desktop.Scripting;
using Cubefall.Platform.Config;
using Cubefall.Platform.Core;
using Cubefall.Platform.Ui;

namespace Cubefall.Desktop.Tests;

/// <summary>
/// Random play scripts, read and played on the real game headless: a line that cannot be read fails with
/// "line N: ..." and no raw control character; a script that reads runs to its end or its frame limit and
/// exits 0 or 1, no error of the game escapes, and the player is left with some button to press. Seeded;
/// CI runs 1000 scripts, <c>CUBEFALL_FUZZ_CASES</c> and <c>CUBEFALL_FUZZ_SEED</c> set a longer run.
/// </summary>
public sealed class ScriptFuzzTests
{
    /// <summary>
    /// One command may ask for up to 36000 frames, so this cap keeps a single script from using up
    /// the time meant for the whole run.
    /// </summary>
    private const int FrameLimit = 240;

    [Fact]
    public void RandomScriptsFailCleanlyAndNeverStrandThePlayer()
    {
        var cases = Setting("CUBEFALL_FUZZ_CASES", 1000);
        var seed = Setting("CUBEFALL_FUZZ_SEED", 16);
        // Arrays let the worker pass values out while it runs. The script is stored before it is
        // parsed, so after a hang current[0] names the one that is stuck. counts[0] counts refused
        // scripts, counts[1] those played to the end.
        var current = new string[1];
        var counts = new int[2];
        Exception? failure = null;
        // An exception left uncaught on a thread ends the whole process, so it is kept in failure
        // and thrown again on the test thread.
        var worker = new Thread(() =>
        {
            try
            {
                Run(cases, seed, current, counts);
            }
#pragma warning disable CA1031 // Carried to the test thread with the script that failed.
            catch (Exception e)
#pragma warning restore CA1031
            {
                failure = e;
            }
        })
        { IsBackground = true };
        // As a background thread, a stuck worker cannot keep the process alive. The limit is one
        // minute per 250 cases but at least three: 1000 cases get four minutes, 500 get three.
        worker.Start();
        Assert.True(worker.Join(TimeSpan.FromMinutes(Math.Max(3, cases / 250))), "hung on the script:\n" + current[0]);
        if (failure is not null)
        {
            throw new InvalidOperationException($"seed {seed}, script:\n{current[0]}\n{failure.Message}", failure);
        }
        // Guards against a generator that has become one-sided: with 1000 cases, more than 100
        // must be refused and more than 100 played, or one half of the checks would hardly run.
        Assert.True(counts[0] > cases / 10 && counts[1] > cases / 10, $"{counts[0]} refused when read, {counts[1]} played");
        Console.WriteLine($"script fuzz: {cases} scripts, seed {seed}: {counts[0]} refused when read, {counts[1]} played");
    }

    private static void Run(int cases, int seed, string[] current, int[] counts)
    {
        var scripts = new RandomScript(seed);
        var content = AppContext.BaseDirectory + "content";
        for (var i = 0; i < cases; i++)
        {
            var text = scripts.Next();
            current[0] = text;
            IReadOnlyList<ScriptCommand> commands;
            try
            {
                commands = ScriptParser.Parse(text);
            }
            catch (ScriptException e)
            {
                Assert.StartsWith("line ", e.Message, StringComparison.Ordinal);
                AssertNoControlCharacters(e.Message);
                counts[0]++;
                continue;
            }

            // Every third case sets a level, from 1 to 131: i = 0 gives 1, i = 3 gives 4, i = 393
            // gives 1 again. The others leave it null.
            var options = new DesktopOptions { Headless = true, Level = i % 3 == 0 ? 1 + (i % 131) : null };
            var runner = HeadlessRunner.Create(options, new BuildSettings(), content);
            var output = new StringWriter();
            try
            {
                var play = new ScriptRunner(commands, runner, output);
                // Both writers are the same, so the checks below see everything the loop writes to
                // either.
                var exit = new FrameLoop(runner, play, FrameLimit, false, output, output).Run();
                var said = output.ToString();
                Assert.True(exit is 0 or 1, "exit " + exit.ToString(CultureInfo.InvariantCulture));
                Assert.DoesNotContain("the game failed", said, StringComparison.Ordinal);
                Assert.DoesNotContain("the command to work, got", said, StringComparison.Ordinal);
                // Line ends are control characters themselves, so they are removed before each
                // line is checked; a carriage return inside a line still fails.
                foreach (var line in said.Split('\n', StringSplitOptions.RemoveEmptyEntries))
                {
                    AssertNoControlCharacters(line.TrimEnd('\r'));
                }
                // The game goes on after the script: a frame or two later the player must have a button to press.
                IFrameSource source = runner;
                source.Step(1f / 60f);
                source.Step(1f / 60f);
                Assert.True(AnyButtonToPress(runner.Engine), "no button can be pressed after:\n" + said);
            }
            finally
            {
                // Runs after a failed assertion too, so no engine stays open behind the case.
                runner.Engine.Shutdown();
                runner.Close();
            }
            counts[1]++;
        }
    }

    private static bool AnyButtonToPress(Engine engine)
    {
        var canvas = engine.Scene.Find("Canvas");
        return canvas is not null && AnyButtonBelow(engine, canvas);
    }

    /// <summary>
    /// Searches depth first and stops at the first hit. An inactive node rules out its whole
    /// subtree, while a button that cannot be clicked does not end the search below it.
    /// </summary>
    private static bool AnyButtonBelow(Engine engine, Node node)
    {
        if (!node.ActiveInHierarchy)
        {
            return false;
        }
        if (node.GetComponent<UiButton>() is not null && engine.Input.CanClick(node.GetPath()))
        {
            return true;
        }
        foreach (var child in node.Children)
        {
            if (AnyButtonBelow(engine, child))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// Tabs and line breaks count as control characters, so the text must be a single line. The
    /// failure message escapes it, to keep the raw character out of the test log as well.
    /// </summary>
    private static void AssertNoControlCharacters(string text)
    {
        foreach (var c in text)
        {
            Assert.False(char.IsControl(c), "a raw control character in: " + ScriptText.Escape(text));
        }
    }

    /// <summary>
    /// NumberStyles.None takes digits only, so "-5" and " 5" give the fallback, as do an unset
    /// variable, a number too large for int, and 0.
    /// </summary>
    private static int Setting(string name, int fallback) =>
        int.TryParse(Environment.GetEnvironmentVariable(name), NumberStyles.None, CultureInfo.InvariantCulture, out var value) && value > 0 ? value : fallback;
}
