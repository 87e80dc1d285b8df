namespace Cubefall.Services.Location;

/// <summary>A city and the province it lies in, spelt as the game shows them.</summary>
public sealed record Place(string City, string Province);
