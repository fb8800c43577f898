using Grove.Game.Audio;
using Grove.Platform;

namespace Grove.Game.Presentation;

/// <summary>
/// The title menu: start the game, quit, and the two links of the title screen. A link that no browser
/// could open is said on screen, in a short notice by its button, not only in the log.
/// </summary>
public class MainMenu : Behaviour
{
    public const string GameLevel = Levels.GameLevels.Game;

    /// <summary>Settings keys of the two links, with our own defaults.</summary>
    public const string PellamKey = "links.pellam";
    public const string GolwinKey = "links.golwin";
    public const string PellamDefault = "https://grove-game.example/pellam";
    public const string GolwinDefault = "https://grove-game.example/golwin";

    /// <summary>What the notice says before the link that could not be opened.</summary>
    public const string CouldNotOpen = "Could not open the link:\n";

    /// <summary>How long a notice stays, in seconds of game time.</summary>
    public const float NoticeSeconds = 6f;

    /// <summary>Level data: the notices by the two link buttons, hidden until a link fails.</summary>
    public UiText? pellamNotice;
    public UiText? golwinNotice;

    private readonly LinkNotice pellam = new();
    private readonly LinkNotice golwin = new();

    protected override void Start()
    {
        pellam.Text = pellamNotice;
        golwin.Text = golwinNotice;
        pellam.Hide();
        golwin.Hide();
        LeaveUpdates();
    }

    public void StartGame()
    {
        Level.Runtime.RequestLevel(GameLevel);
        AudioManager.Instance?.Play("PlantTree");
    }

    /// <summary>A normal quit: exit code 0, which launchers and scripts read as success.</summary>
    public void ExitGame() => Level.Runtime.Quit(0);

    public void Pellam() => Follow(pellam, Link(PellamKey, PellamDefault));

    public void Golwin() => Follow(golwin, Link(GolwinKey, GolwinDefault));

    // Runs only while a link's answer is awaited or a notice shows.
    protected override void Update()
    {
        var now = (float)Time.Now;
        var busy = pellam.Watch(now);
        busy |= golwin.Watch(now);
        if (!busy)
        {
            LeaveUpdates();
        }
    }

    private void Follow(LinkNotice notice, string url)
    {
        notice.Hide();
        notice.Pending = Services.Links.Open(url);
        ReturnToUpdates();
    }

    private string Link(string key, string fallback) =>
        Services.Settings.TryGetValue(key, out var url) && !string.IsNullOrWhiteSpace(url) ? url : fallback;

    /// <summary>One link button's request and its notice.</summary>
    private sealed class LinkNotice
    {
        private float hideAt = float.NegativeInfinity;

        public UiText? Text { get; set; }

        public LinkOpening? Pending { get; set; }

        /// <summary>Shows the notice once the request failed, hides it when its time is up; false when there is nothing left to watch.</summary>
        public bool Watch(float now)
        {
            if (Pending is { } opening && opening.Outcome != LinkOutcome.Opening)
            {
                Pending = null;
                if (opening.Outcome == LinkOutcome.Failed && Text != null)
                {
                    Text.Text = CouldNotOpen + opening.Address;
                    Text.GameObject.SetActive(true);
                    hideAt = now + NoticeSeconds;
                }
            }

            if (Text is { Visible: true } && now >= hideAt)
            {
                Hide();
            }

            return Pending != null || Text is { Visible: true };
        }

        public void Hide()
        {
            Text?.GameObject.SetActive(false);
            hideAt = float.NegativeInfinity;
        }
    }
}
