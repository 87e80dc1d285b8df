/*
 * Supplies device facts behind an interface, so tests can set their own through FakeDeviceInfo.
 */
namespace Cubefall.Platform.Seams;

public interface IDeviceInfo
{
    string Model { get; }
    string UniqueIdentifier { get; }
}
