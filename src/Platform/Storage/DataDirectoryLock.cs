using System.Globalization;
using System.Text;

namespace Cubefall.Platform.Storage;

/// <summary>
/// The lock file <c>cubefall.lock</c> in the data directory, held while the game runs, so that two copies of
/// the game never save over each other's progress. The system drops the lock when the process ends, however
/// it ends, so a killed game never leaves the directory locked.
/// </summary>
public sealed class DataDirectoryLock : IDisposable
{
    public const string FileName = "cubefall.lock";

    // What .NET reports when another process holds the file: ERROR_SHARING_VIOLATION and ERROR_LOCK_VIOLATION on
    // Windows, the errno of a refused flock (EWOULDBLOCK: 11 on Linux, 35 on macOS) elsewhere.
    private static readonly int[] HeldElsewhere = [unchecked((int)0x80070020), unchecked((int)0x80070021), 11, 35];

    private FileStream? _stream;

    private DataDirectoryLock(FileStream stream, string path)
    {
        _stream = stream;
        Path = path;
    }

    public string Path { get; }

    /// <summary>
    /// Takes the lock. Returns false with <paramref name="inUse"/> set when another copy of the game holds it.
    /// When the lock file cannot be made at all (a read-only directory) it returns true with no lock and the
    /// reason in <paramref name="problem"/>: the game still starts, and its saves report their own failure.
    /// </summary>
    public static bool TryAcquire(string dataDirectory, out DataDirectoryLock? held, out bool inUse, out string problem)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataDirectory);
        var path = System.IO.Path.Combine(dataDirectory, FileName);
        held = null;
        inUse = false;
        try
        {
            // FileShare.None is an exclusive lock on the open file, across processes.
            var stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            try
            {
                var pid = Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "\n");
                stream.SetLength(0);
                stream.Write(pid);
                stream.Flush();
            }
            catch (IOException)
            {
                // The process id is only a hint for a person looking at the file.
            }

            held = new DataDirectoryLock(stream, path);
            problem = string.Empty;
            return true;
        }
        catch (IOException ex) when (Array.IndexOf(HeldElsewhere, ex.HResult) >= 0)
        {
            inUse = true;
            problem = $"the data directory {dataDirectory} is in use by another copy of the game";
            return false;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            problem = $"no lock file in {dataDirectory}: {ex.Message}";
            return true;
        }
    }

    public void Dispose()
    {
        _stream?.Dispose();
        _stream = null;
    }
}
