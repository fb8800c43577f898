using System.Numerics;
using Grove.Game.State;
using Grove.Game.World;
using Grove.Platform;

namespace Grove.Game.Presentation;

/// <summary>
/// The background forest: a small grey tree for every tree collected, planted from the record's
/// counters when the level starts and one more at each collection. Past <see cref="MaxTrees"/> the
/// oldest background tree makes way for each new one, so a long game keeps planting where the player
/// can see it while the forest's cost stays that of a full forest.
/// </summary>
public class AddTreesToBG : Behaviour
{
    /// <summary>At most this many background trees of each line at start.</summary>
    public const int StartCap = 51;

    /// <summary>
    /// The most background trees standing at once: about seven a unit across the strip, more than the eye
    /// tells apart; beyond it the oldest one goes as each new one is planted.
    /// </summary>
    public const int MaxTrees = 1000;

    public static AddTreesToBG? Instance;

    // Oldest first.
    private readonly Queue<GameObject> standing = new();

    public Template? tree;
    public Template? bjork;
    public Template? willow;
    public Template? pine;
    public Template? maple;

    /// <summary>The layers a background tree may stand on.</summary>
    public int whatIsBG;
    public float xMin;
    public float xMax;

    protected override void Start()
    {
        Instance = this;
        xMax = GameObject.GetComponent<BoxShape>()?.Bounds.Width ?? 0;
        SpawnTrees();
    }

    protected override void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }

    /// <summary>The start-up planting; the basic tree follows the total of every kind collected.</summary>
    public void SpawnTrees()
    {
        if (SaveManager.Instance?.state is not { } state)
        {
            return;
        }

        Plant(tree, state.treesGrown);
        Plant(bjork, state.bjorks);
        Plant(willow, state.willows);
        Plant(pine, state.pines);
        Plant(maple, state.maples);
    }

    private void Plant(Template? template, int count)
    {
        if (template == null)
        {
            return;
        }

        for (var i = 0; i < Math.Min(count, StartCap); i++)
        {
            SpawnOneTree(template);
        }
    }

    /// <summary>How many background trees stand now (those going at the end of this frame not counted).</summary>
    public int Standing => standing.Count;

    /// <summary>Every collected tree adds its own small grey likeness to the forest.</summary>
    public static void OnTreeCollected(Tree tree, Vector2 at)
    {
        _ = at;
        if (tree.bgTree != null)
        {
            Instance?.SpawnOneTree(tree.bgTree);
        }
    }

    /// <summary>Plants one background tree where a ray from high up meets the forest floor; a miss plants nothing.</summary>
    public void SpawnOneTree(Template t)
    {
        if (t == null)
        {
            return;
        }

        var x = Random.Range(xMin, xMax);
        if (Level.Physics.RayCastDown(new Vector2(x, 10), 20, whatIsBG) is not { } hit)
        {
            return;
        }

        while (standing.Count >= MaxTrees)
        {
            Destroy(standing.Dequeue());
        }

        var copy = Instantiate(t, new Vector2(x, hit.Point.Y));
        standing.Enqueue(copy);
        copy.Transform.SetParent(Transform, keepWorldPlacement: true);
        var g = 0.6f - Random.Range(0f, 0.3f);
        if (copy.GetComponentInChildren<SpriteRenderer>(includeInactive: true) is { } sprite)
        {
            sprite.Color = new Color(g, g, g, 0.9f);
        }

        copy.Transform.LocalScale *= Random.Range(0.15f, 0.6f);
    }
}
