/*
 * Checks the text of the Linux desktop entry, its installation for one user, and the macOS
 * Info.plist. The text tests call DesktopEntry and InfoPlist directly and read the result back.
 * The installation tests go through the Install helper, which passes a made-up environment and
 * program path and returns the exit code with both outputs, so the files land in a TempDir; one
 * test runs the real program instead. Validate adds the judgement of desktop-file-validate where
 * that tool is found.
 */
using System.Diagnostics;
using System.Xml.Linq;
using Grove.Desktop.Kit;
using Grove.Desktop.Tests.Support;
using Grove.Game.Levels.Art;

namespace Grove.Desktop.Tests;

/// <summary>The Linux desktop entry and its installation for one user, and the macOS bundle's Info.plist.</summary>
public sealed class DesktopKitTests
{
    /// <summary>
    /// Two layers of escaping meet here. Inside quotes a dollar sign, quote, backtick or backslash
    /// gets a backslash, and then each backslash is doubled for the entry file: $ is written with
    /// two in front, and a single backslash becomes four. A percent sign is doubled because it
    /// starts a field code, but needs no quotes. Spaces and apostrophes need only the quotes.
    /// </summary>
    [Theory]
    [InlineData("/opt/grove/grove", "/opt/grove/grove")]
    [InlineData("/home/ann/my games/grove", "\"/home/ann/my games/grove\"")]
    [InlineData("/home/ann/100%/grove", "/home/ann/100%%/grove")]
    [InlineData("/home/ann/$HOME/grove", @"""/home/ann/\\$HOME/grove""")]
    [InlineData("/home/ann/a\"b`c/grove", @"""/home/ann/a\\""b\\`c/grove""")]
    [InlineData(@"/home/ann/back\slash/grove", @"""/home/ann/back\\\\slash/grove""")]
    [InlineData("/home/ann/it's/grove", "\"/home/ann/it's/grove\"")]
    public void An_exec_argument_is_quoted_so_the_launcher_reads_the_path_as_it_is(string path, string written) =>
        Assert.Equal(written, DesktopEntry.Argument(path));

    /// <summary>
    /// A line break would end the key's line in the entry, and an empty path names no program.
    /// </summary>
    [Theory]
    [InlineData("/home/ann/two\nlines/grove")]
    [InlineData("")]
    public void A_path_an_entry_cannot_hold_is_refused(string path) =>
        Assert.Throws<ArgumentException>(() => DesktopEntry.Argument(path));

    [Fact]
    public void The_entry_names_the_game_its_icon_and_the_games_category_and_validates()
    {
        using var dir = new TempDir();
        var text = DesktopEntry.Text(["/home/ann/my games/grove"]);
        // Skips the group heading and splits at the first equals sign only, so a value may hold
        // more of them. ToDictionary throws if a key appears twice.
        var keys = text.Split('\n', StringSplitOptions.RemoveEmptyEntries).Skip(1).Select(l => l.Split('=', 2)).ToDictionary(p => p[0], p => p[1]);
        Assert.StartsWith("[Desktop Entry]\n", text, StringComparison.Ordinal);
        Assert.Equal("Application", keys["Type"]);
        Assert.Equal("Grove", keys["Name"]);
        Assert.False(string.IsNullOrWhiteSpace(keys["Comment"]));
        Assert.Equal("Game;", keys["Categories"]);
        Assert.Equal("grove", keys["Icon"]);
        Assert.Equal("\"/home/ann/my games/grove\"", keys["Exec"]);
        Validate(text, dir);
    }

    [Fact]
    public void Installing_writes_the_entry_and_every_icon_size_into_the_users_data_folder_and_says_so()
    {
        using var dir = new TempDir();
        var home = dir.File("data");
        var (code, stdout, _) = Install(new() { ["XDG_DATA_HOME"] = home, ["HOME"] = dir.File("home") }, "/opt/grove/grove");

        Assert.Equal(0, code);
        // One icon for each window size, then the entry. The checks below rely on this order:
        // written[^1] is the entry.
        var written = IconArt.WindowSizes.Select(s => Path.Combine(home, "icons", "hicolor", $"{s}x{s}", "apps", "grove.png"))
            .Append(Path.Combine(home, "applications", "grove.desktop")).ToList();
        foreach (var path in written)
        {
            Assert.Contains($"wrote {path}", stdout, StringComparison.Ordinal);
        }

        // Nothing else: no temporary files left beside them, nothing under $HOME.
        Assert.Equal(written.Order(), Directory.GetFiles(home, "*", SearchOption.AllDirectories).Order());
        Assert.False(Directory.Exists(dir.File("home")));
        // Index 4 must be the 128 pixel icon, so a change to the order of IconArt.WindowSizes has
        // to be followed here.
        Assert.Equal(IconFiles.Png(IconArt.Draw(128)), File.ReadAllBytes(written[4]));
        var entry = File.ReadAllText(written[^1]);
        Assert.Contains("Exec=/opt/grove/grove\n", entry, StringComparison.Ordinal);
        Validate(entry, dir);
    }

    /// <summary>
    /// A variable that is unset, empty or relative counts as not given. With XDG_DATA_HOME unusable
    /// the folder comes from HOME, and with both unusable the result is null.
    /// </summary>
    [Theory]
    [InlineData(null, "/home/ann", "/home/ann/.local/share")]
    [InlineData("", "/home/ann", "/home/ann/.local/share")]
    [InlineData("relative/data", "/home/ann", "/home/ann/.local/share")]
    [InlineData("/srv/ann-data", "/home/ann", "/srv/ann-data")]
    [InlineData(null, "relative", null)]
    [InlineData(null, null, null)]
    public void The_data_folder_is_xdg_data_home_when_absolute_else_under_home(string? xdg, string? home, string? expected) =>
        Assert.Equal(expected, DesktopEntryInstall.DataHome(name => name switch { "XDG_DATA_HOME" => xdg, "HOME" => home, _ => null }));

    [Fact]
    public void A_link_in_the_entrys_place_is_replaced_not_written_through_and_a_folder_there_is_an_error()
    {
        using var dir = new TempDir();
        var home = dir.File("data");
        var elsewhere = dir.File("elsewhere.txt");
        File.WriteAllText(elsewhere, "someone else's file");
        Directory.CreateDirectory(Path.Combine(home, "applications"));
        var entry = Path.Combine(home, "applications", "grove.desktop");
        File.CreateSymbolicLink(entry, elsewhere);

        Assert.Equal(0, Install(new() { ["XDG_DATA_HOME"] = home }, "/opt/grove/grove").Code);
        Assert.Equal("someone else's file", File.ReadAllText(elsewhere));
        // LinkTarget is null for a regular file, so the link itself has been replaced.
        Assert.Null(new FileInfo(entry).LinkTarget);
        Assert.Contains("Name=Grove", File.ReadAllText(entry), StringComparison.Ordinal);

        File.Delete(entry);
        // A folder in the entry's place cannot be replaced by a file, so the installation has to
        // fail with an error that names the path.
        Directory.CreateDirectory(entry);
        var (code, _, stderr) = Install(new() { ["XDG_DATA_HOME"] = home }, "/opt/grove/grove");
        Assert.Equal(ExitCodes.RunError, code);
        Assert.Contains($"cannot write \"{entry}\"", stderr, StringComparison.Ordinal);
        // GetFiles leaves out folders, so the obstacle does not count and only a forgotten
        // temporary file would be found.
        Assert.Empty(Directory.GetFiles(Path.Combine(home, "applications")));
    }

    [Fact]
    public void Without_a_usable_data_folder_or_for_an_unwritable_program_nothing_is_written()
    {
        using var dir = new TempDir();
        Assert.Equal(ExitCodes.Usage, Install(new() { ["HOME"] = "relative" }, "/opt/grove/grove").Code);
        // The data folder is usable this time, but the program's path cannot be written into an
        // entry. The refusal must come before the icons are written, as the empty folder below
        // shows.
        var (code, _, stderr) = Install(new() { ["XDG_DATA_HOME"] = dir.Path }, "/opt/two\nlines/grove");
        Assert.Equal(ExitCodes.Usage, code);
        Assert.Single(stderr.TrimEnd().Split('\n'));
        Assert.Empty(Directory.GetFileSystemEntries(dir.Path));
    }

    [Fact]
    public void The_option_installs_from_the_command_line()
    {
        using var dir = new TempDir();
        // The variable is set for the started process, which keeps the entry out of the real
        // user's data folder.
        var run = GroveProcess.Run(new Dictionary<string, string> { ["XDG_DATA_HOME"] = dir.Path }, "--install-desktop-entry");
        Assert.Equal(0, run.ExitCode);
        Assert.Contains(Path.Combine(dir.Path, "applications", "grove.desktop"), run.StandardOutput, StringComparison.Ordinal);
        Assert.Contains("Exec=", File.ReadAllText(Path.Combine(dir.Path, "applications", "grove.desktop")), StringComparison.Ordinal);
    }

    /// <summary>
    /// The second version holds characters that XML reserves; it must be escaped when written so
    /// that parsing gives the same text back.
    /// </summary>
    [Theory]
    [InlineData("1.0.0", "1.0.0")]
    [InlineData("2.1-beta<&>", "2.1-beta<&>")]
    public void The_info_plist_names_the_bundle_its_version_and_high_resolution(string version, string read)
    {
        var plist = XDocument.Parse(InfoPlist.Text(version));
        var dict = plist.Root!.Element("dict")!.Elements().ToList();
        // A plist dictionary is a flat list in which keys and values alternate: elements 0 and 1
        // are the first pair, 2 and 3 the second.
        var values = Enumerable.Range(0, dict.Count / 2).ToDictionary(i => dict[2 * i].Value, i => dict[2 * i + 1]);
        Assert.Equal("Grove", values["CFBundleName"].Value);
        Assert.Equal("grove", values["CFBundleExecutable"].Value);
        Assert.Equal(InfoPlist.IconName, values["CFBundleIconFile"].Value);
        Assert.Equal("APPL", values["CFBundlePackageType"].Value);
        Assert.Matches(@"^[a-z]+(\.[a-z]+)+$", values["CFBundleIdentifier"].Value);
        Assert.Equal(read, values["CFBundleShortVersionString"].Value);
        Assert.Equal(read, values["CFBundleVersion"].Value);
        // A plist boolean is an empty element called true, so its name is compared and not its
        // text.
        Assert.Equal("true", values["NSHighResolutionCapable"].Name.LocalName);
    }

    private static (int Code, string Stdout, string Stderr) Install(Dictionary<string, string?> environment, string program)
    {
        using StringWriter stdout = new(), stderr = new();
        // A name missing from the dictionary gives null, like an unset variable, so the tester's
        // own environment plays no part.
        var code = DesktopEntryInstall.Invoke(stdout, stderr, name => environment.GetValueOrDefault(name), [program]);
        return (code, stdout.ToString(), stderr.ToString());
    }

    /// <summary>desktop-file-validate, where it is installed (bash .ci/run installs it): no error and no warning.</summary>
    private static void Validate(string entry, TempDir dir)
    {
        // Looks through the folders in PATH for the tool. If PATH is unset or the tool is not
        // there, the check is skipped and the test goes on.
        var tool = Environment.GetEnvironmentVariable("PATH")?.Split(':').Select(p => Path.Combine(p, "desktop-file-validate")).FirstOrDefault(File.Exists);
        if (tool == null)
        {
            return;
        }

        var file = dir.File("grove.desktop");
        File.WriteAllText(file, entry);
        using var process = Process.Start(new ProcessStartInfo(tool, [file]) { RedirectStandardOutput = true, RedirectStandardError = true })!;
        var said = process.StandardOutput.ReadToEnd() + process.StandardError.ReadToEnd();
        process.WaitForExit();
        // The output is searched as well, so a warning fails the test even when the exit code is
        // 0.
        Assert.True(process.ExitCode == 0 && !said.Contains("error", StringComparison.Ordinal) && !said.Contains("warning", StringComparison.Ordinal), said);
    }
}
