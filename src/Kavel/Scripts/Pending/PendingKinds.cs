using Kavel.Engine;

namespace Kavel.Game;

// Stand-ins for the enemy and boss members the hero's hit boxes reach, until the enemy code arrives:
// only the members the hit boxes read or call, with the same names. This file goes when it does.

public class Opponent : Behaviour
{
    /// <summary>"R" or "L": the stage side it enters from.</summary>
    public string side = "R";

    /// <summary>An enemy's kind: its object's name up to the first "_".</summary>
    public static string KindOf(string objectName)
    {
        int cut = objectName.IndexOf('_');
        return cut < 0 ? objectName : objectName[..cut];
    }
}

public class Enemy : Opponent
{
    public bool isKilling;
    public bool isDead;
    public bool nearDeath;

    public void IsKilling() => isKilling = true;
}

public sealed class PowerBall : Behaviour
{
    public void ReleaseParticles(bool unParent) => Destroy(GameObject);
}

public sealed class HarpoonBullet : Behaviour
{
    public string state = "";
}

public sealed class PinguinVikingKing : Behaviour
{
    public bool isKilling;

    public void TransformColliders(string colliderObjectName, GameObject newParent)
    {
        var part = Transform.FindChild(colliderObjectName);
        if (part is not null) part.SetParent(newParent.Transform, worldPositionStays: true);
    }
}

public sealed class TolvaBossBody : Behaviour
{
    public void KillPlayer() { }
}
