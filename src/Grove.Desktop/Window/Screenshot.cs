using Grove.Platform;
using Raylib_cs;

namespace Grove.Desktop.Window;

/// <summary>Saves a captured window picture as PNG, atomically (a temporary file beside it, then renamed over).</summary>
internal static class Screenshot
{
    public static bool Write(Image image, string path, TextWriter stderr)
    {
        try
        {
            // raylib picks the format by the extension, so the temporary name ends in .png too.
            OutputFile.Write(path, temp =>
            {
                if (!Raylib.ExportImage(image, temp))
                {
                    throw new IOException("the picture could not be encoded or written");
                }
            }, ".tmp.png");
            return true;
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
