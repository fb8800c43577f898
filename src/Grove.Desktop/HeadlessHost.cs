using Grove.Game.Autoplay;
using Grove.Game.Levels;
using Grove.Platform;

namespace Grove.Desktop;

/// <summary>The game without a window or sound: fixed 1/60 s frames, as fast as the machine goes.</summary>
internal static class HeadlessHost
{
    public const float Step = 1f / 60f;

    /// <summary>Game frames between looks at the quit signals during a catch-up.</summary>
    private const int CatchUpBatch = 600;

    public static int Run(GameOptions options, int seed, GameAssets assets, string dataDir, QuitSignals signals, TextWriter stderr)
    {
        using var session = GameSession.Start(options, seed, assets, dataDir, _ => new SilentAudioDevice());
        var runtime = session.Runtime;
        var limit = RunLimit.From(options);
        var frames = limit.FixedFrames(Step);
        var bot = options.Autoplay ? new AutoplayBot(runtime) : null;
        var input = new ScriptedInput(options);
        // The game time a catch-up of the time away credited: not part of the run's own time.
        var caughtUp = 0.0;
        for (long i = 0; runtime.ExitCode == null && !signals.Requested; i++)
        {
            // A catch-up of the time away runs before the run's own frames, with no input and no drawing.
            var before = runtime.Clock.Now;
            while (runtime.Level.FastForward && runtime.ExitCode == null && !signals.Requested)
            {
                runtime.FrameBatch(CatchUpBatch);
            }

            caughtUp += runtime.Clock.Now - before;

            // A recorded run replays its own frames, up to the limit if one was given.
            if (input.GivesFrameTimes ? input.ReplayDone || limit.Reached(i, runtime.Clock.Now - caughtUp) : i >= frames)
            {
                break;
            }

            bot?.BeforeFrame();
            var step = input.BeforeFrame(runtime, Step);
            PlatformServices.Pump(session.Services.Ads, runtime.Input, step);
            step = runtime.Frame(step);
            input.AfterFrame(runtime, step);
        }

        session.Quit();
        var written = session.WriteDump(stderr);
        written &= input.WriteRecording(stderr);
        return written ? session.ExitCode : Launcher.RunError;
    }
}
