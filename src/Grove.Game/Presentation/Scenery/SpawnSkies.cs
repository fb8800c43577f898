using System.Numerics;
using Grove.Platform;

namespace Grove.Game.Presentation;

/// <summary>
/// The sky layer: a random field of clouds made on the first frame, then either drifting slowly
/// to the right or sliding against the camera by a fifth of its travel, so that a layer hung under
/// the camera-following sky scrolls past slower than the ground.
/// </summary>
public class SpawnSkies : Behaviour
{
    /// <summary>How fast the drifting layer moves right, in units per second.</summary>
    public const float DriftSpeed = 0.1f;

    /// <summary>The share of the camera's travel the layer moves against.</summary>
    public const float CameraShare = 0.2f;

    public Template[] skies = [];
    public int amount = 10;
    public Vector2 startPos;
    public bool constantSpeed;

    protected override void Start() => Spawn();

    private void Spawn()
    {
        amount = Random.Range(20, 80);
        for (var i = 0; i < amount; i++)
        {
            var x = Random.Range(-50, 50);
            var y = Random.Range(0, 15);
            var index = Random.Range(0, skies.Length);
            if (index >= skies.Length || skies[index] is not { } template)
            {
                continue;
            }

            var piece = Instantiate(template, new Vector2(x, y));
            var r = Random.Range(0.75f, 1.5f);
            piece.Transform.LocalScale = new Vector2(r, r);
            piece.Transform.SetParent(Transform, keepWorldPlacement: false);
            piece.Transform.LocalPosition = new Vector2(x, y);
        }

        startPos = Transform.LocalPosition;
    }

    protected override void Update()
    {
        if (constantSpeed)
        {
            Transform.LocalPosition = new Vector2(Transform.LocalPosition.X + DriftSpeed * Time.DeltaTime, 0);
            return;
        }

        if (CameraMovement.Instance is not { } rig)
        {
            return;
        }

        var p = startPos - CameraShare * rig.GetOffset();
        if (p != Transform.LocalPosition)
        {
            Transform.LocalPosition = p;
        }
    }
}
