namespace Cubefall.Platform.Audio;

/// <summary>A named sound; the host loads its samples from <see cref="FilePath"/>.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, string filePath)
    {
        Name = name;
        FilePath = filePath;
    }

    public string Name { get; }
    public string FilePath { get; }

    public override string ToString() => Name;
}
