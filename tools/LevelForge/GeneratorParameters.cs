using System.Globalization;

namespace Cubefall.LevelForge;

/// <summary>
/// Everything that decides one generated level: the seed, the box the path grows in, the path and
/// red cubes, and the gates a candidate must pass. One plan line holds one of these as key=value words.
/// </summary>
internal sealed record GeneratorParameters
{
    public ulong Seed { get; init; }

    public int SizeX { get; init; } = 3;

    public int SizeY { get; init; } = 1;

    public int SizeZ { get; init; } = 3;

    /// <summary>Number of white cubes on the path.</summary>
    public int Length { get; init; } = 5;

    /// <summary>Number of red cubes placed beside the path.</summary>
    public int Reds { get; init; }

    /// <summary>How many of the red cubes stand on another red cube (a red pair cancels a climb).</summary>
    public int RedStacks { get; init; }

    /// <summary>Chance, before each horizontal step, that the path's end is lifted or lowered one level.</summary>
    public double Climb { get; init; }

    /// <summary>0 for a free walk; towards 1 the path prefers cells that touch cubes already laid, which makes more choices for the player.</summary>
    public double Compact { get; init; } = 0.5;

    public double MinDifficulty { get; init; }

    public double MaxDifficulty { get; init; } = double.PositiveInfinity;

    /// <summary>Least number of climbs, steps down and cancelled climbs on the stored winning sequence.</summary>
    public int MinUps { get; init; }

    public int MinDowns { get; init; }

    public int MinCancels { get; init; }

    /// <summary>Least number of white cubes with a white cube directly on top.</summary>
    public int MinStacks { get; init; }

    /// <summary>Largest number of winning sequences a level may have.</summary>
    public long MaxSolutions { get; init; } = Solver.DefaultCap;

    /// <summary>Largest search a level may need, so that proving all of them stays quick.</summary>
    public int MaxStates { get; init; } = 200_000;

    /// <summary>How many candidates to try before giving up.</summary>
    public int Tries { get; init; } = 20_000;

    public static bool TryParse(IEnumerable<string> words, out GeneratorParameters? parameters, out string error)
    {
        var p = new GeneratorParameters();
        foreach (var word in words)
        {
            var eq = word.IndexOf('=', StringComparison.Ordinal);
            if (eq <= 0)
            {
                parameters = null;
                error = $"\"{word}\" is not key=value";
                return false;
            }

            var key = word[..eq];
            var value = word[(eq + 1)..];
            var ok = key switch
            {
                "seed" => TryULong(value, v => p = p with { Seed = v }),
                "box" => TryBox(value, ref p),
                "path" => TryInt(value, 1, Board.MaxWhites, v => p = p with { Length = v }),
                "reds" => TryInt(value, 0, 200, v => p = p with { Reds = v }),
                "redstacks" => TryInt(value, 0, 100, v => p = p with { RedStacks = v }),
                "climb" => TryDouble(value, 0, 1, v => p = p with { Climb = v }),
                "compact" => TryDouble(value, 0, 1, v => p = p with { Compact = v }),
                "difficulty" => TryRange(value, ref p),
                "ups" => TryInt(value, 0, 100, v => p = p with { MinUps = v }),
                "downs" => TryInt(value, 0, 100, v => p = p with { MinDowns = v }),
                "cancels" => TryInt(value, 0, 100, v => p = p with { MinCancels = v }),
                "stacks" => TryInt(value, 0, 100, v => p = p with { MinStacks = v }),
                "maxsolutions" => TryLong(value, v => p = p with { MaxSolutions = v }),
                "maxstates" => TryInt(value, 1, int.MaxValue, v => p = p with { MaxStates = v }),
                "tries" => TryInt(value, 1, int.MaxValue, v => p = p with { Tries = v }),
                _ => false,
            };
            if (!ok)
            {
                parameters = null;
                error = $"\"{word}\": unknown key or bad value";
                return false;
            }
        }

        if (p.Length > p.SizeX * p.SizeY * p.SizeZ)
        {
            parameters = null;
            error = "the path is longer than the box has cells";
            return false;
        }

        if (p.RedStacks * 2 > p.Reds)
        {
            parameters = null;
            error = "every red stack needs two red cubes";
            return false;
        }

        parameters = p;
        error = "";
        return true;
    }

    /// <summary>The plan-line form of these parameters, the inverse of <see cref="TryParse"/>.</summary>
    public string ToWords()
    {
        var words = new List<string>
        {
            "seed=" + Seed.ToString(CultureInfo.InvariantCulture),
            $"box={I(SizeX)}x{I(SizeY)}x{I(SizeZ)}",
            "path=" + I(Length),
        };
        if (Reds > 0)
        {
            words.Add("reds=" + I(Reds));
        }

        if (RedStacks > 0)
        {
            words.Add("redstacks=" + I(RedStacks));
        }

        words.Add("climb=" + D(Climb));
        words.Add("compact=" + D(Compact));
        words.Add("difficulty=" + D(MinDifficulty) + ".." + (double.IsPositiveInfinity(MaxDifficulty) ? "" : D(MaxDifficulty)));
        AddIf(words, "ups", MinUps);
        AddIf(words, "downs", MinDowns);
        AddIf(words, "cancels", MinCancels);
        AddIf(words, "stacks", MinStacks);
        if (MaxSolutions != Solver.DefaultCap)
        {
            words.Add("maxsolutions=" + MaxSolutions.ToString(CultureInfo.InvariantCulture));
        }

        return string.Join(' ', words);
    }

    private static void AddIf(List<string> words, string key, int value)
    {
        if (value > 0)
        {
            words.Add(key + "=" + I(value));
        }
    }

    private static string I(int value) => value.ToString(CultureInfo.InvariantCulture);

    private static string D(double value) => value.ToString("0.###", CultureInfo.InvariantCulture);

    private static bool TryULong(string text, Action<ulong> set)
    {
        if (!ulong.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var v))
        {
            return false;
        }

        set(v);
        return true;
    }

    private static bool TryLong(string text, Action<long> set)
    {
        if (!long.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var v) || v < 1)
        {
            return false;
        }

        set(v);
        return true;
    }

    private static bool TryInt(string text, int min, int max, Action<int> set)
    {
        if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var v) || v < min || v > max)
        {
            return false;
        }

        set(v);
        return true;
    }

    private static bool TryDouble(string text, double min, double max, Action<double> set)
    {
        if (!double.TryParse(text, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var v) || v < min || v > max)
        {
            return false;
        }

        set(v);
        return true;
    }

    private static bool TryBox(string text, ref GeneratorParameters p)
    {
        var parts = text.Split('x');
        if (parts.Length != 3)
        {
            return false;
        }

        var dims = new int[3];
        for (var i = 0; i < 3; i++)
        {
            if (!int.TryParse(parts[i], NumberStyles.None, CultureInfo.InvariantCulture, out dims[i]) || dims[i] < 1 || dims[i] > 8)
            {
                return false;
            }
        }

        p = p with { SizeX = dims[0], SizeY = dims[1], SizeZ = dims[2] };
        return true;
    }

    private static bool TryRange(string text, ref GeneratorParameters p)
    {
        var dots = text.IndexOf("..", StringComparison.Ordinal);
        if (dots < 0)
        {
            return false;
        }

        var lowText = text[..dots];
        var highText = text[(dots + 2)..];
        double low = 0, high = double.PositiveInfinity;
        if (lowText.Length > 0 && !double.TryParse(lowText, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out low))
        {
            return false;
        }

        if (highText.Length > 0 && !double.TryParse(highText, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out high))
        {
            return false;
        }

        if (high < low)
        {
            return false;
        }

        p = p with { MinDifficulty = low, MaxDifficulty = high };
        return true;
    }
}
