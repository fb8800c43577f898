namespace Grove.Platform;

/// <summary>Where the game keeps its preferences and its log on this machine.</summary>
public static class DataDirectory
{
    /// <summary>
    /// The per-user local application data folder joined with "grove" (on Linux <c>$XDG_DATA_HOME/grove</c>,
    /// by default <c>~/.local/share/grove</c>). Not created.
    /// </summary>
    public static string Default
    {
        get
        {
            var root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
            if (string.IsNullOrEmpty(root))
            {
                throw new IOException("This machine has no per-user data folder; give one with --data-dir.");
            }

            return Path.Combine(root, "grove");
        }
    }

    /// <summary>The folder given with <c>--data-dir</c>, or <see cref="Default"/>; created if missing.</summary>
    public static string Resolve(string? dataDirOption)
    {
        var dir = string.IsNullOrWhiteSpace(dataDirOption) ? Default : Path.GetFullPath(dataDirOption);
        Directory.CreateDirectory(dir);
        return dir;
    }
}
