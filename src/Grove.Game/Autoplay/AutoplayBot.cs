using Grove.Game.Levels;
using Grove.Platform;

namespace Grove.Game.Autoplay;

/// <summary>
/// The built-in player: the game's demo mode and the player of long test runs. It plays only through
/// the controls a person has (walking and the grab and drop keys, taps on on-screen buttons), writing
/// them into the runtime's input before every frame; to decide it looks at the world and the record.
/// From the title it starts the game; in the game it follows the tutorial and then works the first
/// area for gold, buying tools, helpers and their upgrades, visitors and the second area in turn as
/// they become affordable.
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

    public AutoplayBot(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        this.runtime = runtime;
        view = new BotView(runtime);
        moves = new BotMoves(view);
        planner = new BotPlanner(view, moves);
    }

    /// <summary>Whether an advertisement covers the game (the window's card); the bot then waits and closes it.</summary>
    public Func<bool>? AdCardShowing { get; init; }

    /// <summary>Clicks the advertisement card's close button.</summary>
    public Action? CloseAdCard { get; init; }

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

        if (AdCardShowing?.Invoke() == true)
        {
            Write(BotIntent.Idle);
            WaitOutAdCard();
            return;
        }

        adCardSince = -1;
        Write(NextIntent());
    }

    private void WaitOutAdCard()
    {
        var now = (float)runtime.Clock.Now;
        if (adCardSince < 0)
        {
            adCardSince = now;
        }
        else if (now - adCardSince >= AdCardSeconds)
        {
            CloseAdCard?.Invoke();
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
