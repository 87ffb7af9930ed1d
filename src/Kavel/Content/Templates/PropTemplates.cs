/*
 * Registers builders for background scenery under fixed names, so that other code can ask for a
 * prop by path or skeleton name. Register must run before those names are used; it hands sprite
 * props to Resources and animated ones to SkeletonDataAsset, in both cases as delegates. The
 * cloud, floe and star builders attach the component that Load<T> then looks up on the template's
 * root. Load leaves out paths that give no object or no such component, so its array can be
 * shorter than the list it was given.
 */
using System.Numerics;
using Kavel.Engine;

namespace Kavel.Game;

/// <summary>
/// The scenery props the world background managers copy ("Props/"): four world-1 clouds and three
/// sandy world-3 ones (puffs of overlapping ovals), three ice floes, and the star. Their speeds are
/// set by the manager that makes them. The skeleton props (lamps, the background serpent, suns and
/// pyramid lights, lifts, teleporter, light bridge and statue) have their tables here too.
/// </summary>
public static class PropTemplates
{
    /// <summary>
    /// The path lists below spell this prefix out themselves, so changing it here does not move the
    /// templates.
    /// </summary>
    public const string Folder = "Props/";
    /// <summary>
    /// The position in this list picks the row of puff sizes in Register, so a new path needs a row
    /// there too, or the index runs past the table.
    /// </summary>
    public static readonly string[] World1Clouds = ["Props/Cloud1", "Props/Cloud2", "Props/Cloud3", "Props/Cloud4"];
    public static readonly string[] World3Clouds = ["Props/SandCloud1", "Props/SandCloud2", "Props/SandCloud3"];
    /// <summary>
    /// Register derives each floe's width from its position here, so reordering the paths changes
    /// their sizes.
    /// </summary>
    public static readonly string[] IceFloes = ["Props/IceFloe1", "Props/IceFloe2", "Props/IceFloe3"];
    public const string Star = "Props/Star";

    /// <summary>
    /// These carry no "Props/" prefix because they are registered as skeleton data, not as resource
    /// templates.
    /// </summary>
    public const string Lamp = "Lamp", BackgroundSerpent = "BackgroundSerpent", SunSkeleton = "DesertSun", PyramidLight = "PyramidLight",
        Lift = "Lift", Teleporter = "Teleporter", LightBridge = "LightBridge", Statue = "Statue";

    static readonly Color Snow = new(1f, 1f, 1f, 0.92f);
    static readonly Color Sand = new(1f, 0.93f, 0.78f, 0.85f);
    static readonly Color Ice = new(0.88f, 0.95f, 1f);
    static readonly Color IceEdge = new(0.55f, 0.75f, 0.9f);

    public static void Register()
    {
        // One row per cloud, one factor per puff, from left to right. World 1 uses all four rows
        // and world 3 reuses the first three.
        float[][] puffs = [[1f, 0.7f, 0.8f], [0.8f, 1f], [1f, 0.6f, 0.9f, 0.7f], [0.7f, 0.9f, 0.6f]];
        for (int i = 0; i < World1Clouds.Length; i++)
        {
            // A fresh local for each pass: the lambda captures the variable, and a for loop shares
            // one i between its passes. Reading puffs[i] inside a lambda run after the loop would
            // use i = 4, past the last row.
            var shape = puffs[i];
            Resources.RegisterTemplate(World1Clouds[i], () => CloudTemplate("Cloud", shape, Snow, 260f));
        }
        for (int i = 0; i < World3Clouds.Length; i++)
        {
            var shape = puffs[i];
            Resources.RegisterTemplate(World3Clouds[i], () => CloudTemplate("SandCloud", shape, Sand, 300f));
        }
        for (int i = 0; i < IceFloes.Length; i++)
        {
            // Gives widths of 180, 250 and 320, again held in a local so that each lambda keeps
            // its own.
            float w = 180f + i * 70f;
            Resources.RegisterTemplate(IceFloes[i], () => FloeTemplate(w));
        }
        Resources.RegisterTemplate(Star, StarTemplate);

        SkeletonDataAsset.Register(Lamp, () => LampSkeleton().Build());
        SkeletonDataAsset.Register(BackgroundSerpent, () => SerpentSkeleton().Build());
        SkeletonDataAsset.Register(SunSkeleton, () => SunTable().Build());
        SkeletonDataAsset.Register(PyramidLight, () => PyramidTable().Build());
        // For these four the moving animation's name comes before the still one's, so "up" slides
        // the block while "down" only holds it at rest.
        SkeletonDataAsset.Register(Lift, () => Platform(Lift, "up", "down").Build());
        SkeletonDataAsset.Register(Teleporter, () => Platform(Teleporter, "teleport", "idle").Build());
        SkeletonDataAsset.Register(LightBridge, () => Platform(LightBridge, "appear", "idle").Build());
        SkeletonDataAsset.Register(Statue, () => Platform(Statue, "activate", "idle").Build());
    }

    /// <summary>The components of a kind the managers hold, from the template paths.</summary>
    public static T[] Load<T>(IEnumerable<string> paths) where T : Component =>
        paths.Select(p => Resources.Load<GameObject>(p)?.GetComponent<T>()).OfType<T>().ToArray();

    /// <summary>
    /// Width scales the whole cloud: the body, the puffs and their spacing, so a wider cloud keeps
    /// its proportions. The puffs are children of the body and move with it.
    /// </summary>
    static GameObject CloudTemplate(string name, float[] puffs, Color colour, float width)
    {
        var cloud = GameObject.CreateTemplate(name);
        var renderer = cloud.AddComponent<SpriteRenderer>();
        // The body of the cloud; its puffs sit on top of it.
        renderer.Sprite = Sprite.Ellipse(name, width, width * 0.3f, colour);
        renderer.SortingLayerName = "Background";
        for (int i = 0; i < puffs.Length; i++)
        {
            // At width 260 a factor of 1 gives a puff 98.8 wide and a factor of 0.7 one about 69.2
            // wide.
            float size = width * 0.38f * puffs[i];
            // Spreads the centres evenly over the middle 70% of the width: three puffs at width
            // 260 stand at -91, 0 and 91. Math.Max keeps a single puff from dividing by zero; it
            // would then stand at the left end.
            float x = -width * 0.35f + i * width * 0.7f / Math.Max(1, puffs.Length - 1);
            var puff = new GameObject("Puff" + i, cloud.Transform);
            puff.Transform.LocalPosition = new Vector3(x, size * 0.3f, 0f);
            var r = puff.AddComponent<SpriteRenderer>();
            r.Sprite = Sprite.Ellipse("Puff", size, size * 0.8f, colour);
            r.SortingLayerName = "Background";
        }
        cloud.AddComponent<Cloud>();
        return cloud;
    }

    /// <summary>
    /// The height follows the width at 22%, so the 180 floe is 39.6 high and the 320 one 70.4. The
    /// outline points are fractions of the sprite's size, so one shape serves all the widths.
    /// </summary>
    static GameObject FloeTemplate(float width)
    {
        var floe = GameObject.CreateTemplate("IceFloe");
        var renderer = floe.AddComponent<SpriteRenderer>();
        renderer.Sprite = new Sprite("IceFloe", width, width * 0.22f)
        {
            Shape = SpriteShape.Polygon, Points = [new(0f, 0.3f), new(0.15f, 1f), new(0.8f, 0.95f), new(1f, 0.4f), new(0.85f, 0f), new(0.1f, 0f)],
            Fill = Ice, Outline = IceEdge, OutlineWidth = 3f,
        };
        renderer.SortingLayerName = "Background";
        renderer.SortingOrder = -60;
        floe.AddComponent<IceFloe>();
        return floe;
    }

    /// <summary>
    /// Unlike the clouds and floes, the star sets no sorting layer and keeps the renderer's
    /// default.
    /// </summary>
    static GameObject StarTemplate()
    {
        var star = GameObject.CreateTemplate("Star");
        var renderer = star.AddComponent<SpriteRenderer>();
        renderer.Sprite = new Sprite("Star", 10f, 10f) { Shape = SpriteShape.Diamond, Fill = new Color(1f, 1f, 0.9f) };
        star.AddComponent<Star>();
        return star;
    }

    // ---- skeleton props -------------------------------------------------------------------

    static SkeletonBuilder LampSkeleton() => new SkeletonBuilder(Lamp)
        .Bone("root")
        .Bone("glow", "root", y: 30f)
        .Slot("post", "root", "post")
        .Slot("glow", "glow", "glow", new Color(1f, 1f, 1f, 0.2f))
        .Shape("post", EnemyFigures.Centered(new Sprite("post", 12f, 60f) { Fill = new Color(0.2f, 0.2f, 0.22f) }, 0f, 0f))
        .Shape("glow", new Sprite("glow", 34f, 34f) { Shape = SpriteShape.Ellipse, Fill = new Color(1f, 0.85f, 0.4f) })
        .Animation("big lamp glow", 1.6f, a => a.Translate("glow", (0f, 0f, 0f), (0.8f, 0f, 3f), (1.6f, 0f, 0f)))
        .Animation("small lamp working", 0.8f, a => a.Translate("glow", (0f, 0f, 0f), (0.4f, 0f, 2f), (0.8f, 0f, 0f)));

    /// <summary>
    /// The body is pivoted at its left end and its bone is turned upright, so it reaches from the
    /// root to the head bone 160 along it. Both jumps move the root, which carries body and head
    /// together.
    /// </summary>
    static SkeletonBuilder SerpentSkeleton()
    {
        var b = new SkeletonBuilder(BackgroundSerpent)
            .Bone("root")
            .Bone("body", "root", rotation: 90f, length: 160f)
            .Bone("head", "body", x: 160f, rotation: -60f)
            .Slot("body", "body", "body")
            .Slot("head", "head", "head")
            .Shape("body", new Sprite("body", 160f, 40f) { Shape = SpriteShape.RoundedRectangle, CornerRadius = 18f, Fill = new Color(0.2f, 0.45f, 0.4f), Pivot = new Vector2(0f, 0.5f) })
            .Shape("head", new Sprite("head", 70f, 44f) { Shape = SpriteShape.Ellipse, Fill = new Color(0.25f, 0.55f, 0.45f) });
        // Translate keys are time, x, y: it rises 180 by the halfway key and comes down 240
        // further on, while the body tips over from 20 to -80 degrees.
        b.Animation("low jump", 2f, a => a.Translate("root", (0f, 0f, 0f), (1f, 120f, 180f), (2f, 240f, 0f)).Rotate("body", (0f, 20f), (1f, -30f), (2f, -80f)));
        b.Animation("high jump", 3f, a => a.Translate("root", (0f, 0f, 0f), (1.5f, 200f, 330f), (3f, 400f, 0f)).Rotate("body", (0f, 30f), (1.5f, -30f), (3f, -90f)));
        return b;
    }

    /// <summary>
    /// The halo's slot comes before the sun's so that the larger, fainter disc lies behind it.
    /// "idle" has a length but no keys, so it can be played by name without moving anything.
    /// </summary>
    static SkeletonBuilder SunTable() => new SkeletonBuilder(SunSkeleton)
        .Bone("root")
        .Slot("halo", "root", "halo", new Color(1f, 1f, 1f, 0.35f))
        .Slot("sun", "root", "sun")
        .Shape("halo", new Sprite("halo", 200f, 200f) { Shape = SpriteShape.Ellipse, Fill = new Color(1f, 0.85f, 0.4f) })
        .Shape("sun", new Sprite("sun", 120f, 120f) { Shape = SpriteShape.Ellipse, Fill = new Color(1f, 0.95f, 0.6f) })
        .Animation("idle", 2f);

    /// <summary>
    /// The three animations are meant to join up: "beforestart" holds the light 30 below its place,
    /// "start" lifts it from there to 0, and "pulse" begins and ends at 0, so it can repeat without
    /// a jump. Keep these end values equal when changing one.
    /// </summary>
    static SkeletonBuilder PyramidTable() => new SkeletonBuilder(PyramidLight)
        .Bone("root")
        .Bone("light", "root")
        .Slot("light", "light", "light")
        .Shape("light", new Sprite("light", 26f, 26f) { Shape = SpriteShape.Diamond, Fill = new Color(0.5f, 1f, 0.9f) })
        .Animation("beforestart", 0.1f, a => a.Translate("light", (0f, 0f, -30f), (0.1f, 0f, -30f)))
        .Animation("start", 1f, a => a.Translate("light", (0f, 0f, -30f), (1f, 0f, 0f)))
        .Animation("pulse", 1f, a => a.Translate("light", (0f, 0f, 0f), (0.5f, 0f, 8f), (1f, 0f, 0f)));

    /// <summary>A simple moving block with two animations, for the level scripts' lifts, pads, bridge and statue.</summary>
    static SkeletonBuilder Platform(string name, string active, string idle) => new SkeletonBuilder(name)
        .Bone("root")
        .Bone("part", "root")
        .Slot("part", "part", "part")
        .Shape("part", new Sprite(name, 140f, 30f) { Shape = SpriteShape.RoundedRectangle, CornerRadius = 8f, Fill = new Color(0.75f, 0.65f, 0.45f), Label = name.ToUpperInvariant(), LabelSize = 12f })
        .Animation(idle, 1f)
        .Animation(active, 1.5f, a => a.Translate("part", (0f, 0f, 0f), (1.5f, 0f, 60f)));
}
