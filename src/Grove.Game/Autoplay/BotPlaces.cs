using Grove.Platform;

namespace Grove.Game.Autoplay;

/// <summary>Where things lie for the bot: the saplings that are an area's to plant, and a free spot to put a tool down.</summary>
internal sealed class BotPlaces(BotView view)
{
    /// <summary>How far from its keeper a sapling bought in a shop may land: the toss flies it up to about ten units.</summary>
    private const float TossReach = 14f;

    /// <summary>
    /// The saplings lying loose for the area, nearest first: any in the area or just before it, and
    /// those of the kinds its shop sells that the toss carried out of it, over an open gate.
    /// </summary>
    public List<GameObject> Loose(BotArea area)
    {
        var keeperX = area.Keeper()?.Transform.Position.X ?? area.From;
        var loose = view.LooseSaplings(Math.Min(area.From - 4, keeperX - TossReach), area.To + 0.5f);
        loose.RemoveAll(o => o.Transform.Position.X < area.From - 4 && !area.Sells(o.Name));
        return loose;
    }

    /// <summary>How far apart two things must lie for the player to reach only one of them.</summary>
    public const float ToolClearance = 2f;

    /// <summary>The spot nearest the player, in the area and away from its keeper, that no other loose thing lies near.</summary>
    public float DropSpot(BotArea area)
    {
        var keeperX = area.Keeper()?.Transform.Position.X ?? 0;
        var from = Math.Max(area.From, keeperX + 3.5f);
        var to = (float)area.To;
        var others = view.LooseThings();
        var px = Math.Clamp(BotView.PlayerX, from, to);
        for (var step = 0; step <= 80; step++)
        {
            // 0, +0.5, -0.5, +1, -1, ...: the nearest free spot either side.
            var offset = (step + 1) / 2 * 0.5f * (step % 2 == 1 ? 1 : -1);
            var x = px + offset;
            if (x < from || x > to || BotView.BesideKeeper((int)MathF.Round(x)))
            {
                continue;
            }

            if (others.TrueForAll(o => MathF.Abs(o - x) >= ToolClearance))
            {
                return x;
            }
        }

        return px;
    }
}
