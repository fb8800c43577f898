using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using nkast.Aether.Physics2D.Dynamics;
using Raylib_cs;

namespace Grove.Bench;

/// <summary>
/// Whole-process figures: start-up to the first drawn frame (the game's Release and published builds
/// against tools/BareWindow) and the resident memory of a 60 s headless game against a bare process
/// with raylib and Aether loaded. Both run the built executables, so build them first.
/// </summary>
internal static partial class ProcessBench
{
    public static string Root { get; } = FindRoot();

    public static string Grove => Path.Combine(Root, "src/Grove.Desktop/bin/Release/net10.0/grove");
    public static string PublishedGrove => Path.Combine(Root, "src/Grove.Desktop/bin/Release/net10.0/linux-x64/publish/grove");
    public static string BareWindow => Path.Combine(Root, "tools/BareWindow/bin/Release/net10.0/BareWindow");

    /// <summary>Milliseconds from process start to the first drawn frame, as the program itself says on standard error.</summary>
    public static double FirstFrame(string executable, params string[] arguments) => FirstFrameIn(null, executable, arguments);

    /// <summary>
    /// As <see cref="FirstFrame"/>, the game given <paramref name="dataDir"/> (kept, with what the run leaves in it: a
    /// later start), or a new data folder when it is null (a first start).
    /// </summary>
    public static double FirstFrameIn(string? dataDir, string executable, params string[] arguments)
    {
        var dir = dataDir ?? Directory.CreateTempSubdirectory("grove-bench-start-").FullName;
        try
        {
            var all = executable == BareWindow ? arguments : [.. arguments, "--data-dir", dir, "--verbose"];
            var (_, stderr, _) = RunToEnd(executable, all);
            var m = FirstFrameLine().Match(stderr);
            return m.Success
                ? double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture)
                : throw new InvalidOperationException($"{Path.GetFileName(executable)} did not say when it drew its first frame: {stderr}");
        }
        finally
        {
            if (dataDir == null)
            {
                Directory.Delete(dir, recursive: true);
            }
        }
    }

    /// <summary>Peak resident memory in MiB of the game run headless for 60 s of game time.</summary>
    public static double GameResident()
    {
        var dir = Directory.CreateTempSubdirectory("grove-bench-rss-").FullName;
        try
        {
            return RunToEnd(Grove, "--headless", "--level", "SampleScene", "--seconds", "60", "--seed", "1", "--data-dir", dir).PeakMiB;
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>Peak resident memory in MiB of the bench itself in its bare mode (<see cref="BareResident"/>).</summary>
    public static double BareResidentMiB()
    {
        var args = Environment.ProcessPath!.EndsWith("Grove.Bench", StringComparison.Ordinal)
            ? new[] { "bare-resident" }
            : [typeof(ProcessBench).Assembly.Location, "bare-resident"];
        return RunToEnd(Environment.ProcessPath!, args).PeakMiB;
    }

    /// <summary>The bare process: raylib's library loaded, an Aether world with a ground and a few bodies stepped for 60 s.</summary>
    public static void BareResident()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        _ = Raylib.GetRandomValue(0, 1);
        var world = new World(new nkast.Aether.Physics2D.Common.Vector2(0, -9.81f));
        world.CreateRectangle(150, 1, 1, new nkast.Aether.Physics2D.Common.Vector2(75, -0.5f));
        for (var i = 0; i < 20; i++)
        {
            var b = world.CreateRectangle(0.5f, 1, 1, new nkast.Aether.Physics2D.Common.Vector2(i * 3, 2), 0, BodyType.Dynamic);
            b.SleepingAllowed = true;
        }

        for (var i = 0; i < 3000; i++)
        {
            world.Step(0.02f);
        }
    }

    private static (string Stdout, string Stderr, double PeakMiB) RunToEnd(string executable, params string[] arguments)
    {
        var start = new ProcessStartInfo(executable) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in arguments)
        {
            start.ArgumentList.Add(a);
        }

        using var child = Process.Start(start)!;
        var stdout = child.StandardOutput.ReadToEndAsync();
        var stderr = child.StandardError.ReadToEndAsync();
        // The peak resident size as the kernel keeps it, read until the process is gone.
        double peak = 0;
        var status = $"/proc/{child.Id}/status";
        while (!child.HasExited)
        {
            try
            {
                foreach (var line in File.ReadLines(status))
                {
                    if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                    {
                        peak = Math.Max(peak, double.Parse(line[6..].Trim().Split(' ')[0], CultureInfo.InvariantCulture) / 1024);
                    }
                }
            }
            catch (IOException)
            {
            }

            Thread.Sleep(2);
        }

        child.WaitForExit();
        if (child.ExitCode != 0)
        {
            throw new InvalidOperationException($"{Path.GetFileName(executable)} {string.Join(' ', arguments)} failed with exit code {child.ExitCode}: {stderr.Result}");
        }

        return (stdout.Result, stderr.Result, peak);
    }

    private static string FindRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Grove.slnx")))
            {
                return dir.FullName;
            }
        }

        throw new InvalidOperationException("cannot find the repository (Grove.slnx) above the bench");
    }

    [GeneratedRegex(@"first frame drawn (\d+) ms after start")]
    private static partial Regex FirstFrameLine();
}
