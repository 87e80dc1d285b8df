using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Cubefall.Desktop.Audio;

/// <summary>
/// On a Linux machine without a sound card, ALSA prints a dozen lines of its own while raylib looks for
/// a device. We say it once ourselves, so ALSA's library messages are silenced while the device opens.
/// Where there is no ALSA library this does nothing.
/// </summary>
internal static unsafe class AlsaMessages
{
    private static IntPtr _library;
    private static delegate* unmanaged[Cdecl]<IntPtr, int> _setHandler;

    public static void Silence()
    {
        if (!Resolve())
        {
            return;
        }
        delegate* unmanaged[Cdecl]<IntPtr, int, IntPtr, int, IntPtr, void> quiet = &Quiet;
        _setHandler((IntPtr)quiet);
    }

    /// <summary>Puts ALSA's own printing back, for real problems later on.</summary>
    public static void Restore()
    {
        if (Resolve())
        {
            _setHandler(IntPtr.Zero);
        }
    }

    private static bool Resolve()
    {
        if (_setHandler != null)
        {
            return true;
        }
        if (!OperatingSystem.IsLinux())
        {
            return false;
        }
        if (_library == IntPtr.Zero && !NativeLibrary.TryLoad("libasound.so.2", out _library))
        {
            return false;
        }
        if (!NativeLibrary.TryGetExport(_library, "snd_lib_error_set_handler", out var export))
        {
            return false;
        }
        _setHandler = (delegate* unmanaged[Cdecl]<IntPtr, int>)export;
        return true;
    }

    // ALSA's handler is variadic; the fixed arguments come first and the rest is simply left unread.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Quiet(IntPtr file, int line, IntPtr function, int error, IntPtr format)
    {
    }
}
