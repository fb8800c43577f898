using System.Numerics;
using Grove.Game.Audio;
using Grove.Game.Presentation;
using Grove.Game.Shops;
using Grove.Game.State;
using Grove.Platform;

namespace Grove.Game.Characters;

/// <summary>
/// The player's character: walks by keys or by touching the left half of the screen, stands still
/// while a menu or a shop is open, and does what the grab and drop buttons ask.
/// </summary>
public partial class PlayerMovement : Actor
{
    /// <summary>How near a keeper must be for the grab button to open its shop.</summary>
    public const float KeeperReach = 1.5f;

    /// <summary>Screen x in pixels below which a touch walks left.</summary>
    public int moveLeft;

    /// <summary>Screen x in pixels below which (and not below <see cref="moveLeft"/>) a touch walks right.</summary>
    public int moveRight;

    protected override void OnCreated()
    {
        // Worked out once; a later change of the screen's size keeps these.
        moveLeft = Input.ScreenWidth / 4;
        moveRight = Input.ScreenWidth / 2;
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
        var a = Input.GetKey(Key.A) || Input.GetKey(Key.Left) ? -1
            : Input.GetKey(Key.D) || Input.GetKey(Key.Right) ? 1
            : 0;
        if (a == 0 && Input.TouchCount == 0)
        {
            Move(0);
            return;
        }

        if (a == 0)
        {
            var p = Input.FirstTouch.X;
            a = p < moveLeft ? -1 : p < moveRight ? 1 : 0;
        }

        animator?.SetFloat("Speed", Math.Abs(a));
        if (a != 0)
        {
            // Walking away ends a watering and abandons a dig.
            StopWatering();
            StopDigging();
        }

        Move(Math.Sign(a));
    }

    /// <summary>The one action button: collect, open a keeper's shop, pick up, or use the tool in the hand.</summary>
    public void GrabButton()
    {
        CollectTree();

        if (KeeperInReach() is { } openClose)
        {
            // A tool lying beside a keeper is taken before the shop opens.
            if (pickedupTool == null && PickupTool())
            {
                return;
            }

            openClose();
            return;
        }

        if (pickedupTool == null)
        {
            PickupTool();
            return;
        }

        switch (pickedupTool.Label)
        {
            case "Shovel":
                Dig();
                break;
            case "Tree":
                Plant();
                break;
            case "WateringCan":
                StartWatering();
                break;
        }
    }

    /// <summary>The shop toggle of the first keeper within reach, in the keepers' order; null when none is near.</summary>
    private Action? KeeperInReach()
    {
        if (IsNear(Shopkeeper.Instance))
        {
            return () => Shop.Instance?.OpenCloseShop();
        }

        if (IsNear(ShopKeeper2.Instance))
        {
            return () => Shop2.Instance?.OpenCloseShop();
        }

        if (IsNear(ShopKeeper3.Instance))
        {
            return () => Shop3.Instance?.OpenCloseShop();
        }

        // The upgrade shop's keeper only stands in the world once bought.
        if (SaveManager.Instance?.state.kestin == true && IsNear(Kestin.Instance))
        {
            return () => KestinShop.Instance?.OpenCloseShop();
        }

        return null;
    }

    private bool IsNear(Behaviour? keeper) =>
        keeper != null && keeper.Exists && Vector2.Distance(keeper.Transform.Position, Transform.Position) < KeeperReach;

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
