using System.Numerics;
using Grove.Game.Audio;
using Grove.Platform;

namespace Grove.Game.Shops;

/// <summary>
/// The strip of a shop's pages, side by side, one page <see cref="PageWidth"/> layout units wide.
/// Turning a page moves the strip at once. Only the page in view is switched on, so the pages beside
/// it neither show outside the panel nor take clicks; the page buttons show only where there is a
/// page to turn to.
/// </summary>
public class ScrollShop : Behaviour
{
    public const float PageWidth = 600f;

    public int current;
    public GameObject? more;
    public int max = 3;
    public int min;

    /// <summary>The page buttons (level data): back shows past the first page, on before the last.</summary>
    public GameObject? previous;
    public GameObject? next;

    protected override void Start() => ShowCurrentPage();

    /// <summary>Back to the first page. The "more" hint stays as it is.</summary>
    public void Restart()
    {
        current = 0;
        SetStripX(0);
        ShowCurrentPage();
    }

    /// <summary>-1 the previous page, +1 the next.</summary>
    public void Move(int dir)
    {
        if ((dir < 0 && current == min) || (dir > 0 && current == max))
        {
            return;
        }

        if (dir > 0)
        {
            more?.SetActive(false);
        }

        current += dir;
        AudioManager.Instance?.Play("Select");
        var strip = Strip;
        if (strip != null)
        {
            SetStripX(strip.Offset.X - PageWidth * dir);
        }

        ShowCurrentPage();
    }

    private UiElement? Strip => GameObject.GetComponent<UiElement>();

    private void SetStripX(float x)
    {
        var strip = Strip;
        strip?.Offset = new Vector2(x, 0);
    }

    private void ShowCurrentPage()
    {
        var strip = Strip;
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            var page = Transform.GetChild(i).GameObject;
            var pageElement = page.GetComponent<UiElement>();
            var left = (strip?.Offset.X ?? 0) + (pageElement?.Offset.X ?? i * PageWidth);
            page.SetActive(MathF.Abs(left) < PageWidth / 2);
        }

        previous?.SetActive(current > min);
        next?.SetActive(current < max);
    }
}
