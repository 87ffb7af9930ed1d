using System.Numerics;
using Kavel.Engine;

namespace Kavel.Game;

/// <summary>
/// A slope up to a raised shelf that the walkers of one stage climb: on that stage every live enemy that
/// walks on the ground (at or below the terrain's height where it is) is kept on the slope and then on the
/// shelf, so the walkers reach the hero standing up there rather than passing beneath him.
/// </summary>
public sealed class SlopeGround : Behaviour
{
    public string levelStage = "";
    /// <summary>The shelf's edge (where the slope's top is), the shelf's height and the slope's foot on the ground.</summary>
    public float topX, top, footX;

    /// <summary>The terrain's height at <paramref name="x"/>: the shelf beyond the edge, the slope, the ground past the foot.</summary>
    public float HeightAt(float x)
    {
        float ground = LevelLayout.GroundY;
        float along = (x - footX) / (topX - footX);
        return along >= 1f ? top : along <= 0f ? ground : ground + (top - ground) * along;
    }

    protected override void LateUpdate()
    {
        if (GM.state != GM.States.play || Utils.CurrentLevelStage() != levelStage) return;
        var holder = NewSpawnManager.NSM?.enemiesTransform;
        if (holder == null) return;
        var children = holder!.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var t = children[i];
            if (t.GameObject.GetComponent<Enemy>() is not { isDead: false }) continue;
            var p = t.Position;
            float h = HeightAt(p.X);
            if (p.Y < LevelLayout.GroundY - 1f || p.Y >= h) continue;
            t.Position = new Vector3(p.X, h, p.Z);
        }
    }
}
