using System.Globalization;

namespace Cubefall.Game.Screens;

/// <summary>
/// The rank text of the game and won panels ("我的最快:    40 秒 \n\n杭州排名:  3 名"), kept for the last
/// few values: a walk from the city out to the country shows three texts at every level start, and a
/// level played again shows the same three, which are then not built again.
/// </summary>
internal sealed class RankLine
{
    private const int Kept = 4;

    private readonly int[] _best = new int[Kept];
    private readonly int[] _rank = new int[Kept];
    private readonly string?[] _region = new string?[Kept];
    private readonly string?[] _text = new string?[Kept];
    private int _next;

    public string For(int best, string region, int rank)
    {
        for (var i = 0; i < Kept; i++)
        {
            if (_text[i] is { } text && _best[i] == best && _rank[i] == rank && string.Equals(_region[i], region, StringComparison.Ordinal))
            {
                return text;
            }
        }
        // The oldest text makes room.
        var slot = _next;
        _next = (_next + 1) % Kept;
        _best[slot] = best;
        _rank[slot] = rank;
        _region[slot] = region;
        return _text[slot] = "我的最快:    " + best.ToString(CultureInfo.InvariantCulture) + " 秒 \n\n" + region + "排名:  "
            + rank.ToString(CultureInfo.InvariantCulture) + " 名";
    }
}
