using System.Globalization;

namespace Grove.Game.World;

/// <summary>
/// Texts made of a fixed start and a number that comes again and again (a kind of tree's reward, a
/// watering's strength): each is made once and kept, up to 256 of them, so showing it again costs nothing.
/// </summary>
internal sealed class KeptTexts(string start)
{
    private const int Most = 256;
    private readonly Dictionary<int, string> made = [];

    /// <summary>The start followed by <paramref name="value"/>.</summary>
    public string With(int value) => Found(value) ?? Keep(value, start + value.ToString(CultureInfo.InvariantCulture));

    /// <summary>The start followed by <paramref name="value"/> (told apart by its bits, as its text tells 0 from -0).</summary>
    public string With(float value)
    {
        var key = BitConverter.SingleToInt32Bits(value);
        return Found(key) ?? Keep(key, start + value.ToString(CultureInfo.InvariantCulture));
    }

    private string? Found(int key)
    {
        lock (made)
        {
            return made.TryGetValue(key, out var text) ? text : null;
        }
    }

    private string Keep(int key, string text)
    {
        lock (made)
        {
            if (made.Count < Most)
            {
                made[key] = text;
            }
        }

        return text;
    }
}
