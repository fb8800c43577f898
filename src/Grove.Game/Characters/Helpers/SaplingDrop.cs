using System.Numerics;
using Grove.Game.World;
using Grove.Platform;

namespace Grove.Game.Characters.Helpers;

/// <summary>
/// How a planting helper lets a sapling fall into the hole below it: a copy of one of its templates,
/// named after its kind, half a unit below the helper, made a trigger so that it falls through the
/// helper and the ground and takes root by itself when it meets the ground above a hole.
/// </summary>
public static class SaplingDrop
{
    /// <summary>How long a planting helper rests after a drop, in seconds.</summary>
    public const float Rest = 1.5f;

    /// <summary>How near its target slot a planting helper drops (bounds included).</summary>
    public const float Tolerance = 0.1f;

    public const string GetReadyCall = "GetReady";

    /// <summary>Drops a copy of one of the first <paramref name="count"/> entries of <paramref name="trees"/>.</summary>
    public static GameObject? Drop(Behaviour helper, Body? body, Template?[] trees, int count)
    {
        ArgumentNullException.ThrowIfNull(helper);
        ArgumentNullException.ThrowIfNull(trees);
        body?.Velocity = Vector2.Zero;
        var index = helper.Random.Range(0, Math.Min(count, trees.Length));
        if (trees.Length == 0 || trees[index] is not { } template)
        {
            return null;
        }

        var sapling = helper.Instantiate(template, helper.Position - new Vector2(0, 0.5f));
        sapling.Name = template.Name;
        if (sapling.GetComponent<BoxShape>() is { } shape)
        {
            shape.IsTrigger = true;
        }

        // A sapling whose hole was taken meanwhile falls on through the ground: it must not fall forever.
        sapling.AddComponent(new LostSapling());
        return sapling;
    }
}
