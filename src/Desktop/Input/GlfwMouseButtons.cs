using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Cubefall.Desktop.Input;

/// <summary>
/// Every left-button press and release as GLFW delivers it, in order. raylib keeps only the button's
/// state at the end of a poll, so a press and release that arrive in one poll (a touchpad tap, a quick
/// click) leave no edge behind, and its gestures forget the tap on the release too. This chains a
/// callback of ours in front of raylib's own: raylib still sees every event, and we keep a queue.
/// The wheel likewise: raylib keeps only the last scroll event of a poll, so a quick spin of the wheel
/// lost most of its notches; ours adds them all up.
/// </summary>
internal static unsafe class GlfwMouseButtons
{
    private const int Capacity = 64;
    private const int LeftButton = 0;
    private const int Release = 0;

    private static readonly bool[] Pressed = new bool[Capacity];
    private static readonly Vector2[] Positions = new Vector2[Capacity];
    private static int _head;
    private static int _count;
    private static delegate* unmanaged[Cdecl]<nint, int, int, int, void> _previous;
    private static delegate* unmanaged[Cdecl]<nint, double, double, void> _previousScroll;
    private static double _wheel;

    /// <summary>Whether the hook is in place; when it is not, the caller reads raylib's button state.</summary>
    public static bool Installed { get; private set; }

    /// <summary>What went wrong when the hook could not be placed, for the log.</summary>
    public static string? Problem { get; private set; }

    private static bool _located;
    private static delegate* unmanaged[Cdecl]<nint> _currentContext;
    private static delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, int, int, int, void>, delegate* unmanaged[Cdecl]<nint, int, int, int, void>> _setButtonCallback;
    private static delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, double, double, void>, delegate* unmanaged[Cdecl]<nint, double, double, void>> _setScrollCallback;

    /// <summary>
    /// Finds GLFW's functions in raylib's file, once. Needs no window, so the start-up does it on a thread of its own
    /// while the window opens (reading the symbol table takes a while); <see cref="Install"/> waits for that, or does it.
    /// </summary>
    public static void Locate()
    {
        lock (LocateGate)
        {
            if (!_located)
            {
                _located = true;
                LocateOnce();
            }
        }
    }

    private static readonly object LocateGate = new();

    private static void LocateOnce()
    {
        if (!OperatingSystem.IsLinux())
        {
            Problem = "only read from GLFW on Linux";
            return;
        }

        try
        {
            var library = NativeLibrary.Load("raylib", typeof(Raylib).Assembly, null);
            var anchor = NativeLibrary.GetExport(library, "InitWindow");
            DlInfo info;
            if (DlAddr(anchor, &info) == 0 || info.FileName == 0)
            {
                Problem = "cannot find raylib's file";
                return;
            }

            var path = Marshal.PtrToStringUTF8(info.FileName)!;
            var symbols = ElfSymbols.Find(path, ["InitWindow", "glfwGetCurrentContext", "glfwSetMouseButtonCallback", "glfwSetScrollCallback"]);
            if (!symbols.TryGetValue("InitWindow", out var initWindow) || !symbols.TryGetValue("glfwGetCurrentContext", out var getContext)
                || !symbols.TryGetValue("glfwSetMouseButtonCallback", out var setCallback) || !symbols.TryGetValue("glfwSetScrollCallback", out var setScroll))
            {
                Problem = "raylib's symbol table does not name GLFW's functions";
                return;
            }

            // The file's values are offsets from the load address; InitWindow, exported, gives that address.
            var load = anchor - (nint)initWindow;
            _currentContext = (delegate* unmanaged[Cdecl]<nint>)(load + (nint)getContext);
            _setButtonCallback = (delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, int, int, int, void>, delegate* unmanaged[Cdecl]<nint, int, int, int, void>>)(load + (nint)setCallback);
            _setScrollCallback = (delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, double, double, void>, delegate* unmanaged[Cdecl]<nint, double, double, void>>)(load + (nint)setScroll);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or IOException or UnauthorizedAccessException)
        {
            Problem = e.Message;
        }
    }

    /// <summary>Places the hook on the current GLFW window; call once, after the window opened, on the window's thread.</summary>
    public static bool Install()
    {
        if (Installed)
        {
            return true;
        }

        Locate();
        if (_currentContext == null || _setButtonCallback == null || _setScrollCallback == null)
        {
            return false;
        }

        var window = _currentContext();
        if (window == 0)
        {
            Problem = "no GLFW window";
            return false;
        }

        _previous = _setButtonCallback(window, &OnButton);
        _previousScroll = _setScrollCallback(window, &OnScroll);
        Installed = true;
        return true;
    }

    /// <summary>The oldest press or release not yet taken, with the pointer's window position when it came.</summary>
    public static bool TryTake(out bool pressed, out Vector2 position)
    {
        if (_count == 0)
        {
            pressed = false;
            position = default;
            return false;
        }

        pressed = Pressed[_head];
        position = Positions[_head];
        _head = (_head + 1) % Capacity;
        _count--;
        return true;
    }

    /// <summary>The wheel's vertical notches since the last call, every scroll event of the poll added up.</summary>
    public static float TakeWheel()
    {
        var wheel = (float)_wheel;
        _wheel = 0d;
        return wheel;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnScroll(nint window, double x, double y)
    {
        if (_previousScroll != null)
        {
            _previousScroll(window, x, y);
        }

        _wheel += y;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnButton(nint window, int button, int action, int mods)
    {
        if (_previous != null)
        {
            _previous(window, button, action, mods);
        }

        if (button != LeftButton || _count == Capacity)
        {
            return;
        }

        var at = (_head + _count) % Capacity;
        Pressed[at] = action != Release;
        // raylib's cursor callback has run for any motion before this event, so this is where the press happened.
        Positions[at] = Raylib.GetMousePosition();
        _count++;
    }

    [DllImport("libc.so.6", EntryPoint = "dladdr")]
    private static extern int DlAddr(nint address, DlInfo* info);

    [StructLayout(LayoutKind.Sequential)]
    private struct DlInfo
    {
        public nint FileName;
        public nint FileBase;
        public nint SymbolName;
        public nint SymbolAddress;
    }
}
