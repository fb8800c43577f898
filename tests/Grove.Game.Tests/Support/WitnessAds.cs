using Grove.Game.Shops;
using Grove.Game.State;
using Grove.Platform;

namespace Grove.Game.Tests;

/// <summary>An advertising service that notes, for every video asked for, the purse and whether a shop panel was open.</summary>
internal sealed class WitnessAds : IAdService
{
    public bool IsSupported => true;
    public bool IsInitialized => false;
    public List<(string Placement, int Gold, int Bananas, bool PanelOpen)> Shown { get; } = [];

    public void Initialize(string gameId, bool testMode, IAdInitializationListener listener) { }

    public void Load(string placementId, IAdLoadListener listener) { }

    public void Show(string placementId, IAdShowListener listener)
    {
        var s = SaveManager.Instance!.state;
        Shown.Add((placementId, s.gold, s.bananas, ShopPanels.Open() != null));
    }
}
