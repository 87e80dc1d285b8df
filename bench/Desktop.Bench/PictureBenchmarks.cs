using System.Buffers.Binary;
using System.IO.Compression;
using BenchmarkDotNet.Attributes;
using Cubefall.Platform.Imaging;
using StbImageWriteSharp;

namespace Cubefall.Desktop.Bench;

/// <summary>
/// What a promotion picture costs the main thread when it arrives: decoding a card-sized PNG, the largest
/// PNG and JPEG the decoder takes, and refusing a PNG whose data would unpack to 64 MiB.
/// BenchmarkDotNet derives from benchmark classes, so this one is not sealed.
/// </summary>
[MemoryDiagnoser]
public class PictureBenchmarks
{
    private readonly StbPictureDecoder _decoder = new();
    private byte[] _card = [];
    private byte[] _largestPng = [];
    private byte[] _largestJpeg = [];
    private byte[] _bomb = [];

    [GlobalSetup]
    public void Setup()
    {
        _card = Png(480, 360, noisy: false);
        // Noise packs badly, so this is the slowest PNG of the largest size.
        _largestPng = Png(1024, 1024, noisy: true);
        using (var jpeg = new MemoryStream())
        {
            new ImageWriter().WriteJpg(Pixels(1024, 1024, noisy: true), 1024, 1024, ColorComponents.RedGreenBlueAlpha, jpeg, 90);
            _largestJpeg = jpeg.ToArray();
        }
        _bomb = Bomb();
        if (!_decoder.TryDecode(_largestPng, out _, out var error) || !_decoder.TryDecode(_largestJpeg, out _, out error) || _decoder.TryDecode(_bomb, out _, out _))
        {
            throw new InvalidOperationException("the benchmark's pictures do not decode as meant: " + error);
        }
    }

    [Benchmark]
    public Picture? Card480x360Png() => Decode(_card);

    [Benchmark]
    public Picture? Largest1024Png() => Decode(_largestPng);

    [Benchmark]
    public Picture? Largest1024Jpeg() => Decode(_largestJpeg);

    [Benchmark]
    public Picture? RefuseBomb() => Decode(_bomb);

    private Picture? Decode(byte[] bytes) => _decoder.TryDecode(bytes, out var picture, out _) ? picture : null;

    private static byte[] Pixels(int width, int height, bool noisy)
    {
        var rgba = new byte[width * height * 4];
        var random = new Random(5);
        for (var i = 0; i < rgba.Length; i += 4)
        {
            var x = i / 4 % width;
            rgba[i] = noisy ? (byte)random.Next(256) : (byte)(x * 255 / width);
            rgba[i + 1] = noisy ? (byte)random.Next(256) : (byte)120;
            rgba[i + 2] = 200;
            rgba[i + 3] = 255;
        }
        return rgba;
    }

    private static byte[] Png(int width, int height, bool noisy)
    {
        using var stream = new MemoryStream();
        new ImageWriter().WritePng(Pixels(width, height, noisy), width, height, ColorComponents.RedGreenBlueAlpha, stream);
        return stream.ToArray();
    }

    /// <summary>A 64x64 PNG whose image data unpacks to 64 MiB of zeros.</summary>
    private static byte[] Bomb()
    {
        using var packed = new MemoryStream();
        using (var z = new ZLibStream(packed, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            var zeros = new byte[1 << 20];
            for (var i = 0; i < 64; i++)
            {
                z.Write(zeros);
            }
        }
        var ihdr = new byte[13];
        BinaryPrimitives.WriteUInt32BigEndian(ihdr, 64);
        BinaryPrimitives.WriteUInt32BigEndian(ihdr.AsSpan(4), 64);
        ihdr[8] = 8;
        ihdr[9] = 6;
        using var file = new MemoryStream();
        file.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        Chunk(file, "IHDR"u8, ihdr);
        Chunk(file, "IDAT"u8, packed.ToArray());
        Chunk(file, "IEND"u8, []);
        return file.ToArray();
    }

    // The decoder does not check CRCs, so zeros stand in for them.
    private static void Chunk(Stream file, ReadOnlySpan<byte> type, byte[] data)
    {
        Span<byte> length = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(length, (uint)data.Length);
        file.Write(length);
        file.Write(type);
        file.Write(data);
        file.Write([0, 0, 0, 0]);
    }
}
