using System.Numerics;
using Grove.Platform;

namespace Grove.Game.Presentation;

/// <summary>Scatters rocks through the soil once per level, each turned, sized and faded at random.</summary>
public class SpawnRocks : Behaviour
{
    /// <summary>How many rocks a level gets, whatever its size.</summary>
    public const int Count = 500;

    /// <summary>The band of soil the rocks lie in.</summary>
    public const float BandBottom = -6f;
    public const float BandTop = -1.8f;

    public int minX;
    public int maxX;
    public Template[] rocks = [];

    protected override void Start()
    {
        for (var i = 0; i < Count; i++)
        {
            var x = Random.Range(minX, maxX);
            var y = Random.Range(BandBottom, BandTop);
            var angle = Random.Range(0, 360);
            var index = Random.Range(0, rocks.Length);
            if (index >= rocks.Length || rocks[index] is not { } template)
            {
                continue;
            }

            var rock = Instantiate(template, new Vector2(x, y), angle);
            rock.Transform.LocalScale *= Random.Range(0.2f, 1.5f);
            if (rock.GetComponentInChildren<SpriteRenderer>(includeInactive: true) is { } sprite)
            {
                var c = sprite.Color;
                sprite.Color = c.WithAlpha(c.A * Random.Range(0.3f, 1.2f));
            }
        }
    }
}
