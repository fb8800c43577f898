using Grove.Desktop.Input;
using Grove.Game.Ads;
using Grove.Game.Levels;
using Grove.Game.Presentation;
using Grove.Game.State;
using Grove.Platform;

namespace Grove.Desktop.Tests;

/// <summary>
/// While an advertisement card covers the game it takes Escape and the gamepad's back first: the real
/// game level with the desktop's simulated advertising, fed as the window feeds it.
/// </summary>
public sealed class AdCardKeysTests : IDisposable
{
    private const float Step = 1f / 60f;
    private static readonly Key[] AllKeys = Enum.GetValues<Key>();
    private readonly Runtime runtime;
    private readonly SimulatedAdService ads;
    private readonly GamepadInput pad = new();

    public AdCardKeysTests()
    {
        var log = new Log();
        ads = new SimulatedAdService(AdMode.On, log);
        runtime = new Runtime(new Services { Log = log, Prefs = new MemoryPreferenceStore(), Ads = ads, Links = new RefusingWebLinks() }, 1);
        GameLevels.Install(runtime, GameAssets.Create(1));
        runtime.LoadLevelNow(GameLevels.Game);
        Frames(Connected, 60);
    }

    public void Dispose() => runtime.Shutdown();

    private static readonly GamepadState Connected = new() { Connected = true };

    private static PlayerSave Record => SaveManager.Instance!.state;

    /// <summary>Frames as the window runs them: devices, then the card's keys and the network, then the game.</summary>
    private void Frames(GamepadState state, int count = 1, bool escapeKey = false)
    {
        for (var i = 0; i < count; i++)
        {
            pad.Update(state, runtime.Level.Render.Focus.Panel != null || ads.Current != null);
            foreach (var key in AllKeys)
            {
                runtime.Input.SetKey(key, pad.Holds(key) || (escapeKey && key == Key.Escape));
            }

            PlatformServices.Pump(ads, runtime.Input, Step);
            runtime.Frame(Step);
        }
    }

    private void Press(string how)
    {
        switch (how)
        {
            case "Escape":
                Frames(Connected, 2, escapeKey: true);
                break;
            case "pad back":
                Frames(Connected with { East = true }, 2);
                break;
            default:
                Frames(Connected with { Start = true }, 2);
                break;
        }

        Frames(Connected, 2);
    }

    [Theory]
    [InlineData("Escape", 3f, 0)]
    [InlineData("Escape", 15.5f, 5)]
    [InlineData("pad back", 15.5f, 5)]
    [InlineData("pad start", 15.5f, 5)]
    public void A_press_closes_the_card_pays_what_was_earned_once_and_opens_no_menu_behind_it(string how, float watched, int paid)
    {
        Assert.True(InitializeAds.Instance!.RewardedVideoReady);
        var gold = Record.gold;
        InitializeAds.Instance.ShowRewardedVideo(0);
        Frames(Connected, (int)(watched / Step));
        Assert.NotNull(ads.Current);

        Press(how);
        Assert.Null(ads.Current);
        Assert.False(PauseManager.Instance!.IsOpen);
        Frames(Connected, 300);
        Assert.Equal(gold + paid, Record.gold);
        Assert.False(PauseManager.Instance.IsOpen);

        // With the card gone Escape is the game's again (the pad's back is Drop in play).
        Press(how == "pad back" ? "Escape" : how);
        Assert.True(PauseManager.Instance.IsOpen);
    }
}
