using System.Numerics;
using Kavel.Engine;

namespace Kavel.Game.Tests.Hits;

/// <summary>Spears standing still in flight, and struck objects, for resolving contacts by hand.</summary>
static class HitFixture
{
    /// <summary>A level in "play" at a stage, with no spawned enemies.</summary>
    public static HeadlessHost Level(string level = "1.2", int stage = 1)
    {
        var host = GameFixture.Start(SceneCatalogue.LevelScene(level));
        Enemies.EnemyFixture.NoSpawns();
        GM.Instance.setStageId(stage);
        host.RunFrame();
        GM.setState("play");
        return host;
    }

    /// <summary>A thrown spear standing at a point in flight (no speed), set up and ready to resolve.</summary>
    public static BulletCollision Spear(HeadlessHost host, Vector3 at, bool clone = false)
    {
        var go = EngineObject.Instantiate(Resources.Load<GameObject>(BulletMovement.TemplatePath)!);
        var flight = go.GetComponent<BulletMovement>()!;
        flight.StartPointX = at.X;
        flight.StartPointY = at.Y;
        flight.isClone = clone;
        host.RunFrame();
        return go.GetComponent<BulletCollision>()!;
    }

    public static GameObject Front(BulletCollision spear) => spear.Transform.FindChild("FrontCollider")!.GameObject;

    /// <summary>Resolves a contact of the spear's front with <paramref name="hit"/>, then plays the rest of the frame.</summary>
    public static HitOutcome? Hit(HeadlessHost host, BulletCollision spear, GameObject hit)
    {
        spear.ExecuteCollision(hit, Front(spear));
        var outcome = spear.lastOutcome;
        host.RunFrame();
        return outcome;
    }

    /// <summary>A struck object with a tag under a parent of a name (an enemy's part, a boss's hit point).</summary>
    public static GameObject Part(string parentName, string partName, string tag, out GameObject parent)
    {
        parent = new GameObject(parentName);
        var part = new GameObject(partName, parent.Transform) { Tag = tag };
        part.AddComponent<PolygonCollider2D>();
        return part;
    }

    public static GameObject Part(Enemy enemy, string partName) => enemy.Transform.FindChild(partName)!.GameObject;

    public static int Score => GM.Current!.getStageScore();
}
