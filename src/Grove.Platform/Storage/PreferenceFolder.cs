namespace Grove.Platform;

/// <summary>
/// The file work under <c>prefs/</c>: reading only regular files, writing flushed files that never
/// follow a link, and moving whatever stands in the way of a write aside, under a free numbered name,
/// instead of letting it stop every write.
/// </summary>
internal sealed class PreferenceFolder(string folder, Log log)
{
    public string Path { get; } = folder;

    /// <summary>The path of a key's file in <paramref name="under"/> (the folder itself by default).</summary>
    public string PathFor(string key, string? under = null) => System.IO.Path.Combine(under ?? Path, FilePreferenceStore.FileNameFor(key));

    /// <summary>The first of <c>key</c>, <c>key.1</c>, <c>key.2</c>, ... in the folder with nothing at its path.</summary>
    public string FreePath(string key)
    {
        var path = PathFor(key);
        for (var n = 1; FileKind.Of(path) != PathKind.Missing; n++)
        {
            path = PathFor(key + "." + n.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }

        return path;
    }

    /// <summary>Renames whatever is at <paramref name="path"/>, as it is, to a free name made from <paramref name="asideKey"/>.</summary>
    public string MoveAside(string path, string asideKey)
    {
        var aside = FreePath(asideKey);
        // A rename keeps the thing exactly as it is, whatever it is: bytes, a link, a pipe, a folder.
        // A link to a folder is renamed as the link, like a folder.
        if (FileKind.Of(path) == PathKind.Directory)
        {
            Directory.Move(path, aside);
        }
        else
        {
            File.Move(path, aside);
        }

        return aside;
    }

    /// <summary>
    /// Makes room for a rename onto <paramref name="path"/>: a regular file (or a link to one) is left to
    /// be replaced; anything else (a folder, a pipe, a dangling link) is moved aside. Throws, naming the
    /// path, when it cannot be moved.
    /// </summary>
    public void ClearObstacle(string path, string asideKey)
    {
        var kind = FileKind.Of(path);
        if (kind is not (PathKind.Missing or PathKind.RegularFile))
        {
            MoveObstacle(path, kind, asideKey);
        }
    }

    /// <summary>
    /// Makes room for a new file at <paramref name="path"/>, a name only the store uses: a file of ours left
    /// by a stopped write goes; anything else there (a folder, a pipe, any link) is moved aside.
    /// </summary>
    public void ClearForCreate(string path, string asideKey)
    {
        var kind = FileKind.Of(path);
        if (kind == PathKind.Missing)
        {
            return;
        }

        if (kind == PathKind.RegularFile && !FileKind.IsLink(path))
        {
            File.Delete(path);
            return;
        }

        MoveObstacle(path, kind, asideKey);
    }

    /// <summary>Makes sure <paramref name="folder"/> is a folder of its own: made if missing, and whatever else is there (a link too) moved aside first.</summary>
    public void EnsureFolder(string folder, string asideKey)
    {
        // A link to a folder elsewhere is in the way too: the store writes only into folders of its own.
        var kind = FileKind.Of(folder);
        if (kind == PathKind.Directory && !FileKind.IsLink(folder))
        {
            return;
        }

        if (kind != PathKind.Missing)
        {
            MoveObstacle(folder, kind, asideKey);
        }

        Directory.CreateDirectory(folder);
    }

    /// <summary>Writes a new file that nothing else may be at, and flushes it to the device.</summary>
    public static void WriteFlushed(string path, ReadOnlySpan<byte> bytes)
    {
        // CreateNew never follows a link planted at the path: it fails instead.
        using var stream = new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None, bufferSize: 1);
        stream.Write(bytes);
        stream.Flush(flushToDisk: true);
    }

    /// <summary>The bytes of a regular file, at most <paramref name="max"/> + 1 of them (so an endless file ends); none for anything else.</summary>
    public static byte[]? ReadRegular(string path, int max)
    {
        return FileKind.Of(path) == PathKind.RegularFile ? ReadCapped(path, max) : null;
    }

    /// <summary>The file's bytes, reading at most one byte more than <paramref name="max"/>.</summary>
    public static byte[] ReadCapped(string path, int max)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, bufferSize: 1);
        var buffer = new byte[(int)Math.Min(max + 1L, stream.CanSeek ? Math.Max(stream.Length, 0) + 1 : max + 1L)];
        var total = 0;
        while (true)
        {
            if (total == buffer.Length)
            {
                if (buffer.Length > max)
                {
                    break;
                }

                Array.Resize(ref buffer, (int)Math.Min(max + 1L, buffer.Length * 2L));
            }

            var n = stream.Read(buffer, total, buffer.Length - total);
            if (n == 0)
            {
                break;
            }

            total += n;
        }

        return buffer.AsSpan(0, total).ToArray();
    }

    public static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Left for the next start to clean up.
        }
    }

    private void MoveObstacle(string path, PathKind kind, string asideKey)
    {
        try
        {
            var aside = MoveAside(path, asideKey);
            log.Info($"moved {path} aside to {aside}: {FileKind.Describe(kind)}, where the store writes");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // The write fails with this message: whoever owns the key logs it and tells the player.
            throw new IOException($"{path} is in the way ({FileKind.Describe(kind)}) and could not be moved aside: {ex.Message}", ex);
        }
    }
}
