using System.Globalization;
using System.Text.Json;
using Grove.Platform;

namespace Grove.Game.Tests.Support;

/// <summary>
/// The texts a world dump lists as seen by the player, and the one rule they keep: no two of them
/// overlap, unless both are popups.
/// </summary>
public static class VisibleTexts
{
    /// <summary>One text of the dump: its words, its owner's path, its kind and its rectangle in the view.</summary>
    public sealed record Seen(string Text, string Path, string Kind, RectF Rect)
    {
        public override string ToString() => string.Create(CultureInfo.InvariantCulture,
            $"{Kind} \"{Text.Replace('\n', ' ')}\" ({Path}) at {Rect.X:F0},{Rect.Y:F0} {Rect.Width:F0}x{Rect.Height:F0}");
    }

    /// <summary>The texts of a world dump.</summary>
    public static List<Seen> Read(string dump)
    {
        using var doc = JsonDocument.Parse(dump);
        var seen = new List<Seen>();
        foreach (var t in doc.RootElement.GetProperty("texts").EnumerateArray())
        {
            var r = t.GetProperty("rect");
            seen.Add(new Seen(t.GetProperty("text").GetString()!, t.GetProperty("path").GetString()!, t.GetProperty("kind").GetString()!,
                new RectF(r[0].GetSingle(), r[1].GetSingle(), r[2].GetSingle(), r[3].GetSingle())));
        }

        return seen;
    }

    /// <summary>The texts the level shows now, read back from its dump.</summary>
    public static List<Seen> Of(Level level) => Read(WorldDump.ToJson(level));

    /// <summary>Every pair of texts that cover each other (two popups may).</summary>
    public static List<(Seen A, Seen B)> Overlapping(IReadOnlyList<Seen> texts)
    {
        ArgumentNullException.ThrowIfNull(texts);
        var pairs = new List<(Seen, Seen)>();
        for (var i = 0; i < texts.Count; i++)
        {
            for (var j = i + 1; j < texts.Count; j++)
            {
                var (a, b) = (texts[i], texts[j]);
                if (!(a.Kind == "popup" && b.Kind == "popup") && Meet(a.Rect, b.Rect))
                {
                    pairs.Add((a, b));
                }
            }
        }

        return pairs;
    }

    /// <summary>Fails with the pairs if any two texts of the dump cover each other.</summary>
    public static void AssertNoOverlap(string dump, string when = "")
    {
        var pairs = Overlapping(Read(dump));
        Assert.True(pairs.Count == 0, $"texts overlap {when}:\n" + string.Join("\n", pairs.Select(p => $"  {p.A}\n    with {p.B}")));
    }

    /// <summary>The same for the level as it is now.</summary>
    public static void AssertNoOverlap(Level level, string when = "") => AssertNoOverlap(WorldDump.ToJson(level), when);

    // Rectangles that only touch, or share less than half a pixel, do not cover each other.
    private static bool Meet(RectF a, RectF b) =>
        Math.Min(a.X + a.Width, b.X + b.Width) - Math.Max(a.X, b.X) > 0.5f &&
        Math.Min(a.Y + a.Height, b.Y + b.Height) - Math.Max(a.Y, b.Y) > 0.5f;
}
