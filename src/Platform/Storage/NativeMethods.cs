using System.Runtime.InteropServices;

namespace Cubefall.Platform.Storage;

/// <summary>The few Linux calls .NET does not offer: the type of a file without opening it, and syncing a directory.</summary>
internal static class NativeMethods
{
    public const int AtFdCwd = -100;
    public const uint StatxType = 0x1;
    public const int StatxBufferSize = 256;

    /// <summary>Offset of stx_mode (u16) in struct statx, the same on every Linux architecture.</summary>
    public const int StatxModeOffset = 28;

    public const int ORdOnly = 0;
    public const int ODirectory = 0x10000;
    public const int OCloExec = 0x80000;

    [DllImport("libc", EntryPoint = "statx", SetLastError = true)]
    public static extern int Statx(int dirFd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, byte[] buffer);

    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    public static extern int Open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, int mode);

    [DllImport("libc", EntryPoint = "fsync", SetLastError = true)]
    public static extern int Fsync(int fd);

    [DllImport("libc", EntryPoint = "close", SetLastError = true)]
    public static extern int Close(int fd);
}
