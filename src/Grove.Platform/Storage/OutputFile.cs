namespace Grove.Platform;

/// <summary>
/// Files the game writes on request (a world dump, a screenshot): only a new file or a regular file
/// that is there already, in a folder that exists. The file is written beside its place and renamed
/// over it, so a reader never sees half of it.
/// </summary>
public static class OutputFile
{
    /// <summary>Why the game will not write to <paramref name="path"/>, or null when it may.</summary>
    public static string? Problem(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        string full;
        try
        {
            full = Path.GetFullPath(path);
        }
        catch (Exception ex) when (ex is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return ex.Message;
        }

        var folder = Path.GetDirectoryName(full);
        if (string.IsNullOrEmpty(folder) || FileKind.Of(folder) != PathKind.Directory)
        {
            return $"the folder \"{folder}\" does not exist";
        }

        return FileKind.Of(full) switch
        {
            PathKind.Missing or PathKind.RegularFile => null,
            var kind => FileKind.Describe(kind),
        };
    }

    /// <summary>
    /// Writes through <paramref name="write"/> into a temporary file beside <paramref name="path"/>, then
    /// renames it into place. <paramref name="suffix"/> ends the temporary name (some writers choose the
    /// format by it). Throws <see cref="IOException"/> when the path is not one to write.
    /// </summary>
    public static void Write(string path, Action<string> write, string suffix = ".tmp")
    {
        ArgumentNullException.ThrowIfNull(write);
        if (Problem(path) is { } problem)
        {
            throw new IOException(problem);
        }

        var full = Path.GetFullPath(path);
        var temp = Path.Combine(Path.GetDirectoryName(full)!, "." + Path.GetFileName(full) + "." + Environment.ProcessId + suffix);
        try
        {
            write(temp);
            File.Move(temp, full, overwrite: true);
        }
        finally
        {
            if (File.Exists(temp))
            {
                File.Delete(temp);
            }
        }
    }
}
