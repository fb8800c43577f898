using System.Globalization;
using System.Numerics;
using Grove.Game.Presentation;
using Grove.Game.State;
using Grove.Game.World;
using Grove.Platform;

namespace Grove.Game.Characters;

public partial class Actor
{
    private Action? finishDigging;

    /// <summary>The slot the character stands in: its x rounded, halves to the even slot.</summary>
    public int Slot => RoundToSlot(Transform.Position.X);

    /// <summary>The slot a watering reaches: half a unit ahead, scaled by the character's facing and size.</summary>
    public int SlotInFront => RoundToSlot(Transform.Position.X + 0.5f * Transform.LocalScale.X);

    public static int RoundToSlot(float x) => GroundGrid.SlotOf(x);

    /// <summary>The held tool's name read as a number (a shovel's dig time, a can's strength), or the fallback.</summary>
    private float HeldToolValue(float fallback) =>
        pickedupTool != null && float.TryParse(pickedupTool.Name, NumberStyles.Float, CultureInfo.InvariantCulture, out var value)
            ? value
            : fallback;

    /// <summary>Starts a dig in the character's slot; it finishes after the dig time.</summary>
    protected void Dig()
    {
        var grid = GroundGrid.Instance;
        if (digging || grid == null)
        {
            return;
        }

        var x = Slot;
        if (!grid.CanDigHere(x))
        {
            return;
        }

        CancelSchedule(FinishDiggingCall);
        if (player)
        {
            digTime = HeldToolValue(digTime);
        }

        Schedule(FinishDiggingCall, finishDigging ??= FinishDigging, digTime);
        currentDiggingX = x;
        digging = true;
        MarkDigStart(digTime);
        Halt();
    }

    /// <summary>The dig's time is up: the hole is made where the dig began.</summary>
    protected void FinishDigging()
    {
        digging = false;
        GroundGrid.Instance?.DigHole(currentDiggingX);
    }

    /// <summary>Abandons a dig; no hole is made.</summary>
    protected void StopDigging()
    {
        digging = false;
        CancelSchedule(FinishDiggingCall);
    }

    /// <summary>Plants the held sapling into a hole in the character's slot.</summary>
    protected void Plant()
    {
        var grid = GroundGrid.Instance;
        var sapling = pickedupTool;
        if (grid == null || sapling == null)
        {
            return;
        }

        var x = Slot;
        if (!grid.CanPlantHere(x))
        {
            return;
        }

        grid.PlantTree(x, sapling);
        sapling.GetComponent<Tree>()?.PlantTree();
        pickedupTool = null;
    }

    /// <summary>Waters the slot in front; the character stands still until the watering stops.</summary>
    protected void StartWatering()
    {
        if (watering)
        {
            return;
        }

        Halt();
        watering = true;
        water?.SetActive(true);
        WorkBars.Track(this);
        if (player)
        {
            wateringMultiplier = HeldToolValue(wateringMultiplier);
        }

        currentTree = GroundGrid.Instance?.Watering(SlotInFront);
        if (currentTree != null)
        {
            boostedWith = wateringMultiplier;
            currentTree.Boost(boostedWith);
        }
    }

    /// <summary>Ends the watering; the tree's growth comes back to what it was before this watering.</summary>
    protected void StopWatering()
    {
        if (player && (pickedupTool == null || pickedupTool.Label != "WateringCan"))
        {
            return;
        }

        watering = false;
        water?.SetActive(false);
        if (player)
        {
            wateringMultiplier = HeldToolValue(wateringMultiplier);
        }

        if (currentTree != null)
        {
            if (currentTree.Exists)
            {
                currentTree.StopBoost(boostedWith);
            }

            currentTree = null;
        }
    }

    /// <summary>Collects a grown tree in the character's slot.</summary>
    protected void CollectTree()
    {
        var grid = GroundGrid.Instance;
        if (grid == null)
        {
            return;
        }

        var x = Slot;
        if (grid.CanCollectHere(x))
        {
            grid.CollectTree(x, player ? Earner.Player : Earner.Helpers);
        }
    }

    private void Halt()
    {
        rb?.Velocity = Vector2.Zero;
    }
}
