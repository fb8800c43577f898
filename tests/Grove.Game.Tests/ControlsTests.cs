using System.Numerics;
using Grove.Game.Characters;
using Grove.Game.Presentation;
using Grove.Platform;

namespace Grove.Game.Tests;

/// <summary>The player's walking by keys and touches, and Escape, on the game level.</summary>
public sealed class ControlsTests
{
    [Fact]
    public void The_player_registers_at_creation_and_the_touch_zones_follow_the_window()
    {
        using var f = new PlayerFixture(screenWidth: 1080);
        Assert.Same(f.Player, PlayerMovement.Instance);
        Assert.Equal(270, f.Player.moveLeft);
        Assert.Equal(540, f.Player.moveRight);

        // A wider window (or full screen): the zones are quarters of the game's view, which is
        // centred with a border on each side (2000 x 720 holds a 1280 x 720 view at x = 360).
        f.Input.ScreenWidth = 2000;
        f.Frames(2);
        Assert.Equal(360 + 320, f.Player.moveLeft);
        Assert.Equal(360 + 640, f.Player.moveRight);
        f.Input.SetTouch(new Vector2(600, 500));
        f.Frames(10);
        Assert.True(f.Body.Velocity.X < 0, "a touch in the view's first quarter walks left");
        f.Input.SetTouch(new Vector2(900, 500));
        f.Frames(20);
        Assert.True(f.Body.Velocity.X > 0, "a touch in the view's second quarter walks right");
    }

    [Theory]
    [InlineData(0f, -1)]
    [InlineData(269f, -1)]
    [InlineData(270f, 1)]
    [InlineData(539f, 1)]
    [InlineData(540f, 0)]
    [InlineData(1079f, 0)]
    public void A_touch_walks_by_the_quarter_of_the_screen_it_is_in(float x, int expected)
    {
        using var f = new PlayerFixture(screenWidth: 1080);
        f.Frames(3);
        f.Input.SetTouch(new Vector2(x, 500));
        f.Frames(10);
        Assert.Equal(expected, Math.Sign(MathF.Round(f.Body.Velocity.X, 2)));
        Assert.Equal(Math.Abs(expected), f.Player.animator!.GetFloat("Speed"));
        Assert.Equal(expected != 0, f.Player.walking);
    }

    public static TheoryData<Key[], float?, int> KeyCases => new()
    {
        { [Key.A], null, -1 },
        { [Key.D], null, 1 },
        { [Key.Left], null, -1 },
        { [Key.Right], null, 1 },
        { [Key.A, Key.D], null, -1 },            // A wins
        { [Key.A], 1000f, -1 },                  // the keyboard beats a touch in the right half
        { [Key.D], 10f, 1 },                     // and a touch in the left quarter
    };

    [Theory]
    [MemberData(nameof(KeyCases))]
    public void Keys_walk_and_beat_touches(Key[] keys, float? touchX, int expected)
    {
        using var f = new PlayerFixture(screenWidth: 1080);
        f.Frames(3);
        foreach (var k in keys)
        {
            f.Input.SetKey(k, true);
        }

        if (touchX is { } x)
        {
            f.Input.SetTouch(new Vector2(x, 500));
        }

        f.Frames(20);
        Assert.Equal(expected, Math.Sign(f.Body.Velocity.X));
        Assert.Equal(expected, Math.Sign(f.Player.Transform.LocalScale.X));
        Assert.True(MathF.Abs(f.Body.Velocity.X) > 3f);
    }

    [Fact]
    public void Walking_stays_near_the_speed_limit_and_braking_stops_the_player()
    {
        using var f = new PlayerFixture();
        f.Frames(3);
        f.Input.SetKey(Key.D, true);
        var fastest = 0f;
        for (var i = 0; i < 120; i++)
        {
            f.Frame();
            fastest = MathF.Max(fastest, f.Body.Velocity.X);
        }

        // The limit is enforced before each frame's push, so one push may go past it.
        Assert.InRange(fastest, 4.5f, 5f + 2.5f);
        f.Input.SetKey(Key.D, false);
        f.Frames(60);
        Assert.InRange(f.Body.Velocity.X, -0.05f, 0.05f);
    }

    [Fact]
    public void Escape_opens_the_pause_menu_once_and_closes_it_once_and_freezes_the_player()
    {
        using var f = new PlayerFixture();
        var pause = EnsurePauseMenu(f);
        f.Frames(3);
        Assert.False(pause.IsOpen);

        f.Input.Tap(Key.Escape);
        f.Frame();
        Assert.True(pause.IsOpen);

        // While it is open, walking keys do nothing.
        f.Input.SetKey(Key.D, true);
        f.Frames(10);
        Assert.Equal(0f, f.Body.Velocity.X, 3);

        f.Input.Tap(Key.Escape);
        f.Frame();
        Assert.False(pause.IsOpen);
        f.Frames(10);
        Assert.True(f.Body.Velocity.X > 1f);
    }

    [Fact]
    public void One_press_toggles_the_pause_menu_once_whoever_sees_it_first()
    {
        using var f = new PlayerFixture();
        var pause = EnsurePauseMenu(f);
        f.Frames(3);
        pause.OpenClose();
        Assert.True(pause.IsOpen);

        // The menu's own check and the player's both see this press in the same frame.
        f.Input.Tap(Key.Escape);
        f.Frame();
        Assert.False(pause.IsOpen);

        // The toggle by Escape is once per frame, whoever asks.
        pause.OpenCloseByEscape();
        Assert.False(pause.IsOpen);
        f.Frame();
        pause.OpenCloseByEscape();
        pause.OpenCloseByEscape();
        Assert.True(pause.IsOpen);
    }

    [Fact]
    public void The_grab_and_drop_buttons_sit_in_the_right_half_and_reach_the_player()
    {
        using var f = new PlayerFixture(screenWidth: 1080);
        f.Input.ScreenHeight = 1920;
        f.Frames(2);
        var grab = FindButton(f.Level, "GrabButton");
        var drop = FindButton(f.Level, "DropButton");
        foreach (var b in new[] { grab, drop })
        {
            var rect = RenderLists.ScreenRect(b, f.Input);
            Assert.True(rect.X >= f.Player.moveRight, $"{b.GameObject.Name} starts at {rect.X}");
        }

        var tool = f.Spawn("Shovel", "1", f.Player.Transform.Position.X);
        Assert.True(f.Harness.RunUntil(() => f.Player.currentTools!.Count > 0, 2f));
        var x = f.Player.Transform.Position.X;
        f.Harness.Click(grab);
        Assert.Same(tool, f.Player.pickedupTool);
        f.Harness.Click(drop);
        Assert.Null(f.Player.pickedupTool);
        // Clicking the buttons did not walk.
        Assert.Equal(x, f.Player.Transform.Position.X, 2);
    }

    internal static UiButton FindButton(Level level, string name) =>
        level.Find(name)?.GetComponent<UiButton>() ?? throw new InvalidOperationException($"no {name} button");

    /// <summary>The level's pause menu, or one made the way the level makes it (active, closing itself on its first frame).</summary>
    internal static PauseManager EnsurePauseMenu(PlayerFixture f)
    {
        var pause = f.Level.FindBehaviour<PauseManager>();
        if (pause == null)
        {
            f.Level.Construct(() => pause = f.Level.CreateObject("PauseMenu").AddComponent(new PauseManager()));
        }

        return pause!;
    }
}
