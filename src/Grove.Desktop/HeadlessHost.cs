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
        var frames = RunLimit.From(options).FixedFrames(Step);
        var bot = options.Autoplay ? new AutoplayBot(runtime) : null;
        for (long i = 0; i < frames && runtime.ExitCode == null && !signals.Requested; i++)
        {
            PlatformServices.Pump(session.Services.Ads, Step);
            bot?.BeforeFrame();
            runtime.Frame(Step);
        }

        session.Quit();
        var written = session.WriteDump(stderr);
        return written ? session.ExitCode : Launcher.RunError;
    }
}
