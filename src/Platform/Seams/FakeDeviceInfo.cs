namespace Cubefall.Platform.Seams;

/// <summary>Device facts for tests, set as the test needs.</summary>
public sealed class FakeDeviceInfo : IDeviceInfo
{
    public string Model { get; set; } = "Test Device";

    public string UniqueIdentifier { get; set; } = "00000000-0000-0000-0000-000000000001";
}
