using System.Numerics;
using Grove.Game.Audio;
using Grove.Game.Levels;
using Grove.Platform;

namespace Grove.Game.Characters;

public partial class Actor
{
    protected override void OnTriggerEnter(Contact contact)
    {
        if (!player || currentTools == null || !IsToolInReach(contact))
        {
            return;
        }

        if (!currentTools.Contains(contact.Other))
        {
            currentTools.Add(contact.Other);
            currentTool = contact.Other;
        }
    }

    protected override void OnTriggerExit(Contact contact)
    {
        if (!player || !IsToolInReach(contact))
        {
            return;
        }

        currentTools?.Remove(contact.Other);
        if (currentTool == contact.Other)
        {
            currentTool = null;
        }
    }

    /// <summary>
    /// A tool's trigger area meeting the character's own shapes. The held tool travels on the
    /// character's body: what its trigger meets, and its own trigger, are not in reach.
    /// </summary>
    private bool IsToolInReach(Contact contact)
    {
        if (contact.Other.LayerName != EquipmentLayer || contact.OtherShape is { IsTrigger: false })
        {
            return false;
        }

        return pickedupTool == null || (!IsPartOf(contact.Other, pickedupTool) && (contact.OwnShape == null || !IsPartOf(contact.OwnShape.GameObject, pickedupTool)));
    }

    private static bool IsPartOf(GameObject go, GameObject root)
    {
        for (var t = go.Transform; t != null; t = t.Parent)
        {
            if (t.GameObject == root)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The nearest tool trigger in reach; of equal distances the one that came in reach first.</summary>
    protected GameObject? SelectClosestTool()
    {
        if (currentTools == null || currentTools.Count == 0)
        {
            return null;
        }

        GameObject? best = null;
        var bestDistance = float.PositiveInfinity;
        var here = Transform.Position;
        foreach (var candidate in currentTools)
        {
            if (!candidate.Exists)
            {
                continue;
            }

            var d = Vector2.Distance(here, candidate.Transform.Position);
            if (d < bestDistance)
            {
                best = candidate;
                bestDistance = d;
            }
        }

        return best;
    }

    /// <summary>Takes the closest tool in reach into the hand; true if one was taken.</summary>
    protected bool PickupTool()
    {
        currentTool = SelectClosestTool();
        if (currentTool == null || pickedupTool != null)
        {
            return false;
        }

        var tool = currentTool.Transform.Parent?.GameObject;
        if (tool == null)
        {
            // A trigger without its tool around it: nothing to hold.
            return false;
        }

        currentTools!.Remove(currentTool);
        AudioManager.Instance?.Play("Pickup");
        pickedupTool = tool;
        AttachToHand(tool);
        currentTool = null;
        return true;
    }

    /// <summary>Puts a copy of the start tool into the hand, silently.</summary>
    protected void GiveStartTool()
    {
        if (startTool == null)
        {
            return;
        }

        var tool = Level.Instantiate(startTool, HandTransform.Position);
        pickedupTool = tool;
        AttachToHand(tool);
    }

    private Transform HandTransform => hand ?? Transform;

    private void AttachToHand(GameObject tool)
    {
        var grip = HandTransform;
        tool.Transform.SetParent(null);
        tool.Transform.Position = grip.Position;
        tool.Transform.Rotation = grip.Rotation;
        tool.Transform.LocalScale = Transform.LocalScale * 0.5f;
        tool.Transform.SetParent(grip);
        var shape = tool.GetComponent<BoxShape>();
        shape?.Enabled = false;

        // A held tool is in nobody's reach, and its pick-up area, riding on the hand, would otherwise
        // be reshaped on the holder's body at every physics step while the hand swings.
        SetPickupAreas(tool, false);

        var sprite = tool.GetComponentInChildren<SpriteRenderer>(includeInactive: true);
        sprite?.SortingLayer = SortingLayers.HeldTool;

        var body = tool.GetComponent<Body>();
        if (body != null)
        {
            // The body goes at the end of the frame; until then it must not carry the tool off the hand.
            body.Velocity = Vector2.Zero;
            body.AngularVelocity = 0;
            body.Type = BodyType.Kinematic;
            Level.Destroy(body);
        }
    }

    /// <summary>Switches the trigger areas of a tool's children (its pick-up area) on or off.</summary>
    private static void SetPickupAreas(GameObject tool, bool on)
    {
        var children = tool.Transform;
        for (var i = 0; i < children.ChildCount; i++)
        {
            if (children.GetChild(i).GameObject.GetComponent<BoxShape>() is { IsTrigger: true } area)
            {
                area.Enabled = on;
            }
        }
    }

    /// <summary>Throws the held tool away: it flies off with a kick upwards and a spin.</summary>
    protected void DropTool()
    {
        AudioManager.Instance?.Play("Throw");
        var tool = pickedupTool;
        if (tool == null)
        {
            return;
        }

        if (tool.Label == "WateringCan")
        {
            StopWatering();
        }

        StopDigging();

        // A tool picked up in this same frame still has the body it is losing at the frame's end: it
        // gets a new one all the same, or it would hang in the air with none.
        var body = tool.GetComponent<Body>() is { DestroyRequested: false } ? null : tool.AddComponent(new Body());
        if (body != null)
        {
            body.Interpolate = true;
            body.Velocity = rb?.Velocity ?? Vector2.Zero;
            body.AddForce(new Vector2(0, Random.Range(150f, 300f)));
            body.AddTorque(Random.Range(-50, 50));
        }

        var shape = tool.GetComponent<BoxShape>();
        shape?.Enabled = true;

        SetPickupAreas(tool, true);
        tool.Transform.SetParent(null);
        var sprite = tool.GetComponentInChildren<SpriteRenderer>(includeInactive: true);
        sprite?.SortingLayer = SortingLayers.Default;

        pickedupTool = null;
        tool.GetComponent<Shops.LyingTool>()?.Dropped();
    }
}
