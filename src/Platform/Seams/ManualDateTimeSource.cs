namespace Cubefall.Platform.Seams;

/// <summary>A date and time that moves only when a test says so.</summary>
public sealed class ManualDateTimeSource : IDateTimeSource
{
    public ManualDateTimeSource()
        : this(new DateTime(2024, 1, 1, 12, 0, 0, DateTimeKind.Local))
    {
    }

    public ManualDateTimeSource(DateTime now)
    {
        Now = now;
    }

    public DateTime Now { get; set; }

    public void Advance(TimeSpan by) => Now += by;
}
