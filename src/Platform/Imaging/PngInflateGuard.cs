using System.Buffers.Binary;
using System.IO.Compression;

namespace Cubefall.Platform.Imaging;

/// <summary>
/// The size checks on file and header do not bound what a PNG's compressed data expands to: a few hundred
/// kilobytes of deflate can unpack to gigabytes, and the decoder grows its buffer to hold it all. This
/// unpacks the image data once into a small scratch buffer, counting, and refuses a file whose data is
/// larger than its stated size can need.
/// </summary>
internal static class PngInflateGuard
{
    private const int SignatureLength = 8;

    /// <summary>True when the image data unpacks to no more than its header allows; false with a reason otherwise.</summary>
    public static bool Check(byte[] file, out string error)
    {
        var ihdrSeen = false;
        long allowed = 0;
        using var idat = new MemoryStream();
        var at = SignatureLength;
        while (at + 8 <= file.Length)
        {
            var length = BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan(at, 4));
            var type = file.AsSpan(at + 4, 4);
            var dataStart = at + 8;
            if (length > (uint)(file.Length - dataStart))
            {
                error = "a PNG chunk runs past the end of the file";
                return false;
            }
            var data = file.AsSpan(dataStart, (int)length);
            if (type.SequenceEqual("IHDR"u8))
            {
                if (length < 13)
                {
                    error = "short PNG header";
                    return false;
                }
                allowed = RawBound(
                    BinaryPrimitives.ReadUInt32BigEndian(data[..4]),
                    BinaryPrimitives.ReadUInt32BigEndian(data.Slice(4, 4)),
                    data[8],
                    data[9]);
                ihdrSeen = true;
            }
            else if (type.SequenceEqual("IDAT"u8))
            {
                idat.Write(data);
            }
            else if (type.SequenceEqual("IEND"u8))
            {
                break;
            }
            // Length, type, data and CRC.
            at = dataStart + (int)length + 4;
        }
        if (!ihdrSeen || allowed <= 0)
        {
            error = "PNG without a usable header";
            return false;
        }

        idat.Position = 0;
        try
        {
            using var inflate = new ZLibStream(idat, CompressionMode.Decompress, leaveOpen: true);
            var scratch = new byte[16 * 1024];
            long total = 0;
            int read;
            while ((read = inflate.Read(scratch, 0, scratch.Length)) > 0)
            {
                total += read;
                if (total > allowed)
                {
                    error = "the PNG's image data unpacks to more than its stated size";
                    return false;
                }
            }
        }
        catch (InvalidDataException e)
        {
            error = "broken PNG image data: " + e.Message;
            return false;
        }
        error = string.Empty;
        return true;
    }

    /// <summary>
    /// Bytes the filtered scanlines of a picture this size need, doubled as slack for interlacing
    /// (whose seven passes add a filter byte and padding per pass row).
    /// </summary>
    private static long RawBound(uint width, uint height, byte bitDepth, byte colourType)
    {
        int channels = colourType switch
        {
            0 => 1,
            2 => 3,
            3 => 1,
            4 => 2,
            6 => 4,
            _ => 0,
        };
        if (width == 0 || height == 0 || channels == 0 || bitDepth is not (1 or 2 or 4 or 8 or 16))
        {
            return 0;
        }
        var rowBytes = ((long)width * channels * bitDepth + 7) / 8;
        return 2 * (long)height * (1 + rowBytes) + 1024;
    }
}
