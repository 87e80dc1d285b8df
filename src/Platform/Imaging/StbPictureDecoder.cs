using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using StbImageSharp;

namespace Cubefall.Platform.Imaging;

/// <summary>
/// Decodes PNG and JPEG with StbImageSharp, a managed port of stb_image, so the window and the headless
/// host decode alike and nothing native reads untrusted bytes. Only those two formats are taken (by their
/// signature), the file size and the size in the header are checked against <see cref="PictureLimits"/>
/// before decoding, a PNG's compressed data may not unpack past its stated size, and whatever the library
/// throws becomes an error.
/// </summary>
public sealed class StbPictureDecoder : IPictureDecoder
{
    private static readonly byte[] PngSignature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];
    private static readonly byte[] JpegSignature = [0xFF, 0xD8, 0xFF];

    public StbPictureDecoder(PictureLimits? limits = null)
    {
        Limits = limits ?? PictureLimits.Default;
    }

    public PictureLimits Limits { get; }

    public bool TryDecode(ReadOnlySpan<byte> bytes, [NotNullWhen(true)] out Picture? picture, out string error)
    {
        picture = null;
        if (bytes.IsEmpty)
        {
            error = "no bytes";
            return false;
        }
        if (bytes.Length > Limits.MaxFileBytes)
        {
            error = $"file of {Number(bytes.Length)} bytes is over the limit of {Number(Limits.MaxFileBytes)}";
            return false;
        }
        if (!bytes.StartsWith(PngSignature) && !bytes.StartsWith(JpegSignature))
        {
            error = "not a PNG or JPEG file";
            return false;
        }

        var data = bytes.ToArray();
        try
        {
            ImageInfo? info;
            using (var stream = new MemoryStream(data, writable: false))
            {
                info = ImageInfo.FromStream(stream);
            }
            if (info is not { } header || header.Width <= 0 || header.Height <= 0)
            {
                error = "unreadable picture header";
                return false;
            }
            if (header.Width > Limits.MaxSide || header.Height > Limits.MaxSide || (long)header.Width * header.Height > Limits.MaxPixels)
            {
                error = $"picture of {Number(header.Width)}x{Number(header.Height)} pixels is over the limit";
                return false;
            }
            if (data.AsSpan().StartsWith(PngSignature) && !PngInflateGuard.Check(data, out error))
            {
                return false;
            }

            var result = ImageResult.FromMemory(data, ColorComponents.RedGreenBlueAlpha);
            if (result?.Data is null || result.Width != header.Width || result.Height != header.Height
                || result.Data.Length != (long)result.Width * result.Height * Picture.BytesPerPixel)
            {
                error = "the picture did not decode to its stated size";
                return false;
            }
            picture = new Picture(result.Width, result.Height, result.Data);
            error = string.Empty;
            return true;
        }
#pragma warning disable CA1031 // Never throws, by contract: a broken file is an error, whatever the decoder raises.
        catch (Exception e)
#pragma warning restore CA1031
        {
            error = "broken picture: " + e.Message;
            return false;
        }
    }

    private static string Number(long n) => n.ToString(CultureInfo.InvariantCulture);
}
