/*
 * Makes picture bytes in memory for the decoder tests. Encode, Jpeg and Bmp pass pixels to a
 * library writer and give well-formed files. Crafted instead builds a PNG by hand, so its header
 * and its packed data can disagree; it writes each part through Chunk, which adds the length and
 * the checksum from Crc32.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using StbImageWriteSharp;

namespace Cubefall.Platform.Tests.Imaging;

/// <summary>Picture files for the decoder tests: real ones from an encoder, and PNGs put together chunk by chunk to lie about themselves.</summary>
internal static class PngFile
{
    /// <summary>A real PNG of RGBA pixels (4 bytes a pixel, top row first).</summary>
    public static byte[] Encode(int width, int height, byte[] rgba)
    {
        using var stream = new MemoryStream();
        new ImageWriter().WritePng(rgba, width, height, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, stream);
        return stream.ToArray();
    }

    public static byte[] Jpeg(int width, int height, byte r, byte g, byte b)
    {
        // Three bytes a pixel, all the same colour, so compression has no edges to blur and the
        // decoded colour stays near the one given.
        var rgb = new byte[width * height * 3];
        for (var i = 0; i < rgb.Length; i += 3)
        {
            rgb[i] = r;
            rgb[i + 1] = g;
            rgb[i + 2] = b;
        }
        using var stream = new MemoryStream();
        new ImageWriter().WriteJpg(rgb, width, height, StbImageWriteSharp.ColorComponents.RedGreenBlue, stream, 95);
        return stream.ToArray();
    }

    public static byte[] Bmp(int width, int height)
    {
        using var stream = new MemoryStream();
        new ImageWriter().WriteBmp(new byte[width * height * 3], width, height, StbImageWriteSharp.ColorComponents.RedGreenBlue, stream);
        return stream.ToArray();
    }

    /// <summary>An 8-bit RGBA PNG whose header states this size and whose image data unpacks to <paramref name="rawBytes"/> zero bytes.</summary>
    public static byte[] Crafted(uint width, uint height, int rawBytes)
    {
        // The PNG header chunk is 13 bytes: width at 0, height at 4, bit depth at 8 and colour
        // type at 9, where 6 is RGBA. The last three stay 0 for the standard compression and
        // filter methods and no interlacing.
        var ihdr = new byte[13];
        BinaryPrimitives.WriteUInt32BigEndian(ihdr, width);
        BinaryPrimitives.WriteUInt32BigEndian(ihdr.AsSpan(4), height);
        ihdr[8] = 8;
        ihdr[9] = 6;
        using var packed = new MemoryStream();
        // The compressor must be closed before the packed bytes are read, because closing writes
        // its last block and checksum; leaveOpen keeps the memory stream usable after that.
        using (var z = new ZLibStream(packed, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            var zeros = new byte[64 * 1024];
            // Writes in 64 KiB blocks so a large size needs no large buffer: 64 MiB takes 1,024
            // writes, and 5,001 bytes take one short write, after which left is negative and the
            // loop ends.
            for (var left = rawBytes; left > 0; left -= zeros.Length)
            {
                z.Write(zeros, 0, Math.Min(left, zeros.Length));
            }
        }
        using var file = new MemoryStream();
        file.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        Chunk(file, "IHDR", ihdr);
        Chunk(file, "IDAT", packed.ToArray());
        Chunk(file, "IEND", []);
        return file.ToArray();
    }

    private static void Chunk(Stream file, string type, byte[] data)
    {
        var head = new byte[8];
        // The length counts the data only, not the type or checksum, and PNG stores it big-endian.
        BinaryPrimitives.WriteUInt32BigEndian(head, (uint)data.Length);
        Encoding.ASCII.GetBytes(type, head.AsSpan(4));
        file.Write(head);
        file.Write(data);
        var crc = new byte[4];
        // The checksum covers type and data but not the length, so the first four bytes of head
        // are skipped.
        BinaryPrimitives.WriteUInt32BigEndian(crc, Crc32(head.AsSpan(4), data));
        file.Write(crc);
    }

    /// <summary>
    /// The standard PNG CRC-32, worked out bit by bit: start from all ones, fold in each byte low
    /// bit first, invert at the end. Carrying c across both parts gives the same value as one
    /// joined array.
    /// </summary>
    private static uint Crc32(ReadOnlySpan<byte> type, ReadOnlySpan<byte> data)
    {
        var c = 0xFFFFFFFFu;
        foreach (var part in new[] { type.ToArray(), data.ToArray() })
        {
            foreach (var b in part)
            {
                c ^= b;
                for (var k = 0; k < 8; k++)
                {
                    c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
                }
            }
        }
        return c ^ 0xFFFFFFFFu;
    }
}
