/*
 * Defines the command line of the level tool: solve, generate, build-all and report. Build wires
 * one method per command, and each of these declares its options and sets an action that returns
 * the exit status. Results go to the output writer and problems to the error writer, both passed
 * in by the caller. Solve and report read level files through TryLoad and hand them to Solver,
 * while generate and build-all make levels from parameters or from the plan. Numbers are mostly
 * formatted with the invariant culture, so that the text does not vary with the machine.
 */
using System.CommandLine;
using System.Diagnostics;
using System.Globalization;
using Cubefall.Game.Levels;

namespace Cubefall.LevelForge;

/// <summary>The commands of the level tool.</summary>
internal static class Cli
{
    /// <summary>Exit statuses, as the game's: done, a level that fails (unwinnable, a check that does not hold),
    /// and a bad command line or a file that cannot be read.</summary>
    public const int ExitOk = 0;
    public const int ExitFailed = 1;
    /// <summary>
    /// Keep this the largest value: solve combines the statuses of its files with Math.Max, so an
    /// unreadable file outranks an unwinnable level.
    /// </summary>
    public const int ExitUsage = 2;

    /// <summary>
    /// The report command replaces what stands between these two markers and keeps the markers, so
    /// a later run finds them again.
    /// </summary>
    private const string ReportBegin = "<!-- report:begin -->";
    private const string ReportEnd = "<!-- report:end -->";

    public static RootCommand Build(TextWriter output, TextWriter errors)
    {
        var root = new RootCommand("Cubefall level tool: solve, generate and rebuild the game's levels.");
        root.Subcommands.Add(SolveCommand(output, errors));
        root.Subcommands.Add(GenerateCommand(output, errors));
        root.Subcommands.Add(BuildAllCommand(output, errors));
        root.Subcommands.Add(ReportCommand(output, errors));
        return root;
    }

    /// <summary>
    /// One bad file does not stop the run: the rest are still solved and the worst status is
    /// returned. For a winnable, an unwinnable and an unreadable file that is 2.
    /// </summary>
    private static Command SolveCommand(TextWriter output, TextWriter errors)
    {
        var files = new Argument<string[]>("files") { Arity = ArgumentArity.OneOrMore, Description = "Level files (Game<N>.json)." };
        // A higher cap gives exact counts for levels with many solutions. A count that reaches it
        // is printed as a lower bound, see Capped.
        var cap = new Option<long>("--cap") { DefaultValueFactory = _ => Solver.DefaultCap, Description = "Count solutions and dead ends exactly up to this number." };
        var budget = new Option<int>("--budget") { DefaultValueFactory = _ => Solver.DefaultStateBudget, Description = "Give up after this many distinct positions." };
        var command = new Command("solve", "Prove levels winnable or not and print a winning sequence and the size of the search.") { files, cap, budget };
        command.SetAction(parse =>
        {
            var exit = ExitOk;
            foreach (var file in parse.GetValue(files)!)
            {
                if (!TryLoad(file, out var layout, out var error))
                {
                    errors.WriteLine(error);
                    exit = Math.Max(exit, ExitUsage);
                    continue;
                }

                var watch = Stopwatch.StartNew();
                // TryLoad has already turned away layouts with more white cubes than the solver
                // handles. The stopwatch covers the building of the board as well as the search.
                var result = new Solver().Solve(new Board(layout!), parse.GetValue(cap), parse.GetValue(budget));
                watch.Stop();
                output.WriteLine($"{file}: {Verdict(result)}");
                if (result.Winnable)
                {
                    output.WriteLine($"  moves ({result.Moves.Count}): {Directions.Format(result.Moves)}");
                }

                output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  search: {result.States} positions, {Capped(result.Branches, result.Cap)} branches, {watch.Elapsed.TotalMilliseconds:0.0} ms"));
                // An unwinnable level has no difficulty to show, so a dash is printed.
                output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  solutions: {Capped(result.Solutions, result.Cap)}, dead ends: {Capped(result.DeadEnds, result.Cap)}, difficulty: {(result.Winnable ? result.Difficulty.ToString("0.00", CultureInfo.InvariantCulture) : "-")}"));
                // The status depends on Winnable alone, so a search that gave up without finding a
                // win counts as failed although its verdict reads unknown.
                if (!result.Winnable)
                {
                    exit = Math.Max(exit, ExitFailed);
                }
            }

            return exit;
        });
        return command;
    }

    /// <summary>
    /// Works in one of two ways: with a survey count above 0 it prints statistics and writes no
    /// file, otherwise it looks for one level that passes the gates.
    /// </summary>
    private static Command GenerateCommand(TextWriter output, TextWriter errors)
    {
        var words = new Argument<string[]>("parameters")
        {
            Arity = ArgumentArity.ZeroOrMore,
            Description = "The words of a plan line: seed=N box=XxYxZ path=N reds=N redstacks=N climb=0..1 compact=0..1 difficulty=LOW..HIGH ups=N downs=N cancels=N stacks=N maxsolutions=N maxstates=N tries=N.",
        };
        var outFile = new Option<string?>("--out") { Description = "Write the level file here." };
        var name = new Option<string>("--name") { DefaultValueFactory = _ => "Game0", Description = "The level's name in the file." };
        var survey = new Option<int>("--survey") { Description = "Instead of one level, grow this many candidates and print how their difficulty spreads." };
        var command = new Command("generate", "Grow a level from a seed and parameters the way the manual builder does, and keep it once the solver proves it winnable and it passes the gates.") { words, outFile, name, survey };
        command.SetAction(parse =>
        {
            if (!GeneratorParameters.TryParse(parse.GetValue(words) ?? [], out var parameters, out var error))
            {
                errors.WriteLine(error);
                return ExitUsage;
            }

            // The option is 0 when it is not given, and a negative count is likewise taken as no
            // survey.
            var surveyCount = parse.GetValue(survey);
            if (surveyCount > 0)
            {
                Survey(parameters!, surveyCount, output);
                return ExitOk;
            }

            var result = new LevelGenerator().Generate(parameters!);
            // Printed before success is checked, so that a failed run also shows which gates
            // turned candidates away and how often.
            foreach (var rejection in result.Rejections)
            {
                output.WriteLine($"  turned away: {rejection.Key}: {rejection.Value}");
            }

            if (!result.Success)
            {
                errors.WriteLine(result.Error);
                return ExitFailed;
            }

            var s = result.Solution!;
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"candidate {result.Attempt}: {result.Layout!.CountX}x{result.Layout.CountY}x{result.Layout.CountZ}, {s.WhiteCount} white, difficulty {s.Difficulty:0.00}, {Capped(s.Solutions, s.Cap)} solutions, {Capped(s.DeadEnds, s.Cap)} dead ends, {s.States} positions"));
            output.WriteLine($"  moves: {Directions.Format(s.Moves)}");
            // Without --out the level is only described. The --name option matters just for the
            // file, since the name is stored inside it.
            var file = parse.GetValue(outFile);
            if (file is not null)
            {
                LevelFile.Write(file, LevelFraming.Frame(result.Layout).ToDocument(parse.GetValue(name)!));
                output.WriteLine($"  written to {file}");
            }

            return ExitOk;
        });
        return command;
    }

    /// <summary>
    /// Makes all texts in memory first and then either writes them or, with --check, compares them
    /// with the files on disk. Since nothing is written until the whole plan is built, a plan that
    /// fails leaves the existing files as they were.
    /// </summary>
    private static Command BuildAllCommand(TextWriter output, TextWriter errors)
    {
        var plan = new Option<string?>("--plan") { Description = "The plan file (default content/levels/plan.txt)." };
        var outDir = new Option<string?>("--out") { Description = "Folder for the level files (default content/Resources/Prefab)." };
        var solutions = new Option<string?>("--solutions") { Description = "File for the winning sequences (default content/levels/solutions.txt)." };
        var check = new Option<bool>("--check") { Description = "Write nothing; fail when a committed file differs from what the plan makes." };
        var command = new Command("build-all", "Make every level from the committed plan, byte for byte.") { plan, outDir, solutions, check };
        command.SetAction(parse =>
        {
            var root = RepoPaths.FindRoot();
            // A given option wins over the repository's default, so the command also works outside
            // a repository when all three paths are given.
            var planPath = parse.GetValue(plan) ?? (root is null ? null : RepoPaths.PlanFile(root));
            var levelDir = parse.GetValue(outDir) ?? (root is null ? null : RepoPaths.LevelDirectory(root));
            var solutionsPath = parse.GetValue(solutions) ?? (root is null ? null : RepoPaths.SolutionsFile(root));
            if (planPath is null || levelDir is null || solutionsPath is null)
            {
                errors.WriteLine("cannot find the repository (Cubefall.slnx); give --plan, --out and --solutions");
                return ExitUsage;
            }

            if (!LevelPlan.TryRead(planPath, out var entries, out var error))
            {
                errors.WriteLine(error);
                return ExitUsage;
            }

            var watch = Stopwatch.StartNew();
            // The callback reports each level as it is built, so a long run shows progress and a
            // failure can be placed after the last level printed.
            if (!PlanBuilder.TryBuild(entries, out var levels, out error, built =>
                output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{RepoPaths.LevelName(built.Level)}: candidate {built.Attempt}, {built.Layout.CountX}x{built.Layout.CountY}x{built.Layout.CountZ}, difficulty {built.Solution.Difficulty:0.00}"))))
            {
                errors.WriteLine(error);
                return ExitFailed;
            }

            var files = levels.Select(l => (Path.Combine(levelDir, RepoPaths.LevelFileName(l.Level)), l.FileText)).ToList();
            // The solutions file joins the list, so it is written or checked in the same way as
            // the levels.
            files.Add((solutionsPath, PlanBuilder.SolutionsText(levels)));
            var differ = 0;
            foreach (var (path, text) in files)
            {
                if (parse.GetValue(check))
                {
                    // A missing file counts as different. The comparison is exact, so a changed
                    // line ending is a difference too.
                    var same = File.Exists(path) && File.ReadAllText(path) == text;
                    if (!same)
                    {
                        errors.WriteLine($"differs: {path}");
                        differ++;
                    }
                }
                else
                {
                    Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                    File.WriteAllText(path, text);
                }
            }

            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{levels.Count} levels in {watch.Elapsed.TotalSeconds:0.00} s{(parse.GetValue(check) ? differ == 0 ? ", all files match" : $", {differ} files differ" : ", written")}"));
            // Without --check the counter stays 0, so a run that wrote its files ends with ExitOk.
            return differ == 0 ? ExitOk : ExitFailed;
        });
        return command;
    }

    /// <summary>
    /// Solves every level found and builds one table from the rows, then optionally puts it into a
    /// Markdown file and draws the plot. An unreadable level ends the run before anything is
    /// printed or written, so there is no partial report.
    /// </summary>
    private static Command ReportCommand(TextWriter output, TextWriter errors)
    {
        var levelDir = new Option<string?>("--levels") { Description = "Folder of the level files (default content/Resources/Prefab)." };
        var markdown = new Option<string?>("--markdown") { Description = "Put the table into this Markdown file between the report markers." };
        var svg = new Option<string?>("--svg") { Description = "Write the difficulty plot here." };
        var command = new Command("report", "A table per level (box, cubes, height, solutions, search, dead ends, difficulty) and a difficulty plot.") { levelDir, markdown, svg };
        command.SetAction(parse =>
        {
            var root = RepoPaths.FindRoot();
            var dir = parse.GetValue(levelDir) ?? (root is null ? null : RepoPaths.LevelDirectory(root));
            if (dir is null || !Directory.Exists(dir))
            {
                errors.WriteLine("no level folder; give --levels");
                return ExitUsage;
            }

            var rows = new List<ReportRow>();
            var solver = new Solver();
            // Levels are counted from 1 and the first missing number ends the loop: with levels 1,
            // 2 and 4 present, just 1 and 2 are reported.
            for (var level = 1; File.Exists(Path.Combine(dir, RepoPaths.LevelFileName(level))); level++)
            {
                if (!TryLoad(Path.Combine(dir, RepoPaths.LevelFileName(level)), out var layout, out var error))
                {
                    errors.WriteLine(error);
                    return ExitUsage;
                }

                // No cap or budget is passed, so the report uses the solver's defaults and cannot
                // be tuned as solve can.
                rows.Add(LevelReport.Row(level, layout!, solver.Solve(new Board(layout!))));
            }

            var table = LevelReport.Markdown(rows);
            // The table is printed before the Markdown file is looked at, so it is still shown
            // when the markers turn out to be missing.
            output.Write(table);
            var markdownPath = parse.GetValue(markdown);
            if (markdownPath is not null)
            {
                // A file that does not exist yet starts as the bare pair of markers and is then
                // filled like any other.
                var text = File.Exists(markdownPath) ? File.ReadAllText(markdownPath) : $"{ReportBegin}\n{ReportEnd}\n";
                var begin = text.IndexOf(ReportBegin, StringComparison.Ordinal);
                var end = text.IndexOf(ReportEnd, StringComparison.Ordinal);
                // The second test also covers a missing end marker: its index is -1, which is
                // below any valid begin.
                if (begin < 0 || end < begin)
                {
                    errors.WriteLine($"{markdownPath} has no {ReportBegin} ... {ReportEnd} section");
                    return ExitUsage;
                }

                // Keeps everything up to and including the begin marker and everything from the
                // end marker on. The old table between them is dropped, so repeated runs do not
                // pile up tables.
                File.WriteAllText(markdownPath, text[..(begin + ReportBegin.Length)] + "\n" + table + text[end..]);
            }

            var svgPath = parse.GetValue(svg);
            if (svgPath is not null)
            {
                File.WriteAllText(svgPath, LevelReport.Svg(rows));
            }

            // The files are written even when a level is not winnable; only the status tells.
            return rows.All(r => r.Solution.Winnable) ? ExitOk : ExitFailed;
        });
        return command;
    }

    /// <summary>
    /// Grows the given number of candidates from one random sequence and judges each. It prints how
    /// many met each verdict, then the spread of difficulty and search size among those kept. It
    /// helps to choose a difficulty range for a plan line, as it shows what the other parameters
    /// tend to give.
    /// </summary>
    private static void Survey(GeneratorParameters parameters, int count, TextWriter output)
    {
        var rng = new SplitMix64(parameters.Seed);
        var generator = new LevelGenerator();
        // Opens the difficulty gate and leaves the other parameters alone, so the spread is not
        // cut off by the range that was asked for.
        var open = parameters with { MinDifficulty = 0, MaxDifficulty = double.PositiveInfinity };
        var difficulties = new List<double>();
        var states = new List<int>();
        var verdicts = new SortedDictionary<string, int>(StringComparer.Ordinal);
        for (var i = 0; i < count; i++)
        {
            var layout = LevelGenerator.Grow(parameters, rng);
            if (layout is null)
            {
                // Grow returned no layout, so there is nothing to judge. The attempt still counts,
                // which makes the verdict counts add up to the number asked for.
                verdicts["stuck"] = verdicts.GetValueOrDefault("stuck") + 1;
                continue;
            }

            var (verdict, solution, _) = generator.Judge(layout, open, null);
            // A null verdict means that no gate turned the candidate away.
            verdicts[verdict ?? "kept"] = verdicts.GetValueOrDefault(verdict ?? "kept") + 1;
            if (verdict is null)
            {
                difficulties.Add(solution!.Difficulty);
                states.Add(solution.States);
            }
        }

        foreach (var (verdict, n) in verdicts)
        {
            output.WriteLine($"{verdict}: {n}");
        }

        difficulties.Sort();
        // With nothing kept the percentiles would index an empty list, so just the verdict counts
        // are printed.
        if (difficulties.Count > 0)
        {
            // Picks the value at a fraction of the sorted list, without interpolation. With 10
            // values, 0.25 gives index 2, the third smallest. The Min keeps a fraction of 1 inside
            // the list.
            double At(double q) => difficulties[(int)Math.Min(difficulties.Count - 1, q * difficulties.Count)];
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"difficulty: min {difficulties[0]:0.00}, 10% {At(0.1):0.00}, 25% {At(0.25):0.00}, median {At(0.5):0.00}, 75% {At(0.75):0.00}, 90% {At(0.9):0.00}, max {difficulties[^1]:0.00}"));
            // Sorted separately from the difficulties, so the two printed lines are independent
            // spreads: the median of one need not come from the same level as the median of the
            // other.
            states.Sort();
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"positions searched: median {states[states.Count / 2]}, 90% {states[(int)(states.Count * 0.9)]}, max {states[^1]}"));
        }
    }

    /// <summary>
    /// Reads the file, turns the document into a layout and checks its size for the solver,
    /// stopping at the first step that fails. Callers may use the layout only when the result is
    /// true; otherwise error holds the message to print.
    /// </summary>
    private static bool TryLoad(string file, out LevelLayout? layout, out string error)
    {
        layout = null;
        if (!LevelFile.TryRead(file, out var document, out error))
        {
            return false;
        }

        if (!LevelLayout.TryFromDocument(document!, out layout, out var formError))
        {
            // The form error does not come with the path given here, so it is added to tell the
            // user which of several files is meant.
            error = $"{file}: {formError}";
            return false;
        }

        // Checked before a Board is made from the layout, so that too large a level becomes a
        // message about the file. The layout is set back to null, so a refused one does not get
        // out.
        var whites = layout!.Count(LevelCellKind.White);
        if (whites > Board.MaxWhites)
        {
            error = $"{file}: {whites} white cubes, the solver handles at most {Board.MaxWhites}";
            layout = null;
            return false;
        }

        return true;
    }

    /// <summary>
    /// GaveUp is asked first, because a search that was cut short has not proved that a level
    /// cannot be won.
    /// </summary>
    private static string Verdict(SolveResult result) => result.GaveUp ? "unknown (search too large)" : result.Winnable ? "winnable" : "not winnable";

    /// <summary>
    /// A value equal to the cap may stand for more, since counting is exact only up to there. With
    /// a cap of 1000, 999 is printed as it is and 1000 as "at least 1000".
    /// </summary>
    private static string Capped(long value, long cap) => value >= cap ? $"at least {value.ToString(CultureInfo.InvariantCulture)}" : value.ToString(CultureInfo.InvariantCulture);
}
