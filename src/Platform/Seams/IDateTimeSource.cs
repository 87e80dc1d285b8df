namespace Cubefall.Platform.Seams;

/// <summary>The local date and time. Game code never reads the wall clock itself.</summary>
public interface IDateTimeSource
{
    DateTime Now { get; }
}
