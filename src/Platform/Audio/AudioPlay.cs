namespace Cubefall.Platform.Audio;

/// <summary>One start of a clip on a source, with the volume at that moment.</summary>
public readonly record struct AudioPlay(AudioSource Source, string ClipName, float Volume, double Time);
