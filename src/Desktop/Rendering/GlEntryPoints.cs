using System.Runtime.InteropServices;
using Raylib_cs;

namespace Cubefall.Desktop.Rendering;

/// <summary>
/// GL functions rlgl does not wrap the way the renderer needs. raylib's GL loader (glad) keeps each
/// entry point it loaded in an exported variable of raylib's library; this reads one. Only once there
/// is a GL context: glad fills the variables when the window opens.
/// </summary>
internal static class GlEntryPoints
{
    /// <summary>The address of the GL function <paramref name="name"/> (e.g. "glDrawArrays"), or zero where this raylib build does not export it.</summary>
    public static IntPtr Find(string name)
    {
        if (NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var library)
            && NativeLibrary.TryGetExport(library, "glad_" + name, out var slot))
        {
            return Marshal.ReadIntPtr(slot);
        }
        return IntPtr.Zero;
    }
}
