using Cubefall.Platform.Core;
using Cubefall.Platform.Logging;

namespace Cubefall.Desktop.Scripting;

/// <summary>What a play script drives: the window host or the headless one.</summary>
internal interface IScriptHost
{
    Engine Engine { get; }

    /// <summary>Every log line of the run, for expect-log.</summary>
    MemoryLogSink LogLines { get; }

    /// <summary>Presses and releases a key as the keyboard would (engine key names, "ENTER", "Q", "KP_7").</summary>
    void PressKey(string name);

    /// <summary>Saves the frame just drawn as PNG; returns an error text, or null when saved. Null also when
    /// there is nothing to save (no window), with <paramref name="skipped"/> set.</summary>
    string? SaveScreenshot(string path, out bool skipped);
}
