using System.Numerics;
using Grove.Game.State;
using Grove.Platform;

namespace Grove.Game.Shops;

/// <summary>
/// How a shop's entries look to the player, refreshed while the panel shows: a price the purse
/// cannot pay is red, a press on such an entry shakes its price, and a sold entry's "SOLD" stands out.
/// </summary>
public class ShopEntries : Behaviour
{
    public const float ShakeSeconds = 0.4f;
    private const float ShakePixels = 10f;

    /// <summary>The name of the coin or banana beside a price (the price label's child).</summary>
    public const string MarkName = "Currency";

    public static readonly Color PriceColor = new(1f, 0.85f, 0.3f);
    public static readonly Color ShortColor = new(1f, 0.3f, 0.25f);
    public static readonly Color SoldColor = new(0.55f, 1f, 0.55f);

    /// <summary>Whether this panel's prices are in bananas rather than gold (an entry may say otherwise).</summary>
    public bool inBananas;

    private Entry[] entries = [];
    private int count;

    private struct Entry
    {
        public UiText Label;
        public int Price;
        public Vector2 Offset;
        public float Shake;
        public bool? InBananas;
    }

    /// <summary>
    /// Adds an entry: its price label (the entry picture's first child) and its price, in the panel's
    /// currency unless <paramref name="bananas"/> says which.
    /// </summary>
    public void Add(UiText label, int price, bool? bananas = null)
    {
        ArgumentNullException.ThrowIfNull(label);
        if (count == entries.Length)
        {
            Array.Resize(ref entries, Math.Max(8, count * 2));
        }

        entries[count++] = new Entry { Label = label, Price = price, Offset = label.Offset, InBananas = bananas };
    }

    /// <summary>The entry's button was pressed: a price the purse cannot pay shakes.</summary>
    public void Pressed(UiText label, int price)
    {
        for (var i = 0; i < count; i++)
        {
            if (entries[i].Label == label && Held(entries[i].InBananas ?? inBananas) < price)
            {
                entries[i].Shake = ShakeSeconds;
            }
        }
    }

    /// <summary>Whether the entry with this price label is shaking now (for tests and the bot).</summary>
    public bool IsShaking(UiText label)
    {
        for (var i = 0; i < count; i++)
        {
            if (entries[i].Label == label)
            {
                return entries[i].Shake > 0;
            }
        }

        return false;
    }

    /// <summary>What the player holds of gold or bananas.</summary>
    private static int Held(bool bananas) => SaveManager.Instance?.state is { } s ? (bananas ? s.bananas : s.gold) : 0;

    protected override void Update()
    {
        var gold = Held(false);
        var bananas = Held(true);
        var dt = Time.DeltaTime;
        for (var i = 0; i < count; i++)
        {
            ref var e = ref entries[i];
            var sold = e.Label.Text == "SOLD";
            var held = (e.InBananas ?? inBananas) ? bananas : gold;
            e.Label.Color = sold ? SoldColor : held < e.Price ? ShortColor : PriceColor;
            e.Label.FontSize = sold ? 36 : 30;
            var dx = 0f;
            if (e.Shake > 0)
            {
                e.Shake = Math.Max(0, e.Shake - dt);
                dx = MathF.Sin(e.Shake * 60f) * ShakePixels * (e.Shake / ShakeSeconds);
            }

            e.Label.Offset = e.Offset + new Vector2(dx, 0);
        }
    }
}
