using System.Globalization;
using Grove.Game.Characters;
using Grove.Platform;

namespace Grove.Game.Shops;

/// <summary>
/// Sits on a fence or gate and tells a player who comes near it what opens it: the line above it
/// ("Second area: buy it at the first shop") with the entry's price and its currency mark under it,
/// shown while the player stands within <see cref="Near"/> of the barrier and hidden again when they
/// walk away. It goes with the barrier when the area is bought.
/// </summary>
public class BarrierHint : Behaviour
{
    /// <summary>How close, along the ground, the player comes before the hint shows.</summary>
    public const float Near = 4f;

    /// <summary>The entry whose purchase removes the barrier (level data).</summary>
    public ForSale? opener;

    /// <summary>What opens the barrier, in words (level data).</summary>
    public string line = "";

    /// <summary>The hint's object, its two texts and the currency mark beside the price (level data).</summary>
    public GameObject? shown;
    public WorldText? words;
    public WorldText? price;
    public SpriteRenderer? mark;

    /// <summary>The hint shows now.</summary>
    public bool Showing => shown is { ActiveSelf: true } && GameObject.ActiveInHierarchy;

    protected override void Start()
    {
        words?.Text = line;
        if (opener != null && price != null)
        {
            price.Text = opener.Price.ToString("n0", CultureInfo.InvariantCulture);
            // The built-in font's figures are about three fifths of the text's size wide.
            mark?.Transform.LocalPosition = new System.Numerics.Vector2(-(price.Text.Length * price.Size * 0.6f) / 2 - price.Size * 0.7f, 0);
        }

        Update();
    }

    protected override void Update()
    {
        var player = PlayerMovement.Instance;
        var near = player != null && player.Exists && MathF.Abs(player.Position.X - Position.X) <= Near;
        if (shown != null && shown.ActiveSelf != near)
        {
            shown.SetActive(near);
        }
    }
}
