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
