using Raylib_cs;

namespace Cubefall.Desktop.Audio;

/// <summary>What one audio source is playing through raylib: its own alias of an effect, or its own music stream.</summary>
internal sealed class AudioVoice
{
    public string? ClipPath;
    public bool IsMusic;
    public bool Playing;
    public Music Music;
    public bool HasMusic;
    public string? MusicPath;
    public Sound Alias;
    public bool HasAlias;
    public string? AliasPath;
}
