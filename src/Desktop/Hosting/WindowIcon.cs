using Raylib_cs;

namespace Cubefall.Desktop.Hosting;

/// <summary>Gives the window the same picture the desktop menu shows.</summary>
internal static class WindowIcon
{
    public const string RelativePath = "icons/cubefall-256.png";

    /// <summary>Sets the icon of the open window; a missing or unreadable picture leaves the default icon.</summary>
    public static bool Apply(string contentRoot)
    {
        var path = Path.Combine(contentRoot, RelativePath);
        if (!File.Exists(path))
        {
            return false;
        }
        var image = Raylib.LoadImage(path);
        if (!Raylib.IsImageValid(image))
        {
            return false;
        }
        // GLFW wants 32-bit RGBA pixels.
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        Raylib.SetWindowIcon(image);
        Raylib.UnloadImage(image);
        return true;
    }
}
