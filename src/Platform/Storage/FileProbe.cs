using System.Buffers.Binary;

namespace Cubefall.Platform.Storage;

/// <summary>
/// Looks at a file before the game trusts it: what kind of file a path names (a FIFO opened for reading
/// waits for a writer for ever), reading at most a given number of bytes, and syncing a directory so a
/// rename in it survives a power cut.
/// </summary>
public static class FileProbe
{
    private static bool _noStatx = !OperatingSystem.IsLinux();

    /// <summary>What the path names, following symbolic links.</summary>
    public static FileKind KindOf(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (!_noStatx)
        {
            try
            {
                var buffer = new byte[NativeMethods.StatxBufferSize];
                if (NativeMethods.Statx(NativeMethods.AtFdCwd, path, 0, NativeMethods.StatxType, buffer) != 0)
                {
                    return FileKind.Missing;
                }
                var type = BinaryPrimitives.ReadUInt16LittleEndian(buffer.AsSpan(NativeMethods.StatxModeOffset)) & 0xF000;
                return type switch
                {
                    0x8000 => FileKind.Regular,
                    0x4000 => FileKind.Directory,
                    _ => FileKind.Other,
                };
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                // An old C library without statx: fall back to what .NET can tell.
                _noStatx = true;
            }
        }
        if (Directory.Exists(path))
        {
            return FileKind.Directory;
        }
        return File.Exists(path) ? FileKind.Regular : FileKind.Missing;
    }

    /// <summary>
    /// Reads a regular file of at most <paramref name="maxBytes"/> bytes. Fails with a reason (never throws) when the
    /// path is missing, not a regular file, larger than the limit (also one that grows while it is read) or unreadable.
    /// </summary>
    public static bool TryReadBounded(string path, long maxBytes, out byte[] bytes, out string problem)
    {
        bytes = [];
        switch (KindOf(path))
        {
            case FileKind.Missing:
                problem = "it does not exist";
                return false;
            case FileKind.Directory:
                problem = "it is a directory";
                return false;
            case FileKind.Other:
                problem = "it is not a regular file";
                return false;
        }
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, 1, FileOptions.SequentialScan);
            if (stream.Length > maxBytes)
            {
                problem = TooLarge(stream.Length, maxBytes);
                return false;
            }
            // Read one byte past the limit, so a file that grew since its length was taken is still caught.
            var buffer = new byte[(int)Math.Min(maxBytes + 1, Math.Max(stream.Length + 1, 1))];
            var count = 0;
            while (true)
            {
                if (count == buffer.Length)
                {
                    if (buffer.Length > maxBytes)
                    {
                        problem = TooLarge(count, maxBytes);
                        return false;
                    }
                    Array.Resize(ref buffer, (int)Math.Min(maxBytes + 1, (long)buffer.Length * 2));
                }
                var read = stream.Read(buffer, count, buffer.Length - count);
                if (read == 0)
                {
                    break;
                }
                count += read;
            }
            Array.Resize(ref buffer, count);
            bytes = buffer;
            problem = string.Empty;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            problem = e.Message;
            return false;
        }
    }

    /// <summary>Flushes a directory's entries to disk (the rename of a file in it). False when the system cannot.</summary>
    public static bool SyncDirectory(string directory)
    {
        if (!OperatingSystem.IsLinux())
        {
            return false;
        }
        try
        {
            var fd = NativeMethods.Open(directory, NativeMethods.ORdOnly | NativeMethods.ODirectory | NativeMethods.OCloExec, 0);
            if (fd < 0)
            {
                return false;
            }
            var ok = NativeMethods.Fsync(fd) == 0;
            NativeMethods.Close(fd);
            return ok;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    private static string TooLarge(long size, long maxBytes) =>
        size > maxBytes && size != maxBytes + 1
            ? $"it is {size} bytes, more than the {maxBytes} allowed"
            : $"it is more than the {maxBytes} bytes allowed";
}
