using Grove.Game.Autoplay;
using Grove.Game.Levels;
using Grove.Platform;

namespace Grove.Desktop;

/// <summary>The game without a window or sound: fixed 1/60 s frames, as fast as the machine goes.</summary>
internal static class HeadlessHost
{
    public const float Step = 1f / 60f;

    public static int Run(GameOptions options, int seed, GameAssets assets, string dataDir, QuitSignals signals, TextWriter stderr)
    {
        using var session = GameSession.Start(options, seed, assets, dataDir, _ => new SilentAudioDevice());
        var runtime = session.Runtime;
        var limit = RunLimit.From(options);
        var frames = limit.FixedFrames(Step);
        var bot = options.Autoplay ? new AutoplayBot(runtime) : null;
        var input = new ScriptedInput(options);
        for (long i = 0; runtime.ExitCode == null && !signals.Requested; i++)
        {
            // A recorded run replays its own frames, up to the limit if one was given.
            if (input.GivesFrameTimes ? input.ReplayDone || limit.Reached(i, runtime.Clock.Now) : i >= frames)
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
