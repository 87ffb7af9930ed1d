using System.Numerics;
using Kavel.Engine;

namespace Kavel.Game;

/// <summary>What the balloon and the boat share: their start point (position only) and their world's skin.</summary>
static class VehiclePlacement
{
    public static void Place(Opponent vehicle)
    {
        var t = vehicle.Transform;
        string path = "StartPoints/" + Utils.CurrentLevel() + "/" + (GM.Current?.stageId ?? 0) + (vehicle.side == "L" ? "_L" : "");
        var point = t.Find(path);
        if (point is null) Log.Error($"No start point '{path}' under {vehicle.GameObject.Path}");
        else t.Position = point.Position;
        if (vehicle.side == "L")
        {
            var e = t.EulerAngles;
            t.EulerAngles = new Vector3(e.X, e.Y + 180f, e.Z);
        }
        vehicle.enemySkeleton = vehicle.GetComponent<SkeletonAnimation>();
        vehicle.SetSkin();
    }
}
