using Grove.Platform;

namespace Grove.Desktop;

/// <summary>
/// The command line's input script and recording around the frames of either host: the script
/// writes its input (and, for a recorded run, each frame's length) before a frame, the recorder
/// notes what the frame saw after it, and the recording is written when the run stops.
/// </summary>
internal sealed class ScriptedInput
{
    private readonly InputScript? script;
    private readonly InputRecorder? recorder;
    private readonly string? recordPath;
    private double frameStart;

    public ScriptedInput(GameOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        script = options.InputScript is { } events ? new InputScript(events) : null;
        recordPath = options.RecordInput;
        recorder = recordPath != null ? new InputRecorder() : null;
    }

    /// <summary>A recorded run being replayed has played all its frames.</summary>
    public bool ReplayDone => script is { HasFrames: true, FramesLeft: 0 };

    /// <summary>The script is a recorded run: it, not the host, says how long each frame lasts.</summary>
    public bool GivesFrameTimes => script is { HasFrames: true };

    /// <summary>
    /// Before a frame, after the devices (or the bot) wrote theirs: the script's input; the frame's length,
    /// a recorded one no longer than a host frame may catch up on.
    /// </summary>
    public float BeforeFrame(Runtime runtime, float hostStep)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        frameStart = runtime.Clock.SinceLevelLoad;
        return script?.BeforeFrame(runtime.Input, frameStart) is { } recorded ? Math.Min(recorded, Runtime.MaxFrameTime) : hostStep;
    }

    /// <summary>After a frame: <paramref name="step"/> is the time it ran, as <see cref="Runtime.Frame"/> said.</summary>
    public void AfterFrame(Runtime runtime, float step)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        recorder?.Record(runtime.Input, frameStart, step);
    }

    /// <summary>Writes the recording, if one was asked for; false (with a message) if it could not be written.</summary>
    public bool WriteRecording(TextWriter stderr)
    {
        ArgumentNullException.ThrowIfNull(stderr);
        if (recorder == null || recordPath == null)
        {
            return true;
        }

        try
        {
            var text = InputScriptText.Format(recorder.Events);
            OutputFile.Write(recordPath, temp => File.WriteAllText(temp, text));
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            stderr.WriteLine($"grove: cannot write the recorded input to \"{recordPath}\": {ex.Message}");
            return false;
        }
    }
}
