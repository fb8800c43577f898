namespace Grove.Platform;

/// <summary>Draws a sprite at its object's placement, tinted, optionally mirrored, in a sorting layer and order.</summary>
public sealed class SpriteRenderer : Component
{
    private static readonly Action<SpriteRenderer, int, int> AssignSort = static (s, layerIndex, order) =>
    {
        s.SortingLayerIndex = layerIndex;
        s.sortingOrder = order;
    };

    private string sortingLayer = SortingLayerTable.DefaultName;
    private int sortingOrder;
    private bool listed;
    private Body? body;
    private int bodyVersion = -1;

    // Creation order among the level's sprites, the last key of the drawing order.
    internal long sequence;

    public Sprite? Sprite { get; set; }
    public Color Color { get; set; } = Color.White;
    public bool FlipX { get; set; }
    public bool FlipY { get; set; }
    public bool Visible { get; set; } = true;

    public int SortingOrder
    {
        get => sortingOrder;
        set
        {
            if (value != sortingOrder)
            {
                Resort(SortingLayerIndex, value);
            }
        }
    }

    public string SortingLayer
    {
        get => sortingLayer;
        set
        {
            sortingLayer = value;

            // Before it is attached the sprite has no runtime to read the table from: attaching sorts it.
            if (!IsAttached)
            {
                return;
            }

            var index = Level.Runtime.SortingLayers.IndexOf(value);
            if (index != SortingLayerIndex)
            {
                Resort(index, sortingOrder);
            }
        }
    }

    /// <summary>The sorting layer's place in the runtime's <see cref="Runtime.SortingLayers"/>, known once the sprite is attached.</summary>
    public int SortingLayerIndex { get; private set; }

    /// <summary>Set while the object is active in the hierarchy.</summary>
    public bool ActiveInHierarchy { get; private set; }

    /// <summary>The nearest body at or above this sprite's object, looked up again only after objects gained or lost components or parents.</summary>
    public Body? BodyAbove
    {
        get
        {
            var version = Level.StructureVersion;
            if (bodyVersion != version)
            {
                body = GameObject.GetComponentInParent<Body>();
                bodyVersion = version;
            }

            return body;
        }
    }

    private void Resort(int layerIndex, int order)
    {
        if (listed)
        {
            Level.Render.Resort(this, layerIndex, order, AssignSort);
        }
        else
        {
            AssignSort(this, layerIndex, order);
        }
    }

    internal override void OnAttached()
    {
        SortingLayerIndex = Level.Runtime.SortingLayers.IndexOf(sortingLayer);
        Level.Render.AddSprite(this);
        listed = true;
    }

    internal override void OnActiveChanged(bool active) => ActiveInHierarchy = active;

    internal override void OnRemoved()
    {
        Level.Render.RemoveSprite(this);
        listed = false;
    }

    internal override void OnAdopted(Level from)
    {
        from.Render.RemoveSprite(this);
        Level.Render.AddSprite(this);
        bodyVersion = -1;
    }
}
