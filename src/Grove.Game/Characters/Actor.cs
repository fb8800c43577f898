using Grove.Platform;

namespace Grove.Game.Characters;

/// <summary>The body shared by every walking character. Contract stub: the characters subsystem fills it in.</summary>
public class Actor : Behaviour
{
    public bool player;
    public GameObject? pickedupTool;
    public bool digging;
    public bool watering;
    public Body? rb;
}
