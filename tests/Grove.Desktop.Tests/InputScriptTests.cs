/*
 * Checks that scripted input is refused when malformed, and that a recorded run replays to the
 * same world. Most tests start the real executable in a temporary folder; two call ScriptedInput
 * directly. The replay tests share one pattern: play DigScript while recording, play the recording
 * with the same seed and a fresh data folder, and compare the two world dumps as text. InFrames
 * rewrites the script with explicit frame lengths for the slow window run, and Objects opens a
 * dump for closer checks.
 */
using System.Text.Json;
using Grove.Desktop.Tests.Support;

namespace Grove.Desktop.Tests;

/// <summary>Scripted input (--input-script) and recorded runs (--record-input) of the real executable.</summary>
public sealed class InputScriptTests
{
    /// <summary>From the start: walk right to the shovel, take it, walk on and dig (a hole at 8 s).</summary>
    private const string DigScript = """
        # walk to the shovel, take it, walk on, dig
        0.5 press D
        0.8 release D
        1.5 tap Space
        1.8 press D
        2.3 release D
        3.0 tap E
        3.2 touch 300 700 0.4   # a touch in the left quarter while digging: it walks and ends the dig
        4.0 tap Space           # a dig of the first shovel takes 4 seconds
        4.5 click 1700 900      # the grab button: a second press while digging changes nothing
        """;

    [Theory]
    [InlineData("0.5 press D\nsoon press D\n", 2)]
    [InlineData("0.5 press D\n\n# fine\n1 jump\n", 4)]
    [InlineData("1 press Shift\n", 1)]
    [InlineData("1 click 10\n", 1)]
    [InlineData("0 press D\n1 touch 10 10 0\n", 2)]
    [InlineData("-1 tap Q\n", 1)]
    [InlineData("1 frame 5\n", 1)]
    [InlineData("0 frame 0.05\n0.05 frame 0\n", 2)]
    public void A_malformed_line_is_a_usage_error_that_names_it(string script, int line)
    {
        using var dir = new TempDir();
        var path = dir.File("script.txt");
        File.WriteAllText(path, script);
        var data = dir.File("data");
        var run = GroveProcess.Run("--headless", "--frames", "10", "--input-script", path, "--data-dir", data);

        Assert.Equal(2, run.ExitCode);
        var message = run.StandardError.TrimEnd('\n');
        // With the final line break trimmed, no other may remain: the error has to be a single
        // line.
        Assert.DoesNotContain('\n', message);
        Assert.Contains($"line {line}:", message, StringComparison.Ordinal);
        Assert.False(Directory.Exists(data), "a refused run must not create the data folder");
    }

    [Fact]
    public void A_scripted_frame_is_cut_to_the_longest_host_frame_before_anything_sees_it()
    {
        var runtime = new Grove.Platform.Runtime(Grove.Platform.Services.InMemory());
        var input = new ScriptedInput(new GameOptions { InputScript = [new(0, Grove.Platform.InputEventKind.Frame, Seconds: 1)] });
        // The scripted length of 1 s replaces the host's 0.01 s and is then cut, so the result is
        // neither of the two but MaxFrameTime.
        Assert.Equal(Grove.Platform.Runtime.MaxFrameTime, input.BeforeFrame(runtime, 0.01f));
    }

    [Fact]
    public void A_recording_that_can_no_longer_be_written_is_said_and_fails_the_run()
    {
        using var dir = new TempDir();
        var folder = dir.File("gone");
        Directory.CreateDirectory(folder);
        var input = new ScriptedInput(new GameOptions { RecordInput = Path.Combine(folder, "run.txt") });
        // The folder is there while ScriptedInput is built and gone before the recording is
        // written, so it is the later write that fails. The failure must come back as false with a
        // message, not as an exception.
        Directory.Delete(folder);

        var stderr = new StringWriter();
        Assert.False(input.WriteRecording(stderr));
        Assert.Contains("cannot write the recorded input", stderr.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void A_missing_script_is_a_usage_error()
    {
        using var dir = new TempDir();
        var run = GroveProcess.Run("--headless", "--frames", "10", "--input-script", dir.File("none.txt"), "--data-dir", dir.File("data"));
        // Exit code 2 is what a malformed script gives as well, so both count as usage errors.
        Assert.Equal(2, run.ExitCode);
        Assert.Contains("input script", run.StandardError, StringComparison.Ordinal);
    }

    [Fact]
    public void A_script_plays_through_the_input_layer_and_its_recording_replays_to_the_same_world()
    {
        using var dir = new TempDir();
        var script = dir.File("dig.txt");
        File.WriteAllText(script, DigScript);
        var record = dir.File("recorded.txt");
        // The dig starts at 4 s and takes 4, so the hole is there at 8 s and a 9-second run ends
        // with it in the dump.
        var first = GroveProcess.Run("--headless", "--seconds", "9", "--level", "SampleScene", "--seed", "5", "--input-script", script,
            "--record-input", record, "--data-dir", dir.File("a"), "--dump-world", dir.File("a.json"));
        Assert.True(first.ExitCode == 0, first.StandardError);

        // The script did what it says: the player holds the shovel and a hole was dug.
        var world = Objects(dir.File("a.json"));
        Assert.Contains(world, o => o.GetProperty("name").GetString() == "Hole");
        // A path below "Player/" means the shovel hangs on the player, which is how the dump shows
        // it as held.
        Assert.Contains(world, o => o.GetProperty("path").GetString()!.StartsWith("Player/", StringComparison.Ordinal) && o.GetProperty("label").GetString() == "Shovel");

        var recorded = File.ReadAllText(record);
        // The recording must hold the frame lengths, because the replay is given no --seconds and
        // has to take its length from the file.
        Assert.Contains(" frame ", recorded, StringComparison.Ordinal);
        Assert.Contains(" touch ", recorded, StringComparison.Ordinal);

        // Replayed from the same start (seed and stored record), with no limit of its own: the same end.
        var again = GroveProcess.Run("--headless", "--level", "SampleScene", "--seed", "5", "--input-script", record,
            "--data-dir", dir.File("b"), "--dump-world", dir.File("b.json"));
        Assert.True(again.ExitCode == 0, again.StandardError);
        // The whole dumps are compared as text, so a small drift in any dumped value fails the
        // test.
        Assert.Equal(File.ReadAllText(dir.File("a.json")), File.ReadAllText(dir.File("b.json")));
    }

    [WindowFact]
    public void A_run_recorded_in_the_window_replays_headless_to_the_same_world()
    {
        using var dir = new TempDir();
        var script = dir.File("dig.txt");
        File.WriteAllText(script, DigScript);
        var record = dir.File("recorded.txt");
        // Real window frames vary in length. The replay can match them because it steps by the
        // recorded lengths and not by a clock.
        var window = GroveProcess.Run("--seconds", "9", "--level", "SampleScene", "--seed", "9", "--input-script", script,
            "--record-input", record, "--data-dir", dir.File("a"), "--dump-world", dir.File("a.json"));
        Assert.True(window.ExitCode == 0, window.StandardError);

        var replay = GroveProcess.Run("--headless", "--level", "SampleScene", "--seed", "9", "--input-script", record,
            "--data-dir", dir.File("b"), "--dump-world", dir.File("b.json"));
        Assert.True(replay.ExitCode == 0, replay.StandardError);
        Assert.Equal(File.ReadAllText(dir.File("a.json")), File.ReadAllText(dir.File("b.json")));
    }

    [WindowFact]
    public void A_window_run_at_ten_frames_a_second_ends_in_the_world_of_sixty_and_its_recording_replays_headless_to_it()
    {
        using var dir = new TempDir();
        var script = dir.File("dig.txt");
        File.WriteAllText(script, DigScript);
        var slow = dir.File("slow.txt");
        // Nine seconds at ten frames a second give 90 frame lines, the same span of game time as
        // the nine-second run it is compared with.
        File.WriteAllText(slow, InFrames(DigScript, 9, 10));
        var record = dir.File("recorded.txt");

        // The script gives the window its frames' lengths: a tenth of a second each, whatever the clock says.
        var window = GroveProcess.Run("--level", "SampleScene", "--seed", "9", "--input-script", slow,
            "--record-input", record, "--data-dir", dir.File("a"), "--dump-world", dir.File("a.json"));
        Assert.True(window.ExitCode == 0, window.StandardError);
        Assert.Contains(" frame 0.1\n", File.ReadAllText(record), StringComparison.Ordinal);

        var replay = GroveProcess.Run("--headless", "--level", "SampleScene", "--seed", "9", "--input-script", record,
            "--data-dir", dir.File("b"), "--dump-world", dir.File("b.json"));
        Assert.True(replay.ExitCode == 0, replay.StandardError);
        // The third run plays the timed script without frame lines, at the headless run's own
        // frame length.
        var sixty = GroveProcess.Run("--headless", "--seconds", "9", "--level", "SampleScene", "--seed", "9", "--input-script", script,
            "--data-dir", dir.File("c"), "--dump-world", dir.File("c.json"));
        Assert.True(sixty.ExitCode == 0, sixty.StandardError);

        // Checked first, since equal dumps alone would also come from runs in which nothing was
        // dug.
        Assert.Contains(Objects(dir.File("a.json")), o => o.GetProperty("name").GetString() == "Hole");
        Assert.Equal(File.ReadAllText(dir.File("a.json")), File.ReadAllText(dir.File("b.json")));
        // Equality here means that the length of the frames does not change the outcome, for this
        // script and seed.
        Assert.Equal(File.ReadAllText(dir.File("c.json")), File.ReadAllText(dir.File("a.json")));
    }

    /// <summary>A timed script as one with frames: <paramref name="fps"/> frames a second for <paramref name="seconds"/>, each after its events.</summary>
    private static string InFrames(string script, int seconds, int fps)
    {
        // Comments are cut off at the '#' and empty lines dropped, so that what is left starts
        // with its time.
        var events = script.Split('\n')
            .Select(line => line.Split('#')[0].Trim())
            .Where(line => line.Length > 0)
            .Select(line => (Time: double.Parse(line.Split(' ')[0], System.Globalization.CultureInfo.InvariantCulture), Line: line))
            .ToList();
        var text = new System.Text.StringBuilder();
        var step = 1.0 / fps;
        for (var i = 0; i < seconds * fps; i++)
        {
            var start = i * step;
            // Each frame takes the events from its start up to the next frame's. The slack absorbs
            // rounding: 3 × 0.1 comes out slightly above 0.3, and without it an event at 0.3 would
            // fall into the frame before.
            foreach (var e in events.Where(e => e.Time >= start - 1e-6 && e.Time < start + step - 1e-6))
            {
                text.Append(e.Line).Append('\n');
            }

            // Written after the frame's events, so they are in place when the frame runs. The
            // frame at 0.8 s gives "0.800 frame 0.1", with a decimal point whatever the machine's
            // language.
            text.Append(System.FormattableString.Invariant($"{start:F3} frame {step:R}\n"));
        }

        return text.ToString();
    }

    private static List<JsonElement> Objects(string dump)
    {
        using var json = JsonDocument.Parse(File.ReadAllText(dump));
        // The elements point into the document, which is disposed on return; Clone makes copies
        // that outlive it.
        return [.. json.RootElement.GetProperty("objects").EnumerateArray().Select(o => o.Clone())];
    }
}
