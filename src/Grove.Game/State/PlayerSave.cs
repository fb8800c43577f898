namespace Grove.Game.State;

/// <summary>The whole saved progress of a player. Filled in by the state subsystem.</summary>
public class PlayerSave
{
    public int treesGrown;
    public int bjorks;
    public int willows;
    public int pines;
    public int maples;
    public int gold = 1;
    public int bananas;
    public bool firstBanana;
    public bool tutorial = true;
    public int[]? treeState;
    public bool kestin;
    public bool tarrow;
    public bool golwin;
    public bool secondArea;
    public bool thirdArea;
    public int shovelTier;
    public int wateringTier;
}
