/*
 * Puts the data folder into states the game must refuse and checks that it says why, exits with 2
 * and leaves things as they were. Most tests prepare a folder in a TempDir, start the program
 * through GroveProcess and then look at stderr and the disk; the lock's failure reasons are tested
 * directly on DataFolderLock. The cases rely on pipes, symbolic links, /proc and Unix permissions,
 * so they need a Unix-like system. Snapshot supplies the before and after pictures for the test of
 * output paths.
 */
using System.Diagnostics;
using Grove.Desktop.Tests.Support;

namespace Grove.Desktop.Tests;

/// <summary>A data folder the game cannot use as it is: its log, its lock, its own files given as outputs.</summary>
public sealed class DataFolderTests
{
    /// <summary>
    /// A start that succeeds in a usable folder, so a refusal in these tests comes from the
    /// folder's state or the added options.
    /// </summary>
    private static readonly string[] Short = ["--headless", "--frames", "2", "--level", "SampleScene", "--ads", "off"];

    /// <summary>
    /// Runs the system's mkfifo program and waits for it, so that the pipe exists before the game
    /// starts.
    /// </summary>
    private static void MakeFifo(string path)
    {
        using var mkfifo = Process.Start("mkfifo", path);
        mkfifo.WaitForExit();
    }

    public static TheoryData<string> LogObstacles => ["fifo", "folder", "device"];

    [Theory]
    [MemberData(nameof(LogObstacles))]
    public void Something_other_than_a_file_at_the_log_is_one_line_and_exit_2_and_holds_nothing(string obstacle)
    {
        using var dir = new TempDir();
        var data = dir.File("data");
        Directory.CreateDirectory(data);
        var log = Path.Combine(data, "grove.log");
        switch (obstacle)
        {
            case "fifo": MakeFifo(log); break;
            case "folder": Directory.CreateDirectory(log); break;
            case "device": File.CreateSymbolicLink(log, "/dev/null"); break;
        }

        // A pipe nobody reads would hold the game at start for ever; it is never opened.
        var run = GroveProcess.Run([.. Short, "--data-dir", data]);

        Assert.Equal(2, run.ExitCode);
        Assert.Contains("cannot use the log", run.StandardError, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', run.StandardError.TrimEnd('\n'));
        // The prefs folder must be missing, which shows that the log is checked before the record
        // is touched.
        Assert.False(Directory.Exists(Path.Combine(data, "prefs")), "the game went on to its record");

        // Nothing was left held: once the log is a file again the next start is no "other copy".
        if (obstacle == "folder")
        {
            Directory.Delete(log);
        }
        else
        {
            // Deletes the pipe or the link itself; the device the link points to stays.
            File.Delete(log);
        }

        var again = GroveProcess.Run([.. Short, "--data-dir", data]);
        Assert.True(again.ExitCode == 0, again.StandardError);
    }

    /// <summary>
    /// The first value picks the situation to set up, the second is a part of the message it must
    /// give.
    /// </summary>
    public static TheoryData<string, string> LockFailures => new()
    {
        { "another copy", "another copy of the game is using the data folder" },
        { "dangling link", "is not a lock file (it is a link to" },
        { "proc", "cannot make the lock" },
        { "read-only", "cannot be written: " },
    };

    [Theory]
    [MemberData(nameof(LockFailures))]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void Each_reason_the_lock_cannot_be_taken_is_named_for_what_it_is(string situation, string message)
    {
        using var dir = new TempDir();
        var data = dir.File("data");
        Directory.CreateDirectory(data);
        DataFolderLock? held = null;
        TinyDisk? readOnly = null;
        try
        {
            switch (situation)
            {
                case "another copy":
                    // The lock is held by this same process, and a second Acquire must still be
                    // refused.
                    held = DataFolderLock.Acquire(data);
                    break;
                case "dangling link":
                    // The folder named gone does not exist, so following the link to create the
                    // lock would have to make something there. The check after the refusal looks
                    // for that.
                    File.CreateSymbolicLink(Path.Combine(data, DataFolderLock.FileName), dir.File("gone/grove.lock"));
                    break;
                case "proc":
                    // The kernel provides this folder, and no file can be created in it, even by
                    // root.
                    data = "/proc/self";
                    break;
                case "read-only":
                    // A read-only mount stops root as well. Where mounting is not possible, the
                    // folder loses its write permission instead, which works only for other users.
                    readOnly = TinyDisk.TryMount(data, "size=64k,ro");
                    if (readOnly == null)
                    {
                        if (TinyDisk.IsRoot)
                        {
                            return; // root is not stopped by permissions, and cannot mount here
                        }

                        File.SetUnixFileMode(data, UnixFileMode.UserRead | UnixFileMode.UserExecute);
                    }

                    break;
            }

            // Dispose is part of the call so that a lock wrongly granted would be let go at once.
            var ex = Assert.Throws<StartupException>(() => DataFolderLock.Acquire(data).Dispose());

            Assert.Contains(message, ex.Message, StringComparison.Ordinal);
            // Checked in both directions: the words must appear when another copy holds the lock
            // and must not appear for the other reasons.
            Assert.Equal(situation == "another copy", ex.Message.Contains("another copy", StringComparison.Ordinal));
            Assert.DoesNotContain('\n', ex.Message);
            Assert.False(Directory.Exists(dir.File("gone")), "a file was made where the link points");
        }
        finally
        {
            held?.Dispose();
            readOnly?.Dispose();
            // Without a mount the folder's own permissions were changed. They are given back here,
            // before the TempDir is disposed at the end of the method.
            if (situation == "read-only" && readOnly == null && Directory.Exists(data))
            {
                File.SetUnixFileMode(data, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            }
        }
    }

    [Fact]
    public void A_lock_refused_at_start_is_exit_2_with_its_reason()
    {
        using var dir = new TempDir();
        var data = dir.File("data");
        Directory.CreateDirectory(data);
        File.CreateSymbolicLink(Path.Combine(data, DataFolderLock.FileName), dir.File("gone/grove.lock"));

        // The dangling link again, this time through the whole program, to show that the lock's
        // reason reaches stderr and the exit code.
        var run = GroveProcess.Run([.. Short, "--data-dir", data]);

        Assert.Equal(2, run.ExitCode);
        Assert.Contains("is not a lock file", run.StandardError, StringComparison.Ordinal);
        Assert.DoesNotContain("another copy", run.StandardError, StringComparison.Ordinal);
    }

    /// <summary>
    /// Each row is an option with its path and, where two outputs are tested, a second pair; null
    /// means there is none. The names in braces are filled in by the test, because the temporary
    /// folder is not known when the rows are made.
    /// </summary>
    public static TheoryData<string, string, string?, string?> OwnFiles => new()
    {
        { "--dump-world", "{data}/prefs/save", null, null },
        { "--record-input", "{data}/prefs/save", null, null },
        { "--dump-world", "{data}/prefs/previous/save", null, null },
        { "--screenshot", "{data}/prefs/shot.png", null, null },
        { "--dump-world", "{data}/grove.log", null, null },
        { "--record-input", "{data}/grove.log.1", null, null },
        { "--dump-world", "{data}/grove.lock", null, null },
        { "--screenshot", "{data}/startup.jitprofile", null, null },
        // Through a link to the data folder, and through a "../" out of a folder inside it.
        { "--dump-world", "{link}/prefs/save", null, null },
        { "--record-input", "{data}/prefs/previous/../save", null, null },
        // One file for two outputs, named the same and through a link.
        { "--dump-world", "{dir}/out.json", "--record-input", "{dir}/out.json" },
        { "--dump-world", "{dir}/out.json", "--screenshot", "{outlink}" },
    };

    [Theory]
    [MemberData(nameof(OwnFiles))]
    public void Outputs_never_go_into_the_record_the_log_the_lock_or_one_file_twice(string option, string path, string? other, string? otherPath)
    {
        using var dir = new TempDir();
        var data = dir.File("data");
        // A normal run first, so that the refused run meets a real record and log that it could
        // damage.
        var first = GroveProcess.Run([.. Short, "--data-dir", data]);
        Assert.True(first.ExitCode == 0, first.StandardError);
        File.Copy(Path.Combine(data, "grove.log"), Path.Combine(data, "grove.log.1"));
        File.WriteAllText(dir.File("out.json"), "mine");
        File.CreateSymbolicLink(dir.File("link"), data);
        File.CreateSymbolicLink(dir.File("outlink"), dir.File("out.json"));
        // Taken after all the preparation, so any later difference comes from the refused run.
        var before = Snapshot(dir.Path);

        string Place(string p) => p.Replace("{data}", data, StringComparison.Ordinal).Replace("{link}", dir.File("link"), StringComparison.Ordinal)
            .Replace("{dir}", dir.Path, StringComparison.Ordinal).Replace("{outlink}", dir.File("outlink"), StringComparison.Ordinal);
        List<string> args = ["--frames", "2", "--level", "SampleScene", "--ads", "off", "--data-dir", data, option, Place(path)];
        if (other != null)
        {
            args.AddRange([other, Place(otherPath!)]);
        }

        // --screenshot needs the window; without --headless the refusal comes before any window opens.
        if (option != "--screenshot" && other != "--screenshot")
        {
            args.Insert(0, "--headless");
        }

        var run = GroveProcess.Run([.. args]);

        Assert.Equal(2, run.ExitCode);
        Assert.DoesNotContain('\n', run.StandardError.TrimEnd('\n'));
        Assert.Contains(other == null ? $"{option} cannot write to" : "name the same file", run.StandardError, StringComparison.Ordinal);
        // The log's bytes are included, so the refused run may not even add a line to it.
        Assert.Equal(before, Snapshot(dir.Path));
    }

    /// <summary>Every file under the folder with its bytes (links as where they point).</summary>
    private static SortedDictionary<string, string> Snapshot(string root)
    {
        var files = new SortedDictionary<string, string>(StringComparer.Ordinal);
        // By default the enumeration skips hidden and system entries; 0 lets it list them too.
        foreach (var path in Directory.EnumerateFileSystemEntries(root, "*", new EnumerationOptions { RecurseSubdirectories = true, AttributesToSkip = 0 }))
        {
            var info = new FileInfo(path);
            // Links are tested first so that they are recorded by their target and not followed.
            // Folders come next because ReadAllBytes would throw on them.
            files[Path.GetRelativePath(root, path)] = info.LinkTarget is { } target ? "-> " + target
                : Directory.Exists(path) ? "folder"
                : Convert.ToBase64String(File.ReadAllBytes(path));
        }

        return files;
    }
}
