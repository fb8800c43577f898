/*
 * Stands in where there are no ads: it reports itself unsupported and uninitialized, and its empty
 * methods never call their listeners.
 */
namespace Grove.Platform;

/// <summary>No advertising on this machine.</summary>
public sealed class UnsupportedAdService : IAdService
{
    public bool IsSupported => false;
    public bool IsInitialized => false;
    public void Initialize(string gameId, bool testMode, IAdInitializationListener listener) { }
    public void Load(string placementId, IAdLoadListener listener) { }
    public void Show(string placementId, IAdShowListener listener) { }
}
