using System.Globalization;
using System.Numerics;
using System.Text;
using Grove.Platform;

namespace Grove.Desktop;

/// <summary>
/// The command line of the <c>grove</c> executable. Anything it cannot use is a usage error: one
/// line on standard error and exit code 2.
/// </summary>
internal static class CommandLine
{
    public const int UsageError = ExitCodes.Usage;

    /// <summary>The largest input script read: several hours of recorded frames.</summary>
    public const long MaxScriptBytes = 256L * 1024 * 1024;

    /// <summary>Parses and checks the arguments, then hands a valid run to <paramref name="run"/>.</summary>
    public static int Invoke(string[] args, Func<GameOptions, int> run, TextWriter? stderr = null)
    {
        ArgumentNullException.ThrowIfNull(args);
        ArgumentNullException.ThrowIfNull(run);
        stderr ??= Console.Error;

        var given = CommandArguments.Read(args);
        if (given.Help)
        {
            Console.Out.Write(CommandArguments.Usage());
            return 0;
        }

        if (given.Problem != null)
        {
            return Fail(stderr, given.Problem);
        }

        if (given.Version)
        {
            Console.Out.WriteLine(GameSession.Version);
            return 0;
        }

        if (given.Switch("--backups") || given.Has("--restore"))
        {
            return BackupCommands.Invoke(given, Console.Out, stderr);
        }

        string? problem = null;
        var frames = Number<int>(given, "--frames", "a whole number", ref problem);
        var seconds = Number<double>(given, "--seconds", "a number", ref problem);
        var seed = Number<int>(given, "--seed", "a whole number", ref problem);
        var vsync = given.Value("--vsync");
        if (vsync != null && vsync.ToLowerInvariant() is not ("on" or "off"))
        {
            problem ??= $"--vsync must be on or off, not \"{vsync}\".";
        }

        if (problem != null)
        {
            return Fail(stderr, problem);
        }

        IReadOnlyList<InputEvent>? script = null;
        if (given.Value("--input-script") is { } scriptPath)
        {
            var read = ReadScript(scriptPath);
            if (read.Problem != null)
            {
                return Fail(stderr, read.Problem);
            }

            script = read.Events;
        }

        var headless = given.Switch("--headless");
        var recorded = script != null && script.Any(e => e.Kind == InputEventKind.Frame);
        problem = Check(frames, seconds, given.Value("--ads"), headless, given.Value("--screenshot"), given.Value("--dump-world"),
            given.Value("--data-dir"), given.Value("--level"), given.Has("--level"), recorded, given.Value("--record-input"));
        if (problem != null)
        {
            return Fail(stderr, problem);
        }

        return run(new GameOptions
        {
            Level = given.Value("--level") ?? Grove.Game.Levels.GameLevels.Title,
            Headless = headless,
            Frames = frames,
            Seconds = seconds,
            Seed = seed,
            DataDir = given.Value("--data-dir"),
            Screenshot = given.Value("--screenshot"),
            DumpWorld = given.Value("--dump-world"),
            Ads = ParseAds(given.Value("--ads")) ?? AdMode.On,
            Autoplay = given.Switch("--autoplay"),
            Verbose = given.Switch("--verbose"),
            InputScript = script,
            RecordInput = given.Value("--record-input"),
            Vsync = vsync?.ToLowerInvariant() != "off",
        });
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

        try
        {
            if (new FileInfo(path).Length > MaxScriptBytes)
            {
                return (null, $"the input script \"{path}\" is larger than {MaxScriptBytes / (1024 * 1024)} MB.");
            }

            // Streamed: the script's memory is its events', never its text's.
            return (InputScriptText.Read(() => new StreamReader(path, detectEncodingFromByteOrderMarks: true)), null);
        }
        catch (InputScriptException ex)
        {
            return (null, $"input script \"{path}\", {ex.Message}");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or System.Security.SecurityException)
        {
            return (null, $"cannot read the input script \"{path}\": {ex.Message}");
        }
    }

    private static bool UsablePath(string value) =>
        value.Length > 0 && value.AsSpan().IndexOfAny(System.IO.Path.GetInvalidPathChars()) < 0 && !value.Contains('\0', StringComparison.Ordinal);

    /// <summary>A number in the invariant culture, with no thousands separators ("1,5" is no number).</summary>
    private static T? Number<T>(CommandArguments given, string name, string what, ref string? problem) where T : struct, INumberBase<T>
    {
        if (given.Value(name) is not { } text)
        {
            return null;
        }

        var styles = typeof(T) == typeof(double) || typeof(T) == typeof(float) ? NumberStyles.Float : NumberStyles.Integer;
        if (T.TryParse(text, styles, CultureInfo.InvariantCulture, out var value))
        {
            return value;
        }

        problem ??= $"{name} needs {what}, not \"{text}\".";
        return null;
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

/// <summary>
/// The arguments as given, each option's text before any of it is checked. An option's value
/// follows it as the next argument or is attached with '=' or ':' ("--frames=5", "--frames:5");
/// a switch stands alone, or takes "true" or "false" the same ways. Nothing else is accepted.
/// </summary>
internal sealed class CommandArguments
{
    /// <summary>The game's options in the order the usage lists them; one without a value name is a switch.</summary>
    private static readonly OptionSpec[] Options =
    [
        new("--level", "NAME", "Start in this level (default: the title level, \"MainMenu\")."),
        new("--headless", null, "Run without a window or sound, as fast as possible (needs --frames or --seconds)."),
        new("--frames", "N", "Stop after this many frames, as a player quitting would."),
        new("--seconds", "S", "Stop after this much game time in seconds, as a player quitting would."),
        new("--seed", "N", "Seed every random draw (art, sound and play); default: a fresh seed each run."),
        new("--data-dir", "DIR", "Keep the saved game and the log here (default: the user's local data folder/grove)."),
        new("--screenshot", "FILE", "Save the window as PNG when the run stops (window only)."),
        new("--dump-world", "FILE", "Write the level's objects as JSON when the run stops."),
        new("--ads", "on|off|fail", "Advertising: on, off or fail (every request fails)."),
        new("--autoplay", null, "Let the built-in player bot drive the input."),
        new("--verbose", null, "Echo the log to standard error."),
        new("--input-script", "FILE", "Play this script of timed input (one \"<seconds> <event>\" a line)."),
        new("--record-input", "FILE", "Write the run's input as a script when it stops; it replays to the same end."),
        new("--vsync", "on|off", "Wait for the display's refresh between frames: on (default) or off, for measuring."),
        new("--backups", null, "List the kept backups of the saved game, one a line: name, date, gold, bananas, trees collected."),
        new("--restore", "NAME", "Put the backup of that name back as the saved game (the current one is kept aside first)."),
    ];

    private static readonly OptionSpec VersionOption = new("--version", null, "Show version information");
    private static readonly OptionSpec HelpOption = new("-?, -h, --help", null, "Show help and usage information");
    private static readonly string[] HelpNames = ["--help", "-h", "-?", "/h", "/?"];

    /// <summary>What --help prints: every option with its description.</summary>
    public static string Usage()
    {
        var rows = Options.Append(HelpOption).Append(VersionOption).ToArray();
        var width = rows.Max(o => o.Usage.Length) + 2;
        var text = new StringBuilder()
            .AppendLine("Description:")
            .AppendLine("  Grove: dig, plant, water and harvest a strip of ground.")
            .AppendLine()
            .AppendLine("Usage:")
            .AppendLine("  grove [options]")
            .AppendLine()
            .AppendLine("Options:");
        foreach (var option in rows)
        {
            text.Append("  ").Append(option.Usage.PadRight(width)).AppendLine(option.Description);
        }

        return text.AppendLine().ToString();
    }

    private readonly Dictionary<string, string> values = new(StringComparer.Ordinal);
    private readonly HashSet<string> switchesOn = new(StringComparer.Ordinal);

    public bool Help { get; private init; }
    public bool Version { get; private set; }

    /// <summary>The first thing wrong with the arguments, in their order; null when there is none.</summary>
    public string? Problem { get; private set; }

    public string? Value(string name) => values.GetValueOrDefault(name);

    public bool Has(string name) => values.ContainsKey(name);

    public bool Switch(string name) => switchesOn.Contains(name);

    /// <summary>The options given, switches that are on and options with a value.</summary>
    public IEnumerable<string> Given => values.Keys.Concat(switchesOn);

    public static CommandArguments Read(string[] args)
    {
        // Whoever asks for help gets it, whatever else is on the line.
        foreach (var arg in args)
        {
            if (arg == "--")
            {
                break;
            }

            if (HelpNames.Contains(arg))
            {
                return new CommandArguments { Help = true };
            }
        }

        var read = new CommandArguments();
        read.Problem = read.Take(args);
        return read;
    }

    private string? Take(string[] args)
    {
        for (var i = 0; i < args.Length; i++)
        {
            var arg = args[i];
            if (arg == "--")
            {
                // What follows is plain arguments, and the game takes none.
                return i + 1 < args.Length ? Stray(args[i + 1]) : null;
            }

            var (option, attached) = Split(arg);
            if (option == null)
            {
                // An argument starting with '@' is a stray argument like any other: no file's contents become options.
                return arg.Length > 1 && arg[0] == '-' ? $"unknown option \"{arg}\"; grove --help lists the options." : Stray(arg);
            }

            if (option == VersionOption)
            {
                if (attached != null)
                {
                    return $"--version takes no value, not \"{attached}\".";
                }

                Version = true;
            }
            else if (option.ValueName == null)
            {
                var text = attached ?? (i + 1 < args.Length && bool.TryParse(args[i + 1], out _) ? args[++i] : bool.TrueString);
                if (!bool.TryParse(text, out var on))
                {
                    return $"{option.Name} takes no value (or true or false), not \"{text}\".";
                }

                // Given again, the last one counts.
                if (on)
                {
                    switchesOn.Add(option.Name);
                }
                else
                {
                    switchesOn.Remove(option.Name);
                }
            }
            else
            {
                if (values.ContainsKey(option.Name))
                {
                    return $"{option.Name} is given twice; give it once.";
                }

                // The next argument is the value unless it is an option itself ("--frames --headless").
                var value = attached ?? (i + 1 < args.Length && !IsOption(args[i + 1]) ? args[++i] : null);
                if (value == null || attached?.Length == 0)
                {
                    return $"{option.Name} needs a value: {option.Usage}.";
                }

                values[option.Name] = value;
            }
        }

        return Version && args.Length > 1 ? "--version cannot be combined with other arguments." : null;
    }

    private static string Stray(string arg) => $"unexpected argument \"{arg}\"; grove --help lists the options.";

    private static bool IsOption(string arg) => arg == "--" || HelpNames.Contains(arg) || Split(arg).Option != null;

    /// <summary>The option an argument names, and the value attached to it, if any.</summary>
    private static (OptionSpec? Option, string? Attached) Split(string arg)
    {
        if (!arg.StartsWith("--", StringComparison.Ordinal))
        {
            return (null, null);
        }

        var cut = arg.AsSpan().IndexOfAny('=', ':');
        var name = cut < 0 ? arg : arg[..cut];
        var option = name == VersionOption.Name ? VersionOption : Array.Find(Options, o => o.Name == name);
        return option == null ? (null, null) : (option, cut < 0 ? null : arg[(cut + 1)..]);
    }
}

/// <summary>One option: its name, the name of its value in the usage (none for a switch), and what it does.</summary>
internal sealed record OptionSpec(string Name, string? ValueName, string Description)
{
    public string Usage => ValueName == null ? Name : $"{Name} <{ValueName}>";
}
