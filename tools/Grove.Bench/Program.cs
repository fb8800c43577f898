/*
 * Turns the command line into one measurement or a series of them and prints the figures to
 * standard output. A lone mode word does a single job and exits, which is how cold figures are
 * taken: RunFreshProcess starts this same program again, waits for it and hands back its printed
 * text for parsing. Otherwise the options are read first, then the sections run from top to
 * bottom. Without --only the start, save, load, frames, bytes and table sections run; the others
 * wait to be named. The assets created after the start section are shared by the later sections
 * that take them.
 */
using System.Diagnostics;
using System.Globalization;
using Grove.Bench;
using Grove.Game.Levels;
using Grove.Platform;

// Headless measurements of the game: storing and loading the record, and the cost of a steady frame.
//   Grove.Bench [--runs N] [--frames N] [--only start|save|load|frames|bytes|table|table-start|progression|phases|helper-phases|physics|day|away|away-profile] [--trace] [--seeds N] [--hours H]
//   Grove.Bench load-once DIR | start-once   (one cold measurement in a fresh process; the main run starts these itself)
CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;

// The mode words are handled before the options, whose switch would refuse them with exit code 2,
// and before the machine line, which would mix with the figures the parent parses.
if (args.Length == 1 && args[0] == "start-once")
{
    var pieces = StartBench.MeasureOnce();
    // The order and the single spaces are a contract with the start section, which splits on
    // spaces and reads the pieces by index 0, 1 and 2.
    Console.WriteLine($"{pieces.AssetsMs:F1} {pieces.LevelMs:F1} {pieces.FirstFrameMs:F1}");
    return 0;
}

// ProcessBench.BareResidentMiB starts this mode and reads the peak memory of the whole process, so
// it has to return before the game's assets are created, or they would count as part of the bare
// figure.
if (args.Length == 1 && args[0] == "bare-resident")
{
    ProcessBench.BareResident();
    return 0;
}

if (args.Length == 2 && args[0] == "load-once")
{
    Console.WriteLine(SaveBench.LoadOnce(args[1]).ToString("F0"));
    return 0;
}

var runs = 7;
var frames = 1200;
string? only = null;
var trace = false;
var seeds = 5;
var hours = 8f;
var hoursGiven = false;
// An option with a value takes it through ++i, so in "--runs 3 --trace" the loop goes from index 0
// straight to 2. The guards send an option that ends the line without its value to the default
// case.
for (var i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--runs" when i + 1 < args.Length:
            runs = int.Parse(args[++i]);
            break;
        case "--frames" when i + 1 < args.Length:
            frames = int.Parse(args[++i]);
            break;
        case "--only" when i + 1 < args.Length:
            only = args[++i];
            break;
        case "--trace":
            trace = true;
            break;
        case "--seeds" when i + 1 < args.Length:
            seeds = int.Parse(args[++i]);
            break;
        case "--hours" when i + 1 < args.Length:
            hours = float.Parse(args[++i], CultureInfo.InvariantCulture);
            // Remembered apart from the number because the default differs by section: progression
            // falls back to 8 hours, day to 24.
            hoursGiven = true;
            break;
        default:
            Console.Error.WriteLine($"unknown option {args[i]}; use [--runs N] [--frames N] [--only start|save|load|frames|bytes|table|table-start|progression|phases|helper-phases|physics|day|away|away-profile] [--trace] [--seeds N] [--hours H]");
            return 2;
    }
}

Console.WriteLine($"machine: {Environment.ProcessorCount} cores, {System.Runtime.InteropServices.RuntimeInformation.OSDescription}, .NET {Environment.Version}, server GC {System.Runtime.GCSettings.IsServerGC}");
if (only is null or "start")
{
    // ToList runs the children here, once and one after another. Left lazy, the query would start
    // them all again for each of the three lines below.
    var samples = Enumerable.Range(0, runs).Select(_ => RunFreshProcess("start-once").Split(' ').Select(v => double.Parse(v, CultureInfo.InvariantCulture)).ToArray()).ToList();
    Console.WriteLine("start-up pieces, each first in a fresh process (headless, new game):");
    Console.WriteLine($"  drawing the art and synthesizing the sounds:           {Stats.Describe(samples.Select(s => s[0]).ToList(), "F1", "ms")}");
    Console.WriteLine($"  building the game level (save store, objects, physics): {Stats.Describe(samples.Select(s => s[1]).ToList(), "F1", "ms")}");
    Console.WriteLine($"  its first frame (every first-frame call):               {Stats.Describe(samples.Select(s => s[2]).ToList(), "F1", "ms")}");
}

var assets = GameAssets.Create(1);

if (only is null or "save")
{
    // Saves are sampled five times per run: 35 samples at the default 7 runs.
    var figures = SaveBench.MeasureSaves(assets, runs * 5);
    Console.WriteLine($"save, full 150-slot layout ({figures.Bytes} bytes of text):");
    Console.WriteLine($"  SaveManager.Save on the main thread (layout, text, hand-over): {Stats.Describe(figures.MainThread, "F0", "µs")}");
    Console.WriteLine($"  of which serializing alone:                          {Stats.Describe(figures.Serialize, "F0", "µs")}");
    Console.WriteLine($"  one write of the store, asked and waited for:        {Stats.Describe(figures.StoreWrite, "F0", "µs")}");
    Console.WriteLine($"  a bare atomic write of the same bytes:               {Stats.Describe(figures.BareWrite, "F0", "µs")}");
    Console.WriteLine($"  the record and its companion key ({figures.CompanionBytes} bytes), digests kept: {Stats.Describe(figures.StoreWithCompanion, "F0", "µs")}");
    Console.WriteLine($"  bare atomic writes of the same two values:           {Stats.Describe(figures.BareWithCompanion, "F0", "µs")}");
    Console.WriteLine(Stats.Figure("one store write", figures.StoreWrite, figures.BareWrite, "µs", "F0"));
    Console.WriteLine(Stats.Figure("one store with its companion key", figures.StoreWithCompanion, figures.BareWithCompanion, "µs", "F0"));
    // Ten samples per run, capped at 100: 70 at the default 7 runs, and the cap holds from 10 runs
    // up.
    var (collecting, plain) = SaveBench.MeasureCollectionFrames(assets, Math.Min(runs * 10, 100));
    Console.WriteLine($"frame with a tree collected (main thread):            {Stats.Describe(collecting, "F0", "µs")}");
    Console.WriteLine($"the plain frame after it:                             {Stats.Describe(plain, "F0", "µs")}");
}

if (only is null or "load")
{
    var dir = SaveBench.PrepareDataDir();
    try
    {
        var cold = new List<double>();
        for (var i = 0; i < runs; i++)
        {
            // Every cold sample needs its own process, since code compiled by one load would speed
            // up the next. All of them read the one prepared folder, which the finally block
            // deletes even when a child fails.
            cold.Add(double.Parse(RunFreshProcess("load-once", dir), CultureInfo.InvariantCulture));
        }

        var warm = new List<double>();
        for (var i = 0; i < runs; i++)
        {
            warm.Add(SaveBench.LoadOnce(dir));
        }

        Console.WriteLine("load at start, full record (creating the save store: read + deserialize):");
        Console.WriteLine($"  first in a fresh process (its code compiled too):     {Stats.Describe(cold, "F0", "µs")}");
        Console.WriteLine($"  again in the same process:                           {Stats.Describe(warm, "F0", "µs")}");
    }
    finally
    {
        Directory.Delete(dir, recursive: true);
    }
}

if (only is null or "frames")
{
    // Stays null without --trace, and the runs then get no tracer. It lives to the end of this
    // block because its samples are read after the last ground.
    using var tracer = trace ? new AllocationTrace() : null;
    foreach (var ground in new[] { Ground.NewGame, Ground.EverySlotGrowing, Ground.EverySlotGrowingWithHelpers })
    {
        // Uncounted runs first bring the code to its steady compiled form.
        FrameBench.WarmUpCode(assets, ground, TimeSpan.FromSeconds(3));
        var results = new List<FrameBench.Result>();
        for (var i = 0; i < runs; i++)
        {
            results.Add(FrameBench.Run(assets, ground, frames, tracer));
        }

        // Times and bytes are described over all the runs, but the object counts and the spread of
        // frames by bytes come from the last one, so at least one run is needed.
        var last = results[^1];
        Console.WriteLine($"frame, {ground} ({last.Objects} objects, {last.GrowingTrees} growing trees), {frames} frames per run after {FrameBench.WarmupFrames} warm-up frames:");
        Console.WriteLine($"  time per frame:           {Stats.Describe(results.Select(r => r.MicrosPerFrame).ToList(), "F1", "µs")}");
        Console.WriteLine($"  managed bytes per frame:  {Stats.Describe(results.Select(r => r.BytesPerFrame).ToList(), "F1", "B")}");
        Console.WriteLine($"  frames of the last run by bytes allocated: {string.Join(", ", last.FramesByBytes.Select(p => $"{p.Key} B x {p.Value}"))}");
    }

    if (tracer != null)
    {
        Console.WriteLine("allocation samples over the counted frames (type, samples, bytes):");
        foreach (var (type, samples, bytes) in tracer.Top(25))
        {
            Console.WriteLine($"  {type,-70} {samples,6} {bytes,12}");
        }
    }
}

if (only is null or "bytes")
{
    StateBytesBench.Run(assets, runs, trace, Console.Out);
}

if (only is null or "table")
{
    Console.WriteLine("figures, each against a bare program doing the same work in this run (medians of paired runs):");
    TableBench.Run(assets, runs, frames, window: Grove.Desktop.Window.GameWindow.HasDisplay());
}

// The table's start-up rows alone (they need a display): only when asked for.
if (only == "table-start")
{
    TableBench.StartUp(runs);
}

// A profile of the headless frame, for finding where its time goes: only when asked for.
if (only == "phases")
{
    PhaseBench.Run(assets, frames);
}

// Per-step counts of the game's physics and of its bare replay: only when asked for.
if (only == "physics")
{
    PhysicsCountBench.Run(assets, frames);
}

// The helpers' ground by behaviour type: only when asked for.
if (only == "helper-phases")
{
    HelperPhaseBench.Run(assets, frames, runs);
}

// A day left to the bot from a late record: only when asked for (--hours sets its length, 24 by default).
if (only == "day")
{
    // Whole hours are passed, rounded up: --hours 1.5 gives 2.
    DayBench.Run(assets, hoursGiven ? (int)MathF.Ceiling(hours) : 24, 1, Console.Out);
}

// The catch-up of a time away against a played hour: only when asked for.
if (only == "away")
{
    AwayBench.Run(assets, runs, Console.Out);
}

if (only == "away-profile")
{
    AwayBench.Profile(assets, Console.Out);
}

// The bot's whole game is long: it runs only when asked for.
if (only == "progression")
{
    foreach (var ads in new[] { AdMode.Off, AdMode.On })
    {
        // With ads off the bot plays seeds 1 to the --seeds count, 5 by default; with ads on it
        // plays seed 1 alone.
        var count = ads == AdMode.Off ? seeds : 1;
        // The limit is passed in game seconds, 8 hours being 28800; a game ends sooner once every
        // purchase is reached.
        var results = Enumerable.Range(1, count).Select(seed => ProgressionBench.Run(assets, seed, hours * 3600, ads)).ToList();
        Console.WriteLine($"the bot's game from a new game, ads {(ads == AdMode.Off ? "off" : "on")}, at most {hours} game hours (game time each milestone is first in the record):");
        ProgressionBench.Print(results, Console.Out);
    }
}

return 0;

static string RunFreshProcess(params string[] arguments)
{
    var start = new ProcessStartInfo(Environment.ProcessPath!) { RedirectStandardOutput = true, UseShellExecute = false };
    // When a host program such as dotnet runs the bench, the process path is the host's, so the
    // bench's assembly must come first among the arguments.
    if (!Environment.ProcessPath!.EndsWith("Grove.Bench", StringComparison.Ordinal))
    {
        start.ArgumentList.Add(typeof(SaveBench).Assembly.Location);
    }

    foreach (var argument in arguments)
    {
        start.ArgumentList.Add(argument);
    }

    using var child = Process.Start(start)!;
    // Read to the end before waiting: a child blocked on a full pipe would never exit. Standard
    // error is not redirected, so a child's error text still reaches the console.
    var output = child.StandardOutput.ReadToEnd();
    child.WaitForExit();
    if (child.ExitCode != 0)
    {
        throw new InvalidOperationException($"{arguments[0]} in a fresh process failed with exit code {child.ExitCode}");
    }

    // The trailing line break goes here, so callers can split or parse the text directly.
    return output.Trim();
}
