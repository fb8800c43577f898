using System.Numerics;
using Grove.Platform;

namespace Grove.Game.World;

/// <summary>
/// A small effect that plays once where it was made: it drifts, swells and fades, then removes
/// itself after <see cref="lifetime"/> seconds.
/// </summary>
public class ShortEffect : Behaviour
{
    public float lifetime = 1f;
    public Vector2 drift = new(0, 1f);
    public float growth = 0.6f;

    private readonly List<SpriteRenderer> sprites = [];
    private readonly List<Color> colors = [];
    private Vector2 startScale;
    private float age;

    protected override void Awake()
    {
        GameObject.GetComponentsInChildren(sprites);
        foreach (var s in sprites)
        {
            colors.Add(s.Color);
        }

        startScale = Transform.LocalScale;
        Schedule(nameof(DestroySelf), DestroySelf, lifetime);
    }

    protected override void Update()
    {
        age += Time.DeltaTime;
        var t = Math.Clamp(age / lifetime, 0f, 1f);
        // A burst that only fades, where it began, when the player asked for less motion.
        if (!Presentation.Motion.Reduced)
        {
            Transform.Position += drift * Time.DeltaTime;
            Transform.LocalScale = startScale * (1f + growth * t);
        }

        for (var i = 0; i < sprites.Count; i++)
        {
            sprites[i].Color = colors[i].WithAlpha(colors[i].A * (1f - t));
        }
    }

    public void DestroySelf() => Destroy(GameObject);
}
