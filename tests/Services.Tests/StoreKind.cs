/*
 * Selects the store for TestServices.StartAsync, where Memory is handled by the default branch.
 */
namespace Cubefall.Services.Tests;

public enum StoreKind
{
    Memory,
    Sqlite,
    Redis,
}
