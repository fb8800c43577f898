/*
 * Drives SimulatedAdService by hand and checks which callbacks a listener hears, and when.
 * Initialize, Load and Show never call back directly; Pump advances the simulated time and
 * delivers what is due. Ready returns a service that has been initialised and asked to load both
 * placements, together with the Recorder holding the callbacks so far. The order matters:
 * initialise, pump, load, pump past the load delay, then show.
 */
namespace Grove.Platform.Tests;

public sealed class AdsTests
{
    private const float Dt = 1f / 60f;

    /// <summary>Writes down every callback, in order.</summary>
    private sealed class Recorder : IAdInitializationListener, IAdLoadListener, IAdShowListener
    {
        public List<string> Heard { get; } = [];
        public Action<string>? OnHeard { get; set; }

        private void Add(string s)
        {
            // The entry is written before the hook runs, so a hook that throws still leaves its
            // callback on record. The hook runs inside the service's callback, which lets a test
            // make a new request or throw from there.
            Heard.Add(s);
            OnHeard?.Invoke(s);
        }

        public void OnInitializationComplete() => Add("init ok");
        public void OnInitializationFailed(string error, string message) => Add("init failed " + error);
        public void OnAdLoaded(string placementId) => Add("loaded " + placementId);
        public void OnAdFailedToLoad(string placementId, string error, string message) => Add($"load failed {placementId} {error}");
        public void OnShowFailure(string placementId, string error, string message) => Add($"show failed {placementId} {error}");
        public void OnShowStart(string placementId) => Add("start " + placementId);
        public void OnShowClick(string placementId) => Add("click " + placementId);
        public void OnShowComplete(string placementId, ShowCompletion completion) => Add($"complete {placementId} {completion}");
    }

    private static void Pump(SimulatedAdService ads, float seconds)
    {
        // Steps by whole sixtieths, so the time pumped can run about one step past the seconds
        // asked for; the tests leave margins for it.
        for (var t = 0f; t < seconds; t += Dt)
        {
            ads.Pump(Dt);
        }
    }

    /// <summary>
    /// In On mode the recorder ends up with three entries, init ok and one loaded line per
    /// placement. In Fail mode it holds three failures, and in Off mode nothing.
    /// </summary>
    private static (SimulatedAdService Ads, Recorder Heard) Ready(AdMode mode = AdMode.On)
    {
        var ads = new SimulatedAdService(mode, new Log());
        var r = new Recorder();
        ads.Initialize("1234567", testMode: false, r);
        // The loads have to wait for this pump, which completes initialisation; a load asked for
        // earlier fails with NotInitialized.
        ads.Pump(Dt);
        ads.Load("video", r);
        ads.Load("rewardedVideo", r);
        Pump(ads, 1f);
        return (ads, r);
    }

    [Fact]
    public void Callbacks_arrive_only_from_pump_never_inside_the_request()
    {
        var ads = new SimulatedAdService(AdMode.On, new Log());
        var r = new Recorder();
        ads.Initialize("1234567", false, r);
        Assert.Empty(r.Heard);
        Assert.False(ads.IsInitialized);

        // A listener that asks again from inside a callback hears back on a later pump.
        r.OnHeard = s =>
        {
            if (s == "init ok")
            {
                ads.Load("video", r);
            }
        };
        ads.Pump(Dt);
        Assert.Equal(["init ok"], r.Heard);
        Assert.True(ads.IsInitialized);

        // Half the delay is too short; a full delay on top makes one and a half, and the load is
        // reported.
        ads.Pump(SimulatedAdService.LoadDelay / 2);
        Assert.Equal(["init ok"], r.Heard);
        ads.Pump(SimulatedAdService.LoadDelay);
        Assert.Equal(["init ok", "loaded video"], r.Heard);
        Assert.True(ads.IsLoaded("video"));

        // The card opens at once, but its callbacks wait. Show and Close both happen before the
        // next pump, which then delivers start and complete in that order. The countdown has not
        // run, so the ad counts as Skipped.
        ads.Show("video", r);
        Assert.NotNull(ads.Current);
        Assert.Equal(["init ok", "loaded video"], r.Heard);
        ads.Close();
        Assert.Equal(2, r.Heard.Count);
        ads.Pump(Dt);
        Assert.Equal(["init ok", "loaded video", "start video", "complete video Skipped"], r.Heard);
    }

    [Theory]
    [InlineData("video", 5f)]
    [InlineData("rewardedVideo", 15f)]
    public void Closing_early_skips_and_closing_after_the_countdown_completes(string placement, float seconds)
    {
        var (ads, r) = Ready();
        ads.Show(placement, r);
        var card = ads.Current!;
        Assert.Equal(placement, card.PlacementId);
        Assert.Equal(seconds, card.SecondsLeft);
        Pump(ads, seconds - 0.5f);
        Assert.False(card.Finished);
        Assert.InRange(card.SecondsLeft, 0.4f, 0.6f);
        Assert.True(ads.Close());
        ads.Pump(Dt);
        Assert.Equal($"complete {placement} Skipped", r.Heard[^1]);
        Assert.Null(ads.Current);
        Assert.False(ads.Close());

        // Shown once per load: the next show needs a new load.
        ads.Show(placement, r);
        ads.Pump(Dt);
        Assert.Equal($"show failed {placement} NotLoaded", r.Heard[^1]);

        ads.Load(placement, r);
        Pump(ads, 1f);
        ads.Show(placement, r);
        // Running out the countdown reports nothing by itself: the card stays open, and Completed
        // is heard on the pump after Close.
        Pump(ads, seconds + 0.1f);
        Assert.True(ads.Current!.Finished);
        Assert.DoesNotContain(r.Heard, h => h == $"complete {placement} Completed");
        ads.Close();
        ads.Pump(Dt);
        Assert.Equal($"complete {placement} Completed", r.Heard[^1]);
    }

    [Fact]
    public void Auto_close_completes_by_itself_and_a_second_show_meanwhile_fails()
    {
        var (ads, r) = Ready();
        ads.AutoClose = true;
        ads.Show("video", r);
        ads.Show("rewardedVideo", r);
        ads.ClickAd();
        Pump(ads, 5.2f);
        Assert.Null(ads.Current);
        // The first three entries come from Ready and are skipped. The refused show does not
        // disturb the running ad, nor does it use up the loaded rewarded video.
        Assert.Equal(
            ["start video", "show failed rewardedVideo AlreadyShowing", "click video", "complete video Completed"],
            r.Heard.Skip(3));
        Assert.True(ads.IsLoaded("rewardedVideo"));
    }

    [Fact]
    public void Off_does_nothing_at_all_and_fail_reports_every_failure()
    {
        // Off stays silent even about the show it cannot serve, while Fail answers each request
        // with an error.
        var (off, heardOff) = Ready(AdMode.Off);
        off.Show("video", heardOff);
        Pump(off, 2f);
        Assert.False(off.IsSupported);
        Assert.Empty(heardOff.Heard);
        Assert.Null(off.Current);

        var (fail, heard) = Ready(AdMode.Fail);
        fail.Show("video", heard);
        fail.Pump(Dt);
        Assert.True(fail.IsSupported);
        Assert.False(fail.IsInitialized);
        Assert.Equal(
            ["init failed InitializationFailed", "load failed video LoadFailed", "load failed rewardedVideo LoadFailed", "show failed video NotLoaded"],
            heard.Heard);
    }

    [Fact]
    public void Loading_before_initialisation_fails_and_a_throwing_listener_is_logged()
    {
        var log = new Log();
        var ads = new SimulatedAdService(AdMode.On, log);
        var r = new Recorder();
        ads.Load("video", r);
        Pump(ads, 1f);
        Assert.Equal(["load failed video NotInitialized"], r.Heard);

        // Set only after the load failure was heard, so the hook throws once, on init ok. Pump
        // must log the exception and go on, leaving the service initialised.
        r.OnHeard = _ => throw new InvalidOperationException("listener bug");
        ads.Initialize("1234567", false, r);
        ads.Pump(Dt);
        Assert.Equal(1, log.ExceptionCount);
        Assert.True(ads.IsInitialized);
    }
    [Theory]
    [InlineData(AdMode.On, "rewardedVideo", AdCard.RewardEarnedLine, "complete rewardedVideo Completed")]
    [InlineData(AdMode.On, "video", AdCard.DoneLine, "complete video Completed")]
    [InlineData(AdMode.Fail, "rewardedVideo", AdCard.NothingToPlayLine, "show failed rewardedVideo NotLoaded")]
    public void A_done_card_says_how_it_ended_and_closes_itself_three_seconds_later_reporting_once(AdMode mode, string placement, string line, string reported)
    {
        var (ads, r) = Ready(mode);
        r.Heard.Clear();
        ads.Show(placement, r);
        var card = ads.Current!;
        var playing = mode == AdMode.On ? SimulatedAdService.DurationOf(placement) : 0f;
        if (playing > 0)
        {
            Pump(ads, playing - 0.2f);
            Assert.Null(card.EndLine);
        }

        Pump(ads, 0.3f);
        Assert.Equal(line, card.EndLine);
        Assert.DoesNotContain(r.Heard, h => h.StartsWith("complete", StringComparison.Ordinal));

        // The 3 s run from the end of the video, not from the last pump.
        Pump(ads, 2.6f);
        Assert.Same(card, ads.Current);
        // Time since the end is now about 0.1 + 2.6 = 2.7 s for a played ad and 0.3 + 2.6 = 2.9 s
        // for a failed one, so roughly 0.3 or 0.1 s remains.
        Assert.InRange(card.ClosesIn, 0.01f, 0.5f);
        Pump(ads, 0.3f);
        Assert.Null(ads.Current);
        // Five more seconds would bring out a second report. A played ad is named in two
        // callbacks, start and complete; a failed one only in show failed.
        Pump(ads, 5f);
        Assert.Equal(1, r.Heard.Count(h => h == reported));
        Assert.Equal(mode == AdMode.On ? 2 : 1, r.Heard.Count(h => h.Contains(placement, StringComparison.Ordinal)));
    }

    [Fact]
    public void An_interstitial_that_fails_to_show_opens_no_card_and_a_later_show_replaces_a_nothing_to_play_card()
    {
        var (ads, r) = Ready(AdMode.Fail);
        ads.Show("video", r);
        Assert.Null(ads.Current);

        // The rewarded placement gets a card even when it fails, unlike the video. That card does
        // not count as a running ad, so the second show is answered with NotLoaded and not
        // AlreadyShowing.
        ads.Show("rewardedVideo", r);
        Assert.True(ads.Current!.Failed);
        ads.Show("rewardedVideo", r);
        ads.Pump(Dt);
        Assert.Equal(2, r.Heard.Count(h => h == "show failed rewardedVideo NotLoaded"));
        Assert.DoesNotContain(r.Heard, h => h.Contains("AlreadyShowing", StringComparison.Ordinal));
    }

    /// <summary>
    /// 3 s is short of the 15 s countdown. 15.5 s is past it but within the three seconds before
    /// the card closes itself, so Escape still finds it open.
    /// </summary>
    [Theory]
    [InlineData(3f, "complete rewardedVideo Skipped")]
    [InlineData(15.5f, "complete rewardedVideo Completed")]
    public void Escape_while_a_card_shows_closes_it_and_never_reaches_the_game(float watched, string reported)
    {
        var (ads, r) = Ready();
        ads.Show("rewardedVideo", r);
        Pump(ads, watched);
        var input = new InputState();
        input.Tap(Key.Escape);
        // TakeKeys runs between the tap and BeginFrame, so Escape is gone before the frame can
        // report it. The card closes right here, without a pump; only its callback waits for one.
        ads.TakeKeys(input);
        input.BeginFrame(firstOfHostFrame: true);
        Assert.False(input.GetKeyDown(Key.Escape));
        Assert.Null(ads.Current);
        Pump(ads, 4f);
        Assert.Equal([reported], r.Heard.Where(h => h.StartsWith("complete", StringComparison.Ordinal)));

        // Without a card, Escape is the game's again.
        input.BeginFrame(firstOfHostFrame: true);
        input.Tap(Key.Escape);
        ads.TakeKeys(input);
        input.BeginFrame(firstOfHostFrame: true);
        Assert.True(input.GetKeyDown(Key.Escape));
    }
}
