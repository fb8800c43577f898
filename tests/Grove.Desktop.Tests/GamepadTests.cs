/*
 * Feeds pad states to a GamepadInput and checks how the real level responds, with in-memory
 * services and no window. The constructor loads the level and runs it briefly without a pad, so
 * the static instances the tests read exist by then. Walking, grabbing and menu tests go through
 * Frames, which turns a state into held keys and steps the runtime, and Press builds a tap from
 * it. The last test needs no pad: it looks at the key bindings and key names directly.
 */
using Grove.Desktop.Input;
using Grove.Game.Characters;
using Grove.Game.Levels;
using Grove.Game.Presentation;
using Grove.Platform;
using Raylib_cs;

namespace Grove.Desktop.Tests;

/// <summary>
/// A gamepad through the input layer: pad states as raylib would read them, mapped as the window
/// maps them, into the real game level run headless.
/// </summary>
public sealed class GamepadTests : IDisposable
{
    private static readonly Key[] AllKeys = Enum.GetValues<Key>();
    private readonly Runtime runtime;
    private readonly GamepadInput pad = new();

    public GamepadTests()
    {
        runtime = new Runtime(Services.InMemory(), 1);
        GameLevels.Install(runtime, GameAssets.Create(1));
        runtime.LoadLevelNow(GameLevels.Game);
        Frames(default, 5);
    }

    public void Dispose() => runtime.Shutdown();

    /// <summary>Frames with the pad held so, fed to the game as the window feeds it.</summary>
    private void Frames(GamepadState state, int count = 1)
    {
        for (var i = 0; i < count; i++)
        {
            // Whether a panel has the focus is asked anew before each frame, so a menu opened in
            // one frame changes what the pad is told in the next.
            pad.Update(state, runtime.Level.Render.Focus.Panel != null);
            // Keys that are not held are written too; otherwise a key set in an earlier frame
            // would stay down after the button is let go.
            foreach (var key in AllKeys)
            {
                runtime.Input.SetKey(key, pad.Holds(key));
            }

            runtime.Frame(1 / 60f);
        }
    }

    /// <summary>A button pressed and let go again.</summary>
    private void Press(GamepadState state)
    {
        Frames(state, 2);
        // The released frames make the next Press a new press instead of a longer hold.
        Frames(Connected, 2);
    }

    private static readonly GamepadState Connected = new() { Connected = true };

    private static PlayerMovement Player => PlayerMovement.Instance!;

    [Fact]
    public void The_stick_and_the_d_pad_walk_and_a_pad_pulled_out_lets_go()
    {
        var start = Player.Transform.Position.X;
        Frames(Connected with { StickX = -0.9f }, 30);
        var left = Player.Transform.Position.X;
        Assert.True(left < start - 0.3f, $"the stick did not walk left ({start} to {left})");

        // A lean of 0.2 has to count as rest, so the speed must fall below 0.5 although the stick
        // is not centred.
        Frames(Connected with { StickX = -0.2f }, 30);
        Assert.True(Math.Abs(Player.GetRb()!.Velocity.X) < 0.5f, "a stick barely leaning still walks");

        Frames(Connected with { Right = true }, 40);
        var right = Player.Transform.Position.X;
        Assert.True(right > left + 0.3f, $"the d-pad did not walk right ({left} to {right})");

        Frames(default, 30);
        Assert.True(Math.Abs(Player.GetRb()!.Velocity.X) < 0.5f, "the player walks on after the pad was pulled out");
    }

    [Fact]
    public void The_lower_face_button_grabs_the_tool_in_reach_and_the_right_one_drops_it()
    {
        // At most 300 frames, five seconds of game time: a player who gets stuck ends the loop and
        // fails at the grab below.
        for (var i = 0; i < 300 && Player.Transform.Position.X < ShopTuning.ShovelX - 0.3f; i++)
        {
            Frames(Connected with { Right = true });
        }

        Frames(Connected, 30);
        Press(Connected with { South = true });
        Assert.Equal("Shovel", Player.pickedupTool?.Label);

        Press(Connected with { East = true });
        Assert.Null(Player.pickedupTool);
    }

    [Fact]
    public void Start_pauses_and_in_the_menu_the_d_pad_moves_a_focus_that_the_face_button_presses()
    {
        Frames(Connected with { Start = true }, 10);
        var pause = PauseManager.Instance!;
        Assert.True(pause.IsOpen, "Start did not open the pause menu");
        // Start held on: the press that opened the menu does not close it.
        Assert.True(pause.IsOpen);
        Frames(Connected, 2);
        var focus = runtime.Level.Render.Focus;
        Assert.Equal("Resume", focus.Current?.BindingName);
        Assert.False(focus.Shown);

        // The first press leaves the focus on Resume and just makes it visible. The next two, by
        // d-pad and by stick, reach Exit, so a positive StickY means down.
        Press(Connected with { Down = true });
        Assert.True(focus.Shown, "the first press did not show the focus");
        Assert.Equal("Resume", focus.Current?.BindingName);
        Press(Connected with { Down = true });
        Press(Connected with { StickY = 0.9f });
        Assert.Equal("Exit", focus.Current?.BindingName);
        Press(Connected with { Up = true });
        Press(Connected with { Up = true });
        Assert.Equal("Resume", focus.Current?.BindingName);

        Press(Connected with { South = true });
        Assert.False(pause.IsOpen, "the face button did not press Resume");
        Assert.Null(focus.Panel);
    }

    [Fact]
    public void The_bound_keys_hold_the_game_keys_and_the_fixed_keys_stay()
    {
        var settings = new PlayerSettings();
        Assert.Null(settings.Bind(GameAction.Grab, "K"));
        Assert.Null(settings.Bind(GameAction.Pause, "P"));
        var bindings = KeyMap.Bindings(settings);

        Assert.Contains((Key.E, KeyboardKey.K), bindings);
        Assert.Contains((Key.Escape, KeyboardKey.P), bindings);
        // Binding Pause to P replaces the Escape key on the keyboard; it does not add a second
        // one.
        Assert.DoesNotContain((Key.Escape, KeyboardKey.Escape), bindings);
        Assert.Contains((Key.Left, KeyboardKey.Left), bindings);
        Assert.Contains((Key.Enter, KeyboardKey.Enter), bindings);
        foreach (var action in Enum.GetValues<GameAction>())
        {
            var name = new PlayerSettings().KeyFor(action);
            Assert.Equal(name, KeyMap.NameOf(KeyMap.KeyOf(name)!.Value));
        }

        Assert.Null(KeyMap.KeyOf("NoSuchKey"));
        // Enum parsing in .NET accepts numbers as text, so "65" would pass as a key unless KeyOf
        // turns it away.
        Assert.Null(KeyMap.KeyOf("65"));
    }
}
