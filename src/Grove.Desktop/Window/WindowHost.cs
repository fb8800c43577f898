using System.Diagnostics;
using Grove.Desktop.Audio;
using Grove.Game.Levels;
using Grove.Platform;
using Raylib_cs;

namespace Grove.Desktop.Window;

/// <summary>
/// The game in a resizable raylib window: input from the keyboard and mouse, one frame of the game per
/// drawn frame (its time clamped to 0.1 s), then the picture. Closing the window is quitting.
/// </summary>
internal static class WindowHost
{
    public const float MaxFrameTime = 0.1f;

    public static int Run(GameOptions options, int seed, GameAssets assets, string dataDir, TextWriter stderr)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(assets);
        ArgumentNullException.ThrowIfNull(stderr);
        Raylib.SetTraceLogLevel(options.Verbose ? TraceLogLevel.Info : TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        Raylib.InitWindow(options.WindowWidth, options.WindowHeight, "Grove");
        if (!Raylib.IsWindowReady())
        {
            return CommandLine.Fail(stderr, "cannot open a window (is there a display?); --headless runs without one.");
        }

        // Escape belongs to the game (pause); only closing the window quits.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(320, 180);
        IAudioDevice? audio = null;
        try
        {
            using var session = GameSession.Start(options, seed, assets, dataDir, log => audio = RaylibAudioDevice.Open(log));
            using var renderer = new SceneRenderer(assets.Atlas);
            return Loop(session, renderer, audio as RaylibAudioDevice, stderr);
        }
        finally
        {
            (audio as IDisposable)?.Dispose();
            Raylib.CloseWindow();
        }
    }

    private static int Loop(GameSession session, SceneRenderer renderer, RaylibAudioDevice? audio, TextWriter stderr)
    {
        var runtime = session.Runtime;
        var limit = RunLimit.From(session.Options);
        var card = new AdCardView(renderer.Texts);
        long frames = 0;
        while (!Raylib.WindowShouldClose() && runtime.ExitCode == null && !limit.Reached(frames, runtime.Clock.Now))
        {
            var shown = PlatformServices.CardOf(session.Services.Ads);
            if (WindowInput.Read(runtime.Input, touchesAllowed: shown == null))
            {
                Raylib.ToggleBorderlessWindowed();
            }

            var dt = Raylib.GetFrameTime();
            dt = dt > 0 && float.IsFinite(dt) ? Math.Min(dt, MaxFrameTime) : 1f / 60f;
            PlatformServices.Pump(session.Services.Ads, dt);
            runtime.Frame(dt);
            audio?.Update(runtime.Level.Render.AudioSources);
            frames++;
            Draw(session, renderer, card, capture: false);
            if (frames == 1)
            {
                session.Log.Info($"first frame drawn {ElapsedSinceStart():F0} ms after start");
            }
        }

        // The last picture, drawn once more from the final state for the screenshot.
        var shot = session.Options.Screenshot != null ? Draw(session, renderer, card, capture: true) : null;
        session.Quit();
        var ok = true;
        if (shot is { } image)
        {
            ok = Screenshot.Write(image, session.Options.Screenshot!, stderr);
        }

        ok &= session.WriteDump(stderr);
        return ok ? session.ExitCode : Launcher.RunError;
    }

    private static Image? Draw(GameSession session, SceneRenderer renderer, AdCardView card, bool capture)
    {
        var width = Math.Max(1, Raylib.GetScreenWidth());
        var height = Math.Max(1, Raylib.GetScreenHeight());
        Raylib.BeginDrawing();
        renderer.Draw(session.Runtime.Level, width, height);
        if (PlatformServices.CardOf(session.Services.Ads) is { } shown)
        {
            card.Draw(shown, width, height);
        }

        // Read before the buffers swap: afterwards the back buffer holds nothing defined.
        Image? image = capture ? Raylib.LoadImageFromScreen() : null;
        Raylib.EndDrawing();
        return image;
    }

    private static double ElapsedSinceStart()
    {
        using var process = Process.GetCurrentProcess();
        return (DateTime.Now - process.StartTime).TotalMilliseconds;
    }
}
