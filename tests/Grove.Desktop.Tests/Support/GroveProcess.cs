using System.Diagnostics;

namespace Grove.Desktop.Tests.Support;

/// <summary>What one run of the grove executable did.</summary>
public sealed record GroveRun(int ExitCode, string StandardOutput, string StandardError);

/// <summary>Runs the real grove executable (built beside the tests) as its own process.</summary>
public static class GroveProcess
{
    public static string Assembly => Path.Combine(AppContext.BaseDirectory, "grove.dll");

    /// <summary>Starts the game and leaves it running; its output is redirected (read it, or it may fill up).</summary>
    public static Process Start(params string[] args)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Assembly);
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }

        return Process.Start(start) ?? throw new InvalidOperationException("dotnet did not start");
    }

    /// <summary>
    /// Starts the game and leaves it running, its output read in the background into
    /// <paramref name="stderr"/>. (No awaiting in window tests: a test that resumes on another thread
    /// moves the tests after it, and their windows, off the thread the window library started on.)
    /// </summary>
    public static Process StartDrained(string[] args, out System.Text.StringBuilder stderr)
    {
        var process = Start(args);
        var errors = new System.Text.StringBuilder();
        process.ErrorDataReceived += (_, e) =>
        {
            lock (errors)
            {
                errors.AppendLine(e.Data);
            }
        };
        process.OutputDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        process.BeginOutputReadLine();
        stderr = errors;
        return process;
    }

    public static GroveRun Run(params string[] args)
    {
        using var process = Start(args);
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromMinutes(2)))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException("grove " + string.Join(' ', args) + " did not stop");
        }

        return new GroveRun(process.ExitCode, stdout.Result, stderr.Result);
    }
}

/// <summary>A fresh folder for one test, removed afterwards.</summary>
public sealed class TempDir : IDisposable
{
    public TempDir() => Directory.CreateDirectory(Path);

    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "grove-test-" + Guid.NewGuid().ToString("N"));

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public void Dispose()
    {
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}

/// <summary>A test that needs a display; skipped with a reason where there is none (outside xvfb-run).</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!HasDisplay)
        {
            Skip = "needs a display: run the tests under xvfb-run (bash .ci/run does)";
        }
    }

    public static bool HasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
}

public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (!WindowFactAttribute.HasDisplay)
        {
            Skip = "needs a display: run the tests under xvfb-run (bash .ci/run does)";
        }
    }
}
