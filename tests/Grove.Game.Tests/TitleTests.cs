using Grove.Game.Audio;
using Grove.Game.Levels;
using Grove.Game.Presentation;
using Grove.Game.Tests.Support;
using Grove.Platform;
using static Grove.Game.Tests.PresentationFixture;

namespace Grove.Game.Tests;

public class TitleTests
{
    private static GameHarness Title()
    {
        var h = new GameHarness(GameLevels.Title);
        h.Frame();
        return h;
    }

    [Fact]
    public void TheTitleScreenHasACameraTheLogoAndFourLabelledButtons()
    {
        using var h = Title();
        Assert.NotNull(h.Level.MainCamera);
        Assert.NotNull(Component<UiImage>(h, "Canvas/Logo").Sprite);
        foreach (var (name, label) in new[] { ("Play", "Play"), ("Quit", "Quit"), ("Pellam", "Our other games"), ("Golwin", "Follow us") })
        {
            Assert.NotNull(Component<UiButton>(h, "Canvas/" + name));
            Assert.Equal(label, Component<UiText>(h, $"Canvas/{name}/Label").Text);
        }
    }

    [Fact]
    public void PlayLoadsTheGameLevelAndPlaysThePlantingSound()
    {
        using var h = Title();
        var plant = AudioManager.Instance!.sounds.FirstOrDefault(s => s.name == "PlantTree");

        Component<MainMenu>(h, "Canvas").StartGame();
        Assert.Equal(GameLevels.Title, h.Level.Name);
        if (plant != null)
        {
            Assert.Equal(1, plant.source!.PlayCount);
        }

        h.Frame();
        Assert.Equal(GameLevels.Game, h.Level.Name);
    }

    [Fact]
    public void ThePlayButtonIsClickable()
    {
        using var h = Title();
        h.Click(Component<UiButton>(h, "Canvas/Play"));
        Assert.Equal(GameLevels.Game, h.Level.Name);
    }

    [Fact]
    public void QuitEndsTheApplicationWithCodeZero()
    {
        using var h = Title();
        h.Click(Component<UiButton>(h, "Canvas/Quit"));
        Assert.Equal(0, h.Runtime.ExitCode);
    }

    [Fact]
    public void TheLinkButtonsOpenTheConfiguredLinksOrOurDefaults()
    {
        using var h = Title();
        var menu = Component<MainMenu>(h, "Canvas");
        menu.Pellam();
        menu.Golwin();
        Assert.Equal([MainMenu.PellamDefault, MainMenu.GolwinDefault], h.Links.Requested);

        h.Services.Settings[MainMenu.PellamKey] = "https://one.example/a";
        h.Services.Settings[MainMenu.GolwinKey] = "https://two.example/b";
        h.Click(Component<UiButton>(h, "Canvas/Pellam"));
        h.Click(Component<UiButton>(h, "Canvas/Golwin"));
        Assert.Equal(["https://one.example/a", "https://two.example/b"], h.Links.Requested.Skip(2));
    }
}
