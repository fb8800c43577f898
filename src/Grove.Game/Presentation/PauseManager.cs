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

    private long lastEscapeFrame = -1;

    public bool IsOpen => Exists && GameObject.ActiveSelf;

    protected override void Start()
    {
        Instance = this;
        GameObject.SetActive(false);
    }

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

        // The settings panel over the menu takes the press for itself (it closes, back to this menu).
        if (SettingsPanel.Instance is { } settings && settings.Exists && settings.TakeEscape())
        {
            return;
        }

        OpenClose();
    }

    /// <summary>Brings the record's tree layout up to date in memory; the next store of the record takes it along.</summary>
    public void SaveGame() => WriteLayout();

    public void Exit()
    {
        WriteLayout();
        SaveManager.Instance?.Save();
        Level.Runtime.Quit(1);
    }

    public void MuteMusic()
    {
        AudioManager.Instance?.Play("Select");
        AudioManager.Instance?.MuteMusic();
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
