/*
 * Checks how the command line is read, refused and carried out, at two levels. Some tests start
 * the whole program through GroveProcess and judge its exit code, its two output streams and the
 * files it leaves. The others call CommandLine.Invoke inside the test process with a callback in
 * place of the game, which keeps the GameOptions it is given or notes that it was reached. Where
 * exact wording matters, a StringWriter takes the error text. Tests that need files make their own
 * TempDir, so no test depends on what another left behind.
 */
using System.Text.Json;
using System.Text.RegularExpressions;
using Grove.Desktop.Tests.Support;

namespace Grove.Desktop.Tests;

public sealed class CommandLineTests
{
    /// <summary>
    /// Each row breaks one rule. Numbers take no comma, neither for thousands nor for decimals, and
    /// may not be negative for --frames, --seconds or --away. A headless run also needs a limit:
    /// --headless alone is refused, while --headless --frames 1 is accepted in the tests below.
    /// </summary>
    [Theory]
    [InlineData("--bogus")]
    [InlineData("--frames", "-1")]
    [InlineData("--frames", "many")]
    [InlineData("--frames", "1,000")]
    [InlineData("--headless", "--seconds", "1,5")]
    [InlineData("--seconds", "-0.5")]
    [InlineData("--level", "Nowhere")]
    [InlineData("--ads", "maybe")]
    [InlineData("--vsync", "sometimes")]
    [InlineData("--headless")]
    [InlineData("--headless", "--frames", "1", "--screenshot", "shot.png")]
    [InlineData("--headless", "--frames", "1", "stray")]
    [InlineData("--headless", "--frames")]
    [InlineData("--version", "--headless", "--frames", "1")]
    [InlineData("--backups", "--frames", "1")]
    [InlineData("--backups", "--restore", "x")]
    [InlineData("--restore")]
    [InlineData("--restore", "no-such-backup")]
    [InlineData("--headless", "--frames", "1", "--away", "soon")]
    [InlineData("--headless", "--frames", "1", "--away", "-5")]
    [InlineData("--headless", "--frames", "1", "--away", "1,5")]
    [InlineData("--headless", "--frames", "1", "--away", "NaN")]
    [InlineData("--headless", "--frames", "1", "--away")]
    public void Bad_arguments_are_one_line_on_stderr_exit_2_and_touch_nothing(params string[] args)
    {
        using var dir = new TempDir();
        // Only the path is made here, not the folder, so if it exists after the run the program
        // created it.
        var data = dir.File("data");
        // --data-dir comes last, so in the rows that end in a bare --frames, --restore or --away
        // the next word is an option. It must not be swallowed as the missing value.
        var run = GroveProcess.Run([.. args, "--data-dir", data]);

        Assert.Equal(2, run.ExitCode);
        // Only the closing line break is trimmed, so a line break still in the message means a
        // second line was written.
        var message = run.StandardError.TrimEnd('\n');
        Assert.False(string.IsNullOrWhiteSpace(message));
        Assert.DoesNotContain('\n', message);
        Assert.Equal("", run.StandardOutput);
        Assert.False(Directory.Exists(data), "a refused run must not create the data folder");
    }

    [Fact]
    public void A_data_folder_that_cannot_be_made_is_a_clear_error()
    {
        using var dir = new TempDir();
        // A plain file stands where the parent folder would have to be, so the data folder cannot
        // be created below it whatever the user's permissions are.
        var file = dir.File("a-file");
        File.WriteAllText(file, "in the way");
        var run = GroveProcess.Run("--headless", "--frames", "1", "--data-dir", Path.Combine(file, "data"));

        Assert.Equal(2, run.ExitCode);
        Assert.Contains("data folder", run.StandardError, StringComparison.Ordinal);
        Assert.Equal("in the way", File.ReadAllText(file));
    }

    /// <summary>
    /// Both kinds of limit must end at the same point: 30 frames take 0.5 seconds, which is 1/60 of
    /// a second for each frame. That is why one set of expected numbers serves all the rows.
    /// </summary>
    [Theory]
    [InlineData("SampleScene", "--frames", "30")]
    [InlineData("SampleScene", "--seconds", "0.5")]
    [InlineData("MainMenu", "--frames", "30")]
    public void A_headless_run_stops_on_time_and_dumps_the_world(string level, string limit, string amount)
    {
        using var dir = new TempDir();
        var dump = dir.File("out/f.json");
        Directory.CreateDirectory(dir.File("out"));
        var run = GroveProcess.Run("--headless", limit, amount, "--level", level, "--seed", "7", "--data-dir", dir.File("data"), "--dump-world", dump);

        // Assert.True is used instead of Assert.Equal so that a failure shows what the program
        // wrote to stderr.
        Assert.True(run.ExitCode == 0, run.StandardError);
        using var json = JsonDocument.Parse(File.ReadAllText(dump));
        var root = json.RootElement;
        Assert.Equal(level, root.GetProperty("level").GetString());
        Assert.Equal(30, root.GetProperty("frame").GetInt64());
        Assert.Equal(0.5, root.GetProperty("time").GetDouble(), 3);
        foreach (var o in root.GetProperty("objects").EnumerateArray())
        {
            // GetProperty throws when a name is missing, so these loops check that each field is
            // present as well as its type.
            foreach (var name in new[] { "path", "name", "label", "layer" })
            {
                Assert.Equal(JsonValueKind.String, o.GetProperty(name).ValueKind);
            }

            foreach (var name in new[] { "x", "y", "scaleX", "scaleY" })
            {
                Assert.Equal(JsonValueKind.Number, o.GetProperty(name).ValueKind);
            }

            // System.Text.Json has no single boolean kind; true and false are two kinds, so either
            // is accepted.
            Assert.Contains(o.GetProperty("active").ValueKind, new[] { JsonValueKind.True, JsonValueKind.False });
            Assert.Contains(o.GetProperty("body").ValueKind, new[] { JsonValueKind.True, JsonValueKind.False });
            Assert.All(o.GetProperty("behaviours").EnumerateArray(), b => Assert.Equal(JsonValueKind.String, b.ValueKind));
        }

        // No temporary file may be left beside the finished dump.
        Assert.Empty(Directory.GetFiles(dir.File("out"), "*.tmp"));
        var log = File.ReadAllLines(dir.File("data/grove.log"));
        // Only the end of the line is compared, which leaves room for whatever the log puts in
        // front of the message.
        Assert.Contains(log, line => line.EndsWith("level loaded: " + level, StringComparison.Ordinal));
        Assert.DoesNotContain(log, line => line.Contains("[EXCEPTION]", StringComparison.Ordinal));
    }

    [Fact]
    public void Autoplay_starts_the_game_from_the_title_and_plays_through_the_tutorial()
    {
        using var dir = new TempDir();
        // No --level is given, so the run has to begin at the title and leave it by autoplay
        // alone. The limit is in seconds and the seed is fixed.
        var run = GroveProcess.Run("--headless", "--seconds", "120", "--seed", "3", "--autoplay", "--verbose", "--data-dir", dir.Path);

        Assert.Equal(0, run.ExitCode);
        // --verbose echoes the log.
        Assert.Contains("level loaded: MainMenu", run.StandardError, StringComparison.Ordinal);
        Assert.Contains("level loaded: SampleScene", run.StandardError, StringComparison.Ordinal);
        // The data folder is the temporary folder itself here, so the record lies directly under
        // its prefs folder. The tutorial flag must have been saved as false by the time the run
        // ends.
        var save = File.ReadAllText(Path.Combine(dir.Path, "prefs", "save"));
        Assert.Contains("<tutorial>false</tutorial>", save, StringComparison.Ordinal);
    }

    /// <summary>
    /// The null row leaves the option out and so tests the default. The OFF row shows that the
    /// value's case does not matter, unlike the case of option names, which --LEVEL below shows to
    /// be strict.
    /// </summary>
    [Theory]
    [InlineData(null, true)]
    [InlineData("on", true)]
    [InlineData("off", false)]
    [InlineData("OFF", false)]
    public void Vsync_is_on_unless_switched_off(string? value, bool expected)
    {
        GameOptions? given = null;
        string[] args = value == null ? ["--headless", "--frames", "1"] : ["--headless", "--frames", "1", "--vsync", value];
        // The callback stands in for the game: it keeps the parsed options and returns 0 as the
        // run's result. If the line were refused, given would stay null and the check of the code
        // would fail first.
        var code = CommandLine.Invoke(args, o =>
        {
            given = o;
            return 0;
        });

        Assert.Equal(0, code);
        Assert.Equal(expected, given!.Vsync);
    }

    [Fact]
    public void Help_lists_every_option()
    {
        var run = GroveProcess.Run("--help");

        Assert.Equal(0, run.ExitCode);
        // Looks only for the names. The layout, order and descriptions are checked by the last
        // test of this class.
        foreach (var option in new[] { "--level", "--headless", "--frames", "--seconds", "--seed", "--data-dir", "--screenshot", "--dump-world", "--ads", "--autoplay", "--verbose", "--vsync", "--help" })
        {
            Assert.Contains(option, run.StandardOutput, StringComparison.Ordinal);
        }
    }

    /// <summary>
    /// A value may follow a space, an equals sign or a colon, and a switch may carry true or false
    /// in any of these ways. A switch may be repeated and its last value counts: --autoplay
    /// followed by --autoplay=false ends as false. A closing -- with nothing after it is harmless.
    /// </summary>
    [Theory]
    [InlineData("--headless --frames 5 --level SampleScene --seed -3 --verbose")]
    [InlineData("--seed=-3 --verbose --level=SampleScene --frames=5 --headless")]
    [InlineData("--level:SampleScene --frames:5 --seed:-3 --headless:true --verbose")]
    [InlineData("--headless true --verbose True --frames 5 --level SampleScene --seed -3 --autoplay false")]
    [InlineData("--autoplay --headless --headless --frames 5 --level SampleScene --seed -3 --verbose --autoplay=false --")]
    public void Every_accepted_spelling_gives_the_same_run(string line)
    {
        // The whole object is compared by value, so a spelling that also disturbed an option not
        // named here would fail.
        var expected = new GameOptions { Headless = true, Frames = 5, Level = "SampleScene", Seed = -3, Verbose = true };
        GameOptions? given = null;
        using var errors = new StringWriter();
        var code = CommandLine.Invoke(line.Split(' '), o =>
        {
            given = o;
            return 0;
        }, errors);

        Assert.True(code == 0, errors.ToString());
        Assert.Equal(expected, given);
    }

    /// <summary>
    /// A switch takes a following word only if it is true or false, so in "--headless 1" the 1 is a
    /// stray argument, while in "--headless=yes" the attached word is named as a bad value. After
    /// -- even --verbose is a plain argument. Options with a value may not be repeated, unlike
    /// switches. 99999999999 is past the 32-bit range and is refused as not a whole number.
    /// </summary>
    [Theory]
    [InlineData("--bogus", "unknown option \"--bogus\"; grove --help lists the options.")]
    [InlineData("-x", "unknown option \"-x\"; grove --help lists the options.")]
    [InlineData("--LEVEL SampleScene", "unknown option \"--LEVEL\"; grove --help lists the options.")]
    [InlineData("--headless --frames 1 stray", "unexpected argument \"stray\"; grove --help lists the options.")]
    [InlineData("--headless --frames 1 -- --verbose", "unexpected argument \"--verbose\"; grove --help lists the options.")]
    [InlineData("--headless 1 --frames 1", "unexpected argument \"1\"; grove --help lists the options.")]
    [InlineData("--headless --frames", "--frames needs a value: --frames <N>.")]
    [InlineData("--frames --headless", "--frames needs a value: --frames <N>.")]
    [InlineData("--headless --frames=", "--frames needs a value: --frames <N>.")]
    [InlineData("--headless --frames 1 --frames 2", "--frames is given twice; give it once.")]
    [InlineData("--headless --frames 1 --level SampleScene --level=MainMenu", "--level is given twice; give it once.")]
    [InlineData("--headless=yes --frames 1", "--headless takes no value (or true or false), not \"yes\".")]
    [InlineData("--version --frames 1", "--version cannot be combined with other arguments.")]
    [InlineData("--headless --frames 1 --seed 99999999999", "--seed needs a whole number, not \"99999999999\".")]
    public void Refused_forms_are_one_line_and_nothing_runs(string line, string message)
    {
        var ran = false;
        using var errors = new StringWriter();
        var code = CommandLine.Invoke(line.Split(' '), _ =>
        {
            ran = true;
            return 0;
        }, errors);

        Assert.Equal(CommandLine.UsageError, code);
        Assert.False(ran);
        // The complete error text is compared, so a second line or a missing line end fails too.
        Assert.Equal("grove: " + message + Environment.NewLine, errors.ToString());
    }

    [Fact]
    public void An_argument_starting_with_at_is_not_read_as_a_file_of_arguments()
    {
        using var dir = new TempDir();
        var file = dir.File("args.txt");
        // The file holds a line that would be accepted. If it were read in place of the argument,
        // the callback would run and the code would be 0.
        File.WriteAllText(file, "--headless\n--frames\n1\n");
        var ran = false;
        using var errors = new StringWriter();
        var code = CommandLine.Invoke(["@" + file], _ =>
        {
            ran = true;
            return 0;
        }, errors);

        Assert.Equal(CommandLine.UsageError, code);
        Assert.False(ran);
        Assert.Contains($"unexpected argument \"@{file}\"", errors.ToString(), StringComparison.Ordinal);
    }

    /// <summary>
    /// Help wins over everything else on the line: a bad value, an unknown option and --version all
    /// give way to it, with exit code 0 and nothing on stderr.
    /// </summary>
    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    [InlineData("-?")]
    [InlineData("--frames x --help")]
    [InlineData("--bogus -h --version")]
    public void Help_names_every_option_with_what_it_does_whatever_else_is_on_the_line(string line)
    {
        var run = GroveProcess.Run(line.Split(' '));

        Assert.Equal(0, run.ExitCode);
        Assert.Equal("", run.StandardError);
        // Everything after the heading must be option lines, since each one left has to match. The
        // pattern wants two spaces of indent, the option, at least two spaces and then a
        // description. In "  --frames <N>  text" the single space before <N> does not end the
        // group, so it captures "--frames <N>".
        var options = run.StandardOutput.Split("Options:\n")[1].Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(l => Regex.Match(l, @"^  (\S.*?\S)  +\S.*\.?$"))
            .ToList();
        Assert.All(options, m => Assert.True(m.Success));
        // Order counts as well as content, so a new, renamed or moved option has to be changed
        // here too.
        Assert.Equal(
            ["--level <NAME>", "--headless", "--frames <N>", "--seconds <S>", "--seed <N>", "--data-dir <DIR>", "--screenshot <FILE>",
             "--dump-world <FILE>", "--ads <on|off|fail>", "--autoplay", "--verbose", "--input-script <FILE>", "--record-input <FILE>",
             "--vsync <on|off>", "--away <SECONDS>", "--backups", "--restore <NAME>", "--install-desktop-entry", "-?, -h, --help", "--version"],
            options.Select(m => m.Groups[1].Value));
    }
}
