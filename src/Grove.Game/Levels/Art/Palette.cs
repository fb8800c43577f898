/*
 * Holds the shared colours of the art code and small functions that derive new colours from given
 * ones. The functions change nothing they are given, and those that shade a colour keep its alpha.
 */
using Grove.Platform;

namespace Grove.Game.Levels.Art;

/// <summary>Colour helpers for the art code.</summary>
internal static class Palette
{
    /// <summary>
    /// Throws on text that does not parse. In a static field that surfaces as a
    /// TypeInitializationException when the class is first used.
    /// </summary>
    public static Color Hex(string hex) => Color.TryParseHex(hex, out var c) ? c : throw new ArgumentException($"Not a colour: {hex}", nameof(hex));

    /// <summary>
    /// Mixes alpha too. t is not limited: 0 gives a, 1 gives b.
    /// </summary>
    public static Color Lerp(Color a, Color b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    public static Color Darker(Color c, float amount = 0.25f) => new(c.R * (1 - amount), c.G * (1 - amount), c.B * (1 - amount), c.A);

    /// <summary>
    /// White takes c's alpha first, so the mix leaves transparency unchanged.
    /// </summary>
    public static Color Lighter(Color c, float amount = 0.25f) => Lerp(c, Color.White.WithAlpha(c.A), amount);

    /// <summary>The colour as a pale grey of the same lightness, for the far-away forest.</summary>
    public static Color Faded(Color c)
    {
        var l = 0.3f * c.R + 0.59f * c.G + 0.11f * c.B;
        // Squeezes lightness 0 to 1 into 0.5 to 0.9.
        var g = 0.5f + 0.4f * l;
        return new Color(g * 0.97f, g, g * 1.03f, c.A);
    }

    /// <summary>A slight random change of lightness, so that large areas are not flat.</summary>
    public static Color Jitter(Color c, Random random, float amount = 0.06f)
    {
        // One draw scales all three channels alike, by 0.94 to 1.06 at the default amount.
        var f = 1f + ((float)random.NextDouble() * 2 - 1) * amount;
        return new Color(c.R * f, c.G * f, c.B * f, c.A);
    }

    public static readonly Color Outline = Hex("#2a1e1a");
    public static readonly Color Bark = Hex("#7a4e2d");
    public static readonly Color BarkDark = Hex("#553520");
    public static readonly Color Leaf = Hex("#4caf3e");
    public static readonly Color LeafDark = Hex("#2f7d32");
    public static readonly Color LeafLight = Hex("#8fd46a");
    public static readonly Color Gold = Hex("#f5c542");
    public static readonly Color GoldDark = Hex("#c08a1e");
    public static readonly Color GoldLight = Hex("#fff09a");
}
