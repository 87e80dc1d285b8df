using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Running;
using BenchmarkDotNet.Toolchains.InProcess.Emit;
using Cubefall.Desktop.Bench;

// "compare [FRAMES]": the game in a window beside a bare raylib loop (needs a display).
// "walk": BenchmarkDotNet over the frame work that needs no window.
// "save": BenchmarkDotNet over what a settings save costs the caller, and the whole write.
// "pictures": BenchmarkDotNet over decoding promotion pictures.
if (args.Length > 0 && args[0] == "compare")
{
    return CompareRun.Run(args);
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
