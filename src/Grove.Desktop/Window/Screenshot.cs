using Raylib_cs;

namespace Grove.Desktop.Window;

/// <summary>Saves a captured window picture as PNG, atomically (a temporary file beside it, then renamed over).</summary>
internal static class Screenshot
{
    public static bool Write(Image image, string path, TextWriter stderr)
    {
        try
        {
            var full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir))
            {
                Directory.CreateDirectory(dir);
            }

            // raylib picks the format by the extension, so the temporary name ends in .png too.
            var temp = full + "." + Environment.ProcessId + ".tmp.png";
            try
            {
                if (!Raylib.ExportImage(image, temp))
                {
                    stderr.WriteLine($"grove: cannot write the screenshot to \"{path}\".");
                    return false;
                }

                File.Move(temp, full, overwrite: true);
                return true;
            }
            finally
            {
                if (File.Exists(temp))
                {
                    File.Delete(temp);
                }
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            stderr.WriteLine($"grove: cannot write the screenshot to \"{path}\": {ex.Message}");
            return false;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
