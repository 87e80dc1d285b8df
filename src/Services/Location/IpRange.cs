/*
 * Turns CIDR text into a masked network and tests addresses against it. TryParse clears the host
 * bits once and Contains clears the same bits of each candidate, so membership is a plain byte
 * comparison.
 */
using System.Net;
using System.Net.Sockets;

namespace Cubefall.Services.Location;

/// <summary>A CIDR block such as 10.0.0.0/8 or fc00::/7, IPv4 or IPv6.</summary>
public sealed class IpRange
{
    private readonly byte[] _network;

    private IpRange(byte[] network, int prefixLength, AddressFamily family)
    {
        _network = network;
        PrefixLength = prefixLength;
        Family = family;
    }

    public int PrefixLength { get; }

    public AddressFamily Family { get; }

    public static bool TryParse(string text, out IpRange? range)
    {
        range = null;
        var slash = text.IndexOf('/', StringComparison.Ordinal);
        // NumberStyles.None admits digits only, so a sign or space fails and the length cannot be
        // negative.
        if (slash <= 0 || !IPAddress.TryParse(text.AsSpan(0, slash), out var address)
            || !int.TryParse(text.AsSpan(slash + 1), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var length))
        {
            return false;
        }
        var bytes = address.GetAddressBytes();
        if (length > bytes.Length * 8)
        {
            return false;
        }
        Mask(bytes, length);
        range = new IpRange(bytes, length, address.AddressFamily);
        return true;
    }

    public bool Contains(IPAddress address)
    {
        // An IPv4-mapped IPv6 address does not match an IPv4 block; IpRegionTable.Find unwraps it
        // first.
        if (address.AddressFamily != Family)
        {
            return false;
        }
        var bytes = address.GetAddressBytes();
        Mask(bytes, PrefixLength);
        return bytes.AsSpan().SequenceEqual(_network);
    }

    private static void Mask(byte[] bytes, int length)
    {
        for (var i = 0; i < bytes.Length; i++)
        {
            var bits = Math.Clamp(length - i * 8, 0, 8);
            // For /20, byte 2 keeps 4 bits (mask 0xF0); byte 3 clamps to 0 bits, and 0xFF << 8
            // cast to byte is 0.
            bytes[i] &= (byte)(0xFF << (8 - bits));
        }
    }
}
