using System.Numerics;
using Kavel.Engine;

namespace Kavel.Game;

/// <summary>
/// What the powers need of a level scene: the wall anchors "TolvaWall" + stage ("_L" and "_R" on a
/// two-sided stage) beside the hero's anchors, a floor collider "ParticleCollider" per stage for the
/// rain to splash on, and the main camera's off-screen points the rain and the columns start from.
/// </summary>
public static class PowerStages
{
    /// <summary>How far ahead of the hero the wall stands.</summary>
    public const float WallAhead = 330f;

    public static void Add(LevelLayout layout, GameObject levelAnchors, GameObject floor, Camera camera)
    {
        for (int stage = 1; stage <= layout.Stages; stage++)
        {
            var hero = layout.HeroAnchor(stage);
            string name = "TolvaWall" + stage;
            if (GM.IsTwosidedStage(layout.LevelId + "_" + stage))
            {
                var middle = layout.CameraAnchor(stage);
                Anchor(levelAnchors, name + "_L", new Vector3(middle.X - WallAhead, hero.Y, 0f));
                Anchor(levelAnchors, name + "_R", new Vector3(middle.X + WallAhead, hero.Y, 0f));
            }
            else Anchor(levelAnchors, name, new Vector3(hero.X + WallAhead, hero.Y, 0f));

            var ground = new GameObject("ParticleCollider" + stage, floor.Transform) { Tag = "ParticleCollider" };
            ground.Transform.Position = layout.Floor(stage) - new Vector3(0f, 30f, 0f);
            ground.AddComponent<BoxCollider2D>().Size = new Vector2(LevelLayout.StageSpacing + 800f, 60f);
        }
        OffScreenPoints(camera);
    }

    static void Anchor(GameObject parent, string name, Vector3 at) => new GameObject(name, parent.Transform).Transform.Position = at;

    /// <summary>The rain's spawn point over the view's top and the bottom miss line under it, unless the camera has them.</summary>
    static void OffScreenPoints(Camera camera)
    {
        var t = camera.Transform;
        var holder = t.FindChild("OffScreenColliders")?.GameObject ?? new GameObject("OffScreenColliders", t);
        float half = camera.OrthographicSize;
        if (holder.Transform.FindChild("TolvaReinSpawnPoint") is null)
            new GameObject("TolvaReinSpawnPoint", holder.Transform).Transform.LocalPosition = new Vector3(0f, half + 60f, 10f);
        if (holder.Transform.FindChild("BottomMissCollider") is null)
            new GameObject("BottomMissCollider", holder.Transform).Transform.LocalPosition = new Vector3(0f, -half - 40f, 10f);
    }
}
