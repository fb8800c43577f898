using Grove.Game.Audio;
using Grove.Game.Presentation;
using Grove.Game.Shops;
using Grove.Platform;

namespace Grove.Game.Characters;

/// <summary>
/// The player's character: walks by keys or by touching the left half of the game's view, stands still
/// while a menu or a shop is open, and does what the grab and drop buttons ask.
/// </summary>
public partial class PlayerMovement : Actor
{
    /// <summary>How near a keeper must be for the grab button to open its shop.</summary>
    public const float KeeperReach = 1.5f;

    /// <summary>Screen x in pixels below which a touch walks left: a quarter of the way across the game's view.</summary>
    public int moveLeft;

    /// <summary>Screen x in pixels below which (and not below <see cref="moveLeft"/>) a touch walks right: half way across the view.</summary>
    public int moveRight;

    protected override void OnCreated() => UpdateTouchZones();

    /// <summary>
    /// The touch zones follow the window: a resize or full screen moves them with the game's view.
    /// </summary>
    private void UpdateTouchZones()
    {
        var view = GameView.For(Input.ScreenWidth, Input.ScreenHeight);
        moveLeft = (int)(view.X + view.Width / 4);
        moveRight = (int)(view.X + view.Width / 2);
    }

    protected override void InputUpdate()
    {
        var escape = Input.GetKeyDown(Key.Escape);
        var pause = PauseManager.Instance;
        if (escape && pause != null && pause.Exists)
        {
            pause.OpenCloseByEscape();
        }

        if (pause != null && pause.IsOpen)
        {
            return;
        }

        // The desktop's own keys for the on-screen buttons, which work whether or not a shop is open
        // (grab beside its keeper closes it again, as the button does).
        if (Input.GetKeyDown(Key.Space) || Input.GetKeyDown(Key.E))
        {
            GrabButton();
        }

        if (Input.GetKeyDown(Key.Q))
        {
            DropButton();
        }

        if (FreezeForOpenShop(escape))
        {
            return;
        }

        Walk();
    }

    /// <summary>While a shop panel shows, the player stands still and Escape closes that shop.</summary>
    private bool FreezeForOpenShop(bool escape)
    {
        if (ShopPanels.Open() is not { } open)
        {
            return false;
        }

        Move(0);
        if (escape)
        {
            open.OpenCloseShop();
        }

        return true;
    }

    private void Walk()
    {
        UpdateTouchZones();
        var a = Input.GetKey(Key.A) || Input.GetKey(Key.Left) ? -1
            : Input.GetKey(Key.D) || Input.GetKey(Key.Right) ? 1
            : 0;

        // A touch on an on-screen button or panel is the widget's, not a step.
        var touching = Input.TouchCount > 0 && !Level.Render.TouchOnWidgets;
        if (a == 0 && !touching)
        {
            Move(0);
            return;
        }

        if (a == 0)
        {
            var p = Input.FirstTouch.X;
            a = p < moveLeft ? -1 : p < moveRight ? 1 : 0;
        }

        SetAnimatorSpeed(Math.Abs(a));
        if (a != 0)
        {
            // Walking away ends a watering and abandons a dig.
            StopWatering();
            StopDigging();
        }

        Move(Math.Sign(a));
    }

    /// <summary>Throws the held tool away; nothing when the hand is empty.</summary>
    public void DropButton()
    {
        if (pickedupTool != null)
        {
            DropTool();
        }
    }

    public void PlayDigSound() => AudioManager.Instance?.Play("Dig");

    public float GetSpeed() => f;

    public Body? GetRb() => rb;
}
