/*
 * Finds and operates the panels of two shops, where shop number 2 picks Shop2 and any other number
 * picks Shop3. BuyFrom ties the helpers together: it opens the panel, finds the entry, turns pages
 * by clicking and then clicks Buy. The level must already be running, since the shops are reached
 * through their static instances.
 */
using System.Globalization;
using Grove.Game.Shops;
using Grove.Game.Tests.Support;
using Grove.Platform;

namespace Grove.Game.Tests;

/// <summary>The second and third shops' panels as a player reaches them.</summary>
internal static class LaterShopWorld
{
    public static GameObject PanelOf(int shop) => shop == 2 ? Shop2.Instance!.GameObject : Shop3.Instance!.GameObject;

    private static ScrollShop Strip(int shop) => shop == 2 ? Shop2.Instance!.scroll! : Shop3.Instance!.scroll!;

    /// <summary>
    /// The parent's name must start with "Page", which leaves out images of the same name elsewhere
    /// in the panel; Single throws unless exactly one remains.
    /// </summary>
    public static UiImage LaterEntry(int shop, string name) =>
        PanelOf(shop).GetComponentsOf<UiImage>().Single(i => i.GameObject.Name == name && i.GameObject.Transform.Parent!.GameObject.Name.StartsWith("Page", StringComparison.Ordinal));

    public static string LaterLabel(int shop, string name) => LaterEntry(shop, name).Transform.GetChild(0).GameObject.GetComponent<UiText>()!.Text;

    public static bool IsOpen(int shop) => shop == 2 ? Shop2.Instance!.IsOpen : Shop3.Instance!.IsOpen;

    public static void Open(this GameHarness h, int shop)
    {
        if (!IsOpen(shop))
        {
            if (shop == 2)
            {
                Shop2.Instance!.OpenCloseShop();
            }
            else
            {
                Shop3.Instance!.OpenCloseShop();
            }

            h.Frame();
        }
    }

    /// <summary>Opens the shop, turns to the entry's page and clicks its button.</summary>
    public static void BuyFrom(this GameHarness h, int shop, string entry)
    {
        h.Open(shop);
        var image = LaterEntry(shop, entry);
        // The page number comes from the parent's name, so "Page2" gives 2, and is compared
        // directly with strip.current.
        var page = int.Parse(image.Transform.Parent!.GameObject.Name["Page".Length..], CultureInfo.InvariantCulture);
        var strip = Strip(shop);
        // Going from page 1 to 3 takes two clicks on Next, each running two frames; the loop ends
        // only once current reaches the page.
        while (strip.current != page)
        {
            h.Click(PanelOf(shop).Find(strip.current < page ? "Next" : "Previous")!.GetComponent<UiButton>()!);
        }

        h.Click(image.GameObject.Find("Buy")!.GetComponent<UiButton>()!);
    }
}
