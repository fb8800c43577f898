using Grove.Game.State;
using Grove.Platform;

namespace Grove.Game.Tests.Support;

/// <summary>
/// Watches a purchase from the outside at the two moments the game reaches past itself: each store of
/// the record (the payment) and each interstitial video asked for. At each it notes what the test's
/// <see cref="Seen"/> reports of the level just then.
/// </summary>
internal sealed class PurchaseWitness : IAdService, IPreferenceStore
{
    public MemoryPreferenceStore Inner { get; } = new();

    /// <summary>What is true of the level at this moment, in words; nothing is noted while it is unset.</summary>
    public Func<string>? Seen { get; set; }

    /// <summary>What was seen at each store of the record.</summary>
    public List<string> AtStore { get; } = [];

    /// <summary>What was seen at each interstitial video asked for.</summary>
    public List<string> AtAd { get; } = [];

    public bool IsSupported => true;

    public bool IsInitialized => false;

    public void Initialize(string gameId, bool testMode, IAdInitializationListener listener) { }

    public void Load(string placementId, IAdLoadListener listener) { }

    public void Show(string placementId, IAdShowListener listener)
    {
        if (placementId == "video" && Seen != null)
        {
            AtAd.Add(Seen());
        }
    }

    public PreferenceValue Read(string key) => Inner.Read(key);

    public PreferenceValue ReadPrevious(string key) => Inner.ReadPrevious(key);

    public void SetString(string key, string value) => SetString(key, () => value);

    public void SetString(string key, Func<string> value)
    {
        if (key == SaveManager.Key && Seen != null)
        {
            AtStore.Add(Seen());
        }

        Inner.SetString(key, value);
    }

    public void DeleteKey(string key) => Inner.DeleteKey(key);

    public bool KeepAside(string key, string asideKey, out string problem) => Inner.KeepAside(key, asideKey, out problem);

    public void Backup(IReadOnlyDictionary<string, string> values, string? label = null) => Inner.Backup(values, label);

    public bool TryTakeWrite(string key, out PreferenceWrite write) => Inner.TryTakeWrite(key, out write);

    public bool Flush(TimeSpan timeout) => Inner.Flush(timeout);
}
