using Grove.Game.Presentation;

namespace Grove.Game.Characters;

/// <summary>How far a character's running work has come, for the bars shown over it.</summary>
public partial class Actor
{
    private double digStartedAt;
    private float digDuration;

    /// <summary>The running dig's share of its dig time that has passed, 0 to 1; 0 while not digging.</summary>
    public float DigProgress =>
        digging && digDuration > 0 ? Math.Clamp((float)((Time.Now - digStartedAt) / digDuration), 0f, 1f) : 0f;

    /// <summary>
    /// A watering is under way on a tree that still grows: once the tree is grown, collected or gone,
    /// the watering goes on (until the character stops it) but there is nothing left to show for it.
    /// </summary>
    public bool WateringGrowingTree => watering && currentTree is { Exists: true, DestroyRequested: false } tree && !tree.GetDone();

    /// <summary>A dig or a watering is under way.</summary>
    public bool IsWorking => digging || watering;

    private void MarkDigStart(float seconds)
    {
        digStartedAt = Time.Now;
        digDuration = seconds;
        WorkBars.Track(this);
    }
}
