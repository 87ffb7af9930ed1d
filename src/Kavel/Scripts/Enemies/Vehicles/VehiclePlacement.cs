using System.Numerics;
using Kavel.Engine;

namespace Kavel.Game;

/// <summary>What the balloon and the boat share: their start point and their world's skin.</summary>
static class VehiclePlacement
{
    public static void Place(Opponent vehicle)
    {
        var t = vehicle.Transform;
        string path = "StartPoints/" + Utils.CurrentLevel() + "/" + (GM.Current?.stageId ?? 0) + (vehicle.side == "L" ? "_L" : "");
        var point = t.Find(path);
        if (point is null) Log.Error($"No start point '{path}' under {vehicle.GameObject.Path}");
        // The point's turn too: on a stage played from the right the vehicles come from the left.
        else t.SetPositionAndRotation(point.Position, point.Rotation);
        if (vehicle.side == "L")
        {
            var e = t.EulerAngles;
            t.EulerAngles = new Vector3(e.X, e.Y + 180f, e.Z);
        }
        vehicle.enemySkeleton = vehicle.GetComponent<SkeletonAnimation>();
        vehicle.SetSkin();
    }
}
