using Grove.Game.Audio;
using Grove.Game.Presentation;
using Grove.Game.State;
using Grove.Platform;

namespace Grove.Game.Ads;

/// <summary>
/// Connects the game to the advertising service: initialises it on the first frame, keeps the
/// interstitial and the rewarded placement loaded (a failed load is retried once a minute), shows them
/// when asked, and pays a rewarded video that was watched to the end.
/// </summary>
public class InitializeAds : Behaviour, IAdInitializationListener, IAdLoadListener, IAdShowListener
{
    /// <summary>The setting that holds the game's identifier with the advertising service.</summary>
    public const string GameIdSetting = "ads.gameId";

    /// <summary>Used when no identifier is configured.</summary>
    public const string DefaultGameId = "1000001";

    public const float RetrySeconds = 60f;

    public string gameId = DefaultGameId;
    public string videoAd = "video";
    public string rewardAd = "rewardedVideo";
    public bool testMode;
    public int adType;

    public static InitializeAds? Instance;

    // The placements loaded and not yet shown, as the service's own reports tell: loaded, until a show
    // starts or fails. Only what the player is shown reads it (WATCH AD looks unavailable without one).
    private readonly HashSet<string> ready = new(StringComparer.Ordinal);

    private IAdService AdService => Services.Ads;

    /// <summary>A rewarded video is loaded and waiting to be shown.</summary>
    public bool RewardedVideoReady => ready.Contains(rewardAd);

    protected override void Start()
    {
        if (Services.Settings.TryGetValue(GameIdSetting, out var id) && !string.IsNullOrWhiteSpace(id))
        {
            gameId = id;
        }

        Log.Info("Start here, attempting initialize, is supported: " + (AdService.IsSupported ? "True" : "False"));
        Instance = this;
        AdService.Initialize(gameId, testMode, this);
    }

    protected override void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }

    /// <summary>Asks for an interstitial video; nothing waits for it.</summary>
    public void ShowAd()
    {
        Log.Info("Showing AD video");
        AdService.Show(videoAd, this);
    }

    /// <summary>Shows a rewarded video that pays gold (0) or bananas (1) when watched to the end.</summary>
    public void ShowRewardedVideo(int i)
    {
        Log.Info("Showing rewarded video now");
        adType = i;
        AdService.Show(rewardAd, this);
    }

    public void OnInitializationComplete()
    {
        Log.Info("Initialization success");
        LoadAds();
    }

    public void OnInitializationFailed(string error, string message) =>
        Log.Info("[ERROR] Failed to initialize. " + error + ", " + message);

    public void OnAdLoaded(string placementId)
    {
        Log.Info("Ads loaded");
        ready.Add(placementId);
    }

    /// <summary>Any failed load replaces a pending retry with one a minute from now, which loads both placements.</summary>
    public void OnAdFailedToLoad(string placementId, string error, string message)
    {
        Log.Info("[ERROR] Failed to load ads. " + error + ", " + message);
        ready.Remove(placementId);
        CancelSchedule(nameof(LoadAds));
        Schedule(nameof(LoadAds), LoadAds, RetrySeconds);
    }

    public void OnAdShowFailure(string placementId, string error, string message)
    {
        Log.Info("[ERROR] Failed to show ads. " + error + ", " + message);
        ready.Remove(placementId);
    }

    public void OnAdShowStart(string placementId)
    {
        Log.Info("Started showing ad OK!");
        ready.Remove(placementId);
    }

    public void OnAdShowClick(string placementId) { }

    public void OnAdShowComplete(string placementId, ShowCompletion state)
    {
        Log.Info("Completed showing ad ok: " + state);
        if (state == ShowCompletion.Completed && placementId == rewardAd)
        {
            RewardPlayer();
        }

        AdService.Load(placementId, this);
    }

    void IAdShowListener.OnShowFailure(string placementId, string error, string message) => OnAdShowFailure(placementId, error, message);

    void IAdShowListener.OnShowStart(string placementId) => OnAdShowStart(placementId);

    void IAdShowListener.OnShowClick(string placementId) => OnAdShowClick(placementId);

    void IAdShowListener.OnShowComplete(string placementId, ShowCompletion completion) => OnAdShowComplete(placementId, completion);

    private void LoadAds()
    {
        AdService.Load(rewardAd, this);
        AdService.Load(videoAd, this);
    }

    /// <summary>Changes the record in memory only; the next store of the record takes it along.</summary>
    private void RewardPlayer()
    {
        var state = SaveManager.Instance?.state;
        if (state != null)
        {
            if (adType == 1)
            {
                var before = state.bananas;
                state.bananas = AddWithoutWrapping(state.bananas, state.GetBananaTier());
                StateEvents.AnnounceVideoReward(new VideoReward(Currency.Bananas, state.bananas - before));
            }
            else if (adType == 0)
            {
                var before = state.gold;
                state.gold = AddWithoutWrapping(state.gold, state.GetTreeTier());
                StateEvents.AnnounceVideoReward(new VideoReward(Currency.Gold, state.gold - before));
            }
        }

        AudioManager.Instance?.Play("Gold");
        GameUI.Instance?.UpdateCoins();
    }

    /// <summary>A reward never turns a large purse negative: the sum stops at the largest count.</summary>
    private static int AddWithoutWrapping(int amount, int reward) => (int)Math.Clamp((long)amount + reward, int.MinValue, int.MaxValue);
}
