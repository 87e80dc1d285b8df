namespace Cubefall.Platform.Seams;

/// <summary>One recorded event: when, its identifier, and its label (null for an event without one).</summary>
public sealed record AnalyticsEvent(DateTimeOffset Time, string Name, string? Label);
