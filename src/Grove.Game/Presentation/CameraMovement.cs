using System.Numerics;
using Grove.Game.Characters;
using Grove.Platform;

namespace Grove.Game.Presentation;

/// <summary>
/// The camera rig: follows the player with a smoothed, slightly forward-looking aim, inside its
/// horizontal limits and above its floor, and tells trees whether a point is near the player.
/// </summary>
public class CameraMovement : Behaviour
{
    /// <summary>How far ahead of the player the camera aims, in seconds of its motion.</summary>
    public const float LookAhead = 0.15f;

    /// <summary>Points nearer the player than this are heard and shake the camera.</summary>
    public const float NearDistance = 8f;

    /// <summary>The right limit once the barrier before the second area is gone.</summary>
    public const float UnlockedXMax = 95f;

    public static CameraMovement? Instance;

    public Transform? player;
    public float speed = 0.3f;
    public Vector2 velSpeed;
    public float xMax;
    public float xMin;
    public float defaultZoom = 4;
    public float minY;
    public Vector2 startPos;

    protected override void Awake()
    {
        Instance = this;
        startPos = Transform.Position;
        var camera = Level.MainCamera ?? GameObject.GetComponentInChildren<Camera>(includeInactive: true);
        camera?.OrthographicSize = defaultZoom;
    }

    protected override void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }

    protected override void Update()
    {
        if (player == null || !player.GameObject.Exists)
        {
            return;
        }

        var velocity = PlayerMovement.Instance?.rb?.Velocity ?? Vector2.Zero;
        var target = player.Position + LookAhead * velocity;
        var p = Smoothing.SmoothDamp(Transform.Position, target, ref velSpeed, speed, Time.DeltaTime);
        if (p.Y < minY)
        {
            p.Y = minY;
        }

        if (p.X > xMax)
        {
            p.X = xMax;
        }
        else if (p.X < xMin)
        {
            p.X = xMin;
        }

        Transform.Position = p;
    }

    /// <summary>How far the rig has moved since the level started.</summary>
    public Vector2 GetOffset() => Transform.Position - startPos;

    /// <summary>True when <paramref name="pos"/> is less than 8 units from the player; the view plays no part.</summary>
    public bool IsPlayerInCamera(Vector2 pos) =>
        player != null && Vector2.Distance(pos, player.Position) < NearDistance;

    public void UnlockFence() => xMax = UnlockedXMax;

    public void SetPlayer(Transform t) => player = t;
}
