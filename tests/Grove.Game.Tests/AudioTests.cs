/*
 * Checks AudioManager by reading the sources it gives to its sounds and songs: how often each was
 * played, its volume and its pitch. Apart from the first test, which looks at the level's own
 * manager, the tests build small tables with Entry and let Manager put a new manager in charge.
 * Entries get their source when that manager starts, so the counts can be read only afterwards.
 * Time passes only through the harness, which makes the replay of songs exact to follow.
 */
using Grove.Game.Audio;
using Grove.Game.Levels.Sound;
using Grove.Game.Tests.Support;
using Grove.Platform;

namespace Grove.Game.Tests;

public class AudioTests
{
    /// <summary>
    /// Silence of the wanted length at 22050 samples a second: 0.2 s makes 4410 samples, and 0 s
    /// makes an empty clip.
    /// </summary>
    private static AudioClip Clip(string name, float seconds) => new(name, new float[(int)(seconds * 22050)]);

    /// <summary>A manager of the test's own tables, started on the next frame.</summary>
    private static AudioManager Manager(GameHarness h, Sound[] sounds, params Sound[] songs)
    {
        // The first frame lets the level's own manager start. The new one is added after it and
        // starts on the second frame, so it is the one left in Instance, where other code finds
        // it.
        h.Frame();
        var manager = h.Level.CreateObject("TestAudio").AddComponent(new AudioManager { sounds = sounds, songs = songs });
        h.Frame();
        Assert.Same(manager, AudioManager.Instance);
        return manager;
    }

    private static Sound Entry(string name, float seconds = 0.2f) => new() { name = name, clip = Clip(name, seconds) };

    private static int PlayCount(Sound s) => s.source!.PlayCount;

    [Fact]
    public void The_levels_manager_has_every_synthesized_sound_each_with_its_own_source()
    {
        using var h = new GameHarness();
        h.Frame();
        var manager = AudioManager.Instance!;
        var clips = GameHarness.Assets.Sounds;

        // Names without a clip are left out, and the comparison also fixes the order of the table.
        Assert.Equal(SoundNames.Effects.Where(clips.ContainsKey), manager.sounds.Select(s => s.name));
        Assert.Equal(SoundNames.Songs.Where(clips.ContainsKey), manager.songs.Select(s => s.name));
        Assert.True(manager.songs.Length >= 3 || clips.Count == 0);

        var sources = manager.GameObject.Components.OfType<AudioSource>().ToList();
        Assert.Equal(manager.sounds.Length + manager.songs.Length, sources.Count);
        Assert.All(manager.sounds.Concat(manager.songs), s => Assert.Contains(s.source, sources));
        Assert.All(manager.songs, s => Assert.Equal(0.3f, s.source!.Volume));
        Assert.Equal(1.2f, manager.volume);
        // Exactly one song is started when there are any, and none otherwise.
        Assert.Equal(manager.songs.Length > 0 ? 1 : 0, manager.songs.Sum(PlayCount));
    }

    [Fact]
    public void Play_finds_the_first_entry_of_a_name_and_ignores_unknown_names()
    {
        using var h = new GameHarness();
        Sound first = Entry("Buy"), twin = Entry("Buy"), other = Entry("Dig");
        var manager = Manager(h, [first, twin, other]);

        manager.Play("Buy");
        manager.Play("Buy");
        // Names are matched with their case, so "buy" counts as unknown and the total for the
        // first entry stays at two.
        manager.Play("buy");
        manager.Play("Nothing");
        manager.Stop("Nothing");

        Assert.Equal(2, PlayCount(first));
        Assert.Equal(0, PlayCount(twin));
        Assert.Equal(0, PlayCount(other));
    }

    [Fact]
    public void Muted_effects_are_silent_except_the_song_entry_and_stop_still_stops()
    {
        using var h = new GameHarness();
        // Five seconds long, so that it is still playing when it is stopped below.
        Sound buy = Entry("Buy", 5), song = Entry("Song");
        var manager = Manager(h, [buy, song]);
        manager.Play("Buy");

        manager.MuteSounds();
        Assert.True(manager.muted);
        manager.Play("Buy");
        manager.Play("Buy", 0.5f);
        manager.PlayVaried("Buy", 0, 0.15f);
        manager.Play("Song");
        // One play from before the mute; the three muted calls, one for each way of playing, added
        // nothing.
        Assert.Equal(1, PlayCount(buy));
        Assert.Equal(1, PlayCount(song));

        manager.Stop("Buy");
        Assert.False(buy.source!.IsPlaying);

        // The same call switches the mute off again.
        manager.MuteSounds();
        manager.Play("Buy");
        Assert.Equal(2, PlayCount(buy));
    }

    [Fact]
    public void A_volume_or_a_varied_pitch_stays_on_the_source()
    {
        using var h = new GameHarness();
        Sound walk = Entry("Walk"), buy = Entry("Buy");
        var manager = Manager(h, [walk, buy]);

        manager.Play("Buy", 0.5f);
        // A plain Play does not reset the volume, so the 0.5 of the call before is still there.
        manager.Play("Buy");
        Assert.Equal(0.5f, buy.source!.Volume);
        Assert.Equal(2, PlayCount(buy));

        // The pitch is drawn anew at each call within 0.15 either side of 1, so many draws are
        // tried against the range.
        for (var i = 0; i < 50; i++)
        {
            manager.PlayVaried("Walk", 0.1f, 0.15f);
            Assert.InRange(walk.source!.Pitch, 0.85f, 1.15f);
        }

        var drawn = walk.source!.Pitch;
        manager.Play("Walk");
        Assert.Equal(drawn, walk.source.Pitch);
        Assert.Equal(1, walk.source.Volume);
    }

    [Fact]
    public void A_volume_above_one_stays_on_the_source_and_is_heard_at_full()
    {
        using var h = new GameHarness();
        Sound song = Entry("Song", 5), buy = Entry("Buy");
        var manager = Manager(h, [song, buy]);

        manager.UnmuteMusic();
        manager.Play("Buy", 1.8f);

        Assert.Equal(1.15f, song.source!.Volume);
        Assert.Equal(1.8f, buy.source!.Volume);
        manager.SetPlayerVolumes(0.5f, 0.5f);
        // What is heard is the source's volume times the player's, cut to 1 only after
        // multiplying: 1.15 × 0.5 = 0.575 and 1.8 × 0.5 = 0.9. Cutting 1.8 to 1 first would give
        // 0.5. At full player volume 1.8 is heard as 1.
        Assert.Equal(0.575f, song.source.HeardVolume, 4);
        Assert.Equal(0.9f, buy.source.HeardVolume, 4);
        manager.SetPlayerVolumes(1f, 1f);
        Assert.Equal(1f, buy.source.HeardVolume);
    }

    [Fact]
    public void Music_mute_toggles_every_songs_volume()
    {
        using var h = new GameHarness();
        Sound a = Entry("A", 30), b = Entry("B", 30);
        var manager = Manager(h, [], a, b);
        Assert.All([a, b], s => Assert.Equal(0.3f, s.source!.Volume));

        manager.MuteMusic();
        Assert.True(manager.muteMusic);
        Assert.All([a, b], s => Assert.Equal(0f, s.source!.Volume));

        manager.MuteMusic();
        Assert.False(manager.muteMusic);
        Assert.All([a, b], s => Assert.Equal(0.3f, s.source!.Volume));
    }

    [Fact]
    public void One_song_is_replayed_each_time_its_length_has_passed_muted_or_not()
    {
        using var h = new GameHarness();
        var song = Entry("Only", 1.5f);
        var manager = Manager(h, [], song);
        Assert.Equal(1, PlayCount(song));

        // The mute only sets the volume to 0, so the song's timer must run on. The replays fall
        // due at 1.5 s and 3 s, and the checks come at 1.4, 1.6 and 3.1 s.
        manager.MuteMusic();
        h.Seconds(1.4f);
        Assert.Equal(1, PlayCount(song));
        h.Seconds(0.2f);
        Assert.Equal(2, PlayCount(song));
        h.Seconds(1.5f);
        Assert.Equal(3, PlayCount(song));
    }

    [Fact]
    public void A_song_of_no_length_is_replayed_once_a_second_not_every_frame()
    {
        using var h = new GameHarness();
        var song = Entry("Silent", 0f);
        Manager(h, [], song);
        Assert.Equal(1, PlayCount(song));

        // With a wait of at least one second the replays come at 1, 2 and 3 s: one play by 0.9 s
        // and four by 3.1 s. A wait of zero would start the song again on every frame.
        h.Seconds(0.9f);
        Assert.Equal(1, PlayCount(song));
        h.Seconds(2.2f);
        Assert.Equal(4, PlayCount(song));
    }

    [Fact]
    public void No_songs_means_no_music_and_no_error()
    {
        using var h = new GameHarness();
        var manager = Manager(h, [Entry("Buy")]);
        h.Seconds(2);
        // Nothing to play means that no later call may be left waiting either.
        Assert.False(manager.IsScheduled(nameof(AudioManager.StartMusic)));
    }

    [Fact]
    public void Play_sound_plays_each_time_its_object_is_switched_on()
    {
        using var h = new GameHarness();
        var buy = Entry("Buy");
        Manager(h, [buy]);

        var go = h.Level.CreateObject("Chime");
        go.AddComponent(new PlaySound { sound = "Buy" });
        // Adding the component to an active object already counts as switching on, so the first
        // play comes without a frame in between.
        Assert.Equal(1, PlayCount(buy));
        go.SetActive(false);
        go.SetActive(true);
        Assert.Equal(2, PlayCount(buy));
    }
}
