namespace Kavel.Game;

// The level statistics' records. They are stored in the slot's resume point, so every field is public
// and the declaration order is the stored order.

/// <summary>One recorded hit of a thrown spear or a power explosion (a miss is a hit with score "miss").</summary>
public sealed class HitData
{
    public bool isExplosion;
    public int stage;
    public float time;
    public float multiplikator;
    public float startPositionX;
    public float positionX;
    public string collider = "";
    public string tag = "";
    public bool killed;
    public string score = "";
    public bool tolvaRein;
    public bool nearDeathExperience;
    public string? objectiveInfo;
    public bool fastkillAchieved;
    public bool headshotComboMaxAchieved;
}

/// <summary>One in-level achievement obtained.</summary>
public sealed class ObtainedAchievement
{
    public string name = "";
    public int stage;
    public float multiplikator;
    public float basePoints;
    public float multipliedPoints;
}

/// <summary>One use of a power slot: 0 attack, 1 uber, 2 defence.</summary>
public sealed class UsedPowerup
{
    public int powerSlot;
    public int stage;
}

/// <summary>One death of the hero; the cause is what killed him, or "suicide" for a restart from the pause menu.</summary>
public sealed class Death
{
    public string causeName = "";
    public int stage;
}

/// <summary>One no-light penalty of the spear: "miss" or "powerball".</summary>
public sealed class NoTolva
{
    public string type = "";
    public int stage;
}
