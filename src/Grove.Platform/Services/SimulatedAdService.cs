namespace Grove.Platform;

/// <summary>How the desktop's stand-in for an advertising network behaves (<c>--ads on|off|fail</c>).</summary>
public enum AdMode { On, Off, Fail }

/// <summary>Error kinds the simulated network reports.</summary>
public enum AdError { NotInitialized, InitializationFailed, LoadFailed, NotLoaded, AlreadyShowing }

/// <summary>
/// A stand-in advertising network for the desktop: initialisation and loading succeed (or fail, or the
/// service is absent, by <see cref="AdMode"/>), and showing opens an <see cref="AdCard"/> that the host
/// draws. Every callback is delivered from <see cref="Pump"/>, which the host calls once per frame
/// between frames, never from inside the call that caused it. The countdown, and a done card's wait
/// before it closes itself, run in the time given to Pump. The card is the network's own screen: while it
/// shows it takes Escape before the game sees it (<see cref="TakeKeys"/>).
/// </summary>
public sealed class SimulatedAdService : IAdService
{
    public const string VideoPlacement = "video";
    public const string RewardedPlacement = "rewardedVideo";

    /// <summary>Simulated time a load takes.</summary>
    public const float LoadDelay = 0.5f;

    private readonly List<Pending> pending = [];
    private readonly List<Pending> due = [];
    private readonly HashSet<string> loaded = new(StringComparer.Ordinal);
    private readonly Log log;
    private double now;
    private long sequence;

    private readonly record struct Pending(double DueAt, long Sequence, string What, Action Deliver);

    public SimulatedAdService(AdMode mode, Log log, bool autoClose = false)
    {
        ArgumentNullException.ThrowIfNull(log);
        Mode = mode;
        this.log = log;
        AutoClose = autoClose;
    }

    public AdMode Mode { get; }

    /// <summary>
    /// Close the card as soon as its countdown runs out (headless runs, where nobody clicks), instead of
    /// <see cref="AdCard.SelfCloseSeconds"/> later.
    /// </summary>
    public bool AutoClose { get; set; }

    public bool IsSupported => Mode != AdMode.Off;
    public bool IsInitialized { get; private set; }

    /// <summary>The card being shown, or none.</summary>
    public AdCard? Current { get; private set; }

    /// <summary>How long a placement's card runs: 15 s for a rewarded video, 5 s for anything else.</summary>
    public static float DurationOf(string placementId) => placementId == RewardedPlacement ? 15f : 5f;

    public bool IsLoaded(string placementId) => loaded.Contains(placementId);

    public void Initialize(string gameId, bool testMode, IAdInitializationListener listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        if (Mode == AdMode.Off)
        {
            return;
        }

        if (Mode == AdMode.Fail)
        {
            log.Info("ads: initialisation failed (simulated)");
            Later(0, "initialisation", () => listener.OnInitializationFailed(nameof(AdError.InitializationFailed), "simulated failure"));
            return;
        }

        log.Info($"ads: initialising (simulated{(testMode ? ", test mode" : "")})");
        Later(0, "initialisation", () =>
        {
            IsInitialized = true;
            listener.OnInitializationComplete();
        });
    }

    public void Load(string placementId, IAdLoadListener listener)
    {
        ArgumentNullException.ThrowIfNull(placementId);
        ArgumentNullException.ThrowIfNull(listener);
        if (Mode == AdMode.Off)
        {
            return;
        }

        if (Mode == AdMode.Fail)
        {
            Later(LoadDelay, "load", () => listener.OnAdFailedToLoad(placementId, nameof(AdError.LoadFailed), "simulated failure"));
            return;
        }

        Later(LoadDelay, "load", () =>
        {
            if (!IsInitialized)
            {
                listener.OnAdFailedToLoad(placementId, nameof(AdError.NotInitialized), "the service is not initialised");
                return;
            }

            loaded.Add(placementId);
            listener.OnAdLoaded(placementId);
        });
    }

    public void Show(string placementId, IAdShowListener listener)
    {
        ArgumentNullException.ThrowIfNull(placementId);
        ArgumentNullException.ThrowIfNull(listener);
        if (Mode == AdMode.Off)
        {
            return;
        }

        if (Current is { Failed: true })
        {
            // A card that only says there was nothing to play gives way to the next show.
            Current = null;
        }

        if (Current != null)
        {
            Later(0, "show", () => listener.OnShowFailure(placementId, nameof(AdError.AlreadyShowing), "another ad is being shown"));
            return;
        }

        if (!loaded.Remove(placementId))
        {
            Later(0, "show", () => listener.OnShowFailure(placementId, nameof(AdError.NotLoaded), $"placement {placementId} is not loaded"));
            if (placementId == RewardedPlacement)
            {
                // The player asked for this one: the card says there is nothing to play, then goes.
                Current = new AdCard(placementId, 0, listener, rewarded: true, failed: true);
                log.Info($"ads: nothing to show for {placementId}");
            }

            return;
        }

        var card = new AdCard(placementId, DurationOf(placementId), listener, rewarded: placementId == RewardedPlacement);
        Current = card;
        log.Info($"ads: showing {placementId}");
        Later(0, "show", () => listener.OnShowStart(placementId));
    }

    /// <summary>The player clicked the advertisement itself.</summary>
    public void ClickAd()
    {
        if (Current is { } card)
        {
            Later(0, "click", () => card.Listener.OnShowClick(card.PlacementId));
        }
    }

    /// <summary>
    /// Closes the card: watched to the end if its countdown has run out, skipped otherwise. The listener
    /// hears of it on the next <see cref="Pump"/>, once, whichever way the card was closed (its button, a
    /// key, or by itself). A card that had nothing to play reports nothing more. False if no card is open.
    /// </summary>
    public bool Close()
    {
        if (Current is not { } card)
        {
            return false;
        }

        Current = null;
        if (card.Failed)
        {
            log.Info($"ads: closed {card.PlacementId}: nothing was shown");
            return true;
        }

        var completion = card.Finished ? ShowCompletion.Completed : ShowCompletion.Skipped;
        log.Info($"ads: closed {card.PlacementId}: {completion}");
        Later(0, "show", () => card.Listener.OnShowComplete(card.PlacementId, completion));
        return true;
    }

    /// <summary>
    /// While a card shows, Escape (and the gamepad's back button, which the window reads as Escape) is the
    /// card's: the game does not see the press, so no menu opens behind the card, and the card closes if
    /// it may. Hosts call this before each frame, after every input for the frame is written.
    /// </summary>
    public void TakeKeys(InputState input)
    {
        ArgumentNullException.ThrowIfNull(input);
        if (Current is { } card && input.TakePress(Key.Escape) && (card.CanCloseEarly || card.Finished))
        {
            Close();
        }
    }

    /// <summary>
    /// Lets <paramref name="deltaTime"/> seconds pass and delivers the callbacks that fell due. Callbacks
    /// asked for while delivering wait for the next call.
    /// </summary>
    public void Pump(float deltaTime)
    {
        if (deltaTime > 0)
        {
            now += deltaTime;
            if (Current is { } card)
            {
                // The part of the step past the end of the countdown already counts towards the self-close.
                var pastEnd = deltaTime - card.SecondsLeft;
                card.SecondsLeft = Math.Max(0, card.SecondsLeft - deltaTime);
                if (card.Finished)
                {
                    card.ClosesIn = Math.Max(0, card.ClosesIn - Math.Max(0, pastEnd));
                    if (AutoClose || card.ClosesIn <= 0)
                    {
                        Close();
                    }
                }
            }
        }

        if (pending.Count == 0)
        {
            return;
        }

        // Only what was asked for before this call, so nothing is answered from inside its own request.
        var last = sequence;
        due.Clear();
        for (var i = pending.Count - 1; i >= 0; i--)
        {
            if (pending[i].DueAt <= now + 1e-9 && pending[i].Sequence < last)
            {
                due.Add(pending[i]);
                pending.RemoveAt(i);
            }
        }

        due.Sort(static (a, b) => a.DueAt != b.DueAt ? a.DueAt.CompareTo(b.DueAt) : a.Sequence.CompareTo(b.Sequence));
        foreach (var p in due)
        {
            try
            {
                p.Deliver();
            }
            catch (Exception ex)
            {
                // A listener's bug must not take the host down with it.
                log.Exception("ad listener (" + p.What + ")", ex);
            }
        }

        due.Clear();
    }

    private void Later(float seconds, string what, Action deliver) => pending.Add(new Pending(now + seconds, sequence++, what, deliver));
}
