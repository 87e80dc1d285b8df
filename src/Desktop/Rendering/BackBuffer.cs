using System.Runtime.InteropServices;
using Raylib_cs;

namespace Cubefall.Desktop.Rendering;

/// <summary>
/// Whether the window's back buffer still holds the last frame when the next one begins, so that a
/// frame can leave alone the pixels that would come out the same. A GL that tells its buffers' age
/// (GLX_EXT_buffer_age) is asked every frame. One that does not (Mesa's software GL under X) is tried
/// once, when first asked (the renderer asks from the second frame on): the back buffer is cleared to
/// one colour, swapped, cleared to a second and swapped again; a swap that copies leaves the second
/// colour behind, one that flips leaves the first or nothing. The frame that asked is then drawn whole. The two colours differ from the window's background by one step of blue, so the
/// two extra swaps cannot be seen. Without GLX (another windowing system) the answer is no, and every
/// frame is drawn or copied whole as before.
/// </summary>
internal sealed unsafe class BackBuffer
{
    private const int BackBufferAgeExt = 0x20F4;
    private const int GlxScreen = 0x800C;
    private const int GlRgba = 0x1908;
    private const int GlUnsignedByte = 0x1401;

    private delegate* unmanaged<IntPtr> _currentDisplay;
    private delegate* unmanaged<IntPtr> _currentDrawable;
    private delegate* unmanaged<IntPtr, IntPtr, int, uint*, void> _queryDrawable;
    private Mode _mode;

    private enum Mode
    {
        Untried,
        Never,
        Always,
        ByAge,
    }

    /// <summary>Whether the back buffer may keep the last frame: not found out yet, or found to (always or by age).</summary>
    public bool MayKeep => _mode != Mode.Never;

    /// <summary>What was found: "never", "always" or "by age" (empty before the first frame); for --stats and the tests.</summary>
    public string Finding => _mode switch
    {
        Mode.Never => "never",
        Mode.Always => "always",
        Mode.ByAge => "by age",
        _ => "",
    };

    /// <summary>
    /// Whether this frame's back buffer holds the frame shown last. Call between BeginDrawing and the
    /// first drawing of the frame. The first call finds out how this GL swaps, with the frame's
    /// background colour (<paramref name="probed"/>): the back buffer then holds the probe's colour,
    /// and the answer for this frame is no.
    /// </summary>
    public bool HoldsLastFrame(Color background, out bool probed)
    {
        probed = false;
        if (_mode == Mode.Untried)
        {
            _mode = Detect(background);
            probed = true;
            return false;
        }
        switch (_mode)
        {
            case Mode.Always:
                return true;
            case Mode.ByAge:
                uint age = 0;
                _queryDrawable(_currentDisplay(), _currentDrawable(), BackBufferAgeExt, &age);
                return age == 1;
            default:
                return false;
        }
    }

    private Mode Detect(Color background)
    {
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libGL.so.1", out var gl)
            || !NativeLibrary.TryGetExport(gl, "glXGetCurrentDisplay", out var display)
            || !NativeLibrary.TryGetExport(gl, "glXGetCurrentDrawable", out var drawable)
            || !NativeLibrary.TryGetExport(gl, "glXGetCurrentContext", out var context)
            || !NativeLibrary.TryGetExport(gl, "glXQueryContext", out var queryContext)
            || !NativeLibrary.TryGetExport(gl, "glXQueryExtensionsString", out var extensions)
            || !NativeLibrary.TryGetExport(gl, "glXQueryDrawable", out var queryDrawable))
        {
            return Mode.Never;
        }
        _currentDisplay = (delegate* unmanaged<IntPtr>)display;
        _currentDrawable = (delegate* unmanaged<IntPtr>)drawable;
        _queryDrawable = (delegate* unmanaged<IntPtr, IntPtr, int, uint*, void>)queryDrawable;
        var dpy = _currentDisplay();
        var ctx = ((delegate* unmanaged<IntPtr>)context)();
        if (dpy == IntPtr.Zero || ctx == IntPtr.Zero || _currentDrawable() == IntPtr.Zero)
        {
            return Mode.Never;
        }
        var screen = 0;
        ((delegate* unmanaged<IntPtr, IntPtr, int, int*, int>)queryContext)(dpy, ctx, GlxScreen, &screen);
        var names = Marshal.PtrToStringAnsi(((delegate* unmanaged<IntPtr, int, IntPtr>)extensions)(dpy, screen)) ?? "";
        if ((" " + names + " ").Contains(" GLX_EXT_buffer_age ", StringComparison.Ordinal))
        {
            return Mode.ByAge;
        }
        return KeepsAcrossSwaps(background) ? Mode.Always : Mode.Never;
    }

    /// <summary>Two swaps of two colours a step apart; true when the second is still in the back buffer.</summary>
    private static bool KeepsAcrossSwaps(Color background)
    {
        var readPixels = (delegate* unmanaged<int, int, int, int, int, int, byte*, void>)GlEntryPoints.Find("glReadPixels");
        if (readPixels == null)
        {
            return false;
        }
        var first = background with { B = (byte)(background.B ^ 1), A = 255 };
        var second = background with { B = (byte)(background.B ^ 2), A = 255 };
        Rlgl.DrawRenderBatchActive();
        Raylib.ClearBackground(first);
        Raylib.SwapScreenBuffer();
        Raylib.ClearBackground(second);
        Raylib.SwapScreenBuffer();
        var pixel = stackalloc byte[4];
        readPixels(0, 0, 1, 1, GlRgba, GlUnsignedByte, pixel);
        return pixel[0] == second.R && pixel[1] == second.G && pixel[2] == second.B;
    }
}
