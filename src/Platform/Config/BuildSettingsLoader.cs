using System.Text.Json.Nodes;
using Cubefall.Platform.Json;

namespace Cubefall.Platform.Config;

/// <summary>
/// Reads the build settings in three layers, each overriding the one before: the defaults that ship
/// in content/settings/appsettings.json, an optional file given with --config, and environment
/// variables CUBEFALL_&lt;KEY&gt; (the key as written, or in upper case). Every problem is collected
/// rather than thrown, so the host can print all of them at once and refuse to start.
/// </summary>
public static class BuildSettingsLoader
{
    public const string EnvironmentPrefix = "CUBEFALL_";

    /// <summary>The defaults file below a content folder.</summary>
    public static string DefaultsPath(string contentRoot) => Path.Combine(contentRoot, "settings", "appsettings.json");

    public static BuildSettings Load(string defaultsFile, string? configFile, Func<string, string?> environment, List<string> errors) =>
        Load(Read(defaultsFile), configFile, environment, errors);

    /// <summary>The three layers over defaults already read (<see cref="Read"/>); their problems come first, as if read here.</summary>
    public static BuildSettings Load(BuildSettingsFile defaults, string? configFile, Func<string, string?> environment, List<string> errors)
    {
        ArgumentNullException.ThrowIfNull(defaults);
        ArgumentNullException.ThrowIfNull(environment);
        ArgumentNullException.ThrowIfNull(errors);
        var values = new Dictionary<string, string>(defaults.Values, StringComparer.Ordinal);
        errors.AddRange(defaults.Errors);
        if (!string.IsNullOrEmpty(configFile))
        {
            ReadFile(configFile, values, errors);
        }
        foreach (var key in BuildSettings.Keys)
        {
            var fromEnv = environment(EnvironmentPrefix + key) ?? environment(EnvironmentPrefix + key.ToUpperInvariant());
            if (fromEnv is not null)
            {
                values[key] = fromEnv.Trim();
            }
        }
        foreach (var (key, value) in values)
        {
            var problem = BuildSettings.Check(key, value);
            if (problem is not null)
            {
                // A secret is never echoed, even when it is wrong.
                var shown = BuildSettings.IsSecret(key) ? "the value" : "\"" + value + "\"";
                errors.Add($"build setting {key}: {shown} {problem}");
            }
        }
        return new BuildSettings(values);
    }

    /// <summary>Loads with the process environment.</summary>
    public static BuildSettings Load(string defaultsFile, string? configFile, List<string> errors) =>
        Load(defaultsFile, configFile, Environment.GetEnvironmentVariable, errors);

    /// <summary>Loads over defaults already read, with the process environment.</summary>
    public static BuildSettings Load(BuildSettingsFile defaults, string? configFile, List<string> errors) =>
        Load(defaults, configFile, Environment.GetEnvironmentVariable, errors);

    /// <summary>Reads one file of settings on its own, with its problems; safe on any thread.</summary>
    public static BuildSettingsFile Read(string file)
    {
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        var errors = new List<string>();
        ReadFile(file, values, errors);
        return new BuildSettingsFile(file, values, errors);
    }

    private static void ReadFile(string file, Dictionary<string, string> values, List<string> errors)
    {
        string text;
        try
        {
            text = File.ReadAllText(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            errors.Add($"build settings: cannot read {file}: {e.Message}");
            return;
        }
        if (!JsonHelpers.TryParse(text, out var root) || root is not JsonObject obj)
        {
            errors.Add($"build settings: {file} is not a JSON object");
            return;
        }
        foreach (var (key, node) in obj)
        {
            if (!BuildSettings.IsKnownKey(key))
            {
                errors.Add($"build settings: {file}: unknown key \"{key}\" (known keys: {string.Join(", ", BuildSettings.Keys)})");
                continue;
            }
            if (!JsonHelpers.TryGetString(node, out var value))
            {
                errors.Add($"build settings: {file}: the value of \"{key}\" must be a string");
                continue;
            }
            values[key] = value.Trim();
        }
    }
}
