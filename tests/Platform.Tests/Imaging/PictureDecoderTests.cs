/*
 * Checks that the picture decoder returns exact PNG pixels and near-exact JPEG colours, and turns
 * down everything else with a reason instead of an exception. PngFile supplies the input, both
 * real encodings and PNGs with false headers. Refused feeds the table of bad files to one theory,
 * and the last two tests probe the byte limit and truncated data.
 */
using Cubefall.Platform.Imaging;

namespace Cubefall.Platform.Tests.Imaging;

public sealed class PictureDecoderTests
{
    private readonly StbPictureDecoder _decoder = new();

    [Fact]
    public void APngDecodesToItsPixelsTopRowFirst()
    {
        byte[] rgba =
        [
            255, 0, 0, 255,   0, 255, 0, 128,   0, 0, 255, 255,
            10, 20, 30, 255,  40, 50, 60, 0,    250, 240, 230, 255,
        ];
        Assert.True(_decoder.TryDecode(PngFile.Encode(3, 2, rgba), out var picture, out var error), error);

        Assert.Equal(3, picture.Width);
        Assert.Equal(2, picture.Height);
        Assert.Equal(rgba, picture.Pixels.ToArray());
        // Pixel (1, 1) is entry 1 * 3 + 1 = 4, so bytes 16 to 19: 40, 50, 60, 0. Flipped rows
        // would give 0, 255, 0, 128 instead. The colour must survive even though alpha is 0.
        Assert.Equal(((byte)40, (byte)50, (byte)60, (byte)0), picture.GetPixel(1, 1));
    }

    [Fact]
    public void AJpegDecodesToItsSizeAndNearItsColourFullyOpaque()
    {
        Assert.True(_decoder.TryDecode(PngFile.Jpeg(16, 8, 200, 60, 30), out var picture, out var error), error);

        Assert.Equal(16, picture.Width);
        Assert.Equal(8, picture.Height);
        var (r, g, b, a) = picture.GetPixel(8, 4);
        // JPEG is lossy, so each channel may drift by 10 from the encoded 200, 60, 30; the format
        // carries no alpha, so that must be exactly 255.
        Assert.InRange(r, 190, 210);
        Assert.InRange(g, 50, 70);
        Assert.InRange(b, 20, 40);
        Assert.Equal(255, a);
    }

    /// <summary>
    /// Each row holds a label for failure messages, the file's bytes and a piece of text the error
    /// must contain. The 1100x1100 header claims 1,210,000 pixels over only 1,000 bytes of data.
    /// The 64x64 one needs 64 * (1 + 256) = 16,448 bytes but unpacks to 67,108,864.
    /// </summary>
    public static TheoryData<string, byte[], string> Refused()
    {
        var png = PngFile.Encode(4, 4, new byte[4 * 4 * 4]);
        return new()
        {
            { "nothing", [], "no bytes" },
            { "text", "<html>not found</html>"u8.ToArray(), "not a PNG or JPEG" },
            { "GIF", "GIF89a\x01\x00\x01\x00\x00\x00\x00;"u8.ToArray(), "not a PNG or JPEG" },
            { "BMP", PngFile.Bmp(2, 2), "not a PNG or JPEG" },
            { "PNG cut in half", png[..(png.Length / 2)], "" },
            { "PNG signature only", png[..8], "" },
            { "JPEG signature only", [0xFF, 0xD8, 0xFF, 0xE0], "" },
            { "5000 pixels wide", PngFile.Crafted(5000, 1, 5001), "over the limit" },
            { "1100x1100 pixels", PngFile.Crafted(1100, 1100, 1000), "over the limit" },
            { "image data unpacking to 64 MiB", PngFile.Crafted(64, 64, 64 * 1024 * 1024), "more than its stated size" },
        };
    }

    [Theory]
    [MemberData(nameof(Refused))]
    public void AnythingButASoundPngOrJpegWithinTheLimitsIsRefusedWithAReason(string what, byte[] bytes, string reason)
    {
        Assert.False(_decoder.TryDecode(bytes, out var picture, out var error), what);
        Assert.Null(picture);
        Assert.False(string.IsNullOrWhiteSpace(error), what);
        Assert.Contains(reason, error, StringComparison.Ordinal);
    }

    [Fact]
    public void AFileOverTheByteLimitIsRefusedBeforeItIsRead()
    {
        var png = PngFile.Encode(8, 8, new byte[8 * 8 * 4]);
        // One byte less than the file's length is refused, while the limits below equal its
        // length, side of 8 and 64 pixels exactly and pass, so the limits are inclusive.
        var strict = new StbPictureDecoder(new PictureLimits(png.Length - 1, 2048, 1 << 20));

        Assert.False(strict.TryDecode(png, out _, out var error));
        Assert.Contains("over the limit", error, StringComparison.Ordinal);
        Assert.True(new StbPictureDecoder(new PictureLimits(png.Length, 8, 64)).TryDecode(png, out _, out error), error);
    }

    [Fact]
    public void EveryCutOfAPngIsRefusedOrDecodedAndNeverThrows()
    {
        var rgba = new byte[5 * 5 * 4];
        // A fixed seed gives the same noise on each run, so a failing cut can be repeated.
        new Random(3).NextBytes(rgba);
        var png = PngFile.Encode(5, 5, rgba);
        // Tries each prefix from 0 bytes to one short of the whole file; an exception from the
        // decoder fails the test by itself.
        for (var n = 0; n < png.Length; n++)
        {
            if (_decoder.TryDecode(png.AsSpan(0, n), out var picture, out _))
            {
                // stb may accept a file missing only its trailer; then the pixels must be whole.
                Assert.Equal(5 * 5 * 4, picture.Pixels.Length);
            }
        }
    }
}
