using System.Numerics;
using Grove.Game.Levels;
using Grove.Game.State;
using Grove.Platform;

namespace Grove.Game.Shops;

/// <summary>
/// Places a copy of every bought helper in its area when a level starts: in each area, side by side
/// from the area's first place, in the catalogue's line-up order, those not bought taking no place. Each copy sets
/// itself up (and takes its upgrade) on its own first frame. The record alone says who is owned, so a
/// stored record can own helpers of shops that are not in the level.
/// </summary>
public class SpawnState : Behaviour
{
    public Template? fennor;
    public Template? vosker;
    public Template? sabel;
    public Template? wendrik;
    public Template? rusko;
    public Template? corvane;
    public Template? merrow;
    public Template? ostrel;
    public Template? banana;
    public Template? pellam;
    public Template? quillan;
    public Template? treeman;

    public const int FirstAreaPlace = 27;
    public const int SecondAreaPlace = 78;
    public const int ThirdAreaPlace = 128;

    protected override void Start()
    {
        if (SaveManager.Instance?.state is not { } s)
        {
            return;
        }

        Place(s, Counter.First, FirstAreaPlace);
        Place(s, Counter.Second, SecondAreaPlace);
        Place(s, Counter.Third, ThirdAreaPlace);
    }

    /// <summary>The helpers the area's shop sells, in their line-up order, each owned one at the next place.</summary>
    private void Place(PlayerSave record, Counter area, int x)
    {
        foreach (var row in LineUp(area))
        {
            if (row.Sets?.Owned(record) != true)
            {
                continue;
            }

            if (TemplateOf(row.Template) is { } template)
            {
                Instantiate(template, new Vector2(x, 1));
            }

            x++;
        }
    }

    /// <summary>The area's entries that stand in its line-up, in line-up order (entries at the same place keep the catalogue's order).</summary>
    private static List<ForSale> LineUp(Counter area)
    {
        var rows = new List<ForSale>();
        foreach (var r in Catalogue.Of(area))
        {
            if (r.LineUp <= 0)
            {
                continue;
            }

            var at = rows.Count;
            while (at > 0 && rows[at - 1].LineUp > r.LineUp)
            {
                at--;
            }

            rows.Insert(at, r);
        }

        return rows;
    }

    private Template? TemplateOf(string? helper) => helper switch
    {
        "Fennor" => fennor,
        "Vosker" => vosker,
        "Sabel" => sabel,
        "Wendrik" => wendrik,
        "Rusko" => rusko,
        "Corvane" => corvane,
        "Merrow" => merrow,
        "Ostrel" => ostrel,
        "BananaMan" => banana,
        "Pellam" => pellam,
        "Quillan" => quillan,
        "TreeMan" => treeman,
        _ => null,
    };
}
