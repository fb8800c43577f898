using Grove.Game.Levels;
using Grove.Platform;

namespace Grove.Game.Autoplay;

/// <summary>
/// The built-in player: the game's demo mode and the player of long test runs. It plays only through
/// the controls a person has (walking and the grab and drop keys, taps on on-screen buttons), writing
/// them into the runtime's input before every frame; to decide it looks at the world and the record.
/// From the title it starts the game; in the game it follows the tutorial and then works the areas
/// for gold and bananas, buying tools, helpers and their upgrades, the visitors and both later areas
/// in turn as they become affordable, until everything is bought. Each purchase is logged with the
/// game time it was made at ("autoplay: bought Tarrow at 1091 s").
/// </summary>
public sealed class AutoplayBot
{
    /// <summary>How long the bot lets an advertisement card run before it clicks the card's close button.</summary>
    public const float AdCardSeconds = 0.5f;

    private readonly Runtime runtime;
    private readonly BotView view;
    private readonly BotMoves moves;
    private readonly BotPlanner planner;
    private IEnumerator<BotIntent>? job;
    private float jobEnds;
    private float adCardSince = -1;
    private Level? level;
    private readonly bool[] bought = new bool[BotShopping.Purchases.Length];
    private bool allBought;
    private bool progressSeen;

    public AutoplayBot(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        this.runtime = runtime;
        view = new BotView(runtime);
        moves = new BotMoves(view);
        planner = new BotPlanner(view, moves);
    }

    /// <summary>The simulated advertising service, whose card covers the game wherever it runs, with or without a window.</summary>
    private SimulatedAdService? SimulatedAds => runtime.Services.Ads as SimulatedAdService;

    private bool CardShowing() => SimulatedAds?.Current != null;

    /// <summary>Whether the card may be closed without losing a reward: a rewarded video only once it has run out.</summary>
    private bool CardDone() => SimulatedAds?.Current is not { } card || card.Finished || card.PlacementId != SimulatedAdService.RewardedPlacement;

    private void CloseCard() => SimulatedAds?.Close();

    /// <summary>The job under way, for the log and for tests.</summary>
    public string JobName { get; private set; } = "";

    /// <summary>Writes this frame's controls into the runtime's input. Call before every frame.</summary>
    public void BeforeFrame()
    {
        if (runtime.Level != level)
        {
            level = runtime.Level;
            job = null;
        }

        if (CardShowing())
        {
            Write(BotIntent.Idle);
            WaitOutAdCard();
            return;
        }

        adCardSince = -1;
        NoteProgress();
        Write(NextIntent());
    }

    /// <summary>The area the bot works now, for tests and the log.</summary>
    public string Area => planner.Home.Name;

    private void NoteProgress()
    {
        if (allBought || runtime.Level.Name != GameLevels.Game || BotView.Record is not { } record)
        {
            return;
        }

        var all = true;
        for (var i = 0; i < bought.Length; i++)
        {
            if (!bought[i] && BotShopping.Purchases[i].Owned(record))
            {
                bought[i] = true;
                // What a loaded record owns already was not bought in this run.
                if (!progressSeen)
                {
                    continue;
                }

                runtime.Log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                    $"autoplay: bought {BotShopping.Purchases[i].Name} at {runtime.Clock.Now:F0} s (gold {record.gold}, bananas {record.bananas})"));
            }

            all &= bought[i];
        }

        progressSeen = true;
        if (all)
        {
            allBought = true;
            runtime.Log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"autoplay: everything bought at {runtime.Clock.Now:F0} s"));
        }
    }

    private void WaitOutAdCard()
    {
        var now = (float)runtime.Clock.Now;
        if (adCardSince < 0)
        {
            adCardSince = now;
        }
        else if (now - adCardSince >= AdCardSeconds && CardDone())
        {
            CloseCard();
            adCardSince = -1;
        }
    }

    private BotIntent NextIntent()
    {
        var now = (float)runtime.Clock.Now;
        for (var tries = 0; tries < 3; tries++)
        {
            if (job == null || now > jobEnds)
            {
                var next = runtime.Level.Name == GameLevels.Game ? planner.Next() : TitleJob();
                JobName = next.Name;
                job = next.Frames.GetEnumerator();
                jobEnds = now + next.MaxSeconds;
            }

            if (job.MoveNext())
            {
                return job.Current;
            }

            job = null;
        }

        return BotIntent.Idle;
    }

    /// <summary>Anywhere but the game level: press the button that starts the game.</summary>
    private BotJob TitleJob()
    {
        UiButton? play = null;
        foreach (var ui in runtime.Level.Render.Ui)
        {
            if (ui is UiButton { BindingName: "StartGame" } b)
            {
                play = b;
            }
        }

        return new BotJob("start the game", play != null ? Concat(moves.Click(play), BotMoves.Wait(0.5f)) : BotMoves.Wait(0.5f));
    }

    private static IEnumerable<BotIntent> Concat(IEnumerable<BotIntent> first, IEnumerable<BotIntent> second)
    {
        foreach (var i in first)
        {
            yield return i;
        }

        foreach (var i in second)
        {
            yield return i;
        }
    }

    private void Write(BotIntent intent)
    {
        var input = runtime.Input;
        input.SetKey(Key.A, intent.Walk < 0);
        input.SetKey(Key.D, intent.Walk > 0);
        if (intent.Grab)
        {
            input.Tap(Key.E);
        }
        else
        {
            input.SetKey(Key.E, false);
        }

        if (intent.Drop)
        {
            input.Tap(Key.Q);
        }
        else
        {
            input.SetKey(Key.Q, false);
        }

        if (intent.Tap is { } at)
        {
            input.TapTouch(at);
        }
    }
}
