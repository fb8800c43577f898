namespace Grove.Platform.Tests;

public sealed class AudioSourceTests
{
    [Theory]
    [InlineData(1.15f, 1f, 1f)] // the music's own loud setting: kept, heard at full
    [InlineData(2f, 0.4f, 0.8f)] // the player's volume scales what the source keeps, not a clamped copy
    [InlineData(0.5f, 0.5f, 0.25f)]
    [InlineData(0f, 1f, 0f)]
    [InlineData(-1f, 1f, 0f)]
    public void A_source_keeps_its_volume_and_only_what_is_heard_is_held_from_0_to_1(float volume, float gain, float heard)
    {
        var source = new AudioSource { Volume = volume, Gain = gain };

        Assert.Equal(volume, source.Volume);
        Assert.Equal(heard, source.HeardVolume, 5);
    }

    [Fact]
    public void A_volume_that_is_no_number_is_heard_as_silence()
    {
        Assert.Equal(0f, new AudioSource { Volume = float.NaN }.HeardVolume);
        Assert.Equal(0f, new AudioSource { Volume = float.PositiveInfinity, Gain = 0 }.HeardVolume);
    }
}
