using System.Numerics;
using Kavel.Engine;

namespace Kavel.Game;

/// <summary>
/// Level 6.1: islands of the god's planet over a glowing sea. Between stages 4 and 5 the bridges 2 to
/// 10 wait lowered in the sea; the level script raises them one by one under the hero's feet. Beyond
/// stage 5 bridges 13 to 16 rise at the end. Two laser turrets hang over stage 2.
/// </summary>
public static class Level_6_1
{
    static readonly Color SeaFar = new(0.35f, 0.2f, 0.6f);
    static readonly Color SeaClose = new(0.45f, 0.3f, 0.75f);
    static readonly Color Bridge = new(0.8f, 0.65f, 0.3f);

    public const float BridgeWidth = 150f, BridgeStep = 155f;

    public static void Build(LevelLayout layout)
    {
        var root = GameObject.Find("BackgroundManager")!;
        root.AddComponent<LevelManager_6x1>();
        var ground = new GameObject("Ground", root.Transform);
        var (middle, width) = WorldBackgrounds.Span(layout);
        float y = LevelLayout.GroundY;

        World1Stages.Shape(ground, "SeaFar", new Vector3(middle, y - 60f, 0f), Sprite.Rect("SeaFar", width + 400f, 140f, SeaFar), -60);
        var sea = World1Stages.Shape(ground, "SeaClose", new Vector3(middle, y - 250f, 0f), Sprite.Rect("SeaClose", width + 400f, 300f, SeaClose), 5, "Foreground");
        sea.Tag = "Water";
        sea.AddComponent<BoxCollider2D>().Size = new Vector2(width + 400f, 300f);

        // The islands: stages 1 to 4 on one land, stage 5 on an island of its own.
        float land4 = layout.Floor(4).X + 380f;
        Island(ground, "Land", -1400f, land4);
        float island5 = layout.Floor(5).X - 230f;
        Island(ground, "Island5", island5, layout.Floor(5).X + 400f);

        // Bridge 1 at the land's edge, 2 to 10 over the sea, 11 and 12 on stage 5's island, 13 to 16 beyond it.
        var bridges = new GameObject("Bridges", ground.Transform);
        for (int n = 1; n <= 16; n++)
        {
            float x = n <= 11 ? land4 - 80f + (n - 1) * BridgeStep : layout.Floor(5).X + 320f + (n - 12) * 200f;
            var bridge = WorldSixBridge(bridges, n, new Vector3(x, y - 15f, 0f));
            if (n is 11 or 12) bridge.GetComponent<SpriteRenderer>()!.SortingOrder = 2;
        }

        var c2 = layout.CameraAnchor(2);
        World6Scenery.Turret("LaserTurret_L", c2.X + 150f, "6.1_2", 250f, 215f);
        World6Scenery.Turret("LaserTurret_R", c2.X + 520f, "6.1_2", 240f, 200f);
    }

    static void Island(GameObject ground, string name, float left, float right)
    {
        float w = right - left;
        var island = World6Scenery.Block(ground, name, new Vector3((left + right) * 0.5f, LevelLayout.GroundY - 200f, 0f), w, 400f, World6Scenery.Earth, 0);
        island.Tag = "Floor";
        island.AddComponent<BoxCollider2D>().Size = new Vector2(w, 400f);
        World1Stages.Shape(ground, name + "Top", new Vector3((left + right) * 0.5f, LevelLayout.GroundY - 10f, 0f), Sprite.Rect(name + "Top", w, 20f, World6Scenery.EarthTop), 1, "Ground");
    }

    static GameObject WorldSixBridge(GameObject holder, int n, Vector3 at)
    {
        string name = n.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var bridge = World6Scenery.Block(holder, name, at, BridgeWidth - 6f, 30f, Bridge, 3, "Ground", name);
        bridge.Tag = "Floor";
        bridge.AddComponent<BoxCollider2D>().Size = new Vector2(BridgeWidth - 6f, 30f);
        return bridge;
    }
}
