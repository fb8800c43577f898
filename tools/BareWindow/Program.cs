using System.Diagnostics;
using Raylib_cs;

// Opens a window and the audio device as the game does, clears the window for the given number of frames
// (default 1) and says when the first one was drawn.
var frames = args.Length > 0 && int.TryParse(args[0], out var n) ? n : 1;
Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
Raylib.InitWindow(1280, 720, "Bare window");
// The game opens the sound card before its first frame; its sounds are loaded when first played.
Raylib.InitAudioDevice();
for (var i = 0; i < frames && !Raylib.WindowShouldClose(); i++)
{
    Raylib.BeginDrawing();
    Raylib.ClearBackground(new Color(40, 120, 200, 255));
    Raylib.EndDrawing();
    if (i == 0)
    {
        using var process = Process.GetCurrentProcess();
        Console.Error.WriteLine($"first frame drawn {(DateTime.Now - process.StartTime).TotalMilliseconds:F0} ms after start");
    }
}

if (Raylib.IsAudioDeviceReady())
{
    Raylib.CloseAudioDevice();
}

Raylib.CloseWindow();
