namespace Cubefall.Platform.Tests.Core;

/// <summary>Tests that look at <c>Engine.Current</c>, which every engine stepping in the process sets: they run alone.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class CurrentEngineCollection
{
    public const string Name = "current engine";
}
