using System.Numerics;
using Grove.Game.State;
using Grove.Platform;

namespace Grove.Game.Shops;

/// <summary>
/// Places a copy of every bought helper in its area when a level starts: in each area, side by side
/// from the area's first place, in a fixed order, those not bought taking no place. Each copy sets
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

        var x = FirstAreaPlace;
        Place(s.fennor, fennor, ref x);
        Place(s.vosker, vosker, ref x);
        Place(s.sabel, sabel, ref x);
        Place(s.wendrik, wendrik, ref x);

        x = SecondAreaPlace;
        Place(s.rusko, rusko, ref x);
        Place(s.corvane, corvane, ref x);
        Place(s.merrow, merrow, ref x);
        Place(s.ostrel, ostrel, ref x);

        x = ThirdAreaPlace;
        Place(s.bananaMan, banana, ref x);
        Place(s.pellam, pellam, ref x);
        Place(s.quillan, quillan, ref x);
        Place(s.treeman, treeman, ref x);
    }

    private void Place(bool owned, Template? template, ref int x)
    {
        if (!owned)
        {
            return;
        }

        if (template != null)
        {
            Instantiate(template, new Vector2(x, 1));
        }

        x++;
    }
}
