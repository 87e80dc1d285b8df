namespace Cubefall.Platform.Seams;

public interface IUrlOpener
{
    /// <summary>Opens an http or https address with the system; anything else is refused. Returns whether it was handed on.</summary>
    bool Open(string url);
}
