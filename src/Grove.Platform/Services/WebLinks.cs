namespace Grove.Platform;

/// <summary>Opens web links in the system's browser.</summary>
public interface IWebLinks
{
    /// <summary>
    /// Opens an http or https link; anything else is refused with a log line. The answer may come later
    /// (the browser's launcher runs on its own): read <see cref="LinkOpening.Outcome"/> on later frames.
    /// </summary>
    LinkOpening Open(string url);
}

public enum LinkOutcome { Opening, Opened, Failed }

/// <summary>One request to open a link, and how it went once that is known.</summary>
public sealed class LinkOpening
{
    private volatile int outcome;

    public LinkOpening(string address, LinkOutcome outcome = LinkOutcome.Opening)
    {
        Address = address;
        this.outcome = (int)outcome;
    }

    /// <summary>The link as asked for (as it was handed on, once it passed the check).</summary>
    public string Address { get; }

    /// <summary>Opening until the launcher has answered; any thread may settle it, the game reads it on its own.</summary>
    public LinkOutcome Outcome => (LinkOutcome)outcome;

    internal void Settle(LinkOutcome result) => outcome = (int)result;
}

/// <summary>Opens nothing: remembers what was asked (tests, headless runs); every request fails.</summary>
public sealed class RefusingWebLinks : IWebLinks
{
    public List<string> Requested { get; } = [];

    public LinkOpening Open(string url)
    {
        Requested.Add(url);
        return new LinkOpening(url, LinkOutcome.Failed);
    }
}

/// <summary>
/// Opens links in the system's browser: "xdg-open" on Linux, "open" on macOS, the shell on Windows. Only
/// absolute http and https links are opened, each handed over as one argument, never through a command line.
/// A launcher that is missing, or that exits with an error (no browser to hand the link to), fails the
/// request; one still running after <see cref="LauncherWait"/> has handed the link on as far as we can tell.
/// </summary>
public sealed class SystemWebLinks : IWebLinks
{
    private const int MaxLength = 2048;

    /// <summary>How long a launcher may run before its link counts as opened.</summary>
    public static readonly TimeSpan LauncherWait = TimeSpan.FromSeconds(10);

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

    public LinkOpening Open(string url)
    {
        if (Check(url) is not { } uri)
        {
            log.Info($"refused to open link: {Printable(url)}");
            return new LinkOpening(url ?? "", LinkOutcome.Failed);
        }

        var link = uri.AbsoluteUri;
        var opening = new LinkOpening(link);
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

        System.Diagnostics.Process? process;
        try
        {
            process = System.Diagnostics.Process.Start(start);
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            log.Info($"could not open link {link}: {(launcher ?? "the shell")} is not available ({ex.Message})");
            opening.Settle(LinkOutcome.Failed);
            return opening;
        }

        if (process == null)
        {
            // The shell handed the link to a program already running.
            log.Info($"opened link: {link}");
            opening.Settle(LinkOutcome.Opened);
            return opening;
        }

        _ = AwaitLauncher(process, link, opening);
        return opening;
    }

    /// <summary>Waits, off the game's thread, for the launcher's answer and settles the request with it.</summary>
    private async Task AwaitLauncher(System.Diagnostics.Process process, string link, LinkOpening opening)
    {
        using (process)
        {
            using var wait = new CancellationTokenSource(LauncherWait);
            try
            {
                await process.WaitForExitAsync(wait.Token).ConfigureAwait(false);
            }
            catch (OperationCanceledException)
            {
                log.Info($"opened link: {link} ({launcher ?? "the shell"} still running)");
                opening.Settle(LinkOutcome.Opened);
                return;
            }

            if (process.ExitCode == 0)
            {
                log.Info($"opened link: {link}");
                opening.Settle(LinkOutcome.Opened);
            }
            else
            {
                log.Info($"could not open link {link}: {launcher ?? "the shell"} exited with code {process.ExitCode.ToString(System.Globalization.CultureInfo.InvariantCulture)}");
                opening.Settle(LinkOutcome.Failed);
            }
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
