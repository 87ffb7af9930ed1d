using System.Numerics;
using Kavel.Engine;

namespace Kavel.Game;

/// <summary>
/// What the powers need of a level scene: the wall anchors "TolvaWall" + stage ("_L" and "_R" on a
/// two-sided stage) beside the hero's anchors and a floor collider "ParticleCollider" per stage for
/// the rain to splash on.
/// </summary>
public static class PowerStages
{
    /// <summary>How far ahead of the hero the wall stands.</summary>
    public const float WallAhead = 330f;

    public static void Add(LevelLayout layout, GameObject levelAnchors, GameObject floor)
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
    }

    static void Anchor(GameObject parent, string name, Vector3 at) => new GameObject(name, parent.Transform).Transform.Position = at;
}
