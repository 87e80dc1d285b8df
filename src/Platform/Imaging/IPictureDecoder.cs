using System.Diagnostics.CodeAnalysis;

namespace Cubefall.Platform.Imaging;

/// <summary>Turns the bytes of a PNG or JPEG file into a picture. Never throws: a failure comes back as false and a reason.</summary>
public interface IPictureDecoder
{
    bool TryDecode(ReadOnlySpan<byte> bytes, [NotNullWhen(true)] out Picture? picture, out string error);
}
