/*
 * Command-line entry point that either renders the game's audio or measures existing WAV files.
 * Rendered sounds pass through Mastering.ToPcm16 and WavFile.Encode, and Report prints the
 * AudioCheck measurements. The music then goes through oggenc and back through oggdec in a
 * temporary directory, unless a WAV was asked for. Failed checks are gathered in a bool, so the
 * remaining work still runs and the exit code is 1 at the end; a UsageException from any step ends
 * the run with code 2.
 */
using System.Diagnostics;
using Cubefall.SoundForge;

// Renders the game's music and sound effects from code, or measures WAV files.
//   SoundForge [--out DIR] [--bg-wav]      write bg.ogg (or bg.wav), win.wav, lose.wav, SqrMoveSound.wav
//   SoundForge --check [--loop] FILE...    report levels and the join; --loop fails on a clicky join

try
{
    // The mode is chosen by the first argument alone: "--bg-wav --check" goes to Generate, which
    // rejects --check as unknown.
    return args.Length > 0 && args[0] == "--check" ? Check(args[1..]) : Generate(args);
}
catch (UsageException e)
{
    Console.Error.WriteLine(e.Message);
    Console.Error.WriteLine("usage: SoundForge [--out DIR] [--bg-wav] | SoundForge --check [--loop] FILE...");
    return 2;
}

static int Generate(string[] args)
{
    string? outDir = null;
    bool bgAsWav = false;
    for (int i = 0; i < args.Length; i++)
    {
        switch (args[i])
        {
            // The guard needs a value after --out, so a trailing --out falls to the default case
            // and is reported as unknown. Taking the value with ++i keeps the loop from parsing it
            // as an option.
            case "--out" when i + 1 < args.Length:
                outDir = args[++i];
                break;
            case "--bg-wav":
                bgAsWav = true;
                break;
            default:
                throw new UsageException($"unknown argument '{args[i]}'");
        }
    }

    // The repository search runs only without --out, so a run with --out also works outside the
    // repository.
    outDir ??= Path.Combine(FindRepoRoot(), "content", "Resources", "Audio");
    Directory.CreateDirectory(outDir);

    bool ok = true;
    // On bool, &= does not short-circuit: the right side is still called when ok is already false,
    // so later effects are written after a failed check.
    ok &= WriteEffect(outDir, "win", Effects.Win());
    ok &= WriteEffect(outDir, "lose", Effects.Lose());
    ok &= WriteEffect(outDir, "SqrMoveSound", Effects.Tock());

    short[] bg = Mastering.ToPcm16(BackgroundLoop.Render());
    var bgCheck = AudioCheck.Measure(bg, BackgroundLoop.SampleRate);
    byte[] bgWav = WavFile.Encode(bg, BackgroundLoop.SampleRate);
    string wavPath = Path.Combine(outDir, "bg.wav");
    string oggPath = Path.Combine(outDir, "bg.ogg");
    ok &= Report(bgCheck, "bg (rendered)", loop: true);

    // Returns before the temporary directory is made, so this path needs neither oggenc nor
    // oggdec.
    if (bgAsWav)
    {
        File.WriteAllBytes(wavPath, bgWav);
        DeleteStale(oggPath);
        Console.WriteLine($"wrote {wavPath} ({bgWav.Length} bytes)");
        return ok ? 0 : 1;
    }

    string temp = Directory.CreateTempSubdirectory("soundforge-").FullName;
    try
    {
        string tempWav = Path.Combine(temp, "bg.wav");
        File.WriteAllBytes(tempWav, bgWav);
        // A fixed stream serial number: oggenc picks a random one otherwise, and the file would differ every run.
        Run("oggenc", "-Q", "-q", "4", "--serial", "1", "-o", oggPath, tempWav);
        // Run throws on a failed encode, so the old bg.wav is removed only once oggenc has
        // succeeded.
        DeleteStale(wavPath);
        Console.WriteLine($"wrote {oggPath} ({new FileInfo(oggPath).Length} bytes)");

        // What the game will actually play is the decoded OGG: check that joins too.
        string decoded = Path.Combine(temp, "bg-decoded.wav");
        Run("oggdec", "-Q", "-o", decoded, oggPath);
        (short[] samples, int rate) = WavFile.Decode(File.ReadAllBytes(decoded));
        // The expected count is 33,075 samples × 4 beats × 16 bars = 2,116,800. A mismatch only
        // clears ok; the join is still measured below.
        if (samples.Length != bg.Length)
        {
            Console.Error.WriteLine($"bg.ogg decodes to {samples.Length} samples, not {bg.Length}: the loop length is off");
            ok = false;
        }

        ok &= Report(AudioCheck.Measure(samples, rate), "bg.ogg (decoded)", loop: true);
    }
    finally
    {
        // Runs on failure too, so a tool error leaves no temporary files behind.
        Directory.Delete(temp, recursive: true);
    }

    return ok ? 0 : 1;
}

static bool WriteEffect(string outDir, string name, SampleBuffer sound)
{
    short[] pcm = Mastering.ToPcm16(sound);
    byte[] wav = WavFile.Encode(pcm, Effects.SampleRate);
    string path = Path.Combine(outDir, name + ".wav");
    File.WriteAllBytes(path, wav);
    Console.WriteLine($"wrote {path} ({wav.Length} bytes)");
    return Report(AudioCheck.Measure(pcm, Effects.SampleRate), name, loop: false);
}

// --loop may stand anywhere and applies to files named before it as well. Anything else counts as
// a file name. A file that fails its check does not stop the others, but one that cannot be read
// or decoded throws and ends the run.
static int Check(string[] args)
{
    bool loop = false;
    var files = new List<string>();
    foreach (string a in args)
    {
        if (a == "--loop")
        {
            loop = true;
        }
        else
        {
            files.Add(a);
        }
    }

    if (files.Count == 0)
    {
        throw new UsageException("--check needs at least one WAV file");
    }

    bool ok = true;
    foreach (string file in files)
    {
        (short[] samples, int rate) = WavFile.Decode(File.ReadAllBytes(file));
        ok &= Report(AudioCheck.Measure(samples, rate), file, loop);
    }

    return ok ? 0 : 1;
}

// Clipping fails a sound in either mode, while the join counts only when loop is set, since a
// one-shot sound never meets its own start.
static bool Report(AudioCheck check, string name, bool loop)
{
    Console.WriteLine(check.Describe(name));
    bool ok = true;
    if (check.ClippedSamples > 0)
    {
        Console.Error.WriteLine($"{name}: {check.ClippedSamples} samples at full scale (clipping)");
        ok = false;
    }

    if (loop)
    {
        Console.WriteLine($"{name}: loop join {(check.LoopsSeamlessly ? "seamless" : "CLICKS")}");
        ok &= check.LoopsSeamlessly;
    }

    return ok;
}

static void Run(string tool, params string[] arguments)
{
    var info = new ProcessStartInfo(tool) { UseShellExecute = false };
    foreach (string a in arguments)
    {
        // ArgumentList passes each entry as one argument, so paths with spaces need no quoting.
        info.ArgumentList.Add(a);
    }

    Process process;
    try
    {
        process = Process.Start(info) ?? throw new InvalidOperationException($"could not start {tool}");
    }
    catch (System.ComponentModel.Win32Exception)
    {
        // Turned into a UsageException so that a missing tool ends with exit code 2 and the usage
        // text.
        throw new UsageException($"{tool} not found: install Debian's vorbis-tools, or pass --bg-wav");
    }

    using (process)
    {
        // ExitCode can be read only after the process has ended.
        process.WaitForExit();
        if (process.ExitCode != 0)
        {
            throw new InvalidOperationException($"{tool} exited with {process.ExitCode}");
        }
    }
}

static void DeleteStale(string path)
{
    // The game loads whichever of bg.ogg / bg.wav it finds; never leave both.
    if (File.Exists(path))
    {
        File.Delete(path);
        Console.WriteLine($"removed {path}");
    }
}

// Climbs from the current directory first, then from the program's own directory, and returns the
// nearest folder holding the solution file. Parent is null at the root, which ends each climb.
static string FindRepoRoot()
{
    foreach (string from in new[] { Environment.CurrentDirectory, AppContext.BaseDirectory })
    {
        for (var dir = new DirectoryInfo(from); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Cubefall.slnx")))
            {
                return dir.FullName;
            }
        }
    }

    throw new UsageException("cannot find the repository (Cubefall.slnx); pass --out DIR");
}
