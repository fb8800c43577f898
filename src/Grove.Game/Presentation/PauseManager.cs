using Grove.Game.Audio;
using Grove.Game.State;
using Grove.Game.World;
using Grove.Platform;

namespace Grove.Game.Presentation;

/// <summary>
/// The pause menu; open exactly when its object is active. The game goes on underneath: only the
/// player's own controls wait while it is open. It closes itself on its first frame.
/// </summary>
public class PauseManager : Behaviour
{
    public static PauseManager? Instance;

    /// <summary>The captions of the music and effects switches: they say whether each is on.</summary>
    public UiText? musicLabel;
    public UiText? sfxLabel;

    /// <summary>The switches' button pictures when on and when off (level data).</summary>
    public Sprite? switchOn;
    public Sprite? switchOff;

    private long lastEscapeFrame = -1;

    public bool IsOpen => Exists && GameObject.ActiveSelf;

    protected override void Start()
    {
        Instance = this;
        GameObject.SetActive(false);
    }

    protected override void OnEnable() => ShowSwitches();

    protected override void Update()
    {
        if (Input.GetKeyDown(Key.Escape))
        {
            OpenCloseByEscape();
        }
    }

    protected override void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }

    public void OpenClose()
    {
        AudioManager.Instance?.Play("Select");
        GameObject.SetActive(!GameObject.ActiveSelf);
    }

    /// <summary>
    /// Escape toggles the menu once per press. Both the player's input and the open menu see the same
    /// press in the same frame; whichever runs first toggles, the other finds the frame already used.
    /// </summary>
    public void OpenCloseByEscape()
    {
        var frame = Time.Frame;
        if (frame == lastEscapeFrame)
        {
            return;
        }

        lastEscapeFrame = frame;

        // A panel over the menu (settings, stats) takes the press for itself (it closes, back to this menu).
        if (SettingsPanel.Instance is { } settings && settings.Exists && settings.TakeEscape())
        {
            return;
        }

        if (StatsPanel.Instance is { } stats && stats.Exists && stats.TakeEscape())
        {
            return;
        }

        OpenClose();
    }

    /// <summary>Writes the tree layout into the record and stores it, and says so.</summary>
    public void SaveGame()
    {
        WriteLayout();
        SaveManager.Instance?.Save();
        GameUI.Instance?.ShowNotice(SavedNotice);
    }

    public const string SavedNotice = "Saved";

    public void Exit()
    {
        WriteLayout();
        SaveManager.Instance?.Save();
        // A normal quit exits 0; a last store that fails turns it into a failure on its way out.
        Level.Runtime.Quit(0);
    }

    public void MuteMusic()
    {
        AudioManager.Instance?.Play("Select");
        AudioManager.Instance?.MuteMusic();
        ShowSwitches();
    }

    public void MuteSfx()
    {
        var audio = AudioManager.Instance;
        if (audio == null)
        {
            return;
        }

        audio.Play("Select");
        audio.MuteSounds();
        ShowSwitches();
    }

    public static string SwitchCaption(string what, bool on) => what + (on ? ": ON" : ": OFF");

    private void ShowSwitches()
    {
        var audio = AudioManager.Instance;
        ShowSwitch(musicLabel, "Music", audio is not { muteMusic: true });
        ShowSwitch(sfxLabel, "Sound", audio is not { muted: true });
    }

    /// <summary>A switch says ON or OFF, and an off switch's button is grey.</summary>
    private void ShowSwitch(UiText? label, string what, bool on)
    {
        if (label == null)
        {
            return;
        }

        label.Text = SwitchCaption(what, on);
        if ((on ? switchOn : switchOff) is { } picture && label.Transform.Parent?.GameObject.GetComponent<UiImage>() is { } button)
        {
            button.Sprite = picture;
        }
    }

    private static void WriteLayout()
    {
        var grid = GroundGrid.Instance;
        if (grid != null)
        {
            SaveManager.Instance?.state.SaveTree(grid.LayoutForSaving());
        }
    }
}
