using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Running;
using BenchmarkDotNet.Toolchains.InProcess.Emit;
using Cubefall.Desktop.Bench;

// "compare [--rounds R] [--frames F] [--scene NAME]": the game in a window interleaved with two bare
// raylib loops (needs a display). "play [FRAMES]": steady play in the window, its allocations and GCs.
// "load [N]": LoadLeve of the largest level against reading and parsing its file (no window).
// "startup [RUNS]": the game's process to its first frame against a bare Raylib-cs window (needs a display).
// "walk": BenchmarkDotNet over the frame work that needs no window.
// "save": BenchmarkDotNet over what a settings save costs the caller, and the whole write.
// "pictures": BenchmarkDotNet over decoding promotion pictures.
if (args.Length > 0 && args[0] == "compare")
{
    return CompareRun.Run(args);
}
if (args.Length > 0 && args[0] == "startup")
{
    return StartupRun.Run(args);
}
if (args.Length > 0 && args[0] == StartupRun.BareFlag)
{
    return StartupRun.BareWindow();
}
if (args.Length > 0 && args[0] == "load")
{
    return LoadRun.Run(args);
}
if (args.Length > 0 && args[0] == "play")
{
    return PlayRun.Run(args);
}

// In process, so the content folder beside this program is found.
var config = DefaultConfig.Instance.AddJob(Job.ShortRun.WithToolchain(InProcessEmitToolchain.Instance));
if (args.Length > 0 && args[0] == "save")
{
    BenchmarkRunner.Run<SaveBenchmarks>(config, args[1..]);
    return 0;
}
if (args.Length > 0 && args[0] == "pictures")
{
    BenchmarkRunner.Run<PictureBenchmarks>(config, args[1..]);
    return 0;
}
BenchmarkRunner.Run<FrameBenchmarks>(config, args.Length > 0 && args[0] == "walk" ? args[1..] : args);
return 0;
