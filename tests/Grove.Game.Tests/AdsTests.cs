/*
 * Drives InitializeAds and the shops through a ScriptedAds service, which writes each request it
 * gets into Calls and hands its listeners to the test. The test then plays the service's part
 * itself: it raises the load, show and failure callbacks by hand and looks at the next request,
 * the log and the purse. No callback arrives unless a test raises it, so the order of the lines in
 * a test is the order of events. Most tests begin with Initialized, which has already answered the
 * initialization. The last theory follows the same callbacks to the look of the WATCH AD button.
 */
using Grove.Game.Ads;
using Grove.Game.Tests.Support;
using Grove.Platform;
using static Grove.Game.Tests.ShopWorld;

namespace Grove.Game.Tests;

public class AdsTests
{
    /// <summary>
    /// Looked up at each use, because the instance belongs to the game that is running and each
    /// test starts its own.
    /// </summary>
    private static InitializeAds Ads => InitializeAds.Instance!;

    /// <summary>
    /// On return Calls already holds "init" and the two loads that follow a successful
    /// initialization. The harness goes to the caller, who must dispose it; the tests do so with
    /// "using var _ = h".
    /// </summary>
    private static (GameHarness H, ScriptedAds Service) Initialized(Action<State.PlayerSave>? record = null)
    {
        var service = new ScriptedAds();
        var h = ShopWorld.Start(record, service);
        service.CompleteInitialization();
        return (h, service);
    }

    [Fact]
    public void The_first_frame_initialises_with_the_configured_game_id_and_loads_both_placements()
    {
        // The harness is built directly because the setting must be in place before the first
        // frame, which reads it. ShopWorld.Start would have initialized already.
        var service = new ScriptedAds();
        using var h = new GameHarness(ads: service);
        h.Services.Settings[InitializeAds.GameIdSetting] = "7654321";
        h.Frame();
        Assert.Equal("7654321", service.GameId);
        Assert.Contains("Start here, attempting initialize, is supported: True", h.Log.Messages);
        // No load may be asked for yet: both loads wait for the success callback.
        Assert.Equal(["init"], service.Calls);

        service.CompleteInitialization();
        Assert.Equal(["init", "load rewardedVideo", "load video"], service.Calls);
        Assert.Contains("Initialization success", h.Log.Messages);
        service.LoadListener!.OnAdLoaded("video");
        Assert.Contains("Ads loaded", h.Log.Messages);
    }

    [Fact]
    public void Without_a_setting_the_game_id_is_our_own_seven_digit_default()
    {
        // An unsupported platform is only logged; the game id still reaches the service.
        var service = new ScriptedAds { IsSupported = false };
        using var h = ShopWorld.Start(ads: service);
        Assert.Equal(InitializeAds.DefaultGameId, service.GameId);
        Assert.Equal(7, service.GameId!.Length);
        Assert.Contains("Start here, attempting initialize, is supported: False", h.Log.Messages);
    }

    [Fact]
    public void A_failed_initialisation_is_logged_and_never_retried()
    {
        var service = new ScriptedAds();
        using var h = ShopWorld.Start(ads: service);
        service.InitListener!.OnInitializationFailed("INTERNAL_ERROR", "no network");
        // Just over two minutes, twice the wait after which a failed load is tried again, so a
        // retry of that kind would show in Calls.
        h.Seconds(125);
        Assert.Contains("[ERROR] Failed to initialize. INTERNAL_ERROR, no network", h.Log.Messages);
        Assert.Equal(["init"], service.Calls);
    }

    [Fact]
    public void Load_failures_leave_one_retry_a_minute_after_the_last()
    {
        var (h, service) = Initialized();
        using var _ = h;
        // Drops the initialization and the first two loads, so that only retries are counted
        // below.
        service.Calls.Clear();
        service.LoadListener!.OnAdFailedToLoad("rewardedVideo", "NO_FILL", "nothing to show");
        h.Seconds(10);
        service.LoadListener.OnAdFailedToLoad("video", "NO_FILL", "nothing to show");
        Assert.Equal(2, h.Log.Count("[ERROR] Failed to load ads. NO_FILL, nothing to show"));

        // The first failure was at 0 s and the second at 10 s. This wait ends at 69 s, past the
        // first failure's minute, so an empty list shows that the second failure moved the retry.
        // The next wait ends at 70.5 s and passes the new due time of 70 s, when one retry loads
        // both placements.
        h.Seconds(59);
        Assert.Empty(service.Calls);
        h.Seconds(1.5f);
        Assert.Equal(["load rewardedVideo", "load video"], service.Calls);
        // With no new failure reported the retry must not repeat, so the count stays at two.
        h.Seconds(120);
        Assert.Equal(2, service.Calls.Count);
    }

    [Fact]
    public void A_rewarded_video_watched_to_the_end_pays_the_gold_tier_and_reloads()
    {
        var (h, service) = Initialized(r =>
        {
            r.gold = 7;
            r.trees = 1;
        });
        using var _ = h;
        // The argument picks the kind of reward, 0 for gold and 1 for bananas. It has to be
        // remembered until the completion callback, which carries only the placement and the
        // state.
        Ads.ShowRewardedVideo(0);
        Assert.Contains("Showing rewarded video now", h.Log.Messages);
        Assert.Equal("show rewardedVideo", service.Calls[^1]);

        service.ShowListener!.OnShowStart("rewardedVideo");
        service.ShowListener.OnShowComplete("rewardedVideo", ShowCompletion.Completed);
        // The tier for this record pays 10, so 7 becomes 17.
        Assert.Equal(17, Saved.gold);
        Assert.Equal(1, h.Plays("Gold"));
        Assert.Equal("load rewardedVideo", service.Calls[^1]);
        Assert.Contains("Started showing ad OK!", h.Log.Messages);
        Assert.Contains("Completed showing ad ok: Completed", h.Log.Messages);
    }

    [Fact]
    public void A_banana_video_pays_the_banana_tier()
    {
        var (h, service) = Initialized(r => r.milks = 1);
        using var _ = h;
        Ads.ShowRewardedVideo(1);
        service.ShowListener!.OnShowComplete("rewardedVideo", ShowCompletion.Completed);
        Assert.Equal(200, Saved.bananas);
        Assert.Equal(1, h.Plays("Gold"));
    }

    /// <summary>
    /// Payment needs both the rewarded placement and the state Completed. The first two rows break
    /// the second condition and the last row breaks the first.
    /// </summary>
    [Theory]
    [InlineData("rewardedVideo", ShowCompletion.Skipped)]
    [InlineData("rewardedVideo", ShowCompletion.Unknown)]
    [InlineData("video", ShowCompletion.Completed)]
    public void Skipped_undetermined_and_interstitial_videos_pay_nothing_but_reload(string placement, ShowCompletion state)
    {
        var (h, service) = Initialized();
        using var _ = h;
        // This call is here to get a show listener registered; the placement that is judged and
        // reloaded comes from the callback.
        Ads.ShowAd();
        service.ShowListener!.OnShowComplete(placement, state);
        // The record starts with 1 gold, so 1 means that nothing was paid.
        Assert.Equal(1, Saved.gold);
        Assert.Equal(0, h.Plays("Gold"));
        Assert.Equal("load " + placement, service.Calls[^1]);
    }

    [Fact]
    public void A_show_failure_is_logged_and_nothing_else()
    {
        var (h, service) = Initialized();
        using var _ = h;
        Ads.ShowRewardedVideo(0);
        // Counted after the show request. The 61 s below would be long enough for a minute's retry
        // to appear, so an equal count rules out both a reload and a retry.
        var calls = service.Calls.Count;
        service.ShowListener!.OnShowFailure("rewardedVideo", "NOT_READY", "not loaded");
        h.Seconds(61);
        Assert.Contains("[ERROR] Failed to show ads. NOT_READY, not loaded", h.Log.Messages);
        Assert.Equal(calls, service.Calls.Count);
        Assert.Equal(1, Saved.gold);
    }

    [Fact]
    public void A_reward_near_the_top_of_the_range_does_not_turn_the_purse_negative()
    {
        var (h, service) = Initialized(r =>
        {
            // Only 3 below the top of int. A reward of 10, for example, would wrap a plain sum
            // round to -2147483642, so the addition has to stop at int.MaxValue.
            r.gold = int.MaxValue - 3;
            r.banana = 1;
        });
        using var _ = h;
        Ads.ShowRewardedVideo(0);
        service.ShowListener!.OnShowComplete("rewardedVideo", ShowCompletion.Completed);
        Assert.Equal(int.MaxValue, Saved.gold);
    }

    [Fact]
    public void Purchases_work_without_an_advertising_service()
    {
        // Start gets no advertising service here. The purchase must still go through and log its
        // wish to show a video exactly once.
        using var h = ShopWorld.Start(r => r.gold = 1000);
        h.BuyFromShop("Kestin");
        Assert.True(Saved.kestin);
        Assert.Equal(1, h.Log.Count("Showing AD video"));
    }
    public static TheoryData<string> ShopsWithVideos => [nameof(Shops.Shop), nameof(Shops.Shop2), nameof(Shops.Shop3), nameof(Shops.KestinShop)];

    /// <summary>
    /// Theory rows carry names rather than panels, since the panels exist only once a game has
    /// started. The last arm takes any other name, so a shop added to ShopsWithVideos without its
    /// own arm here would test KestinShop instead.
    /// </summary>
    private static Shops.ShopPanel PanelNamed(string shop) => shop switch
    {
        nameof(Shops.Shop) => Shops.Shop.Instance!,
        nameof(Shops.Shop2) => Shops.Shop2.Instance!,
        nameof(Shops.Shop3) => Shops.Shop3.Instance!,
        _ => Shops.KestinShop.Instance!,
    };

    [Theory]
    [MemberData(nameof(ShopsWithVideos))]
    public void Watch_ad_looks_unavailable_until_a_rewarded_video_is_loaded_and_a_press_meanwhile_still_asks_for_one(string shop)
    {
        var (h, service) = Initialized();
        using var _ = h;
        var panel = PanelNamed(shop);
        panel.OpenCloseShop();
        h.Frame();
        // The button holds two texts, Label for a video that is ready and NoVideo for none, and
        // just one of them may be visible at a time.
        var button = panel.GameObject.Find("WatchAd")!;
        var picture = button.GetComponent<UiImage>()!;
        var label = button.Find("Label")!.GetComponent<UiText>()!;
        var noVideo = button.Find("NoVideo")!.GetComponent<UiText>()!;

        void LooksUnavailable()
        {
            Assert.Equal(WatchAdLook.Greyed, picture.Color);
            Assert.True(noVideo.Visible);
            Assert.Equal("WATCH AD\n<size=20>no video yet", noVideo.Text);
            Assert.False(label.Visible);
        }

        // Only the interstitial has come: still nothing to watch here.
        service.LoadListener!.OnAdLoaded("video");
        h.Frame();
        LooksUnavailable();

        // The greyed button still takes a press and passes the request on. The service answers
        // with a failure, which must leave the look as it was.
        h.Click(button.GetComponent<UiButton>()!);
        Assert.Equal(1, service.Count("show rewardedVideo"));
        Assert.Equal(1, h.Log.Count("Showing rewarded video now"));
        service.ShowListener!.OnShowFailure("rewardedVideo", "NotLoaded", "placement rewardedVideo is not loaded");
        Assert.Contains("[ERROR] Failed to show ads. NotLoaded, placement rewardedVideo is not loaded", h.Log.Messages);
        h.Frame();
        LooksUnavailable();

        // Only a load of the rewarded placement brings the button back; the interstitial's load
        // above did not.
        service.LoadListener.OnAdLoaded("rewardedVideo");
        h.Frame();
        Assert.Equal(Color.White, picture.Color);
        Assert.True(label.Visible);
        // Only the start is compared, so the text size and the words after it can change without
        // breaking the test.
        Assert.StartsWith("WATCH AD\n<size=", label.Text, StringComparison.Ordinal);
        Assert.False(noVideo.Visible);

        // A video that starts is spent until the next load.
        h.Click(button.GetComponent<UiButton>()!);
        // The start of the show spends the video, without waiting for its completion.
        service.ShowListener.OnShowStart("rewardedVideo");
        h.Frame();
        LooksUnavailable();
    }
}
