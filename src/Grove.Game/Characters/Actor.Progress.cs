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

    /// <summary>A dig or a watering is under way.</summary>
    public bool IsWorking => digging || watering;

    private void MarkDigStart(float seconds)
    {
        digStartedAt = Time.Now;
        digDuration = seconds;
        WorkBars.Track(this);
    }
}
