using System.Globalization;
using System.Net;

namespace Cubefall.Services.Location;

/// <summary>
/// Maps a client address to a region through a table of CIDR blocks. The file has one block a line,
/// "cidr,city,province"; "#" starts a comment line. A city of "@home" (province left empty) stands for the
/// home region the services are started with, which is how loopback and private networks are mapped.
/// When blocks overlap the most specific one wins.
/// </summary>
public sealed class IpRegionTable
{
    public const string HomeMarker = "@home";

    private readonly List<(IpRange Range, Place Region)> _rows;

    private IpRegionTable(List<(IpRange, Place)> rows)
    {
        // Longest prefix first, so the first match is the most specific.
        rows.Sort((a, b) => b.Item1.PrefixLength.CompareTo(a.Item1.PrefixLength));
        _rows = rows;
    }

    public int Count => _rows.Count;

    /// <summary>Reads the table; throws <see cref="FormatException"/> naming the first bad line.</summary>
    public static IpRegionTable Load(string path, Place home) => Parse(File.ReadAllLines(path), home, path);

    public static IpRegionTable Parse(IEnumerable<string> lines, Place home, string source = "table")
    {
        var rows = new List<(IpRange, Place)>();
        var number = 0;
        foreach (var raw in lines)
        {
            number++;
            var line = raw.Trim();
            if (line.Length == 0 || line.StartsWith('#'))
            {
                continue;
            }
            var cells = line.Split(',');
            if (cells.Length != 3 || !IpRange.TryParse(cells[0].Trim(), out var range))
            {
                throw new FormatException(string.Create(CultureInfo.InvariantCulture, $"{source} line {number}: expected cidr,city,province"));
            }
            var city = cells[1].Trim();
            var province = cells[2].Trim();
            var region = city == HomeMarker ? home : new Place(city, province);
            rows.Add((range!, region));
        }
        return new IpRegionTable(rows);
    }

    /// <summary>The region of an address, or null when no block holds it.</summary>
    public Place? Find(IPAddress address)
    {
        if (address.IsIPv4MappedToIPv6)
        {
            address = address.MapToIPv4();
        }
        foreach (var (range, region) in _rows)
        {
            if (range.Contains(address))
            {
                return region;
            }
        }
        return null;
    }
}
