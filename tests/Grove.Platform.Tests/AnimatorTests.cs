namespace Grove.Platform.Tests;

/// <summary>An animator's change count: a rig keeps what it read while the count stands still.</summary>
public sealed class AnimatorTests
{
    [Fact]
    public void Only_a_set_that_changes_what_a_parameter_reads_raises_the_version()
    {
        var a = new Animator();
        var steps = new (Action Set, bool Changes)[]
        {
            (() => a.SetFloat("Speed", 0f), true),    // a new parameter, even at the value it read before
            (() => a.SetFloat("Speed", 0f), false),
            (() => a.SetFloat("Speed", -0f), true),   // bit for bit: -0 is not 0
            (() => a.SetFloat("Speed", 1f), true),
            (() => a.SetFloat("Speed", 1f), false),
            (() => a.SetFloat("Speed", float.NaN), true),
            (() => a.SetFloat("Speed", float.NaN), false),
            (() => a.SetBool("Digging", false), true),
            (() => a.SetBool("Digging", false), false),
            (() => a.SetBool("Digging", true), true),
            (() => a.SetBool("Watering", true), true),
            (() => a.SetBool("Digging", true), false),
        };

        for (var i = 0; i < steps.Length; i++)
        {
            var before = a.Version;
            steps[i].Set();
            Assert.True(steps[i].Changes == (a.Version != before), $"step {i}");
        }

        Assert.True(float.IsNaN(a.GetFloat("Speed")));
        Assert.True(a.GetBool("Digging"));
        Assert.True(a.GetBool("Watering"));
        Assert.False(a.GetBool("Missing"));
    }
}
