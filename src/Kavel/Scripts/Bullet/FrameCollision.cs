using Kavel.Engine;

namespace Kavel.Game;

/// <summary>One contact a thrown spear collected during the physics steps, ranked by the struck collider's name.</summary>
public sealed class FrameCollision
{
    public GameObject hitCollider;
    public GameObject sourceTrigger;
    public int rank;

    public FrameCollision(GameObject hitCollider, GameObject sourceTrigger)
    {
        this.hitCollider = hitCollider;
        this.sourceTrigger = sourceTrigger;
        rank = CalculateRank();
    }

    /// <summary>The same record for another contact (a spear fills its old ones again).</summary>
    public FrameCollision Set(GameObject hit, GameObject source)
    {
        hitCollider = hit;
        sourceTrigger = source;
        rank = CalculateRank();
        return this;
    }

    /// <summary>Exploding parts first, then rockets, heads and torsos; anything else ranks 1.</summary>
    public int CalculateRank() => RankOf(hitCollider.Name);

    public static int RankOf(string colliderName) => colliderName switch
    {
        "ExplosionCollider" => 20,
        "AncientEyeRocket" => 15,
        "HeadCollider" => 10,
        "TorsoCollider" => 5,
        _ => 1,
    };
}
