namespace Grove.Platform;

public enum ShowCompletion { Unknown, Skipped, Completed }

/// <summary>Told how initialisation went.</summary>
public interface IAdInitializationListener
{
    void OnInitializationComplete();
    void OnInitializationFailed(string error, string message);
}

/// <summary>Told how loading a placement went.</summary>
public interface IAdLoadListener
{
    void OnAdLoaded(string placementId);
    void OnAdFailedToLoad(string placementId, string error, string message);
}

/// <summary>Told how showing a placement went.</summary>
public interface IAdShowListener
{
    void OnShowFailure(string placementId, string error, string message);
    void OnShowStart(string placementId);
    void OnShowClick(string placementId);
    void OnShowComplete(string placementId, ShowCompletion completion);
}

/// <summary>The advertising network. Every callback arrives on the main thread, between frames.</summary>
public interface IAdService
{
    bool IsSupported { get; }
    bool IsInitialized { get; }
    void Initialize(string gameId, bool testMode, IAdInitializationListener listener);
    void Load(string placementId, IAdLoadListener listener);
    void Show(string placementId, IAdShowListener listener);
}

/// <summary>No advertising on this machine.</summary>
public sealed class UnsupportedAdService : IAdService
{
    public bool IsSupported => false;
    public bool IsInitialized => false;
    public void Initialize(string gameId, bool testMode, IAdInitializationListener listener) { }
    public void Load(string placementId, IAdLoadListener listener) { }
    public void Show(string placementId, IAdShowListener listener) { }
}
