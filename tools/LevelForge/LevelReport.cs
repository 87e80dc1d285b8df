/*
 * Condenses solved levels into figures and renders them as a Markdown table and an SVG plot. Row
 * produces the ReportRow values that Markdown and Svg then take as a list, and neither renderer
 * changes them. Numbers go through the invariant culture and line ends are written as '\n', so the
 * output does not vary with the machine's locale. The small helpers at the end fix how counts,
 * integers and coordinates are written.
 */
using System.Globalization;
using System.Text;
using Cubefall.Game.Levels;

namespace Cubefall.LevelForge;

/// <summary>The per-level table and the difficulty plot of the docs.</summary>
internal static class LevelReport
{
    /// <summary>The figures of one level; the box is the structure's own, without the empty margin of the file.</summary>
    public static ReportRow Row(int level, LevelLayout layout, SolveResult solution)
    {
        ArgumentNullException.ThrowIfNull(layout);
        // Crop returns a new layout, so the caller's stays untouched. Heights are then measured
        // from the structure's own lowest cube rather than from the bottom of the file's box.
        layout = Symmetry.Crop(layout);
        // These start values survive only when the layout has no cubes: minY then stays at
        // int.MaxValue and maxY at -1.
        int reds = 0, whites = 0, minY = int.MaxValue, maxY = -1;
        for (var i = 0; i < layout.CellCount; i++)
        {
            var kind = layout[i];
            if (kind == LevelCellKind.Empty)
            {
                continue;
            }

            // The two totals count by exact kind, while the height range below takes in every cell
            // that is not empty.
            whites += kind == LevelCellKind.White ? 1 : 0;
            reds += kind == LevelCellKind.Red ? 1 : 0;
            var y = layout.Coordinates(i).Y;
            minY = Math.Min(minY, y);
            maxY = Math.Max(maxY, y);
        }

        return new ReportRow(level, layout.CountX, layout.CountY, layout.CountZ, whites, reds, minY, maxY, LevelGenerator.Stacks(layout), LevelGenerator.IdleReds(layout), solution);
    }

    /// <summary>
    /// Each row must append its cells in the order of the header; a new column needs a change in
    /// the header, the alignment line and the loop.
    /// </summary>
    public static string Markdown(IReadOnlyList<ReportRow> rows)
    {
        ArgumentNullException.ThrowIfNull(rows);
        var sb = new StringBuilder();
        sb.Append("| Level | Box | White | Red | Height | Stacked | Solutions | Search (states) | Dead ends | Difficulty | Moves (up/down/cancel) |\n");
        sb.Append("|---:|:---:|---:|---:|:---:|---:|---:|---:|---:|---:|:---|\n");
        foreach (var r in rows)
        {
            var s = r.Solution;
            sb.Append("| ").Append(I(r.Level))
              .Append(" | ").Append(r.Box)
              .Append(" | ").Append(I(r.Whites))
              .Append(" | ").Append(I(r.Reds)).Append(r.IdleReds > 0 ? $" ({I(r.IdleReds)} idle)" : "")
              .Append(" | ").Append(I(r.MinY)).Append('–').Append(I(r.MaxY))
              .Append(" | ").Append(I(r.Stacks))
              .Append(" | ").Append(Count(s.Solutions, s.Cap))
              .Append(" | ").Append(s.States.ToString(CultureInfo.InvariantCulture))
              .Append(" | ").Append(Count(s.DeadEnds, s.Cap))
              .Append(" | ").Append(s.Winnable ? s.Difficulty.ToString("0.00", CultureInfo.InvariantCulture) : "not winnable")
              .Append(" | ").Append(I(s.Moves.Count)).Append(" (").Append(I(s.Ups)).Append('/').Append(I(s.Downs)).Append('/').Append(I(s.Cancels)).Append(')')
              .Append(" |\n");
        }

        return sb.ToString();
    }

    /// <summary>Difficulty against level number, one line per block of ten.</summary>
    public static string Svg(IReadOnlyList<ReportRow> rows)
    {
        ArgumentNullException.ThrowIfNull(rows);
        const double width = 960, height = 380, left = 56, right = 16, top = 34, bottom = 46;
        // An empty list gives 1 here, since Max would throw on it and Px divides by this value.
        var maxLevel = rows.Count == 0 ? 1 : rows.Max(r => r.Level);
        // Levels that are not winnable are kept out of the scale; DefaultIfEmpty covers the case
        // where none is left.
        var maxDifficulty = rows.Where(r => r.Solution.Winnable).Select(r => r.Solution.Difficulty).DefaultIfEmpty(1).Max();
        // Rounding up to a whole number of at least 1 puts the top grid value at or above every
        // point and keeps Py from dividing by zero.
        var yTop = Math.Max(1, Math.Ceiling(maxDifficulty));
        // Each level owns an equal slot and is drawn at its middle. With 10 levels a slot is 888 /
        // 10 = 88.8 wide, so level 1 lands at 56 + 44.4 = 100.4.
        double Px(int level) => left + ((level - 0.5) / maxLevel * (width - left - right));
        // SVG's y axis points down, so the ratio is inverted: difficulty 0 maps to 334, the bottom
        // axis, and yTop maps to 34.
        double Py(double d) => top + ((1 - (d / yTop)) * (height - top - bottom));

        var sb = new StringBuilder();
        sb.Append(CultureInfo.InvariantCulture, $"<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"{F(width)}\" height=\"{F(height)}\" viewBox=\"0 0 {F(width)} {F(height)}\" font-family=\"sans-serif\" font-size=\"12\">\n");
        sb.Append("  <rect width=\"100%\" height=\"100%\" fill=\"#ffffff\"/>\n");
        sb.Append(CultureInfo.InvariantCulture, $"  <text x=\"{F(width / 2)}\" y=\"20\" text-anchor=\"middle\" font-size=\"15\">Difficulty by level (bits of luck a random player needs)</text>\n");
        // A wider step keeps the labels apart on tall scales: yTop 8 gives 9 lines, 20 gives 11,
        // and 21 switches to steps of 5 with lines from 0 to 20.
        var step = yTop <= 8 ? 1 : yTop <= 20 ? 2 : 5;
        for (double d = 0; d <= yTop + 1e-9; d += step)
        {
            sb.Append(CultureInfo.InvariantCulture, $"  <line x1=\"{F(left)}\" y1=\"{F(Py(d))}\" x2=\"{F(width - right)}\" y2=\"{F(Py(d))}\" stroke=\"#e4e4e4\"/>\n");
            sb.Append(CultureInfo.InvariantCulture, $"  <text x=\"{F(left - 6)}\" y=\"{F(Py(d) + 4)}\" text-anchor=\"end\">{F(d)}</text>\n");
        }

        // The strict comparison avoids an empty last block: 20 levels give blocks starting at 1
        // and 11, not 21.
        for (var block = 0; block * 10 < maxLevel; block++)
        {
            var first = (block * 10) + 1;
            // Half a slot back from the level's middle is the slot's left edge, so the dashed line
            // falls between blocks. With 20 levels, level 11 sits at 522.2 and its line at 500.
            var x = Px(first) - ((width - left - right) / maxLevel / 2);
            sb.Append(CultureInfo.InvariantCulture, $"  <line x1=\"{F(x)}\" y1=\"{F(top)}\" x2=\"{F(x)}\" y2=\"{F(height - bottom)}\" stroke=\"#c8c8c8\" stroke-dasharray=\"3 3\"/>\n");
            sb.Append(CultureInfo.InvariantCulture, $"  <text x=\"{F(Px(first))}\" y=\"{F(height - bottom + 16)}\" text-anchor=\"start\">{I(first)}</text>\n");
            // Points follow the order of rows, so rows must come sorted by level. A level that is
            // not winnable is left out, and the line runs straight between its neighbours.
            var points = rows.Where(r => r.Level >= first && r.Level < first + 10 && r.Solution.Winnable)
                .Select(r => $"{F(Px(r.Level))},{F(Py(r.Solution.Difficulty))}");
            sb.Append("  <polyline fill=\"none\" stroke=\"#3868c8\" stroke-width=\"1.5\" points=\"").Append(string.Join(' ', points)).Append("\"/>\n");
        }

        // Dots come after the lines because SVG paints later elements on top. The title gives the
        // difficulty to two decimals, finer than the rounded coordinates show.
        foreach (var r in rows.Where(r => r.Solution.Winnable))
        {
            sb.Append(CultureInfo.InvariantCulture, $"  <circle cx=\"{F(Px(r.Level))}\" cy=\"{F(Py(r.Solution.Difficulty))}\" r=\"2.5\" fill=\"#1b3f8f\"><title>level {I(r.Level)}: {r.Solution.Difficulty.ToString("0.00", CultureInfo.InvariantCulture)}</title></circle>\n");
        }

        sb.Append(CultureInfo.InvariantCulture, $"  <line x1=\"{F(left)}\" y1=\"{F(height - bottom)}\" x2=\"{F(width - right)}\" y2=\"{F(height - bottom)}\" stroke=\"#444\"/>\n");
        sb.Append(CultureInfo.InvariantCulture, $"  <line x1=\"{F(left)}\" y1=\"{F(top)}\" x2=\"{F(left)}\" y2=\"{F(height - bottom)}\" stroke=\"#444\"/>\n");
        sb.Append(CultureInfo.InvariantCulture, $"  <text x=\"{F(width / 2)}\" y=\"{F(height - 8)}\" text-anchor=\"middle\">level (dashed lines start each block of ten)</text>\n");
        sb.Append("</svg>\n");
        return sb.ToString();
    }

    /// <summary>
    /// A value that reached the cap is only a lower bound, hence the sign: with cap 1000, 999
    /// prints as "999" and 1000 as "≥1000".
    /// </summary>
    private static string Count(long value, long cap) => value >= cap ? "≥" + value.ToString(CultureInfo.InvariantCulture) : value.ToString(CultureInfo.InvariantCulture);

    private static string I(int value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Keeps at most one decimal and drops a trailing zero: 334.0 becomes "334" and 100.44 becomes
    /// "100.4".
    /// </summary>
    private static string F(double value) => value.ToString("0.#", CultureInfo.InvariantCulture);
}
