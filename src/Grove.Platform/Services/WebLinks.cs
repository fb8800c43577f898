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
