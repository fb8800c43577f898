/*
 * Plays scenes and looks at the texts visible on screen, failing when two overlap that should not.
 * VisibleTexts reads the texts with their kind, path and rectangle, from the level directly or
 * from a WorldDump. Scripted scenes steer the player through EndToEndPlay at three text sizes, and
 * a bot covers an hour of free play. Both also require that the interesting kinds of text really
 * appeared, since a run showing none would pass without proving anything. The remaining tests
 * check the key mark beside the tutorial's banner and the size of the counters.
 */
using Grove.Game.Autoplay;
using Grove.Game.Presentation;
using Grove.Game.Shops;
using Grove.Game.State;
using Grove.Game.Tests.Support;
using Grove.Platform;

namespace Grove.Game.Tests;

/// <summary>
/// No text covers another where they used to meet: the grab hint, the bars' labels, the banner and
/// the counters each keep their own room, and only popups may cross each other.
/// </summary>
public class ScreenTextsTests
{
    /// <summary>A record past the first area: its helpers dig, plant, water and collect around the player.</summary>
    private static PlayerSave BusyGrove() => new()
    {
        tutorial = false, gold = 5000, shovelTier = 2, wateringTier = 2, firstBanana = true, bananas = 40,
        vosker = true, fennor = true, sabel = true, wendrik = true, kestin = true,
        voskerUpgrade = true, fennorUpgrade = true, sabelUpgrade = true, wendrikUpgrade = true,
    };

    /// <summary>
    /// These strings choose the record, the expected kinds and the script by exact match in the
    /// test. A name changed here alone would fall through to the default branches.
    /// </summary>
    private static readonly string[] SceneNames = ["collect with the shovel in hand", "water beside a tree just collected", "the tutorial's first steps", "helpers at work around the player"];

    /// <summary>Each scene at each text size the settings offer.</summary>
    public static TheoryData<string, int> Scenes()
    {
        // Four scenes at three sizes make twelve cases.
        var data = new TheoryData<string, int>();
        foreach (var scene in SceneNames)
        {
            foreach (var percent in new[] { 100, 125, 150 })
            {
                data.Add(scene, percent);
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void In_each_scene_where_texts_used_to_meet_none_covers_another(string scene, int percent)
    {
        var record = scene switch
        {
            "the tutorial's first steps" => new PlayerSave { gold = 100 },
            "helpers at work around the player" => BusyGrove(),
            _ => EndToEndPlay.Veteran(),
        };
        // The kinds that must be visible in one and the same sample at least once, or the scene
        // did not show the meeting it is there for.
        string[] kinds = scene switch
        {
            "collect with the shovel in hand" => ["popup", "hint"],
            "water beside a tree just collected" => ["popup", "bar"],
            "the tutorial's first steps" => ["banner", "hint"],
            _ => ["bar", "hint", "hud"],
        };
        var prefs = EndToEndPlay.StoredRecord(record);
        // The text size is stored before the game starts, so that it is picked up from the
        // preferences like a player's own; 125 becomes a TextScale of 1.25.
        prefs.SetString(SettingsStore.Key, $"text-size={percent}\n");
        using var play = new EndToEndPlay(prefs);
        var h = play.H;
        Assert.Equal(percent / 100f, Canvas.TextScale);
        var together = false;
        var samples = 0;
        void Check()
        {
            var seen = VisibleTexts.Of(h.Level);
            VisibleTexts.AssertNoOverlap(h.Level, $"in \"{scene}\" at {percent}% at {h.Runtime.Clock.Now:F2} s");
            // Latches: once the wanted kinds have shared a sample it stays true, though they part
            // again later.
            together |= kinds.All(k => seen.Any(t => t.Kind == k));
            samples++;
        }

        void Watch(float seconds)
        {
            // With 60 steps a second, Watch(6) runs about 360 frames and samples every third one,
            // some 120 checks.
            for (var i = 0; i < (int)(seconds / GameHarness.Step); i++)
            {
                h.Frame();
                if (i % 3 == 0)
                {
                    Check();
                }
            }
        }

        var can = h.Level.Objects.First(o => o.Label == "WateringCan" && o.Exists);
        switch (scene)
        {
            case "collect with the shovel in hand":
                WorldFixture.PlantGrown(h, 20);
                play.PickUp(Shovel.Instance!.GameObject);
                play.WalkToSlot(20);
                // Sampled before the grab too, while the hint for collecting is still on screen.
                Check();
                play.Grab();
                Watch(6);
                break;
            case "water beside a tree just collected":
                WorldFixture.PlantGrown(h, 20);
                // The neighbouring slot gets a tree that is not grown, leaving something to water
                // after the grown one has been collected.
                WorldFixture.Plant(h, 21);
                play.PickUp(can);
                play.WalkToSlot(20);
                play.Grab();
                Check();
                // This second grab must start the watering, as the next line confirms; without it
                // the scene would have no bar to show.
                play.Grab();
                Assert.True(EndToEndPlay.Player.watering);
                Watch(6);
                break;
            case "the tutorial's first steps":
                Watch(1);
                play.PickUp(Shovel.Instance!.GameObject);
                Watch(1);
                play.WalkToSlot(16);
                play.DigHere();
                Watch(2);
                play.Drop();
                play.WalkTo(Shopkeeper.Instance!.Position.X + 0.5f);
                Watch(1);
                break;
            default:
                play.PickUp(Shovel.Instance!.GameObject);
                // Fourteen stops, from 14 to 40 by twos, with 2.5 s at each, so helpers are seen
                // at many places around the player.
                for (var slot = 14; slot <= 40; slot += 2)
                {
                    play.WalkTo(slot);
                    Watch(2.5f);
                }

                break;
        }

        // Keeps the scene from passing emptily: it needs more than 20 samples and one in which the
        // wanted kinds were together.
        Assert.True(samples > 20 && together, $"the scene never showed {string.Join(", ", kinds)} at once");
    }

    [Fact]
    public void Over_an_hour_of_the_bot_playing_no_text_covers_another()
    {
        // The fixed seed makes the hour repeatable, so an overlap found at some second can be
        // found there again.
        using var h = new GameHarness(seed: 7);
        var bot = new AutoplayBot(h.Runtime);
        var kinds = new HashSet<string>();
        for (var i = 0; i < (int)(3600 / GameHarness.Step); i++)
        {
            // The bot has to act before the frame that is to read its input.
            bot.BeforeFrame();
            h.Frame();
            // Every two and a half game seconds, off the beat of the popups' one-second steps.
            if (i % 150 == 0)
            {
                // The same dump feeds the overlap check and the list of kinds, so both speak of
                // one moment. An hour gives about 1440 of them.
                var dump = WorldDump.ToJson(h.Level);
                VisibleTexts.AssertNoOverlap(dump, $"at {h.Runtime.Clock.Now:F1} s of the bot's hour");
                kinds.UnionWith(VisibleTexts.Read(dump).Select(t => t.Kind));
            }
        }

        // All five kinds must have turned up at some time in the hour; further kinds are allowed.
        Assert.Superset(new HashSet<string> { "popup", "hint", "bar", "hud", "banner" }, kinds);
    }

    [Fact]
    public void While_the_tutorial_says_GRAB_a_mark_beside_its_banner_names_the_key_bound_for_grab()
    {
        using var play = new EndToEndPlay();
        var h = play.H;
        // Gives null when the mark is not visible, and SingleOrDefault throws if two texts share
        // the path.
        string? Mark() => VisibleTexts.Of(h.Level).SingleOrDefault(t => t.Path == "HUD/Tutorial/KeyMark/Text")?.Text;
        Assert.Null(Mark());

        play.PickUp(Shovel.Instance!.GameObject);
        play.WalkToSlot(16);
        play.DigHere();
        h.Frame();
        Assert.Contains("pressing GRAB", Tutorial.Instance!.text!.Text, StringComparison.Ordinal);
        Assert.Equal("GRAB =\nSpace", Mark());

        var settings = Tutorial.Instance.settings!;
        // Ends on Space, the key it began with, so rebinding back to the default is covered as
        // well. Bind returns null when it accepts a key.
        foreach (var key in new[] { "G", "F", "Space" })
        {
            var next = settings.Current;
            Assert.Null(next.Bind(GameAction.Grab, key));
            settings.Change(next);
            h.Frame();
            Assert.Equal("GRAB =\n" + key, Mark());
        }

        // A step without GRAB in its words has no mark.
        Tutorial.Instance.NextStep(World.TutorialStep.SaplingPlanted);
        h.Frame();
        Assert.Null(Mark());
    }

    /// <summary>
    /// The largest value is close to the limit of an int, about 2.147 billion, and gives the
    /// longest text a counter has to hold here.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(9_999)]
    [InlineData(2_000_000_000)]
    public void The_three_counters_are_drawn_at_one_size_whatever_they_hold(int value)
    {
        var record = new PlayerSave { tutorial = false, gold = value, bananas = value, treesGrown = value, firstBanana = true };
        using var play = new EndToEndPlay(EndToEndPlay.StoredRecord(record));
        var counters = VisibleTexts.Of(play.H.Level).Where(t => t.Kind == "hud").ToList();

        Assert.Equal(3, counters.Count);
        Assert.All(counters, c => Assert.Equal(GameUI.Counter(value), c.Text));
        // Drawn at the size set, not shrunk to fit its box: the same height at every value.
        Assert.All(counters, c => Assert.Equal(GameUI.CounterFontSize, c.Rect.Height));
    }
}
