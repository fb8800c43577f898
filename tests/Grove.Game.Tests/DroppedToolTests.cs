using Grove.Game.Shops;
using Grove.Platform;
using static Grove.Game.Tests.EndToEndPlay;

namespace Grove.Game.Tests;

/// <summary>A shovel or can thrown down comes to rest lying flat, whichever its tier and whichever way the player faced.</summary>
public sealed class DroppedToolTests
{
    public static TheoryData<string, int, Key> Drops()
    {
        var data = new TheoryData<string, int, Key>();
        foreach (var tool in new[] { "Shovel", "WateringCan" })
        {
            foreach (var tier in new[] { 0, 1, 2 })
            {
                foreach (var facing in new[] { Key.A, Key.D })
                {
                    data.Add(tool, tier, facing);
                }
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Drops))]
    public void A_dropped_tool_lies_within_twenty_degrees_of_flat_three_seconds_later(string tool, int tier, Key facing)
    {
        var record = Veteran();
        record.shovelTier = tier;
        record.wateringTier = tier;
        using var play = new EndToEndPlay(StoredRecord(record));
        var h = play.H;
        LyingTool lying = tool == "Shovel" ? Shovel.Instance! : Watering.Instance!;
        // Thrown standing still and thrown while walking, several times over: each throw spins it anew.
        for (var walk = 0; walk < 6; walk++)
        {
            play.PickUp(lying.GameObject);
            h.Input.SetKey(facing, true);
            h.Frames(4 + (walk * 5));
            if (walk % 2 == 0)
            {
                h.Input.SetKey(facing, false);
                h.Frames(30);
            }

            play.Drop();
            h.Input.SetKey(facing, false);
            h.Seconds(3);
            // The shovel is drawn standing on its blade, the can on its base: flat is a quarter turn
            // from upright for the shovel, upright (or upside down) for the can.
            var rotation = lying.Transform.Rotation;
            var fromFlat = (((rotation - (tool == "Shovel" ? 90f : 0f)) % 180f) + 180f) % 180f;
            Assert.True(MathF.Min(fromFlat, 180f - fromFlat) <= 20f, $"{tool} tier {tier}, throw {walk}: rests at {rotation} degrees");
            // Back towards the middle of the first area for the next throw.
            play.WalkTo(8);
        }
    }
}
