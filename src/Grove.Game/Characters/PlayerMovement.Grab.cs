using System.Numerics;
using Grove.Game.Shops;
using Grove.Game.State;
using Grove.Game.World;
using Grove.Platform;

namespace Grove.Game.Characters;

/// <summary>
/// The grab button's order, in one place: <see cref="PlanGrab"/> says what a press would do, and
/// <see cref="GrabButton"/> does exactly that, so what the highlight shows is what grab does.
/// </summary>
public partial class PlayerMovement
{
    /// <summary>The one action button: collect, open a keeper's shop, pick up, or use the tool in the hand.</summary>
    public void GrabButton()
    {
        var plan = PlanGrab();
        if (plan.Collect != null)
        {
            CollectTree();
        }

        switch (plan.Action)
        {
            case GrabAction.OpenShop:
                plan.Shop?.OpenCloseShop();
                break;
            case GrabAction.PickUp:
                PickupTool();
                break;
            case GrabAction.Dig:
                Dig();
                break;
            case GrabAction.Plant:
                Plant();
                break;
            case GrabAction.Water:
                StartWatering();
                break;
        }
    }

    /// <summary>
    /// What a press of grab would do now. A grown tree underfoot is collected whatever else follows.
    /// Then the first keeper in reach (in the keepers' order) opens or closes its shop, unless the
    /// hand is empty and a tool lies in reach, which is taken first. Away from the keepers an empty
    /// hand picks up the nearest tool in reach, and a full one uses its tool: a shovel digs, a sapling
    /// is planted, a can waters. Nothing here changes the world.
    /// </summary>
    public GrabPlan PlanGrab()
    {
        var grid = GroundGrid.Instance;
        var slot = Slot;
        GameObject? collect = null;
        if (grid != null && grid.CanCollectHere(slot) && grid.At(slot) is { } tree && tree.GetComponent<Tree>() is { } t && t.GetDone())
        {
            collect = tree;
        }

        var toolInReach = pickedupTool == null ? ToolInReach() : null;
        if (KeeperInReach(out var shop) is { } keeper)
        {
            return toolInReach != null
                ? new GrabPlan(collect, GrabAction.PickUp, toolInReach, null, -1)
                : shop != null
                    ? new GrabPlan(collect, GrabAction.OpenShop, keeper.GameObject, shop, -1)
                    : new GrabPlan(collect, GrabAction.None, null, null, -1);
        }

        if (pickedupTool == null)
        {
            return toolInReach != null
                ? new GrabPlan(collect, GrabAction.PickUp, toolInReach, null, -1)
                : new GrabPlan(collect, GrabAction.None, null, null, -1);
        }

        var none = new GrabPlan(collect, GrabAction.None, null, null, -1);
        if (grid == null)
        {
            return none;
        }

        switch (pickedupTool.Label)
        {
            case "Shovel" when !digging && grid.CanDigHere(slot):
                return new GrabPlan(collect, GrabAction.Dig, null, null, slot);
            case "Tree" when grid.CanPlantHere(slot):
                return new GrabPlan(collect, GrabAction.Plant, grid.At(slot), null, slot);
            case "WateringCan" when !watering:
                var front = SlotInFront;
                return new GrabPlan(collect, GrabAction.Water, grid.At(front) is { Label: "Tree" } watered ? watered : null, null, front);
            default:
                return none;
        }
    }

    /// <summary>A tool other than the one in the hand lies in reach.</summary>
    public bool HasOtherToolInReach
    {
        get
        {
            if (currentTools == null)
            {
                return false;
            }

            foreach (var trigger in currentTools)
            {
                if (trigger.Exists && trigger.Transform.Parent?.GameObject is { } tool && tool != pickedupTool)
                {
                    return true;
                }
            }

            return false;
        }
    }

    /// <summary>The tool that picking up would take: the parent of the nearest trigger in reach.</summary>
    private GameObject? ToolInReach() => SelectClosestTool()?.Transform.Parent?.GameObject;

    /// <summary>The first keeper within reach, in the keepers' order, and its shop; null when none is near.</summary>
    private Behaviour? KeeperInReach(out IShopPanel? shop)
    {
        shop = null;
        if (IsNear(Shopkeeper.Instance))
        {
            shop = Shop.Instance;
            return Shopkeeper.Instance;
        }

        if (IsNear(ShopKeeper2.Instance))
        {
            shop = Shop2.Instance;
            return ShopKeeper2.Instance;
        }

        if (IsNear(ShopKeeper3.Instance))
        {
            shop = Shop3.Instance;
            return ShopKeeper3.Instance;
        }

        // The upgrade shop's keeper only stands in the world once bought.
        if (SaveManager.Instance?.state.kestin == true && IsNear(Kestin.Instance))
        {
            shop = KestinShop.Instance;
            return Kestin.Instance;
        }

        return null;
    }

    private bool IsNear(Behaviour? keeper) =>
        keeper != null && keeper.Exists && Vector2.Distance(keeper.Transform.Position, Transform.Position) < KeeperReach;
}
