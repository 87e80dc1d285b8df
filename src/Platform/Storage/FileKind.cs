namespace Cubefall.Platform.Storage;

/// <summary>What a path names on disk.</summary>
public enum FileKind
{
    Missing = 0,
    Regular = 1,
    Directory = 2,

    /// <summary>A FIFO, a device, a socket: something that may block or never end when read.</summary>
    Other = 3,
}
