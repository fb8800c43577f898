/*
 * Exercises the accessibility settings from storage through to what appears on screen: text scale,
 * reduced motion and marks distinguishable by shape. A SettingsStore applies what it reads to the
 * static Canvas.TextScale and Motion.Reduced, both when it is constructed and when Change is
 * called, so those values are shared across tests and Dispose puts them back. Some tests work on
 * stores alone, while the others run the game frame by frame in a harness and measure the result.
 */
using System.Numerics;
using Grove.Game.Levels;
using Grove.Game.Presentation;
using Grove.Game.Shops;
using Grove.Game.Tests.Support;
using Grove.Platform;
using static Grove.Game.Tests.PresentationFixture;

namespace Grove.Game.Tests;

/// <summary>The text size, the still view for players who want less motion, and marks told apart by shape.</summary>
public sealed class AccessibilityTests : IDisposable
{
    /// <summary>
    /// A fresh name for each test instance keeps stored files from one test out of another; the
    /// folder appears only when a test writes to it, hence the existence check in Dispose.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "grove-access-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Back to the defaults for whoever runs next in this process.
        _ = new SettingsStore(new MemoryPreferenceStore(), new Log());
        if (Directory.Exists(dir))
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void The_text_size_and_reduce_motion_are_kept_across_a_restart_on_the_file_store()
    {
        // The first store's block ends before the folder is opened again, which stands for closing
        // and restarting the game.
        using (var prefs = new FilePreferenceStore(dir, new Log()))
        {
            var store = new SettingsStore(prefs, new Log());
            var next = store.Current;
            next.TextSize = 1.25f;
            next.ReduceMotion = true;
            store.Change(next);
            Assert.Equal(1.25f, Canvas.TextScale);
            Assert.True(Motion.Reduced);
        }

        // Constructing a store over empty preferences resets the static text scale, so the 1.25
        // seen further down must have come from the file.
        _ = new SettingsStore(new MemoryPreferenceStore(), new Log());
        Assert.Equal(1f, Canvas.TextScale);

        using (var prefs = new FilePreferenceStore(dir, new Log()))
        {
            var log = new Log();
            var read = new SettingsStore(prefs, log).Current;
            Assert.Equal(1.25f, read.TextSize);
            Assert.True(read.ReduceMotion);
            Assert.Equal(1.25f, Canvas.TextScale);
            Assert.True(Motion.Reduced);
            Assert.Empty(log.Messages);
        }
    }

    [Fact]
    public void Settings_stored_before_text_size_and_motion_existed_read_as_full_size_with_motion_and_keep_the_rest()
    {
        Directory.CreateDirectory(Path.Combine(dir, "prefs"));
        // Written straight to the file the preference store reads, with no text-size or
        // reduce-motion line. The other values differ from each other so that a setting read from
        // the wrong line shows up.
        File.WriteAllText(Path.Combine(dir, "prefs", SettingsStore.Key), "music=0.5\neffects=1\nfullscreen=on\nvsync=off\nquiet-in-background=on\nkey.grab=K\n");
        using var prefs = new FilePreferenceStore(dir, new Log());
        var log = new Log();

        var read = new SettingsStore(prefs, log).Current;

        Assert.Equal(1f, read.TextSize);
        Assert.False(read.ReduceMotion);
        Assert.Equal(0.5f, read.MusicVolume);
        Assert.True(read.FullScreen);
        Assert.Equal("K", read.KeyFor(GameAction.Grab));
        // Absent keys count as ordinary old settings, so nothing may be logged about them.
        Assert.Empty(log.Messages);
    }

    [Fact]
    public void The_settings_panel_steps_through_the_text_sizes_and_switches_motion_at_once()
    {
        using var h = new GameHarness(GameLevels.Title);
        h.Frames(2);
        SettingsPanel.Instance!.Open();
        h.Frame();
        var size = Component<UiButton>(h, "SettingsCanvas/Settings/Panel/TextSize");
        var shown = size.GameObject.GetComponentInChildren<UiText>()!;
        Assert.Equal("100%", shown.Text);

        // Starting from 100%, each click moves one step and the third wraps round to 100%. The
        // order of the entries is therefore part of the test.
        foreach (var (percent, scale) in new[] { ("125%", 1.25f), ("150%", 1.5f), ("100%", 1f) })
        {
            h.Click(size);
            Assert.Equal(percent, shown.Text);
            Assert.Equal(scale, Canvas.TextScale);
            // A second store over the same preferences shows that the click was stored as well as
            // applied.
            Assert.Equal(scale, new SettingsStore(h.Prefs, new Log()).Current.TextSize);
        }

        h.Click(Component<UiButton>(h, "SettingsCanvas/Settings/Panel/ReduceMotion"));
        Assert.True(Motion.Reduced);
        Assert.Contains("reduce-motion=on", h.Prefs.GetString(SettingsStore.Key), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(100)]
    [InlineData(125)]
    [InlineData(150)]
    public void At_every_text_size_each_screens_text_boxes_lie_inside_the_view(int percent)
    {
        var prefs = new MemoryPreferenceStore();
        // The size goes into the preferences before the harness is created, so the game starts
        // with it instead of switching later.
        prefs.SetString(SettingsStore.Key, $"text-size={percent}\n");
        using var h = new GameHarness(prefs: prefs);
        h.Input.ScreenWidth = 1920;
        h.Input.ScreenHeight = 1080;
        h.Frames(2);
        Assert.Equal(percent / 100f, Canvas.TextScale);
        var outside = new List<string>();
        // Runs one frame so that a newly opened screen is up to date, then measures the texts a
        // player could see. Misfits are collected, not asserted, so one run reports all the
        // offending boxes on all the screens.
        void Check(string screen)
        {
            h.Frame();
            foreach (var text in h.Level.Render.Ui.OfType<UiText>())
            {
                if (text.Visible && text.Text.Length > 0 && text.Canvas is { } canvas && canvas.GameObject.ActiveInHierarchy)
                {
                    var r = text.LayoutRect(canvas.RectFor(1920, 1080));
                    // The window is 1920 by 1080, but the bounds are those of the reference view,
                    // the units in which the layout rectangles are expressed.
                    if (r.X < 0 || r.Y < 0 || r.X + r.Width > GameView.ReferenceWidth || r.Y + r.Height > GameView.ReferenceHeight)
                    {
                        outside.Add($"{screen}: {text.GameObject.Name} \"{text.Text}\" at {r}");
                    }
                }
            }
        }

        Check("hud");
        // OfType drops the null entries, so a shop that has no instance in this level is skipped.
        foreach (ShopPanel shop in new ShopPanel?[] { Shop.Instance, KestinShop.Instance, Shop2.Instance, Shop3.Instance }.OfType<ShopPanel>())
        {
            shop.OpenCloseShop();
            var pages = shop.GameObject.GetComponentInChildren<ScrollShop>();
            // The value max is the last page index, not a count: with max 2, pages 0, 1 and 2 are
            // checked. A shop without a ScrollShop falls back to 0 and is checked once.
            for (var page = 0; page <= (pages?.max ?? 0); page++)
            {
                Check($"{shop.GameObject.Name} page {page}");
                pages?.Move(1);
            }

            // The same call toggles, so this closes the shop and keeps its texts out of the next
            // check.
            shop.OpenCloseShop();
        }

        PauseManager.Instance!.OpenClose();
        Check("pause");
        SettingsPanel.Instance!.Open();
        Check("settings");
        Assert.True(outside.Count == 0, string.Join('\n', outside));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Reduce_motion_keeps_the_camera_and_popups_still_and_off_they_move_as_before(bool reduced)
    {
        using var h = new GameHarness();
        h.Frame();
        SetReduceMotion(h, reduced);
        var cam = h.Level.MainCamera!.Transform;
        // The resting position has to be taken before the shake starts, as it is the zero point
        // for the measured distance.
        var rest = cam.LocalPosition;
        var popup = h.Level.Instantiate(SampleScene.PopupTemplate(Context(h)), new Vector2(10, 3));
        popup.GetComponent<Popup>()!.SetText("Gold: +10", Popup.Yellow);
        var text = popup.GetComponent<WorldText>()!;

        CameraShake.ShakeOnce(0.2f, 1.5f);
        var shaken = 0f;
        for (var i = 0; i < 12; i++)
        {
            h.Frame();
            // The largest distance over the frames is kept, because a single sample could fall
            // where the camera happens to be near its rest.
            shaken = MathF.Max(shaken, Vector2.Distance(cam.LocalPosition, rest));
        }

        h.Seconds(3);
        var moved = Vector2.Distance(popup.Position, new Vector2(10, 3));
        // Fading is expected in both modes; reduced motion takes away drift and scaling, not the
        // fade.
        Assert.True(text.Color.A < 0.9f, "the popup does not fade");
        if (reduced)
        {
            // Exact zeros are intended: with reduced motion even a tiny shift counts as a failure.
            Assert.Equal(0f, shaken);
            Assert.Equal(0f, moved);
            Assert.Equal(1f, popup.Transform.LocalScale.X);
        }
        else
        {
            Assert.True(shaken > 0.05f, "the camera does not shake");
            Assert.True(moved > 0.3f, "the popup does not drift");
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Reduce_motion_keeps_sparkles_the_grab_arrow_and_the_collect_burst_still(bool reduced)
    {
        using var f = new PlayerFixture(playerX: 20f);
        f.Frames(3);
        // Switched before the plant, the shovel and the burst are made, so they live under the
        // chosen setting from the start.
        SetReduceMotion(f.Harness, reduced);
        var grown = WorldFixture.PlantGrown(f.Harness, 24);
        var sparkle = grown.GameObject.GetComponent<ReadyMark>()!.mark!.Transform;
        f.Spawn("Shovel", "3", 20.3f);
        // The shovel settles on the ground first: from then on only decoration could move.
        f.Frames(90);
        var arrow = f.Level.Find("GrabHighlight")!.Find("Marker")!.Transform;
        Assert.True(arrow.GameObject.ActiveSelf, "no grab arrow over the shovel");
        var burst = f.Level.Instantiate(grown.collectFx!, new Vector2(30, 2));

        // Sparkles are put in place when someone looks, as the window does before it draws.
        DeferredPlacing.Settle(f.Level);
        // Positions are recorded only after the settling above, otherwise the first placement
        // itself would look like movement.
        var (sparkleFrom, sparkleSize, arrowFrom, burstFrom) = (sparkle.Position, sparkle.LocalScale, arrow.Position, burst.Position);
        f.Frames(9);
        DeferredPlacing.Settle(f.Level);

        // Holds only if nothing at all changed. That is the whole demand for reduced motion, but
        // with motion on a single moving mark would be enough to make it false, so the block below
        // checks the three positions one by one.
        var still = sparkle.Position == sparkleFrom && sparkle.LocalScale == sparkleSize && arrow.Position == arrowFrom && burst.Position == burstFrom;
        Assert.True(reduced == still, $"sparkle {sparkleFrom} -> {sparkle.Position}, {sparkleSize} -> {sparkle.LocalScale}; arrow {arrowFrom} -> {arrow.Position}; burst {burstFrom} -> {burst.Position}");
        if (!reduced)
        {
            Assert.NotEqual(sparkleFrom, sparkle.Position);
            Assert.NotEqual(arrowFrom, arrow.Position);
            Assert.NotEqual(burstFrom, burst.Position);
        }
    }

    [Fact]
    public void A_ready_tree_and_a_growing_one_are_marked_by_shapes_that_differ_not_only_by_colour()
    {
        using var f = new PlayerFixture(playerX: 40f);
        f.Frames(3);
        var growing = WorldFixture.Plant(f.Harness, 41);
        f.Frames(2);
        var bar = f.Level.FindBehaviour<GrowthBar>()!;
        // The bar has to be showing this very plant, or the ring found under it would say nothing
        // about the growing tree.
        Assert.Same(growing, bar.Showing);
        var renderers = new List<SpriteRenderer>();
        bar.GameObject.GetComponentsInChildren(renderers);
        var ring = renderers.Single(r => r.GameObject.Name == "GrowingMark");
        Assert.True(ring.ActiveInHierarchy, "no ring beside the growth bar");

        growing.speed = 1;
        // The star is looked up only once the plant reports it is done; the extra frame lets the
        // mark react.
        Assert.True(f.Harness.RunUntil(growing.GetDone, 5));
        f.Frame();
        var star = growing.GameObject.GetComponent<ReadyMark>()!.mark!.GetComponent<SpriteRenderer>()!;
        Assert.True(star.ActiveInHierarchy);

        // The ring is open in the middle and the star filled there; away from the middle the ring has ink where the star has none.
        var atlas = GameHarness.Assets.Atlas;
        Assert.NotEqual(star.Sprite!.Name, ring.Sprite!.Name);
        Assert.False(Filled(atlas, ring.Sprite, 0.5f, 0.5f));
        Assert.True(Filled(atlas, star.Sprite, 0.5f, 0.5f));
        Assert.True(Filled(atlas, ring.Sprite, 0.15f, 0.5f));
        Assert.False(Filled(atlas, star.Sprite, 0.15f, 0.15f));
        Assert.True(Filled(atlas, ring.Sprite, 0.2f, 0.2f));
    }

    /// <summary>
    /// Samples one sprite pixel by fractions of its width and height. A sprite 32 wide at atlas x
    /// 64 gives 64 + 16 = 80 for u = 0.5. Both fractions must stay below 1, since 1 lands just past
    /// the sprite. Alpha is the low byte, and any value above zero counts as ink.
    /// </summary>
    private static bool Filled(SpriteAtlas atlas, Sprite sprite, float u, float v)
    {
        var x = sprite.X + (int)(u * sprite.Width);
        var y = sprite.Y + (int)(v * sprite.Height);
        return (atlas.Pixels[y * atlas.Width + x] & 0xFF) != 0;
    }

    /// <summary>
    /// Goes through a store over the harness's own preferences, as a real change would, and
    /// confirms that the static flag followed before the caller relies on it.
    /// </summary>
    private static void SetReduceMotion(GameHarness h, bool reduced)
    {
        var store = new SettingsStore(h.Prefs, h.Log);
        var next = store.Current;
        next.ReduceMotion = reduced;
        store.Change(next);
        Assert.Equal(reduced, Motion.Reduced);
    }
}
