/*
 * Lays out the scenery of one level in code, from flat shapes hung under a single "Scenery"
 * object. Build first draws the sky across the full width of the level, then repeats sun, peaks
 * and pines around each stage's camera anchor, and then adds the one ground strip with its
 * collider. Mountain and Pine split their figures into parts, and Shape turns each part into an
 * object with a renderer. Depth comes from the sorting layer and order passed along. StageObjects
 * comes last and hands the drifting planes to the level script.
 */
using System.Numerics;
using Kavel.Engine;

namespace Kavel.Game;

/// <summary>
/// Level 1.1, the viking mountains: a pale sky, far snowy peaks, a sun, pine woods and a long snowy
/// ground that runs under every stage. The ground is tagged "Floor" so thrown spears strike it.
/// </summary>
public static class Level_1_1
{
    static readonly Color Sky = new(0.55f, 0.75f, 0.95f);
    static readonly Color SkyLow = new(0.8f, 0.88f, 0.97f);
    static readonly Color FarRock = new(0.48f, 0.52f, 0.66f);
    static readonly Color NearRock = new(0.36f, 0.4f, 0.52f);
    static readonly Color Snow = new(0.95f, 0.97f, 1f);
    static readonly Color PineGreen = new(0.12f, 0.35f, 0.25f);
    static readonly Color Trunk = new(0.35f, 0.22f, 0.12f);
    /// <summary>
    /// Colours the thin snow cover; the body of the ground is filled with Earth.
    /// </summary>
    static readonly Color Ground = new(0.88f, 0.92f, 0.97f);
    static readonly Color Earth = new(0.45f, 0.36f, 0.3f);

    public static void Build(LevelLayout layout)
    {
        var scenery = new GameObject("Scenery");
        // Leaves 1400 units at either end, so a level of one stage spans -1400 to 1400: width
        // 2800, middle 0.
        float left = -1400f, right = (layout.Stages - 1) * LevelLayout.StageSpacing + 1400f;
        float width = right - left, middle = (left + right) * 0.5f;

        Shape(scenery, "Sky", new Vector3(middle, 200f, 0f), Sprite.Rect("Sky", width, 900f, Sky), "Background", -100);
        Shape(scenery, "Sky Haze", new Vector3(middle, -150f, 0f), Sprite.Rect("Sky Haze", width, 300f, SkyLow), "Background", -99);

        for (int stage = 1; stage <= layout.Stages; stage++)
        {
            float x = layout.CameraAnchor(stage).X;
            Shape(scenery, "Sun " + stage, new Vector3(x + 420f, 230f, 0f), Sprite.Ellipse("Sun", 110f, 110f, new Color(1f, 0.93f, 0.6f)), "Background", -98);
            for (int i = 0; i < 5; i++)
            {
                float px = x - 800f + i * 400f + (i % 2) * 60f;
                // As 73 leaves 1 when divided by 3, the heights run 320, 390, 460, 320, 390:
                // varied, yet the same on every run.
                float h = 320f + (i * 73 % 3) * 70f;
                Mountain(scenery, $"Far Peak {stage}.{i}", px, LevelLayout.GroundY + 40f, 520f, h, FarRock, -97);
            }
            for (int i = 0; i < 4; i++)
            {
                float px = x - 640f + i * 430f;
                Mountain(scenery, $"Near Peak {stage}.{i}", px, LevelLayout.GroundY + 10f, 420f, 230f + (i % 2) * 60f, NearRock, -95);
            }
            for (int i = 0; i < 9; i++)
            {
                float px = x - 700f + i * 170f + (i * 37 % 5) * 12f;
                // The widest crown reaches 58.5 to either side (half of 90 at size 1.3), so a pine
                // kept at 90 or more leaves at least 31.5 free. A skipped pine leaves a gap in the
                // numbering.
                if (MathF.Abs(px - layout.HeroAnchor(stage).X) < 90f) continue; // keep the hero clear
                Pine(scenery, $"Pine {stage}.{i}", px, LevelLayout.GroundY, 0.8f + (i % 3) * 0.25f);
            }
        }

        // The centre lies half the height below GroundY, which puts the top edge exactly at
        // GroundY; change the height and the offset together, and the collider's size with them.
        var ground = Shape(scenery, "Ground", new Vector3(middle, LevelLayout.GroundY - 200f, 0f), Sprite.Rect("Ground", width, 400f, Earth), "Ground", 0);
        ground.Tag = "Floor";
        var box = ground.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(width, 400f);
        Shape(scenery, "Snow Cover", new Vector3(middle, LevelLayout.GroundY - 12f, 0f), Sprite.Rect("Snow Cover", width, 24f, Ground), "Ground", 1);

        StageObjects(layout);
    }

    /// <summary>The level's script with its world's background manager and the planes that drift as the camera moves on.</summary>
    static void StageObjects(LevelLayout layout)
    {
        var manager = World1Stages.AttachScripts<LevelManager_1x1>();
        manager.parallaxPlanes = [World1Stages.Clouds(layout), World1Stages.FarRange(layout, "FarHills", new Color(0.62f, 0.66f, 0.78f), 0.5f)];
    }

    static void Mountain(GameObject parent, string name, float x, float baseY, float w, float h, Color rock, int order)
    {
        var peak = new Sprite(name, w, h) { Shape = SpriteShape.Triangle, Fill = rock, Pivot = new Vector2(0.5f, 0f) };
        Shape(parent, name, new Vector3(x, baseY, 0f), peak, "Background", order);
        // At 0.7 of its height a triangle is 0.3 of its width, so the cap's sides run along the
        // peak's. A peak of 520 by 320 gets a cap of 156 by 96, set 224 above its base.
        var cap = new Sprite(name + " Snow", w * 0.3f, h * 0.3f) { Shape = SpriteShape.Triangle, Fill = Snow, Pivot = new Vector2(0.5f, 0f) };
        // The cap takes the next order up, so ranges must lie two apart: far peaks use -97 and
        // -96, near ones -95 and -94.
        Shape(parent, name + " Snow", new Vector3(x, baseY + h * 0.7f, 0f), cap, "Background", order + 1);
    }

    static void Pine(GameObject parent, string name, float x, float groundY, float size)
    {
        Shape(parent, name + " Trunk", new Vector3(x, groundY + 15f * size, 0f), Sprite.Rect(name, 14f * size, 30f * size, Trunk), "Background", -90);
        for (int tier = 0; tier < 3; tier++)
        {
            // Widths shrink 90, 68, 46 while bases climb 28, 66, 104, all times size. Each tier is
            // 70 high, so it overlaps the one below by 32 and no gap shows.
            float w = (90f - tier * 22f) * size, h = 70f * size;
            var crown = new Sprite(name, w, h) { Shape = SpriteShape.Triangle, Fill = PineGreen, Pivot = new Vector2(0.5f, 0f) };
            Shape(parent, $"{name} Crown {tier}", new Vector3(x, groundY + (28f + tier * 38f) * size, 0f), crown, "Background", -89 + tier);
        }
    }

    /// <summary>
    /// Takes the layer before the order, the reverse of World1Stages.Shape.
    /// </summary>
    static GameObject Shape(GameObject parent, string name, Vector3 position, Sprite sprite, string layer, int order)
    {
        var go = new GameObject(name, parent.Transform);
        go.Transform.Position = position;
        var renderer = go.AddComponent<SpriteRenderer>();
        renderer.Sprite = sprite;
        renderer.SortingLayerName = layer;
        renderer.SortingOrder = order;
        return go;
    }
}
