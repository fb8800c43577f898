namespace Grove.Platform;

/// <summary>Opens web links in the system's browser.</summary>
public interface IWebLinks
{
    /// <summary>Opens an http or https link; anything else is refused with a log line. True if opened.</summary>
    bool Open(string url);
}

/// <summary>Opens nothing: remembers what was asked (tests, headless runs).</summary>
public sealed class RefusingWebLinks : IWebLinks
{
    public List<string> Requested { get; } = [];

    public bool Open(string url)
    {
        Requested.Add(url);
        return false;
    }
}

/// <summary>
/// Opens links in the system's browser: "xdg-open" on Linux, "open" on macOS, the shell on Windows. Only
/// absolute http and https links are opened, each handed over as one argument, never through a command line.
/// </summary>
public sealed class SystemWebLinks : IWebLinks
{
    private const int MaxLength = 2048;

    private readonly Log log;
    private readonly string? launcher;

    public SystemWebLinks(Log log)
        : this(log, OperatingSystem.IsWindows() ? null : OperatingSystem.IsMacOS() ? "open" : "xdg-open")
    {
    }

    /// <summary>Opens links with <paramref name="launcher"/> (a program given the link as its one argument), or the shell if none.</summary>
    internal SystemWebLinks(Log log, string? launcher)
    {
        ArgumentNullException.ThrowIfNull(log);
        this.log = log;
        this.launcher = launcher;
    }

    /// <summary>The link as it would be opened, or none if it is not a plain absolute http or https link.</summary>
    public static Uri? Check(string? url)
    {
        if (string.IsNullOrEmpty(url) || url.Length > MaxLength)
        {
            return null;
        }

        foreach (var ch in url)
        {
            if (char.IsWhiteSpace(ch) || char.IsControl(ch))
            {
                return null;
            }
        }

        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) ||
            (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps) ||
            string.IsNullOrEmpty(uri.Host))
        {
            return null;
        }

        return uri;
    }

    public bool Open(string url)
    {
        if (Check(url) is not { } uri)
        {
            log.Info($"refused to open link: {Printable(url)}");
            return false;
        }

        var link = uri.AbsoluteUri;
        var start = new System.Diagnostics.ProcessStartInfo { UseShellExecute = launcher == null };
        if (launcher == null)
        {
            start.FileName = link;
        }
        else
        {
            start.FileName = launcher;
            start.ArgumentList.Add(link);
        }

        try
        {
            using var process = System.Diagnostics.Process.Start(start);
            log.Info($"opened link: {link}");
            return true;
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            log.Info($"could not open link {link}: {(launcher ?? "the shell")} is not available ({ex.Message})");
            return false;
        }
    }

    /// <summary>A refused link as a safe log line: one line, no control characters, not too long.</summary>
    private static string Printable(string? url)
    {
        if (url == null)
        {
            return "(none)";
        }

        var sb = new System.Text.StringBuilder(Math.Min(url.Length, 200));
        foreach (var ch in url.Length > 200 ? url[..200] : url)
        {
            sb.Append(char.IsControl(ch) ? '?' : ch);
        }

        if (url.Length > 200)
        {
            sb.Append('…');
        }

        return sb.ToString();
    }
}
