/*
 * Checks the reader that looks up symbol values by name in an ELF library file, using the real
 * raylib binary and a plain text file. Values from the file are compared with the addresses of the
 * loaded library.
 */
using System.Runtime.InteropServices;
using Cubefall.Desktop.Input;
using Raylib_cs;

namespace Cubefall.Desktop.Tests;

public sealed class ElfSymbolsTests
{
    private static string RaylibFile => Path.Combine(AppContext.BaseDirectory, "runtimes", "linux-x64", "native", "libraylib.so");

    [Fact]
    public void TheGlfwFunctionsRaylibKeepsToItselfAreFoundBesideItsExports()
    {
        // A name that is not in the file is left out of the result and raises no error.
        var found = ElfSymbols.Find(RaylibFile, ["InitWindow", "glfwGetCurrentContext", "glfwSetMouseButtonCallback", "NoSuchFunction"]);
        Assert.Equal(["InitWindow", "glfwGetCurrentContext", "glfwSetMouseButtonCallback"], found.Keys.Order(StringComparer.Ordinal));
        Assert.NotEqual(found["glfwGetCurrentContext"], found["glfwSetMouseButtonCallback"]);

        // The value of an export is its offset from the load address: two exports lie as far apart in memory as in the file.
        var library = NativeLibrary.Load("raylib", typeof(Raylib).Assembly, null);
        var values = ElfSymbols.Find(RaylibFile, ["InitWindow", "CloseWindow"]);
        // The load address is unknown, but it cancels out when one export's address is subtracted
        // from another's.
        var apart = NativeLibrary.GetExport(library, "CloseWindow") - NativeLibrary.GetExport(library, "InitWindow");
        Assert.Equal((long)(values["CloseWindow"] - values["InitWindow"]), (long)apart);
    }

    [Fact]
    public void AFileThatIsNoElfLibraryNamesNothing()
    {
        var file = Path.GetTempFileName();
        try
        {
            // The text is 75 bytes, so a length check alone cannot turn it away.
            File.WriteAllText(file, "not a library, though long enough to hold an ELF header of sixty-four bytes");
            Assert.Empty(ElfSymbols.Find(file, ["InitWindow"]));
        }
        finally
        {
            File.Delete(file);
        }
    }
}
