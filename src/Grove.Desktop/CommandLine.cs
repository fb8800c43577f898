/*
 * Turns the arguments into either a small command answered on the spot or one checked GameOptions
 * for the run callback. Invoke lets CommandArguments split the text, deals with help, version,
 * desktop entry and backups, then converts the numbers, reads the input script and calls Check for
 * the remaining rules. Only the first problem found is reported, through Fail, and the callback is
 * then not called. Otherwise the callback's result is returned unchanged as the exit code.
 */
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
        // Tested before Problem: when help is asked for, Read returns without parsing the rest, so
        // "--help --bogus" prints the usage and returns 0.
        if (given.Help)
        {
            Console.Out.Write(CommandArguments.Usage());
            return 0;
        }

        // Must come before the Version test. "--version --seed 3" sets both Version and Problem,
        // and is refused rather than answered.
        if (given.Problem != null)
        {
            return Fail(stderr, given.Problem);
        }

        if (given.Version)
        {
            Console.Out.WriteLine(GameSession.Version);
            return 0;
        }

        if (given.Switch("--install-desktop-entry"))
        {
            return Kit.DesktopEntryInstall.Invoke(Console.Out, stderr);
        }

        // --backups is a switch, so "--backups false" falls through to a normal run; --restore
        // carries a value, so its presence alone decides.
        if (given.Switch("--backups") || given.Has("--restore"))
        {
            return BackupCommands.Invoke(given, Console.Out, stderr);
        }

        // Shared by the checks down to --vsync. Each fills it only while it is null, so "--frames
        // x --seed y" complains about --frames.
        string? problem = null;
        var frames = Number<int>(given, "--frames", "a whole number", ref problem);
        var seconds = Number<double>(given, "--seconds", "a number", ref problem);
        var seed = Number<int>(given, "--seed", "a whole number", ref problem);
        var away = Number<double>(given, "--away", "a number of seconds", ref problem);
        // Parsing a double accepts "NaN" and "Infinity", so being finite is tested separately.
        // Text that did not parse left away null and skips this test, keeping its own message.
        if (away is { } a && (!double.IsFinite(a) || a < 0))
        {
            problem ??= $"--away must be a finite number of seconds, 0 or more, not {a.ToString(CultureInfo.InvariantCulture)}.";
        }

        var vsync = given.Value("--vsync");
        if (vsync != null && vsync.ToLowerInvariant() is not ("on" or "off"))
        {
            problem ??= $"--vsync must be on or off, not \"{vsync}\".";
        }

        if (problem != null)
        {
            return Fail(stderr, problem);
        }

        // Read before Check runs, because whether a headless run may go without --frames depends
        // on the script's events. An unreadable script is therefore reported ahead of a negative
        // --frames.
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
        var recorded = script != null && HasFrames(script);
        problem = Check(frames, seconds, given.Value("--ads"), headless, given.Value("--screenshot"), given.Value("--dump-world"),
            given.Value("--data-dir"), given.Value("--level"), given.Has("--level"), recorded, given.Value("--record-input"));
        if (problem != null)
        {
            return Fail(stderr, problem);
        }

        // Check has already refused unknown --ads text, so the fallback to On covers only an
        // option not given. Vsync is likewise true unless the text is "off" in any casing; a
        // missing value counts as on.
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
            Away = away,
            InputScript = script,
            RecordInput = given.Value("--record-input"),
            Vsync = vsync?.ToLowerInvariant() != "off",
        });
    }

    /// <summary>The checks the parser cannot make on its own; null when the values are usable.</summary>
    internal static string? Check(int? frames, double? seconds, string? ads, bool headless, string? screenshot, string? dumpWorld,
        string? dataDir, string? level, bool levelGiven, bool recordedScript = false, string? recordInput = null)
    {
        // Null means the option was not given and does not match; 0 is accepted.
        if (frames is < 0)
        {
            return $"--frames must be 0 or more, not {frames}.";
        }

        // NaN needs its own test, since NaN < 0 is false and would pass.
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

        // An empty path can get this far: the parser refuses "--screenshot=" but accepts a
        // separate empty argument. The set of invalid characters depends on the system. --data-dir
        // is checked here but not in the next loop, as it names a folder and not an output file.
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

        // Catches a blank name given as its own argument. Without --level the value is null,
        // levelGiven is false, and Invoke supplies the title level.
        if (levelGiven && string.IsNullOrWhiteSpace(level))
        {
            return "--level needs a level name.";
        }

        return null;
    }

    /// <summary>Reads an input script; a file that cannot be read, or a malformed line, is a problem named here.</summary>
    private static bool HasFrames(IReadOnlyList<InputEvent> script)
    {
        // Stops at the first Frame event. An empty script gives false, so it cannot stand in for
        // --frames or --seconds in a headless run.
        for (var i = 0; i < script.Count; i++)
        {
            if (script[i].Kind == InputEventKind.Frame)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Fills one half of the pair: the events on success, or a finished message on failure. Callers
    /// test Problem first. The kind and size of the file are checked before it is opened for
    /// reading, and only the exceptions caught below become messages; others reach the caller.
    /// </summary>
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
            // A file of exactly 268435456 bytes (256 MB) still passes; one byte more is refused.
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

    /// <summary>
    /// The same rule that Check applies to its own paths; keep the two in step.
    /// </summary>
    private static bool UsablePath(string value) =>
        value.Length > 0 && value.AsSpan().IndexOfAny(System.IO.Path.GetInvalidPathChars()) < 0 && !value.Contains('\0', StringComparison.Ordinal);

    /// <summary>A number in the invariant culture, with no thousands separators ("1,5" is no number).</summary>
    private static T? Number<T>(CommandArguments given, string name, string what, ref string? problem) where T : struct, INumberBase<T>
    {
        // Null is returned both for an option not given and for text that does not parse. Only
        // problem tells them apart, so the caller must test it before taking null as "not given".
        if (given.Value(name) is not { } text)
        {
            return null;
        }

        // Float styles allow a decimal point and an exponent, integer styles only a sign and
        // surrounding spaces. "1e3" is 1000 for --seconds but is refused for --frames.
        var styles = typeof(T) == typeof(double) || typeof(T) == typeof(float) ? NumberStyles.Float : NumberStyles.Integer;
        // A number too large for the type fails here as well: "--frames 3000000000" does not fit
        // an int and gets the same message as a word would.
        if (T.TryParse(text, styles, CultureInfo.InvariantCulture, out var value))
        {
            return value;
        }

        problem ??= $"{name} needs {what}, not \"{text}\".";
        return null;
    }

    /// <summary>
    /// Gives null for missing and for unknown text alike, which is why Check tests for null before
    /// calling it.
    /// </summary>
    private static AdMode? ParseAds(string? text) => text?.ToLowerInvariant() switch
    {
        "on" => AdMode.On,
        "off" => AdMode.Off,
        "fail" => AdMode.Fail,
        _ => null,
    };

    /// <summary>
    /// Writes the message and returns the usage code together, so a refusal is a single return
    /// statement, here and in BackupCommands. A message "a", line break, "b" comes out as "grove: a
    /// b".
    /// </summary>
    internal static int Fail(TextWriter stderr, string message)
    {
        // One line, whatever the message holds.
        stderr.WriteLine("grove: " + message.ReplaceLineEndings(" ").Trim());
        return UsageError;
    }
}
