using System.Globalization;
using Grove.Game.Audio;
using Grove.Platform;

namespace Grove.Game.Presentation;

/// <summary>
/// The settings panel of the title screen and the pause menu: the two volumes (heard at once), the
/// window's switches and the five keys. Every change is put in force and stored at once; a volume
/// dragged along its bar is stored when the drag ends. The game goes on underneath, as with the
/// pause menu. Its behaviour sits on an object that stays active; the panel is its <see cref="panel"/>.
/// </summary>
public class SettingsPanel : Behaviour
{
    /// <summary>How far one press of a volume's minus or plus button moves it.</summary>
    public const float VolumeStep = 0.1f;

    public static SettingsPanel? Instance;

    // Level data: the store, the shown part and the widgets that show the values.
    public SettingsStore? settings;
    public GameObject? panel;
    public UiImage? musicTrack;
    public UiImage? musicFill;
    public UiText? musicValue;
    public UiImage? effectsTrack;
    public UiImage? effectsFill;
    public UiText? effectsValue;
    public SwitchLook? fullScreen;
    public SwitchLook? vsync;
    public SwitchLook? quiet;
    public SwitchLook? reduceMotion;
    public UiText? textSizeText;
    public UiText[] keyTexts = [];
    public UiText? message;

    private PlayerSettings working = new();
    private GameAction? listening;
    private long listenFrame = -1;
    private long escapeFrame = -1;
    private UiImage? dragging;
    private int seenVersion = -1;

    public bool IsOpen => panel != null && panel.ActiveSelf;

    /// <summary>The action waiting for a key, if the panel waits for one.</summary>
    public GameAction? Listening => listening;

    /// <summary>The line under the controls: why a key was refused, or what the panel waits for.</summary>
    public string Message => message?.Text ?? "";

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }

    public void Open()
    {
        if (panel == null || settings == null)
        {
            return;
        }

        AudioManager.Instance?.Play("Select");
        working = settings.Current;
        seenVersion = settings.Version;
        listening = null;
        dragging = null;
        Say("");
        panel.SetActive(true);
        Refresh();
    }

    public void Close()
    {
        if (!IsOpen)
        {
            return;
        }

        AudioManager.Instance?.Play("Select");
        CommitDrag();
        listening = null;
        panel!.SetActive(false);
    }

    /// <summary>
    /// The pause key (Escape) this frame, seen by whoever looks first: while the panel is open it
    /// belongs to the panel, which closes (or, waiting for a key, takes it as the key). True when the
    /// panel took it; the pause menu then leaves it alone.
    /// </summary>
    public bool TakeEscape()
    {
        if (escapeFrame == Time.Frame)
        {
            return true;
        }

        if (!IsOpen)
        {
            return false;
        }

        escapeFrame = Time.Frame;
        if (listening == null)
        {
            Close();
        }

        return true;
    }

    protected override void Update()
    {
        if (!IsOpen)
        {
            return;
        }

        settings?.CheckWrites();
        if (Input.GetKeyDown(Key.Escape))
        {
            TakeEscape();
        }

        // Changed elsewhere meanwhile (F11 switches full screen): show and keep what is in force. A bar
        // being dragged keeps its volume, so that letting it go does not undo the change made elsewhere.
        if (settings != null && settings.Version != seenVersion)
        {
            var dragged = working;
            working = settings.Current;
            if (dragging != null && dragging == musicTrack)
            {
                working.MusicVolume = dragged.MusicVolume;
            }
            else if (dragging != null)
            {
                working.EffectsVolume = dragged.EffectsVolume;
            }

            seenVersion = settings.Version;
            Refresh();
        }

        if (listening is { } action && Time.Frame > listenFrame && Input.PressedKeyName is { } key)
        {
            listening = null;
            var refusal = working.Bind(action, key);
            Say(refusal ?? "");
            if (refusal == null)
            {
                Commit();
            }
            else
            {
                AudioManager.Instance?.Play("CantAfford");
            }

            Refresh();
        }

        Drag();
    }

    public void MusicDown() => StepVolume(music: true, -VolumeStep);
    public void MusicUp() => StepVolume(music: true, VolumeStep);
    public void EffectsDown() => StepVolume(music: false, -VolumeStep);
    public void EffectsUp() => StepVolume(music: false, VolumeStep);

    public void ToggleFullScreen() => Toggle(s => s.FullScreen = !s.FullScreen);
    public void ToggleVSync() => Toggle(s => s.VSync = !s.VSync);
    public void ToggleQuietInBackground() => Toggle(s => s.QuietInBackground = !s.QuietInBackground);
    public void ToggleReduceMotion() => Toggle(s => s.ReduceMotion = !s.ReduceMotion);

    /// <summary>The next text size, from the largest back to the smallest.</summary>
    public void NextTextSize() => Toggle(s =>
    {
        var sizes = PlayerSettings.TextSizes;
        var i = 0;
        while (i < sizes.Count && sizes[i] != s.TextSize)
        {
            i++;
        }

        s.TextSize = sizes[(i + 1) % sizes.Count];
    });

    /// <summary>Waits for the next key to bind it to the action; pressing the same row again stops waiting.</summary>
    public void ListenFor(int action)
    {
        if (action < 0 || action >= PlayerSettings.ActionCount)
        {
            return;
        }

        AudioManager.Instance?.Play("Select");
        var which = (GameAction)action;
        if (listening == which)
        {
            listening = null;
            Say("");
        }
        else
        {
            listening = which;
            listenFrame = Time.Frame;
            Say($"Press a key for {PlayerSettings.ActionName(which)}");
        }

        Refresh();
    }

    /// <summary>Everything back as a new player finds it.</summary>
    public void Defaults()
    {
        AudioManager.Instance?.Play("Select");
        working = new PlayerSettings();
        listening = null;
        Say("Settings are back to their defaults");
        Commit();
        Refresh();
    }

    private void StepVolume(bool music, float step)
    {
        // Rounded to the step, so that ten presses always reach the end.
        float Next(float v) => Math.Clamp(MathF.Round((v + step) / VolumeStep) * VolumeStep, 0, 1);
        if (music)
        {
            working.MusicVolume = Next(working.MusicVolume);
        }
        else
        {
            working.EffectsVolume = Next(working.EffectsVolume);
        }

        Commit();
        Refresh();
        AudioManager.Instance?.Play("Select");
    }

    private void Toggle(Action<PlayerSettings> change)
    {
        AudioManager.Instance?.Play("Select");
        change(working);
        Commit();
        Refresh();
    }

    /// <summary>A touch on a volume's bar sets it from where the bar was touched, heard as it moves.</summary>
    private void Drag()
    {
        if (Input.TouchCount > 0)
        {
            var at = Input.FirstTouch;
            if (Input.TouchBegan)
            {
                dragging = Over(musicTrack, at) ? musicTrack : Over(effectsTrack, at) ? effectsTrack : null;
            }

            if (dragging != null)
            {
                var rect = RenderLists.ScreenRect(dragging, Input);
                var v = Math.Clamp((at.X - rect.X) / Math.Max(1, rect.Width), 0, 1);
                if (dragging == musicTrack)
                {
                    working.MusicVolume = v;
                }
                else
                {
                    working.EffectsVolume = v;
                }

                AudioManager.Instance?.SetPlayerVolumes(working.MusicVolume, working.EffectsVolume);
                Refresh();
            }
        }
        else if (dragging != null)
        {
            CommitDrag();
            if (Input.TouchEnded)
            {
                AudioManager.Instance?.Play("Select");
            }
        }
    }

    private void CommitDrag()
    {
        if (dragging != null)
        {
            dragging = null;
            Commit();
        }
    }

    private bool Over(UiImage? track, System.Numerics.Vector2 at)
    {
        if (track == null || !track.Visible)
        {
            return false;
        }

        var r = RenderLists.ScreenRect(track, Input);
        // A little above and below the thin bar still counts.
        return new RectF(r.X - 10, r.Y - 20, r.Width + 20, r.Height + 40).Contains(at);
    }

    private void Commit()
    {
        if (settings != null)
        {
            settings.Change(working);
            seenVersion = settings.Version;
        }

        AudioManager.Instance?.SetPlayerVolumes(working.MusicVolume, working.EffectsVolume);
    }

    private void Say(string text)
    {
        message?.Text = text;
    }

    private void Refresh()
    {
        ShowVolume(musicTrack, musicFill, musicValue, working.MusicVolume);
        ShowVolume(effectsTrack, effectsFill, effectsValue, working.EffectsVolume);
        fullScreen?.Show(working.FullScreen);
        vsync?.Show(working.VSync);
        quiet?.Show(working.QuietInBackground);
        reduceMotion?.Show(working.ReduceMotion);
        textSizeText?.Text = SettingsText.Percent(working.TextSize) + "%";
        for (var i = 0; i < keyTexts.Length && i < PlayerSettings.ActionCount; i++)
        {
            keyTexts[i].Text = listening == (GameAction)i ? "..." : working.KeyFor((GameAction)i);
        }
    }

    private static void ShowVolume(UiImage? track, UiImage? fill, UiText? value, float volume)
    {
        if (track != null && fill != null)
        {
            fill.Size = new System.Numerics.Vector2(track.Size.X * volume, track.Size.Y);
        }

        value?.Text = MathF.Round(volume * 100).ToString(CultureInfo.InvariantCulture) + "%";
    }
}

/// <summary>
/// An on/off switch of the settings panel, which shows its state three ways: the word ("On", "Off"),
/// the colour (a green face and track for on, grey and dark for off) and the shape (a filled knob at
/// the right end of its track for on, a hollow one at the left end for off).
/// </summary>
public sealed class SwitchLook
{
    public const string OnWord = "On";
    public const string OffWord = "Off";

    /// <summary>How far the knob sits from the middle of its track, to the right for on.</summary>
    public const float KnobTravel = 20f;

    public static readonly Color OnTrack = new(0.45f, 0.85f, 0.35f);
    public static readonly Color OffTrack = new(0.15f, 0.13f, 0.12f);

    // Level data: the widgets and the pictures for either state.
    public UiText? word;
    public UiImage? face;
    public UiImage? track;
    public UiImage? knob;
    public Sprite? faceOn;
    public Sprite? faceOff;
    public Sprite? knobOn;
    public Sprite? knobOff;

    /// <summary>Where the knob's track sits on the switch; the knob sits either side of it.</summary>
    public float trackX;

    /// <summary>The state shown now.</summary>
    public bool On { get; private set; }

    public void Show(bool on)
    {
        On = on;
        word?.Text = on ? OnWord : OffWord;
        face?.Sprite = on ? faceOn : faceOff;
        track?.Color = on ? OnTrack : OffTrack;
        if (knob != null)
        {
            knob.Sprite = on ? knobOn : knobOff;
            knob.Offset = new System.Numerics.Vector2(trackX + (on ? KnobTravel : -KnobTravel), knob.Offset.Y);
        }
    }
}
