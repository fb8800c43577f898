namespace Grove.Platform;

/// <summary>The advertising network. Every callback arrives on the main thread, between frames.</summary>
public interface IAdService
{
    bool IsSupported { get; }
    bool IsInitialized { get; }
    void Initialize(string gameId, bool testMode, IAdInitializationListener listener);
    void Load(string placementId, IAdLoadListener listener);
    void Show(string placementId, IAdShowListener listener);
}
