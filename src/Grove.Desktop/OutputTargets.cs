namespace Grove.Desktop;

/// <summary>
/// Where the output options (--dump-world, --record-input, --screenshot) may not write: anywhere in
/// the data folder's <c>prefs/</c> (the record and its copies), over the log or its older half, over the
/// lock, or to one file twice. Paths are compared as the system will see them: made full, with every
/// link that exists followed, so a link or a "../" into the data folder is caught too.
/// </summary>
internal static class OutputTargets
{
    public const string LogFileName = "grove.log";
    public const string PrefsFolderName = "prefs";

    private const int MaxLinks = 40;

    private static readonly StringComparison PathComparison =
        OperatingSystem.IsWindows() || OperatingSystem.IsMacOS() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;

    /// <summary>The first output that may not be written, as a message; null when all may be.</summary>
    public static string? Problem(string dataDir, IEnumerable<(string Option, string? Path)> outputs)
    {
        ArgumentNullException.ThrowIfNull(dataDir);
        ArgumentNullException.ThrowIfNull(outputs);
        var data = Resolve(dataDir);
        var prefs = Path.Combine(data, PrefsFolderName);
        var ownFiles = new (string Path, string What)[]
        {
            (Path.Combine(data, LogFileName), "the game's log"),
            (Path.Combine(data, LogFileName + ".1"), "the game's log"),
            (Path.Combine(data, DataFolderLock.FileName), "the data folder's lock"),
            (Path.Combine(data, JitProfile.FileName), "the game's record of its start-up"),
        };

        var taken = new List<(string Option, string Path)>();
        foreach (var (option, given) in outputs)
        {
            if (given == null)
            {
                continue;
            }

            var path = Resolve(given);
            if (path.Equals(prefs, PathComparison) || path.StartsWith(prefs + Path.DirectorySeparatorChar, PathComparison))
            {
                return $"{option} cannot write to \"{given}\": it is inside the saved game's folder \"{prefs}\".";
            }

            foreach (var (own, what) in ownFiles)
            {
                if (path.Equals(own, PathComparison))
                {
                    return $"{option} cannot write to \"{given}\": it is {what}.";
                }
            }

            foreach (var (other, otherPath) in taken)
            {
                if (path.Equals(otherPath, PathComparison))
                {
                    return $"{option} and {other} name the same file \"{given}\"; give each its own.";
                }
            }

            taken.Add((option, path));
        }

        return null;
    }

    /// <summary>
    /// The full path with every link along it that exists followed, and "." and ".." taken as the
    /// system takes them (after the link before them). Parts that do not exist yet are kept as written.
    /// </summary>
    internal static string Resolve(string path)
    {
        var full = Path.GetFullPath(path);
        var root = Path.GetPathRoot(full) ?? "";
        var parts = new Stack<string>();
        PushInOrder(parts, full[root.Length..]);
        var current = root;
        var links = 0;
        while (parts.Count > 0)
        {
            var part = parts.Pop();
            if (part == ".")
            {
                continue;
            }

            if (part == "..")
            {
                current = Path.GetDirectoryName(current) ?? current;
                continue;
            }

            var next = Path.Combine(current, part);
            string? target = null;
            try
            {
                target = new FileInfo(next).LinkTarget;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                // Unreadable: taken as it is written.
            }

            if (target == null || ++links > MaxLinks)
            {
                current = next;
                continue;
            }

            // The link's target stands for it: an absolute one starts again from its root, a relative
            // one from the link's own folder.
            if (Path.IsPathRooted(target))
            {
                var targetRoot = Path.GetPathRoot(target) ?? "";
                current = targetRoot;
                target = target[targetRoot.Length..];
            }

            PushInOrder(parts, target);
        }

        return current;
    }

    /// <summary>Pushes the path's parts so that its first part is popped first.</summary>
    private static void PushInOrder(Stack<string> parts, string path)
    {
        var split = Split(path);
        for (var i = split.Length - 1; i >= 0; i--)
        {
            parts.Push(split[i]);
        }
    }

    private static string[] Split(string path) =>
        path.Split([Path.DirectorySeparatorChar, Path.AltDirectorySeparatorChar], StringSplitOptions.RemoveEmptyEntries);
}
