/*
 * Checks which links SystemWebLinks accepts, and what it reports and logs when asked to open one.
 * The accept rule is tested alone through Check; the other tests call Open with a launcher path of
 * their own and compare the lines a Log collected. Open can return while the launcher is still
 * running, so the last test waits for the outcome to settle before it looks at what the launcher
 * left behind.
 */
namespace Grove.Platform.Tests;

public sealed class WebLinksTests
{
    /// <summary>
    /// Check answers null for a refused link. The scheme is matched in either case, and a raw space
    /// or line break refuses the link, while a semicolon passes.
    /// </summary>
    [Theory]
    [InlineData("https://example.org/grove?a=1&b=2", true)]
    [InlineData("http://example.org", true)]
    [InlineData("HTTPS://EXAMPLE.ORG/x", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("ftp://example.org", false)]
    [InlineData("example.org", false)]
    [InlineData("/usr/bin/xterm", false)]
    [InlineData("--help", false)]
    [InlineData("https://example.org/a b", false)]
    [InlineData("https://example.org/\nrm -rf ~", false)]
    [InlineData("https://example.org/;reboot", true)]
    [InlineData("", false)]
    public void Only_plain_http_and_https_links_pass(string url, bool opens) =>
        Assert.Equal(opens, SystemWebLinks.Check(url) != null);

    [Fact]
    public void A_refused_link_is_one_log_line_and_false()
    {
        var log = new Log();
        var links = new SystemWebLinks(log, "/nonexistent/launcher");
        Assert.Equal(LinkOutcome.Failed, links.Open("file:///etc/passwd\nsecond line").Outcome);
        // The line break comes out as a question mark, which keeps the message on one line. The
        // wording "refused" rather than "could not open" shows that the link was turned down
        // before the launcher mattered.
        Assert.Equal(["refused to open link: file:///etc/passwd?second line"], log.Messages);
    }

    [Fact]
    public void A_missing_launcher_is_a_log_line_not_a_crash()
    {
        var log = new Log();
        var links = new SystemWebLinks(log, "/nonexistent/launcher");
        Assert.Equal(LinkOutcome.Failed, links.Open("https://example.org/").Outcome);
        Assert.Single(log.Messages);
        Assert.StartsWith("could not open link https://example.org/", log.Messages[0], StringComparison.Ordinal);
    }

    /// <summary>Waits, by a bounded number of short sleeps, for the launcher to answer.</summary>
    private static LinkOutcome Settled(LinkOpening opening)
    {
        // At most 1000 sleeps of 10 ms, so about ten seconds at the least before giving up. A
        // launcher that never answers leaves Opening as the result, and the caller's assertion
        // fails instead of hanging.
        for (var i = 0; i < 1000 && opening.Outcome == LinkOutcome.Opening; i++)
        {
            Thread.Sleep(10);
        }

        return opening.Outcome;
    }

    [Theory]
    [InlineData(0, LinkOutcome.Opened, "opened link: https://example.org/x?q=$(touch%20pwned)&y=%60id%60;z")]
    [InlineData(3, LinkOutcome.Failed, "could not open link https://example.org/x?q=$(touch%20pwned)&y=%60id%60;z: {launcher} exited with code 3")]
    public void The_link_reaches_the_launcher_as_one_argument_and_its_exit_code_says_how_it_went(int exitCode, LinkOutcome outcome, string logLine)
    {
        // The launcher is a shell script that needs a Unix execute bit, so on Windows the test
        // passes without checking anything.
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        var dir = Directory.CreateTempSubdirectory("grove-links-").FullName;
        try
        {
            var script = Path.Combine(dir, "launcher");
            var output = Path.Combine(dir, "args");
            // The script writes its argument count and then its first argument, one per line. A
            // link split in two would give a first line of 2 instead of 1.
            File.WriteAllText(script, $"#!/bin/sh\nprintf '%s\\n' \"$#\" \"$1\" > '{output}'\nexit {exitCode}\n");
            File.SetUnixFileMode(script, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);

            var log = new Log();
            var links = new SystemWebLinks(log, script);
            var opening = links.Open("https://example.org/x?q=$(touch%20pwned)&y=`id`;z");

            // This wait has to come first: the arguments file and the log line are complete only
            // once the launcher has exited.
            Assert.Equal(outcome, Settled(opening));
            Assert.Equal(["1", "https://example.org/x?q=$(touch%20pwned)&y=%60id%60;z"], File.ReadAllLines(output));
            Assert.False(File.Exists(Path.Combine(dir, "pwned")));
            // The script's path is known only at run time and attribute values must be constants,
            // so the expected line carries a {launcher} mark that is filled in here.
            Assert.Equal([logLine.Replace("{launcher}", script, StringComparison.Ordinal)], log.Messages);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
