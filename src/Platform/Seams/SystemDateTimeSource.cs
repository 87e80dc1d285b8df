namespace Cubefall.Platform.Seams;

/// <summary>The local wall clock.</summary>
public sealed class SystemDateTimeSource : IDateTimeSource
{
    public DateTime Now => DateTime.Now;
}
