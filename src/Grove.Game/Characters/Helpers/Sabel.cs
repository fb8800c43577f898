using System.Numerics;
using Grove.Platform;

namespace Grove.Game.Characters.Helpers;

/// <summary>Brings the drone: on her first frame she releases one, two units above her. Nothing else.</summary>
public sealed class Sabel : Behaviour
{
    public Template? drone;

    protected override void Start()
    {
        if (drone != null)
        {
            Instantiate(drone, Position + new Vector2(0, 2));
        }
    }
}
