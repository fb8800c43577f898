using System.Numerics;
using Grove.Platform;

namespace Grove.Game.Characters;

/// <summary>
/// The falling drops of a character's watering effect. Runs only while the effect is switched on:
/// each drop falls from the spout to the ground and starts again, the drops spread over one fall.
/// </summary>
public class WaterDrops : Behaviour
{
    public readonly List<Transform> drops = [];

    /// <summary>Where the drops leave the spout, in the effect's own units.</summary>
    public Vector2 spout = new(0f, 0f);

    /// <summary>How far the drops fall before they start again.</summary>
    public float fall = 0.55f;

    /// <summary>Seconds one drop takes to fall.</summary>
    public float fallTime = 0.4f;

    private float elapsed;

    protected override void OnEnable() => elapsed = 0;

    protected override void Update()
    {
        elapsed += Time.DeltaTime;
        for (var i = 0; i < drops.Count; i++)
        {
            var t = Fraction((elapsed / fallTime) + i / (float)drops.Count);
            var sideways = 0.08f * ((i % 3) - 1) + 0.1f * t;
            drops[i].LocalPosition = spout + new Vector2(sideways, -fall * t * t);
        }
    }

    /// <summary>
    /// What <c>x % 1</c> gives: for x above 0 taking the whole part off is exact there, and cheaper than the
    /// library's remainder.
    /// </summary>
    internal static float Fraction(float x) => x > 0 ? x - MathF.Floor(x) : x % 1f;
}
