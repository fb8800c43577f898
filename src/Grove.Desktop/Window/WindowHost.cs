using System.Diagnostics;
using Grove.Desktop.Audio;
using Grove.Game.Autoplay;
using Grove.Game.Levels;
using Grove.Platform;
using Raylib_cs;

namespace Grove.Desktop.Window;

/// <summary>
/// The game in a resizable raylib window: input from the keyboard and mouse, then the time since the last
/// drawn frame run as game frames of at most 1/60 s (see <see cref="Runtime.Frame"/>), then the picture,
/// once. Closing the window is quitting.
/// </summary>
internal static class WindowHost
{
    /// <summary>
    /// Opens the window while <paramref name="making"/> finishes the assets and the game's session (log,
    /// record, sound card, first level) is built behind it; nothing of the level draws before its first frame.
    /// </summary>
    public static int Run(GameOptions options, int seed, Task<GameAssets> making, string dataDir, QuitSignals signals, TextWriter stderr)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(making);
        ArgumentNullException.ThrowIfNull(stderr);
        if (!GameWindow.HasDisplay())
        {
            return NoWindow(stderr);
        }

        // With the folder's lock held: one copy of the game keeps the record of what a window's start compiles.
        JitProfile.Start(dataDir);
        // Before the sound card opens behind the window: the libraries' messages go to the log from the start.
        LibraryLog.Install();
        IAudioDevice? audio = null;
        var starting = Task.Run(() => GameSession.Start(options, seed, making, dataDir, log => audio = RaylibAudioDevice.Open(log)));
        try
        {
            using var window = GameWindow.Open(options.WindowWidth, options.WindowHeight, () => making.GetAwaiter().GetResult().Atlas, options.Verbose, options.Vsync, takePixels: true);
            using var session = starting.GetAwaiter().GetResult();
            LibraryLog.Drain(session.Log);
            return window == null ? NoWindow(stderr) : Loop(session, window, audio as RaylibAudioDevice, signals, stderr);
        }
        finally
        {
            (audio as IDisposable)?.Dispose();
        }
    }

    private static int NoWindow(TextWriter stderr) =>
        CommandLine.Fail(stderr, "cannot open a window (is there a display?); --headless runs without one.");

    private static int Loop(GameSession session, GameWindow window, RaylibAudioDevice? audio, QuitSignals signals, TextWriter stderr)
    {
        var runtime = session.Runtime;
        var ads = session.Services.Ads;
        var limit = RunLimit.From(session.Options);
        long frames = 0;
        var windowInput = new WindowInput(session.Settings.Current, session.Log);
        var settings = new DesktopSettings(session.Settings, session.Services.Prefs, session.Log, windowInput, window, session.Options.Vsync);
        settings.Start();
        // The bot waits while an advertisement card covers the game, then closes it, as it does headless.
        var bot = session.Options.Autoplay ? new AutoplayBot(runtime) : null;
        var input = new ScriptedInput(session.Options);
        var batch = FirstCatchUpBatch;
        // The game time a catch-up of the time away credited is not part of the run's own time, as headless;
        // its pictures are frames of the window like any other.
        var caughtUp = 0.0;
        while (!window.CloseRequested && !signals.Requested && runtime.ExitCode == null && !limit.Reached(frames, runtime.Clock.Now - caughtUp) && !input.ReplayDone)
        {
            // While an advertisement covers the window the game gets no touches; Enter or the pad closes it.
            var card = PlatformServices.CardOf(ads);
            if (windowInput.Read(runtime.Input, cardShowing: card != null, inMenus: runtime.Level.Render.Focus.Panel != null) && card is { CanClose: true } shown)
            {
                shown.Close();
            }

            settings.EachFrame();
            LibraryLog.Drain(session.Log);

            var dt = Raylib.GetFrameTime();
            dt = dt > 0 && float.IsFinite(dt) ? Math.Min(dt, Runtime.MaxFrameTime) : Runtime.GameFrameTime;
            if (runtime.Level.FastForward)
            {
                // A catch-up of the time away: as many game frames as fit in a picture's time, then the picture.
                var before = runtime.Clock.Now;
                CatchUp(runtime, ref batch);
                caughtUp += runtime.Clock.Now - before;
            }
            else
            {
                bot?.BeforeFrame();
                dt = input.BeforeFrame(runtime, dt);
                PlatformServices.Pump(ads, runtime.Input, dt);
                dt = runtime.Frame(dt);
                input.AfterFrame(runtime, dt);
            }

            if (runtime.Input.GetKeyDown(Key.F11))
            {
                settings.ToggleFullScreen();
            }

            audio?.Update(runtime.Level.Render.AudioSources);
            frames++;
            window.Draw(runtime.Level, PlatformServices.CardOf(ads), capture: false);
            if (frames == 1)
            {
                session.Log.Info($"first frame drawn {ElapsedSinceStart():F0} ms after start");
            }
        }

        // The last picture, drawn once more from the final state, for the screenshot.
        var shot = session.Options.Screenshot != null ? window.Draw(runtime.Level, PlatformServices.CardOf(ads), capture: true) : null;
        session.Quit();
        settings.Stop();
        LibraryLog.Drain(session.Log);
        var ok = true;
        if (shot is { } image)
        {
            ok = Screenshot.Write(image, session.Options.Screenshot!, stderr);
        }

        ok &= session.WriteDump(stderr);
        ok &= input.WriteRecording(stderr);
        return ok ? session.ExitCode : Launcher.RunError;
    }

    private const int FirstCatchUpBatch = 60;

    /// <summary>The wall time a catch-up spends between pictures: the window stays alive and Skip answers within it.</summary>
    private const double CatchUpSliceSeconds = 0.1;

    /// <summary>Runs one batch of catch-up frames and sizes the next one to take about a slice of wall time.</summary>
    private static void CatchUp(Runtime runtime, ref int batch)
    {
        var watch = Stopwatch.StartNew();
        var ran = runtime.FrameBatch(batch);
        var seconds = watch.Elapsed.TotalSeconds;
        if (ran == batch && seconds > 0)
        {
            var next = batch * CatchUpSliceSeconds / seconds;
            batch = (int)Math.Clamp(next, batch / 2.0, batch * 2.0);
            batch = Math.Max(1, batch);
        }
    }

    private static double ElapsedSinceStart()
    {
        using var process = Process.GetCurrentProcess();
        return (DateTime.Now - process.StartTime).TotalMilliseconds;
    }
}
