using System.Text;

namespace Grove.Desktop;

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
        new("--away", "SECONDS", "Start the game as if the player had been away this long: the helpers catch up first."),
        new("--backups", null, "List the kept backups of the saved game, one a line: name, date, gold, bananas, trees collected."),
        new("--restore", "NAME", "Put the backup of that name back as the saved game (the current one is kept aside first)."),
        new("--install-desktop-entry", null, "Linux: put the game and its icon in this user's desktop menu, and say what was written."),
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
