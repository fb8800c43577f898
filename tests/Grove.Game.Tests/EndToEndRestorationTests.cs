/*
 * Starts the real level from a hand-made record, or from empty storage, and checks what the level
 * shows and allows. The first test sets some purchases and leaves others unset, so both outcomes
 * are compared in one level, then digs and walks to prove that the restored things work. The
 * second is its counterpart for the first barrier: without the stored area, holding the key must
 * not carry the player past it.
 */
using Grove.Game.Levels;
using Grove.Game.Levels.Art;
using Grove.Game.Presentation;
using Grove.Game.Shops;
using Grove.Platform;
using static Grove.Game.Tests.EndToEndPlay;

namespace Grove.Game.Tests;

/// <summary>Purchases stored in the record are back, and work, when the game starts again.</summary>
public class EndToEndRestorationTests
{
    [Fact]
    public void Stored_purchases_show_again_and_work_at_the_start()
    {
        var record = Veteran();
        record.shovelTier = 2;
        record.wateringTier = 1;
        record.kestin = true;
        record.tarrow = true;
        record.secondArea = true;
        using var play = new EndToEndPlay(StoredRecord(record));
        var h = play.H;

        var shovel = Shovel.Instance!.GameObject;
        var can = Watering.Instance!.GameObject;
        // Tier 2 picks the sprite at index 2 and tier 1 the one at index 1.
        Assert.Equal(("1", SpriteNames.Shovels[2]), (shovel.Name, shovel.GetComponentInChildren<SpriteRenderer>()!.Sprite!.Name));
        Assert.Equal(("9", SpriteNames.WateringCans[1]), (can.Name, can.GetComponentInChildren<SpriteRenderer>()!.Sprite!.Name));
        Assert.True(Kestin.Instance!.GameObject.ActiveInHierarchy);
        Assert.True(h.Level.Find("Tarrow")!.ActiveInHierarchy);
        // The record leaves golwin and thirdArea unset, so Golwin stays hidden and the second
        // barrier stays up.
        Assert.False(h.Level.Find("Golwin")!.ActiveInHierarchy);
        Assert.False(h.Level.Find("blocker")!.ActiveInHierarchy);
        Assert.True(h.Level.Find("blocker2")!.ActiveInHierarchy);
        Assert.Equal("SOLD", ShopWorld.EntryLabel("Golden Shovel"));
        Assert.Equal("SOLD", ShopWorld.EntryLabel("Iron Can"));
        Assert.NotEqual("SOLD", ShopWorld.EntryLabel("Golden Can"));

        // The best shovel digs in one second.
        play.PickUp(shovel);
        play.WalkToSlot(16);
        // Tapped here rather than through DigHere, which waits up to six seconds and could not
        // show the duration: empty after 0.9 s, dug by 1.1 s.
        play.H.Input.Tap(Key.Space);
        play.H.Frame();
        h.Seconds(0.9f);
        Assert.Null(Grid.At(16));
        h.Seconds(0.2f);
        Assert.Equal("Hole", Grid.At(16)!.Label);

        // Through where the first barrier stood and into the second area, with the camera following.
        play.WalkTo(110);
        h.Seconds(3);
        Assert.Equal(110, CameraMovement.Instance!.Transform.Position.X, 0);
    }

    [Fact]
    public void In_a_new_game_the_first_barrier_stops_the_player()
    {
        using var play = new EndToEndPlay();
        play.H.Input.SetKey(Key.D, true);
        play.H.Seconds(25);
        play.H.Input.SetKey(Key.D, false);
        // The lower bound proves he reached the barrier, the upper that he did not pass.
        Assert.InRange(play.X, ShopTuning.BlockerX - 2, ShopTuning.BlockerX);
        Assert.True(CameraMovement.Instance!.Transform.Position.X < ShopTuning.BlockerX);
    }
}
