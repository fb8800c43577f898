using Grove.Game.Audio;
using Grove.Platform;

namespace Grove.Game.Presentation;

/// <summary>The title menu: start the game, quit, and the two links of the title screen.</summary>
public class MainMenu : Behaviour
{
    public const string GameLevel = Levels.GameLevels.Game;

    /// <summary>Settings keys of the two links, with our own defaults.</summary>
    public const string PellamKey = "links.pellam";
    public const string GolwinKey = "links.golwin";
    public const string PellamDefault = "https://grove-game.example/pellam";
    public const string GolwinDefault = "https://grove-game.example/golwin";

    public void StartGame()
    {
        Level.Runtime.RequestLevel(GameLevel);
        AudioManager.Instance?.Play("PlantTree");
    }

    /// <summary>A normal quit: exit code 0, which launchers and scripts read as success.</summary>
    public void ExitGame() => Level.Runtime.Quit(0);

    public void Pellam() => Services.Links.Open(Link(PellamKey, PellamDefault));

    public void Golwin() => Services.Links.Open(Link(GolwinKey, GolwinDefault));

    private string Link(string key, string fallback) =>
        Services.Settings.TryGetValue(key, out var url) && !string.IsNullOrWhiteSpace(url) ? url : fallback;
}
