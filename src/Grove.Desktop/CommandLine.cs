using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using System.Numerics;
using Grove.Platform;

namespace Grove.Desktop;

/// <summary>
/// The command line of the <c>grove</c> executable. Anything it cannot use is a usage error: one
/// line on standard error and exit code 2.
/// </summary>
internal static class CommandLine
{
    public const int UsageError = 2;

    /// <summary>The largest input script read: several hours of recorded frames.</summary>
    public const long MaxScriptBytes = 256L * 1024 * 1024;

    /// <summary>Parses and checks the arguments, then hands a valid run to <paramref name="run"/>.</summary>
    public static int Invoke(string[] args, Func<GameOptions, int> run, TextWriter? stderr = null)
    {
        ArgumentNullException.ThrowIfNull(run);
        stderr ??= Console.Error;
        var level = new Option<string>("--level") { Description = "Start in this level (default: the title level, \"MainMenu\").", HelpName = "NAME" };
        var headless = new Option<bool>("--headless") { Description = "Run without a window or sound, as fast as possible (needs --frames or --seconds)." };
        var frames = new Option<int?>("--frames") { Description = "Stop after this many frames, as a player quitting would.", HelpName = "N", CustomParser = r => Number<int>(r, "a whole number") };
        var seconds = new Option<double?>("--seconds") { Description = "Stop after this much game time in seconds, as a player quitting would.", HelpName = "S", CustomParser = r => Number<double>(r, "a number") };
        var seed = new Option<int?>("--seed") { Description = "Seed every random draw (art, sound and play); default: a fresh seed each run.", HelpName = "N", CustomParser = r => Number<int>(r, "a whole number") };
        var dataDir = new Option<string>("--data-dir") { Description = "Keep the saved game and the log here (default: the user's local data folder/grove).", HelpName = "DIR" };
        var screenshot = new Option<string>("--screenshot") { Description = "Save the window as PNG when the run stops (window only).", HelpName = "FILE" };
        var dumpWorld = new Option<string>("--dump-world") { Description = "Write the level's objects as JSON when the run stops.", HelpName = "FILE" };
        var ads = new Option<string>("--ads") { Description = "Advertising: on, off or fail (every request fails).", HelpName = "on|off|fail" };
        var autoplay = new Option<bool>("--autoplay") { Description = "Let the built-in player bot drive the input." };
        var verbose = new Option<bool>("--verbose") { Description = "Echo the log to standard error." };
        var vsync = new Option<string>("--vsync") { Description = "Wait for the display's refresh between frames: on (default) or off, for measuring.", HelpName = "on|off", Validators = { r => OnOff(r) } };
        var inputScript = new Option<string>("--input-script") { Description = "Play this script of timed input (one \"<seconds> <event>\" a line).", HelpName = "FILE" };
        var recordInput = new Option<string>("--record-input") { Description = "Write the run's input as a script when it stops; it replays to the same end.", HelpName = "FILE" };

        var root = new RootCommand("Grove: dig, plant, water and harvest a strip of ground.");
        foreach (var option in new Option[] { level, headless, frames, seconds, seed, dataDir, screenshot, dumpWorld, ads, autoplay, verbose, inputScript, recordInput, vsync })
        {
            root.Options.Add(option);
        }

        IReadOnlyList<InputEvent>? script = null;
        root.SetAction(parse =>
        {
            var options = new GameOptions
            {
                Level = parse.GetValue(level) ?? Grove.Game.Levels.GameLevels.Title,
                Headless = parse.GetValue(headless),
                Frames = parse.GetValue(frames),
                Seconds = parse.GetValue(seconds),
                Seed = parse.GetValue(seed),
                DataDir = parse.GetValue(dataDir),
                Screenshot = parse.GetValue(screenshot),
                DumpWorld = parse.GetValue(dumpWorld),
                Ads = ParseAds(parse.GetValue(ads)) ?? AdMode.On,
                Autoplay = parse.GetValue(autoplay),
                Verbose = parse.GetValue(verbose),
                InputScript = script,
                RecordInput = parse.GetValue(recordInput),
                Vsync = parse.GetValue(vsync)?.ToLowerInvariant() != "off",
            };
            return run(options);
        });

        ParseResult parsed;
        try
        {
            parsed = root.Parse(args);
        }
        catch (Exception ex) when (ex is ArgumentException or InvalidOperationException)
        {
            return Fail(stderr, ex.Message);
        }

        if (parsed.Errors.Count > 0)
        {
            return Fail(stderr, parsed.Errors[0].Message);
        }

        if (parsed.GetValue(inputScript) is { } scriptPath)
        {
            var read = ReadScript(scriptPath);
            if (read.Problem != null)
            {
                return Fail(stderr, read.Problem);
            }

            script = read.Events;
        }

        var recorded = script != null && script.Any(e => e.Kind == InputEventKind.Frame);
        var problem = Check(parsed.GetValue(frames), parsed.GetValue(seconds), parsed.GetValue(ads), parsed.GetValue(headless),
            parsed.GetValue(screenshot), parsed.GetValue(dumpWorld), parsed.GetValue(dataDir), parsed.GetValue(level), parsed.GetResult(level) != null, recorded, parsed.GetValue(recordInput));
        if (problem != null)
        {
            return Fail(stderr, problem);
        }

        // The game's action, or --help / --version.
        return parsed.Invoke();
    }

    /// <summary>The checks the parser cannot make on its own; null when the values are usable.</summary>
    internal static string? Check(int? frames, double? seconds, string? ads, bool headless, string? screenshot, string? dumpWorld,
        string? dataDir, string? level, bool levelGiven, bool recordedScript = false, string? recordInput = null)
    {
        if (frames is < 0)
        {
            return $"--frames must be 0 or more, not {frames}.";
        }

        if (seconds is { } s && (double.IsNaN(s) || double.IsInfinity(s) || s < 0))
        {
            return $"--seconds must be a finite number of 0 or more, not {s.ToString(CultureInfo.InvariantCulture)}.";
        }

        if (ads != null && ParseAds(ads) == null)
        {
            return $"--ads must be on, off or fail, not \"{ads}\".";
        }

        if (headless && screenshot != null)
        {
            return "--screenshot needs the window; it cannot be used with --headless.";
        }

        if (headless && frames == null && seconds == null && !recordedScript)
        {
            return "--headless needs --frames or --seconds (or a recorded --input-script, which runs its own frames).";
        }

        foreach (var (name, value) in new[] { ("--screenshot", screenshot), ("--dump-world", dumpWorld), ("--data-dir", dataDir), ("--record-input", recordInput) })
        {
            if (value != null && (value.Length == 0 || value.AsSpan().IndexOfAny(System.IO.Path.GetInvalidPathChars()) >= 0 || value.Contains('\0', StringComparison.Ordinal)))
            {
                return $"{name} needs a usable path, not \"{value}\".";
            }
        }

        // Output goes only to a new file or over a regular file, in a folder that exists.
        foreach (var (name, value) in new[] { ("--screenshot", screenshot), ("--dump-world", dumpWorld), ("--record-input", recordInput) })
        {
            if (value != null && OutputFile.Problem(value) is { } problem)
            {
                return $"{name} cannot write to \"{value}\": {problem}.";
            }
        }

        if (levelGiven && string.IsNullOrWhiteSpace(level))
        {
            return "--level needs a level name.";
        }

        return null;
    }

    /// <summary>Reads an input script; a file that cannot be read, or a malformed line, is a problem named here.</summary>
    internal static (IReadOnlyList<InputEvent>? Events, string? Problem) ReadScript(string path)
    {
        if (!UsablePath(path))
        {
            return (null, $"--input-script needs a usable path, not \"{path}\".");
        }

        // Only a regular file of a sensible size: a script is a few lines a second of play.
        if (FileKind.Of(path) is var kind && kind != PathKind.RegularFile)
        {
            var what = kind == PathKind.Missing ? "there is no such file" : $"it is {FileKind.Describe(kind)}, not a file";
            return (null, $"cannot read the input script \"{path}\": {what}.");
        }

        string text;
        try
        {
            if (new FileInfo(path).Length > MaxScriptBytes)
            {
                return (null, $"the input script \"{path}\" is larger than {MaxScriptBytes / (1024 * 1024)} MB.");
            }

            text = File.ReadAllText(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or System.Security.SecurityException)
        {
            return (null, $"cannot read the input script \"{path}\": {ex.Message}");
        }

        try
        {
            return (InputScriptText.Parse(text), null);
        }
        catch (InputScriptException ex)
        {
            return (null, $"input script \"{path}\", {ex.Message}");
        }
    }

    private static bool UsablePath(string value) =>
        value.Length > 0 && value.AsSpan().IndexOfAny(System.IO.Path.GetInvalidPathChars()) < 0 && !value.Contains('\0', StringComparison.Ordinal);

    /// <summary>A number in the invariant culture, with no thousands separators ("1,5" is no number).</summary>
    private static T? Number<T>(ArgumentResult result, string what) where T : struct, INumberBase<T>
    {
        var text = result.Tokens.Count > 0 ? result.Tokens[0].Value : "";
        var styles = typeof(T) == typeof(double) || typeof(T) == typeof(float) ? NumberStyles.Float : NumberStyles.Integer;
        if (T.TryParse(text, styles, CultureInfo.InvariantCulture, out var value))
        {
            return value;
        }

        var name = result.Parent is OptionResult option ? option.Option.Name : "the option";
        result.AddError($"{name} needs {what}, not \"{text}\".");
        return null;
    }

    private static void OnOff(OptionResult result)
    {
        var text = result.Tokens.Count > 0 ? result.Tokens[0].Value : "";
        if (text.ToLowerInvariant() is not ("on" or "off"))
        {
            result.AddError($"{result.Option.Name} must be on or off, not \"{text}\".");
        }
    }

    private static AdMode? ParseAds(string? text) => text?.ToLowerInvariant() switch
    {
        "on" => AdMode.On,
        "off" => AdMode.Off,
        "fail" => AdMode.Fail,
        _ => null,
    };

    internal static int Fail(TextWriter stderr, string message)
    {
        // One line, whatever the message holds.
        stderr.WriteLine("grove: " + message.ReplaceLineEndings(" ").Trim());
        return UsageError;
    }
}
