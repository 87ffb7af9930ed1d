using System.Numerics;
using Kavel.Engine;

namespace Kavel.Game;

/// <summary>
/// Level 1.2, the viking coast: islands over a swaying sea, the bridges that sink behind the hero on the
/// way to stage 3, and the castle whose gate rises onto the boss stage, where the penguin viking king
/// waits switched off. The sea layers, bridges and gate sit under the "BackgroundManager" root, where
/// the level script finds them by name.
/// </summary>
public static class Level_1_2
{
    static readonly Color Sky = new(0.5f, 0.7f, 0.92f);
    static readonly Color Rock = new(0.4f, 0.38f, 0.42f);
    static readonly Color Grass = new(0.86f, 0.9f, 0.95f);
    static readonly Color SeaFar = new(0.2f, 0.42f, 0.66f);
    static readonly Color SeaNear = new(0.14f, 0.34f, 0.58f);
    static readonly Color Wood = new(0.5f, 0.33f, 0.18f);
    static readonly Color Stone = new(0.55f, 0.55f, 0.6f);
    static readonly Color GateWood = new(0.36f, 0.22f, 0.12f);

    public static void Build(LevelLayout layout)
    {
        var manager = World1Stages.AttachScripts<LevelManager_1x2>();
        var root = manager.GameObject;
        float left = -1400f, right = (layout.Stages - 1) * LevelLayout.StageSpacing + 1400f;
        float width = right - left, middle = (left + right) * 0.5f;

        var scenery = new GameObject("Scenery");
        World1Stages.Shape(scenery, "Sky", new Vector3(middle, 200f, 0f), Sprite.Rect("Sky", width, 900f, Sky), -100);

        // The sea: four layers the level script sways, two far and two close.
        var seas = new GameObject("Seas", root.Transform);
        Sea(seas, "FarSeaFar", middle, LevelLayout.GroundY - 20f, width, SeaFar, -94);
        Sea(seas, "FarSeaClose", middle, LevelLayout.GroundY - 50f, width, SeaFar, -93);
        Sea(seas, "CloseSeaFar", middle, LevelLayout.GroundY - 120f, width, SeaNear, 2, "Foreground");
        Sea(seas, "CloseSeaClose", middle, LevelLayout.GroundY - 170f, width, SeaNear, 3, "Foreground");

        // An island under every stage; the spear strikes the ground tagged "Floor".
        var level = new GameObject("Level", root.Transform);
        for (int stage = 1; stage <= layout.Stages; stage++)
        {
            var floor = layout.Floor(stage);
            var island = World1Stages.Shape(level, "Island" + stage, new Vector3(floor.X, floor.Y - 160f, 0f),
                Sprite.Rect("Island", 1500f, 320f, Rock), 0, "Ground");
            island.Tag = "Floor";
            island.AddComponent<BoxCollider2D>().Size = new Vector2(1500f, 320f);
            World1Stages.Shape(level, "Snow" + stage, new Vector3(floor.X, floor.Y - 10f, 0f), Sprite.Rect("Snow", 1500f, 20f, Grass), 1, "Ground");
        }

        // The bridges from stage 2's island to stage 3's: they sink when stage 2 is left.
        var bridges = new GameObject("Bridge", level.Transform);
        float from = layout.Floor(2).X + 750f, to = layout.Floor(3).X - 750f;
        string[] names = ["bridge1", "bridge2", "bridge3", "bridge4", "bridge5", "bridge6", "bridge7", "bridge8"];
        float step = (to - from) / names.Length;
        for (int i = 0; i < names.Length; i++)
            World1Stages.Shape(bridges, names[i], new Vector3(from + step * (i + 0.5f), LevelLayout.GroundY - 15f, 0f),
                Sprite.Rect(names[i], step - 6f, 30f, Wood), 0, "Ground");

        // The castle before the boss stage and its gate, which rises as the hero comes.
        var castle = new GameObject("Castle", level.Transform);
        float gateX = layout.Floor(5).X - 600f;
        World1Stages.Shape(castle, "Wall", new Vector3(gateX, LevelLayout.GroundY + 200f, 0f), Sprite.Rect("Wall", 260f, 400f, Stone), -7, "Ground");
        World1Stages.Shape(castle, "gate", new Vector3(gateX, LevelLayout.GroundY + 110f, 0f), Sprite.Rect("gate", 150f, 220f, GateWood), -6, "Ground");

        manager.parallaxPlanes = [World1Stages.Clouds(layout), World1Stages.FarIsles(layout)];

        KingsHall.Build(layout);
    }

    static void Sea(GameObject parent, string name, float x, float y, float width, Color color, int order, string layer = "Background")
    {
        var go = World1Stages.Shape(parent, name, new Vector3(x, y, 0f), Sprite.Rect(name, width + 200f, 90f, color), order, layer);
        var renderer = go.GetComponent<SpriteRenderer>()!;
        renderer.Color = new Color(1f, 1f, 1f, 0.85f);
    }
}
