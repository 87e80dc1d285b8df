/*
 * Searches for a playable level by trial: Generate draws candidates from one seeded random stream
 * until one passes or the tries run out. For each, Grow lays a white path and then red cubes, and
 * Judge runs the gates, the plain layout checks ahead of the solver search. A failed growth and a
 * failed gate are both tallied by their text, and the tally goes out with success and failure
 * alike. The random stream is the state carried from one attempt to the next, so the number and
 * order of draws decide which level a seed gives.
 */
using Cubefall.Game.Levels;

namespace Cubefall.LevelForge;

/// <summary>
/// Grows levels the way the manual builder does: the path starts on a bottom cube, each step goes
/// one cell sideways from the path's end, and between steps the end may be lifted or lowered one
/// level. Red cubes go beside the path, never on it and never right above a path cube (the builder
/// refuses a cube under a red one). The path's end is the start cube, so the player walks it
/// backwards. A candidate is kept only when the solver proves it winnable and it passes every gate.
/// </summary>
internal sealed class LevelGenerator
{
    /// <summary>
    /// The four sideways neighbours, used for walking and for adjacency tests. Their order also
    /// decides which step a given random draw picks, so reordering them changes the levels that
    /// seeds produce.
    /// </summary>
    private static readonly (int Dx, int Dz)[] Steps = [(0, 1), (1, 0), (-1, 0), (0, -1)];

    private readonly Solver _solver = new();

    /// <summary>Tries candidates from the seed until one passes; <paramref name="taken"/> holds the keys of levels already made.</summary>
    public GenerationResult Generate(GeneratorParameters parameters, IReadOnlySet<string>? taken = null)
    {
        ArgumentNullException.ThrowIfNull(parameters);
        var rng = new SplitMix64(parameters.Seed);
        var rejections = new SortedDictionary<string, int>(StringComparer.Ordinal);
        for (var attempt = 0; attempt < parameters.Tries; attempt++)
        {
            // A candidate that did not fit still uses up a try, and its draws have moved the
            // stream on, so the next attempt grows something else.
            var candidate = Grow(parameters, rng);
            if (candidate is null)
            {
                Count(rejections, "path or red cubes did not fit");
                continue;
            }

            var (verdict, solution, key) = Judge(candidate, parameters, taken);
            if (verdict is not null)
            {
                Count(rejections, verdict);
                continue;
            }

            return new GenerationResult
            {
                Success = true,
                Layout = candidate,
                Solution = solution,
                Attempt = attempt,
                CanonicalKey = key,
                Rejections = rejections,
            };
        }

        return new GenerationResult
        {
            Error = $"no candidate passed in {parameters.Tries} tries",
            Rejections = rejections,
        };
    }

    /// <summary>Grows one candidate: a builder path, then red cubes; null when the walk got stuck.</summary>
    public static LevelLayout? Grow(GeneratorParameters p, SplitMix64 rng)
    {
        ArgumentNullException.ThrowIfNull(p);
        ArgumentNullException.ThrowIfNull(rng);
        var layout = new LevelLayout(p.SizeX, p.SizeY, p.SizeZ);
        var path = new List<(int X, int Y, int Z)>(p.Length);
        var start = (rng.NextInt(p.SizeX), 0, rng.NextInt(p.SizeZ));
        path.Add(start);
        layout[start.Item1, 0, start.Item3] = LevelCellKind.White;

        var weights = new double[Steps.Length];
        while (path.Count < p.Length)
        {
            var end = path[^1];
            // The lift is drawn once per horizontal step, so the end moves at most one level
            // between steps. If the target is outside the box or filled, the lift is dropped and
            // the walk goes on at the old height. The last cube added is not lifted, because the
            // loop ends once the length is reached.
            if (p.Climb > 0 && rng.NextDouble() < p.Climb)
            {
                var dy = rng.NextInt(2) == 0 ? 1 : -1;
                var lifted = (end.X, end.Y + dy, end.Z);
                if (layout.Contains(lifted.X, lifted.Item2, lifted.Z) && layout[lifted.X, lifted.Item2, lifted.Z] == LevelCellKind.Empty)
                {
                    // The end moves instead of the path growing.
                    layout[end.X, end.Y, end.Z] = LevelCellKind.Empty;
                    // The old cell was emptied first, so the layout holds exactly one white cube
                    // per path entry; the list's last entry has to move along with it.
                    layout[lifted.X, lifted.Item2, lifted.Z] = LevelCellKind.White;
                    path[^1] = lifted;
                    end = lifted;
                }
            }

            var total = 0.0;
            for (var s = 0; s < Steps.Length; s++)
            {
                var (nx, nz) = (end.X + Steps[s].Dx, end.Z + Steps[s].Dz);
                weights[s] = 0;
                if (!layout.Contains(nx, end.Y, nz) || layout[nx, end.Y, nz] != LevelCellKind.Empty)
                {
                    continue;
                }

                // An open cell weighs at least 1, so it can be picked even when it touches
                // nothing. With Compact 0.5 and two touching cubes the weight is 1 + 0.5 * 6 * 2 =
                // 7, seven times that of a lone cell.
                weights[s] = 1 + (p.Compact * 6 * Touching(layout, nx, end.Y, nz, end));
                total += weights[s];
            }

            if (total <= 0)
            {
                return null;
            }

            // Picks a step in proportion to its weight. With open weights 1 and 7 and a draw of
            // 0.5, pick is 4: it passes the first, drops to 3 and lands in the second. Since
            // chosen is set before the comparison, a remainder left by rounding falls to the last
            // open step.
            var pick = rng.NextDouble() * total;
            var chosen = -1;
            for (var s = 0; s < Steps.Length; s++)
            {
                if (weights[s] <= 0)
                {
                    continue;
                }

                chosen = s;
                if (pick < weights[s])
                {
                    break;
                }

                pick -= weights[s];
            }

            var next = (end.X + Steps[chosen].Dx, end.Y, end.Z + Steps[chosen].Dz);
            layout[next.Item1, next.Y, next.Item3] = LevelCellKind.White;
            path.Add(next);
        }

        // Reds go in only after the whole path is laid, since their spots are judged against the
        // finished white cubes.
        if (!PlaceReds(layout, p, rng))
        {
            return null;
        }

        var last = path[^1];
        layout.SetStart(last.X, last.Y, last.Z);
        return Symmetry.Crop(layout);
    }

    /// <summary>Null when the candidate passes; otherwise the gate that stopped it.</summary>
    public (string? Verdict, SolveResult? Solution, string Key) Judge(LevelLayout layout, GeneratorParameters p, IReadOnlySet<string>? taken)
    {
        ArgumentNullException.ThrowIfNull(layout);
        ArgumentNullException.ThrowIfNull(p);
        var key = Symmetry.CanonicalKey(layout);
        if (taken is not null && taken.Contains(key))
        {
            return ("same as an earlier level", null, key);
        }

        if (Stacks(layout) < p.MinStacks)
        {
            return ("too few stacked cubes", null, key);
        }

        // The view gate would also turn these away, as it counts a cube in the player's place as
        // hiding everything; testing here first gives them their own reason in the tally.
        if (CoversStart(layout))
        {
            return ("a cube on the cell above the start", null, key);
        }

        // The share is measured on the framed layout because the camera and cube positions are
        // worked out from framed coordinates.
        if (FirstView.SeenShare(LevelFraming.Frame(layout)) < FirstView.MinSeen)
        {
            return ("player's cube hidden in the first view", null, key);
        }

        var solution = _solver.Solve(new Board(layout), Solver.DefaultCap, p.MaxStates);
        // Tested before Winnable, so a search cut short by MaxStates is reported as too large and
        // not as unwinnable.
        if (solution.GaveUp)
        {
            return ("search too large", solution, key);
        }

        if (!solution.Winnable)
        {
            return ("not winnable", solution, key);
        }

        if (solution.Solutions > p.MaxSolutions)
        {
            return ("too many solutions", solution, key);
        }

        var difficulty = solution.Difficulty;
        if (difficulty < p.MinDifficulty)
        {
            return ("too easy", solution, key);
        }

        // The lower bound is included and the upper one is not: with 2..3 a difficulty of 2 passes
        // and 3 is too hard, so neighbouring ranges do not overlap.
        if (difficulty >= p.MaxDifficulty)
        {
            return ("too hard", solution, key);
        }

        if (solution.Ups < p.MinUps || solution.Downs < p.MinDowns || solution.Cancels < p.MinCancels)
        {
            return ("winning moves lack climbs, steps down or cancelled climbs", solution, key);
        }

        return (null, solution, key);
    }

    /// <summary>Red cubes that could be taken away without changing a single move of the rules: decoration only.</summary>
    public static int IdleReds(LevelLayout layout)
    {
        ArgumentNullException.ThrowIfNull(layout);
        var board = new Board(layout);
        var idle = 0;
        for (var i = 0; i < layout.CellCount; i++)
        {
            if (layout[i] != LevelCellKind.Red)
            {
                continue;
            }

            // Each red is removed alone from a fresh clone, with the others still standing. The
            // count is therefore about single removals, not about taking all the idle ones away
            // together.
            var without = layout.Clone();
            without[i] = LevelCellKind.Empty;
            idle += board.HasSameMoves(new Board(without)) ? 1 : 0;
        }

        return idle;
    }

    /// <summary>Whether a cube (white or red) stands where the player's cube starts, on the cell above the start cube.</summary>
    public static bool CoversStart(LevelLayout layout)
    {
        ArgumentNullException.ThrowIfNull(layout);
        var (x, y, z) = (layout.StartX, layout.StartY + 1, layout.StartZ);
        // A start cube in the top row has no cell above it inside the layout, so the bounds test
        // comes first and the answer is false.
        return layout.Contains(x, y, z) && layout[x, y, z] != LevelCellKind.Empty;
    }

    /// <summary>White cubes with a white cube directly on top.</summary>
    public static int Stacks(LevelLayout layout)
    {
        ArgumentNullException.ThrowIfNull(layout);
        var n = 0;
        for (var z = 0; z < layout.CountZ; z++)
        {
            for (var y = 0; y + 1 < layout.CountY; y++)
            {
                for (var x = 0; x < layout.CountX; x++)
                {
                    // Counts touching pairs, not columns: three whites on top of each other give
                    // 2, and a layout one row high gives 0.
                    if (layout[x, y, z] == LevelCellKind.White && layout[x, y + 1, z] == LevelCellKind.White)
                    {
                        n++;
                    }
                }
            }
        }

        return n;
    }

    /// <summary>
    /// Counts white cubes in the four neighbouring columns, one level below to one above. The
    /// path's end is left out because it borders every candidate cell and would add the same amount
    /// to each.
    /// </summary>
    private static int Touching(LevelLayout layout, int x, int y, int z, (int X, int Y, int Z) end)
    {
        var n = 0;
        foreach (var (dx, dz) in Steps)
        {
            for (var dy = -1; dy <= 1; dy++)
            {
                var (cx, cy, cz) = (x + dx, y + dy, z + dz);
                if ((cx, cy, cz) != end && layout.Contains(cx, cy, cz) && layout[cx, cy, cz] == LevelCellKind.White)
                {
                    n++;
                }
            }
        }

        return n;
    }

    /// <summary>
    /// Spots are listed anew before each placement because the last red may have filled one. On
    /// false the layout may already hold some reds, and Grow throws it away.
    /// </summary>
    private static bool PlaceReds(LevelLayout layout, GeneratorParameters p, SplitMix64 rng)
    {
        for (var stack = 0; stack < p.RedStacks; stack++)
        {
            var spots = RedSpots(layout, needsRoomAbove: true);
            if (spots.Count == 0)
            {
                return false;
            }

            var (x, y, z) = spots[rng.NextInt(spots.Count)];
            layout[x, y, z] = LevelCellKind.Red;
            layout[x, y + 1, z] = LevelCellKind.Red;
        }

        // Stacked reds count towards the total: reds=5 with redstacks=2 places four in pairs and
        // one here. A single red may still land on another red, so RedStacks is a lower limit on
        // stacking.
        for (var red = p.RedStacks * 2; red < p.Reds; red++)
        {
            var spots = RedSpots(layout, needsRoomAbove: false);
            if (spots.Count == 0)
            {
                return false;
            }

            var (x, y, z) = spots[rng.NextInt(spots.Count)];
            layout[x, y, z] = LevelCellKind.Red;
        }

        return true;
    }

    /// <summary>Empty cells where a red cube changes some move: beside a path cube, from one level below it to three above.</summary>
    private static List<(int X, int Y, int Z)> RedSpots(LevelLayout layout, bool needsRoomAbove)
    {
        var spots = new List<(int, int, int)>();
        for (var z = 0; z < layout.CountZ; z++)
        {
            for (var y = 0; y < layout.CountY; y++)
            {
                for (var x = 0; x < layout.CountX; x++)
                {
                    // Only a white cube directly below rules a cell out; the floor, an empty cell
                    // or a red one below is allowed.
                    if (layout[x, y, z] != LevelCellKind.Empty || (y > 0 && layout[x, y - 1, z] == LevelCellKind.White))
                    {
                        continue;
                    }

                    if (needsRoomAbove && (y + 1 >= layout.CountY || layout[x, y + 1, z] != LevelCellKind.Empty))
                    {
                        continue;
                    }

                    if (BesidePath(layout, x, y, z))
                    {
                        spots.Add((x, y, z));
                    }
                }
            }
        }

        return spots;
    }

    private static bool BesidePath(LevelLayout layout, int x, int y, int z)
    {
        foreach (var (dx, dz) in Steps)
        {
            // Seen from the red cell, the white cube may be three levels below to one above: a red
            // at height 3 matches whites at 0 to 4. Contains drops the heights that fall outside
            // the box.
            for (var wy = y - 3; wy <= y + 1; wy++)
            {
                if (layout.Contains(x + dx, wy, z + dz) && layout[x + dx, wy, z + dz] == LevelCellKind.White)
                {
                    return true;
                }
            }
        }

        return false;
    }

    private static void Count(SortedDictionary<string, int> rejections, string verdict)
    {
        rejections[verdict] = rejections.TryGetValue(verdict, out var n) ? n + 1 : 1;
    }
}
