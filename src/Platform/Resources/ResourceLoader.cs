using System.Text.Json.Nodes;
using Cubefall.Platform.Audio;
using Cubefall.Platform.Core;
using Cubefall.Platform.Json;
using Cubefall.Platform.Logging;
using Cubefall.Platform.Rendering;

namespace Cubefall.Platform.Resources;

/// <summary>
/// Loads what the game ships from the content folder: node templates ("Prefab/Game12" reads
/// content/Resources/Prefab/Game12.json through the prefab reader), materials ("Material/CubePrefab"
/// reads a JSON object with a "color" array) and audio clips by file name. Templates and materials
/// are read once and cached; a caller clones a template to use it.
/// </summary>
public sealed class ResourceLoader
{
    private readonly Dictionary<string, Node?> _templates = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Material?> _materials = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _mappedFiles = new(StringComparer.Ordinal);
    private readonly ILog _log;

    public ResourceLoader(string contentRoot, ILog log)
    {
        ContentRoot = contentRoot;
        _log = log;
    }

    /// <summary>The content folder beside the executable, where the build copies it.</summary>
    public static string DefaultContentRoot => Path.Combine(AppContext.BaseDirectory, "content");

    public string ContentRoot { get; }
    public IPrefabReader? PrefabReader { get; set; }

    /// <summary>The last error of <see cref="Load"/>, empty after a success.</summary>
    public string LastError { get; private set; } = string.Empty;

    public string ResourcePath(string path, string extension) =>
        Path.Combine(ContentRoot, "Resources", path.Replace('/', Path.DirectorySeparatorChar) + extension);

    /// <summary>Serves a template path from a file of its own instead of the content folder (a level built by hand, played in place of a shipped one).</summary>
    public void MapFile(string path, string file)
    {
        _mappedFiles[path] = file;
        _templates.Remove(path);
    }

    /// <summary>The template at a resource path, or null (with <see cref="LastError"/> set) when it cannot be read.</summary>
    public Node? Load(string path)
    {
        if (_templates.TryGetValue(path, out var cached))
        {
            LastError = cached is null ? LastError : string.Empty;
            return cached;
        }
        var file = _mappedFiles.TryGetValue(path, out var mapped) ? mapped : ResourcePath(path, ".json");
        Node? template = null;
        if (PrefabReader is null)
        {
            LastError = "no prefab reader";
        }
        else
        {
            template = PrefabReader.Read(file, out var error);
            LastError = template is null ? error : string.Empty;
        }
        // A missing file is not cached, so content added while running is found.
        if (template is not null)
        {
            _templates[path] = template;
        }
        return template;
    }

    /// <summary>Forgets a template read earlier, so the next <see cref="Load"/> reads its file again.</summary>
    public void Unload(string path) => _templates.Remove(path);

    /// <summary>A material by resource path, or null when the file is missing or not a material.</summary>
    public Material? LoadMaterial(string path)
    {
        if (_materials.TryGetValue(path, out var cached))
        {
            return cached;
        }
        Material? material = null;
        var file = ResourcePath(path, ".json");
        try
        {
            if (File.Exists(file) && JsonHelpers.TryParse(File.ReadAllText(file), out var json)
                && JsonHelpers.GetMember(json, "color") is JsonArray c && c.Count == 4
                && JsonHelpers.TryGetDouble(c[0], out var r) && JsonHelpers.TryGetDouble(c[1], out var g)
                && JsonHelpers.TryGetDouble(c[2], out var b) && JsonHelpers.TryGetDouble(c[3], out var a))
            {
                var name = JsonHelpers.GetMember(json, "name") is JsonNode n ? JsonHelpers.TextForm(n) : Path.GetFileNameWithoutExtension(file);
                material = new Material(name, new Color((float)r, (float)g, (float)b, (float)a));
            }
        }
        catch (IOException e)
        {
            _log.Error("材质读取失败: " + file + " " + e.Message);
        }
        _materials[path] = material;
        return material;
    }

    /// <summary>An audio clip by file name below Resources/Audio (.ogg, .wav or .mp3), or null.</summary>
    public AudioClip? LoadAudioClip(string name)
    {
        foreach (var ext in AudioExtensions)
        {
            var file = ResourcePath("Audio/" + name, ext);
            if (File.Exists(file))
            {
                return new AudioClip(name, file);
            }
        }
        return null;
    }

    private static readonly string[] AudioExtensions = [".ogg", ".wav", ".mp3"];
}
