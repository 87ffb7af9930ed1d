using System.Numerics;
using Kavel.Engine;

namespace Kavel.Game;

/// <summary>
/// The placeholder look of one walking enemy kind: proportions, colours and its label. Every walker is
/// built from one of these on the same bone layout, so the parts (head, torso, shield, hat) sit on
/// bones of the same names in every kind.
/// </summary>
public sealed record EnemyFigure(string Kind, string Label, float Leg, float Torso, float BodyWidth, float HeadWidth, float HeadHeight,
    Color Body, Color Head, Color Legs)
{
    public float Arm => Torso * 0.8f;
    public float HipY => Leg;
    public float NeckY => Leg + Torso;
}

/// <summary>
/// Skeleton tables of the enemy kinds, written as the animation tool would export them. Walkers share
/// one bone layout: "root" at the feet, legs down from the hip, "torso" up from the hip, "head" upright
/// on the torso's tip, two arms, and upright helper bones "badge" (the kind's label), "shield" and "hat".
/// Enemies face towards negative x as built; the shield is held on that side.
/// </summary>
public static class EnemyFigures
{
    public static readonly string[] WorldSkins = ["VikingMountains", "IceWorld", "Sand", "VolcanoLand", "DiscoTrain", "TolvaPlanet"];

    static readonly Color Blood = new(0.75f, 0.05f, 0.08f);
    static readonly Color Hair = new(0.35f, 0.2f, 0.1f);
    static readonly Color Ginger = new(0.85f, 0.4f, 0.1f);
    static readonly Color Blond = new(0.95f, 0.85f, 0.4f);
    static readonly Color Lens = new(0.1f, 0.1f, 0.15f);
    static readonly Color Outline = new(0.1f, 0.1f, 0.12f);

    /// <summary>The bones, body slots and the walking, hit, death and kill animations every walker has.</summary>
    public static SkeletonBuilder Walker(EnemyFigure f)
    {
        float leg = f.Leg, torso = f.Torso, arm = f.Arm;
        var b = new SkeletonBuilder(f.Kind)
            .Bone("root")
            .Bone("legBack", "root", x: 8f, y: leg, rotation: -86f, length: leg)
            .Bone("legFront", "root", x: -8f, y: leg, rotation: -94f, length: leg)
            .Bone("torso", "root", y: leg, rotation: 90f, length: torso)
            .Bone("armBack", "torso", x: torso * 0.9f, rotation: 165f, length: arm)
            .Bone("head", "torso", x: torso, rotation: -90f)
            .Bone("armFront", "torso", x: torso * 0.9f, rotation: 150f, length: arm)
            .Bone("badge", "root", y: leg + torso * 0.45f)
            .Bone("shield", "root", x: -f.BodyWidth * 0.75f, y: leg + torso * 0.4f)
            .Bone("hat", "head", y: f.HeadHeight * 0.85f);

        b.Slot("legBack", "legBack", "leg back", Shade(f.Legs, 0.8f))
            .Slot("armBack", "armBack", "arm back", Shade(f.Body, 0.75f))
            .Slot("legFront", "legFront", "leg front")
            .Slot("body", "torso", "body")
            .Slot("body blood", "torso")
            .Slot("headBase", "head", "head")
            .Slot("blood", "head")
            .Slot("armFront", "armFront", "arm front")
            .Slot("badge", "badge", "badge");

        b.Shape("leg back", Limb("leg back", leg, 22f, f.Legs))
            .Shape("leg front", Limb("leg front", leg, 22f, f.Legs))
            .Shape("arm back", Limb("arm back", arm, 18f, f.Body))
            .Shape("arm front", Limb("arm front", arm, 18f, f.Body))
            .Shape("body", new Sprite("body", torso * 1.08f, f.BodyWidth)
            {
                Shape = SpriteShape.RoundedRectangle, CornerRadius = f.BodyWidth * 0.3f, Fill = f.Body, Outline = Outline, OutlineWidth = 2f,
                Pivot = new Vector2(0.04f, 0.5f),
            })
            .Shape("badge", new Sprite("badge", f.BodyWidth * 0.95f, 20f)
            {
                Shape = SpriteShape.RoundedRectangle, CornerRadius = 5f, Fill = new Color(1f, 1f, 1f, 0.85f), Label = f.Label,
                LabelColor = Color.Black, LabelSize = 14f,
            })
            .Shape("head", new Sprite("head", f.HeadWidth, f.HeadHeight)
            {
                Shape = SpriteShape.Ellipse, Fill = f.Head, Outline = Outline, OutlineWidth = 2.5f, Pivot = new Vector2(0.5f, 0.05f),
            })
            // Blood marks; they are in every skin, the hit reactions show them.
            .Shape("blood/headshot blood", Splash("blood/headshot blood", f.HeadWidth * 0.8f, f.HeadHeight * 0.5f, f.HeadHeight * 0.7f))
            .Shape("blood/body blood 1", BodySplash("blood/body blood 1", f, 0.35f))
            .Shape("blood/body blood 2", BodySplash("blood/body blood 2", f, 0.6f));

        b.Skin("default", s => s
            .Add("blood", "blood/headshot blood")
            .Add("body blood", "blood/body blood 1", "blood/body blood 2"));

        const float walk = 0.8f;
        b.Animation("walking", walk, a => a
            .Rotate("legFront", (0f, 22f), (walk / 2f, -22f), (walk, 22f))
            .Rotate("legBack", (0f, -22f), (walk / 2f, 22f), (walk, -22f))
            .Rotate("armFront", (0f, -15f), (walk / 2f, 15f), (walk, -15f))
            .Rotate("armBack", (0f, 15f), (walk / 2f, -15f), (walk, 15f))
            .Translate("torso", (0f, 0f, 0f), (walk / 4f, 0f, 4f), (walk / 2f, 0f, 0f), (walk * 0.75f, 0f, 4f), (walk, 0f, 0f)));
        b.BoostOverlay();
        b.Animation("kill player 1", 0.7f, a => a
            .Rotate("armFront", (0f, 0f), (0.25f, 110f), (0.45f, -40f), (0.7f, 0f))
            .Rotate("torso", (0f, 0f), (0.25f, -8f), (0.45f, 12f), (0.7f, 0f)));
        return b;
    }

    /// <summary>Falls backwards (away from its facing side) and lies still; the head snaps back first for a head shot.</summary>
    public static AnimationBuilder FallBack(AnimationBuilder a, float length, bool headFirst)
    {
        a.Rotate("torso", (0f, 0f), (length * 0.7f, -80f), (length, -84f))
            .Translate("torso", (0f, 0f, 0f), (length * 0.7f, 0f, -0.5f), (length, 0f, -0.55f))
            .Rotate("legFront", (0f, 0f), (length, 60f))
            .Rotate("legBack", (0f, 0f), (length, 70f))
            .Rotate("armFront", (0f, 0f), (length * 0.5f, -60f), (length, -30f));
        if (headFirst) a.Rotate("head", (0f, 0f), (length * 0.2f, -35f), (length, -20f));
        return a;
    }

    /// <summary>Falls forwards (onto its facing side).</summary>
    public static AnimationBuilder FallForward(AnimationBuilder a, float length) =>
        a.Rotate("torso", (0f, 0f), (length * 0.7f, 78f), (length, 84f))
            .Rotate("legFront", (0f, 0f), (length, -50f))
            .Rotate("legBack", (0f, 0f), (length, -40f))
            .Rotate("armFront", (0f, 0f), (length, 50f));

    /// <summary>Staggers back and recovers.</summary>
    public static AnimationBuilder Stagger(AnimationBuilder a, float length) =>
        a.Rotate("torso", (0f, 0f), (length * 0.3f, -14f), (length, 0f))
            .Rotate("head", (0f, 0f), (length * 0.3f, -10f), (length, 0f))
            .Rotate("armFront", (0f, 0f), (length * 0.3f, -50f), (length, 0f));

    /// <summary>Stands, breathing.</summary>
    public static AnimationBuilder Stand(AnimationBuilder a, float length) =>
        a.Translate("torso", (0f, 0f, 0f), (length / 2f, 0f, 3f), (length, 0f, 0f));

    /// <summary>The boost's glow, played over the walk on track 1: a pulse of the whole figure.</summary>
    public static SkeletonBuilder BoostOverlay(this SkeletonBuilder b) =>
        b.Animation("boost overlay", 0.4f, a => a.Translate("root", (0f, 0f, 0f), (0.2f, 0f, 3f), (0.4f, 0f, 0f)));

    /// <summary>The same attachment names in every world skin: the random variants of each slot.</summary>
    public static SkeletonBuilder WorldSkinsWith(this SkeletonBuilder b, params (string slot, string[] names)[] variants)
    {
        foreach (var skin in WorldSkins)
            b.Skin(skin, s =>
            {
                foreach (var (slot, names) in variants) s.Add(slot, names);
            });
        return b;
    }

    // ---- face and hair variants -------------------------------------------------------------

    /// <summary>Beards hang under the chin; three lengths.</summary>
    public static SkeletonBuilder Beards(this SkeletonBuilder b, EnemyFigure f, string slot, string prefix, int count)
    {
        b.Slot(slot, "head");
        for (int i = 1; i <= count; i++)
        {
            string name = prefix + " " + i;
            float h = f.HeadHeight * (0.3f + 0.2f * i);
            b.Shape(name, Centered(new Sprite(name, f.HeadWidth * 0.8f, h)
            {
                Shape = SpriteShape.Polygon, Points = [new(0f, 1f), new(1f, 1f), new(0.5f, 0f)],
                Fill = i % 2 == 0 ? Ginger : Hair, Outline = Outline, OutlineWidth = 1.5f,
            }, -f.HeadWidth * 0.05f, f.HeadHeight * 0.3f - h / 2f));
        }
        return b;
    }

    public static SkeletonBuilder Glasses(this SkeletonBuilder b, EnemyFigure f, int count)
    {
        b.Slot("glasses", "head");
        for (int i = 1; i <= count; i++)
        {
            string name = "glasses " + i;
            b.Shape(name, Centered(new Sprite(name, f.HeadWidth * 0.45f, f.HeadHeight * (i == 1 ? 0.18f : 0.26f))
            {
                Shape = i == 1 ? SpriteShape.Rectangle : SpriteShape.RoundedRectangle, CornerRadius = 4f, Fill = Lens,
            }, -f.HeadWidth * 0.2f, f.HeadHeight * 0.62f));
        }
        return b;
    }

    public static SkeletonBuilder HairStyles(this SkeletonBuilder b, EnemyFigure f, string slot, string prefix, int count)
    {
        b.Slot(slot, "head");
        Color[] colours = [Hair, Blond, Ginger, Outline];
        for (int i = 1; i <= count; i++)
        {
            string name = prefix + " " + i;
            b.Shape(name, Centered(new Sprite(name, f.HeadWidth * (0.9f + 0.08f * i), f.HeadHeight * (0.25f + 0.08f * i))
            {
                Shape = i % 2 == 0 ? SpriteShape.RoundedRectangle : SpriteShape.Ellipse, CornerRadius = 6f, Fill = colours[(i - 1) % colours.Length],
            }, 0f, f.HeadHeight * 0.92f));
        }
        return b;
    }

    public static SkeletonBuilder Mustaches(this SkeletonBuilder b, EnemyFigure f, int count)
    {
        b.Slot("mustache", "head");
        for (int i = 1; i <= count; i++)
        {
            string name = "mustache " + i;
            b.Shape(name, Centered(new Sprite(name, f.HeadWidth * (0.4f + 0.1f * i), 7f + 2f * i)
            {
                Shape = SpriteShape.Diamond, Fill = i == 2 ? Ginger : Hair,
            }, -f.HeadWidth * 0.15f, f.HeadHeight * 0.38f));
        }
        return b;
    }

    // ---- sprites ----------------------------------------------------------------------------

    static Sprite Limb(string name, float length, float width, Color fill) => new(name, length, width)
    {
        Shape = SpriteShape.RoundedRectangle, CornerRadius = width * 0.45f, Fill = fill, Outline = Outline, OutlineWidth = 1.5f,
        Pivot = new Vector2(0f, 0.5f),
    };

    static Sprite Splash(string name, float w, float h, float y) =>
        Centered(new Sprite(name, w, h) { Shape = SpriteShape.Diamond, Fill = Blood }, 0f, y);

    /// <summary>A splash on the torso bone, whose x runs up the body.</summary>
    static Sprite BodySplash(string name, EnemyFigure f, float size) =>
        Centered(new Sprite(name, f.Torso * size, f.BodyWidth * size) { Shape = SpriteShape.Diamond, Fill = Blood }, f.Torso * 0.55f, 0f);

    /// <summary>Places a sprite's centre at (x, y) of its bone's space.</summary>
    public static Sprite Centered(Sprite sprite, float x, float y)
    {
        sprite.Pivot = new Vector2(0.5f - x / sprite.Size.X, 0.5f - y / sprite.Size.Y);
        return sprite;
    }

    public static Color Shade(Color c, float f) => new(c.R * f, c.G * f, c.B * f, c.A);
}
