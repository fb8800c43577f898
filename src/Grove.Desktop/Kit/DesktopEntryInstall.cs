using Grove.Game.Levels.Art;

namespace Grove.Desktop.Kit;

/// <summary>
/// <c>grove --install-desktop-entry</c>: puts the game in this user's desktop menu, the entry in
/// <c>applications/</c> and the icon at each size in <c>icons/hicolor/</c> of the user's data folder
/// ($XDG_DATA_HOME, by default ~/.local/share). Only that folder comes from outside; every name under
/// it is the game's own, and each file is written whole beside its place and then moved there, so a
/// file that was there is replaced, never written through.
/// </summary>
internal static class DesktopEntryInstall
{
    public static int Invoke(TextWriter stdout, TextWriter stderr) =>
        Invoke(stdout, stderr, Environment.GetEnvironmentVariable, Launcher());

    internal static int Invoke(TextWriter stdout, TextWriter stderr, Func<string, string?> environment, IReadOnlyList<string> command)
    {
        ArgumentNullException.ThrowIfNull(stdout);
        ArgumentNullException.ThrowIfNull(stderr);
        ArgumentNullException.ThrowIfNull(environment);
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            return CommandLine.Fail(stderr, "--install-desktop-entry is for Linux desktops; on this system the game is started from its folder.");
        }

        if (DataHome(environment) is not { } home)
        {
            return CommandLine.Fail(stderr, "--install-desktop-entry needs $XDG_DATA_HOME or $HOME to be an absolute path.");
        }

        string entry;
        try
        {
            entry = DesktopEntry.Text(command);
        }
        catch (ArgumentException ex)
        {
            return CommandLine.Fail(stderr, $"cannot write a desktop entry for this program: {ex.Message}");
        }

        var files = IconArt.WindowSizes
            .Select(size => (Path.Combine(home, "icons", "hicolor", $"{size}x{size}", "apps", DesktopEntry.Name + ".png"), (Func<byte[]>)(() => IconFiles.Png(IconArt.Draw(size)))))
            .Append((Path.Combine(home, "applications", DesktopEntry.Name + ".desktop"), () => System.Text.Encoding.UTF8.GetBytes(entry)));
        foreach (var (path, bytes) in files)
        {
            try
            {
                WriteWhole(path, bytes());
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                stderr.WriteLine($"grove: cannot write \"{path}\": {ex.Message.ReplaceLineEndings(" ").Trim()}");
                return ExitCodes.RunError;
            }

            stdout.WriteLine($"wrote {path}");
        }

        stdout.WriteLine("Grove is in the desktop's menu (Games) from its next look at the entries; delete those files to take it out.");
        return 0;
    }

    /// <summary>$XDG_DATA_HOME when it is an absolute path (a relative one is ignored, as desktops do), else $HOME/.local/share.</summary>
    internal static string? DataHome(Func<string, string?> environment)
    {
        ArgumentNullException.ThrowIfNull(environment);
        if (environment("XDG_DATA_HOME") is { Length: > 0 } xdg && Path.IsPathFullyQualified(xdg))
        {
            return xdg;
        }

        return environment("HOME") is { Length: > 0 } home && Path.IsPathFullyQualified(home) ? Path.Combine(home, ".local", "share") : null;
    }

    /// <summary>What starts this very game: its launcher beside it, or the runtime with its assembly when there is none.</summary>
    private static string[] Launcher()
    {
        var folder = AppContext.BaseDirectory;
        var launcher = Path.Combine(folder, "grove");
        if (File.Exists(launcher))
        {
            return [launcher];
        }

        return [Environment.ProcessPath ?? "dotnet", Path.Combine(folder, "grove.dll")];
    }

    private static void WriteWhole(string path, byte[] bytes)
    {
        var folder = Path.GetDirectoryName(path)!;
        Directory.CreateDirectory(folder);
        var temporary = Path.Combine(folder, $".{Path.GetFileName(path)}.{Guid.NewGuid():N}.tmp");
        try
        {
            using (var file = new FileStream(temporary, FileMode.CreateNew, FileAccess.Write))
            {
                file.Write(bytes);
                file.Flush(flushToDisk: true);
            }

            if (Directory.Exists(path))
            {
                throw new IOException("a folder is in the way");
            }

            File.Move(temporary, path, overwrite: true);
        }
        finally
        {
            File.Delete(temporary);
        }
    }
}
