using System.Runtime.InteropServices;
using Cubefall.Platform.Logging;

namespace Cubefall.Platform.Seams;

/// <summary>
/// Device facts on the desktop. The model is "Desktop " and the OS description. The unique identifier is a GUID
/// made on first use and kept in the file <c>device-id</c> in the data directory, so the ranking server sees the
/// same player across runs. If the file cannot be written the id still holds for this run, with an error logged.
/// </summary>
public sealed class DesktopDeviceInfo : IDeviceInfo
{
    public const string FileName = "device-id";

    private readonly ILog? _log;
    private readonly Lazy<string> _id;

    public DesktopDeviceInfo(string dataDirectory, ILog? log = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataDirectory);
        FilePath = Path.Combine(dataDirectory, FileName);
        _log = log;
        _id = new Lazy<string>(LoadOrCreate, LazyThreadSafetyMode.ExecutionAndPublication);
    }

    public string FilePath { get; }

    public string Model { get; } = "Desktop " + RuntimeInformation.OSDescription;

    public string UniqueIdentifier => _id.Value;

    private string LoadOrCreate()
    {
        try
        {
            if (File.Exists(FilePath) && Guid.TryParse(File.ReadAllText(FilePath).Trim(), out var kept))
            {
                return kept.ToString("D");
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _log?.Error($"device id: could not read {FilePath}: {ex.Message}");
        }

        var id = Guid.NewGuid().ToString("D");
        var temp = FilePath + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
            File.WriteAllText(temp, id + "\n");
            File.Move(temp, FilePath, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _log?.Error($"device id: could not write {FilePath}: {ex.Message}; the id holds for this run only");
        }

        return id;
    }
}
