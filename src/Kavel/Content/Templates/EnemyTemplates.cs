/*
 * Registers the walking and flying enemies and builds their skeletons and templates, along with
 * helpers the vehicles and walruses also use. Register passes delegates to two registries: one
 * makes a skeleton by kind, the other a template by path. A template method starts with Root,
 * which attaches the skeleton and the kind's component, and then adds colliders, blood and, for
 * most kinds, start points. Root has to come first, because the colliders and the blood follow
 * bones of the skeleton it put on the object. Bones, slots and shapes are linked by plain strings,
 * so a renamed bone must be renamed in the template methods too.
 */
using System.Numerics;
using Kavel.Engine;

namespace Kavel.Game;

/// <summary>
/// The templates of the walking and flying enemies ("Enemies/" and the kind): each a skeleton on the
/// sorting layer "Enemy", its kind's component with its tuning, the part colliders the spear strikes
/// ("HeadCollider", "TorsoCollider", "ShieldCollider", "HatCollider", "FishCollider", tagged "Enemy",
/// each riding its bone), the switched-off "Bones" twin, the head-shot blood, and its start points.
/// Looks: every kind has its own colours and a label on the chest; heads are round with a dark
/// outline, shields are boxes with a thick light rim.
/// </summary>
public static partial class EnemyTemplates
{
    public const string Folder = "Enemies/";

    /// <summary>
    /// The same nine kinds that Register gives a template under this folder; a kind added to one
    /// belongs in the other. Vehicles and walruses are not listed.
    /// </summary>
    public static readonly string[] Kinds =
        ["ArmorGiant", "HipsterGiant", "SailorGiant", "WurstZombie", "FlyingFish", "RedBaron", "Dwarf", "ChickenDragon", "ShepardDragon"];

    /// <summary>
    /// PathOf("Dwarf") gives "Enemies/Dwarf". Registration and loading both go through here, so the
    /// folder can change in one place.
    /// </summary>
    public static string PathOf(string kind) => Folder + kind;

    static readonly Color Skin = new(0.96f, 0.8f, 0.66f);
    static readonly Color ZombieSkin = new(0.62f, 0.8f, 0.5f);
    static readonly Color Steel = new(0.62f, 0.66f, 0.72f);
    static readonly Color ShieldRim = new(1f, 0.92f, 0.55f);
    static readonly Color Outline = new(0.1f, 0.1f, 0.12f);

    /// <summary>
    /// The figures must stay below the colours they use. Static initialisers run in the order they
    /// are written, so a figure moved above Skin or Steel would take that colour's default value.
    /// The three giants have the same five measurements and differ in colours, label and kind.
    /// </summary>
    static readonly EnemyFigure Armor = new("ArmorGiant", "ARMOR GIANT", 78f, 112f, 104f, 58f, 62f, Steel, Skin, new Color(0.35f, 0.36f, 0.4f));
    static readonly EnemyFigure Hipster = new("HipsterGiant", "HIPSTER GIANT", 78f, 112f, 104f, 58f, 62f, new Color(0.62f, 0.3f, 0.7f), Skin, new Color(0.2f, 0.25f, 0.5f));
    static readonly EnemyFigure Sailor = new("SailorGiant", "SAILOR GIANT", 78f, 112f, 104f, 58f, 62f, new Color(0.15f, 0.25f, 0.6f), Skin, new Color(0.9f, 0.9f, 0.95f));
    static readonly EnemyFigure Zombie = new("WurstZombie", "ZOMBIE", 62f, 72f, 58f, 46f, 50f, new Color(0.55f, 0.45f, 0.3f), ZombieSkin, new Color(0.3f, 0.25f, 0.2f));
    static readonly EnemyFigure Baron = new("RedBaron", "BARON", 64f, 76f, 60f, 46f, 50f, new Color(0.8f, 0.12f, 0.12f), Skin, new Color(0.15f, 0.15f, 0.18f));
    static readonly EnemyFigure DwarfLook = new("Dwarf", "DWARF", 30f, 48f, 56f, 42f, 44f, new Color(0.2f, 0.55f, 0.25f), Skin, new Color(0.4f, 0.25f, 0.12f));

    public static void Register()
    {
        // Root and Part set the "Enemy" tag on what they build, so it is registered ahead of the
        // templates.
        Tags.Register("Enemy", "EnemyObstacle");
        EnemySounds.Register();
        // The lambdas put off the work: a skeleton is put together when the registry calls its
        // delegate, not during this method. The armored flag adds hair styles and a shield, which
        // the other two giants lack.
        SkeletonDataAsset.Register("ArmorGiant", () => Giant(Armor, armored: true).Build());
        SkeletonDataAsset.Register("HipsterGiant", () => Giant(Hipster, armored: false).Build());
        SkeletonDataAsset.Register("SailorGiant", () => Giant(Sailor, armored: false).Build());
        SkeletonDataAsset.Register("WurstZombie", () => ZombieSkeleton().Build());
        SkeletonDataAsset.Register("RedBaron", () => BaronSkeleton().Build());
        SkeletonDataAsset.Register("Dwarf", () => DwarfSkeleton().Build());
        SkeletonDataAsset.Register("FlyingFish", () => FishSkeleton().Build());
        SkeletonDataAsset.Register("ChickenDragon", () => ChickenSkeleton().Build());
        SkeletonDataAsset.Register("ShepardDragon", () => DragonSkeleton().Build());

        // A walker gets either a torso collider or a shield collider. ArmorGiant and RedBaron pass
        // shield and leave torso at false, so a spear meets their shield or head and no separate
        // torso part; the other walkers pass torso.
        Resources.RegisterTemplate(PathOf("ArmorGiant"), () => WalkerTemplate<ArmorGiant>(Armor, 2, 40f, shield: true));
        Resources.RegisterTemplate(PathOf("HipsterGiant"), () => WalkerTemplate<HipsterGiant>(Hipster, 3, 45f, torso: true));
        Resources.RegisterTemplate(PathOf("SailorGiant"), () => WalkerTemplate<SailorGiant>(Sailor, 4, 45f, torso: true));
        Resources.RegisterTemplate(PathOf("WurstZombie"), () => WalkerTemplate<WurstZombie>(Zombie, 5, 62.8f, torso: true));
        Resources.RegisterTemplate(PathOf("RedBaron"), () => WalkerTemplate<RedBaron>(Baron, 6, 50f, shield: true));
        Resources.RegisterTemplate(PathOf("Dwarf"), BuildDwarf);
        Resources.RegisterTemplate(PathOf("FlyingFish"), BuildFish);
        Resources.RegisterTemplate(PathOf("ChickenDragon"), BuildChicken);
        Resources.RegisterTemplate(PathOf("ShepardDragon"), BuildDragon);
        RegisterLaterWorlds();
    }

    // ---- skeletons --------------------------------------------------------------------------

    static SkeletonBuilder Giant(EnemyFigure f, bool armored)
    {
        // Shared by the three giants. In each pair given to WorldSkinsWith the first string is a
        // slot and the list holds the shapes that slot may show, so the counts passed to Beards,
        // Glasses and HairStyles have to agree with the lists. Armor is the one giant whose hair
        // varies.
        var b = EnemyFigures.Walker(f).Beards(f, "beard", "beard", 3).Glasses(f, 2);
        if (armored)
        {
            b.HairStyles(f, "hair", "hair", 3);
            b.WorldSkinsWith(("beard", ["beard 1", "beard 2", "beard 3"]), ("glasses", ["glasses 1", "glasses 2"]), ("hair", ["hair 1", "hair 2", "hair 3"]));
            Shield(b, f, 70f, 150f);
        }
        else b.WorldSkinsWith(("beard", ["beard 1", "beard 2", "beard 3"]), ("glasses", ["glasses 1", "glasses 2"]));
        // The length stands twice in each clip, once for the clip and once for the helper that
        // places the keys; change both, or the motion and the clip end at different times. The
        // last argument of FallBack is true just for the head shot.
        return b
            .Animation("death", 1f, a => EnemyFigures.FallBack(a, 1f, false))
            .Animation("body hit", 0.5f, a => EnemyFigures.Stagger(a, 0.5f))
            .Animation("hit death", 1f, a => EnemyFigures.FallBack(a, 1f, false))
            .Animation("body death", 1.1f, a => EnemyFigures.FallBack(a, 1.1f, false))
            .Animation("headshot death", 1.1f, a => EnemyFigures.FallBack(a, 1.1f, true))
            .Animation("armor hit 1", 0.4f, a => EnemyFigures.Stagger(a, 0.4f))
            .Animation("armor hit 2", 0.5f, a => EnemyFigures.Stagger(a, 0.5f));
    }

    static SkeletonBuilder ZombieSkeleton()
    {
        var f = Zombie;
        var b = EnemyFigures.Walker(f).HairStyles(f, "hair_hat", "hair_hat", 3).Glasses(f, 2).Mustaches(f, 2)
            .WorldSkinsWith(("hair_hat", ["hair_hat 1", "hair_hat 2", "hair_hat 3"]), ("glasses", ["glasses 1", "glasses 2"]), ("mustache", ["mustache 1", "mustache 2"]));
        // "headshot death" and "headshot death backward" come from the same call and look alike;
        // "body death forward" is the one that falls the other way. Both head-shot names must
        // exist, since clips are found by name.
        return b
            .Animation("headshot death", 1f, a => EnemyFigures.FallBack(a, 1f, true))
            .Animation("body death", 1f, a => EnemyFigures.FallBack(a, 1f, false))
            .Animation("headshot death backward", 1f, a => EnemyFigures.FallBack(a, 1f, true))
            .Animation("body death forward", 1f, a => EnemyFigures.FallForward(a, 1f));
    }

    static SkeletonBuilder BaronSkeleton()
    {
        var f = Baron;
        var b = EnemyFigures.Walker(f).HairStyles(f, "hair", "hair", 2).Mustaches(f, 3).Beards(f, "beard", "beard", 2);
        // No shape is named for the slot here, unlike the shield's; the skins choose "brow 1" or
        // "brow 2" for it.
        b.Slot("brow", "head");
        // Despite its name, tilt does not rotate anything: it shifts the brow towards the facing
        // side. 0.1 gives 0.15 + 0.02 = 0.17 of the head's width, and 0.25 gives 0.2.
        foreach (var (name, tilt) in new[] { ("brow 1", 0.1f), ("brow 2", 0.25f) })
            b.Shape(name, EnemyFigures.Centered(new Sprite(name, f.HeadWidth * 0.4f, 5f) { Shape = SpriteShape.Rectangle, Fill = Outline }, -f.HeadWidth * (0.15f + tilt * 0.2f), f.HeadHeight * 0.75f));
        b.WorldSkinsWith(("hair", ["hair 1", "hair 2"]), ("brow", ["brow 1", "brow 2"]), ("mustache", ["mustache 1", "mustache 2", "mustache 3"]), ("beard", ["beard 1", "beard 2"]));
        // This size is repeated by hand in WalkerTemplate for the collider, as is the giant's 70
        // by 150.
        Shield(b, f, 48f, 100f);
        // "shield hit" adds a knock to the normal stagger: the shield bone is 12 back at 0.15
        // seconds and home again at 0.5. The collider rides that bone and moves with it. "death
        // headshot" and "headshot death" are the same fall under two names.
        return b
            .Animation("standing 1", 1.2f, a => EnemyFigures.Stand(a, 1.2f))
            .Animation("standing 2", 1.4f, a => EnemyFigures.Stand(a, 1.4f))
            .Animation("shield hit", 0.5f, a => EnemyFigures.Stagger(a, 0.5f).Translate("shield", (0f, 0f, 0f), (0.15f, 12f, 0f), (0.5f, 0f, 0f)))
            .Animation("death headshot", 1f, a => EnemyFigures.FallBack(a, 1f, true))
            .Animation("death headshot alt", 1f, a => EnemyFigures.FallForward(a, 1f))
            .Animation("headshot death", 1f, a => EnemyFigures.FallBack(a, 1f, true));
    }

    static SkeletonBuilder DwarfSkeleton()
    {
        var f = DwarfLook;
        // Here the slot is "beard1" while the shapes are named from "beard", so the two strings
        // passed to Beards differ. The skin list below has to use the slot's name first.
        var b = EnemyFigures.Walker(f).Glasses(f, 2).Beards(f, "beard1", "beard", 3);
        b.Slot("hat1", "hat");
        Color[] hats = [new(0.8f, 0.1f, 0.1f), new(0.2f, 0.3f, 0.8f), new(0.55f, 0.35f, 0.15f)];
        // Names count from 1 and the colour array from 0, hence i - 1; a fourth hat needs a fourth
        // colour or the index runs past the end. Heights grow by 8 a step: 52, 60 and 68. The
        // pivot at 0.05 sinks the brim slightly below the hat bone so that no gap shows above the
        // head.
        for (int i = 1; i <= 3; i++)
            b.Shape("hat " + i, new Sprite("hat " + i, f.HeadWidth * 0.9f, 44f + 8f * i)
            {
                Shape = SpriteShape.Triangle, Fill = hats[i - 1], Outline = Outline, OutlineWidth = 2f, Pivot = new Vector2(0.5f, 0.05f),
            });
        // Slot "hat1" and shape "hat 1" differ by a space. The slot goes first in the pair, and
        // mixing them up would name a slot the skeleton does not have.
        b.WorldSkinsWith(("glasses", ["glasses 1", "glasses 2"]), ("beard1", ["beard 1", "beard 2", "beard 3"]), ("hat1", ["hat 1", "hat 2", "hat 3"]));
        // The step cycle: one stomp per loop, the tween moves the dwarf during it.
        return b
            .Animation("headshot death", 0.9f, a => EnemyFigures.FallBack(a, 0.9f, true))
            .Animation("body death", 0.9f, a => EnemyFigures.FallBack(a, 0.9f, false));
    }

    /// <summary>A shield held on the facing side, with its own bone so it can be knocked back.</summary>
    static void Shield(SkeletonBuilder b, EnemyFigure f, float width, float height)
    {
        // Adds the slot and the picture but no bone: the builder passed in must already have one
        // called "shield". The sprite is centred on it, which is why the collider in
        // WalkerTemplate is centred as well.
        b.Slot("shield", "shield", "shield");
        b.Shape("shield", new Sprite("shield", width, height)
        {
            Shape = SpriteShape.RoundedRectangle, CornerRadius = 10f, Fill = new Color(0.45f, 0.3f, 0.15f), Outline = ShieldRim, OutlineWidth = 6f,
            Label = "SHIELD", LabelColor = ShieldRim, LabelSize = 11f,
        });
    }

    static SkeletonBuilder FishSkeleton()
    {
        // The body bone lies on the root, so the root is the fish's middle and not a point on the
        // ground. Head, tail and fin hang from the body and share its 8 unit bob. The bucket's
        // pivot at 1.4 lies above its own top edge, so it hangs from 9.6 to 33.6 below the body
        // bone. In "walking" first and last keys are equal, which keeps the loop smooth.
        var blue = new Color(0.25f, 0.65f, 0.85f);
        return new SkeletonBuilder("FlyingFish")
            .Bone("root")
            .Bone("body", "root")
            .Bone("head", "body", x: -36f)
            .Bone("tail", "body", x: 30f, length: 26f)
            .Bone("finTop", "body", x: 4f, y: 14f, rotation: 40f, length: 30f)
            .Slot("tail", "tail", "tail")
            .Slot("fin", "finTop", "fin")
            .Slot("body", "body", "body")
            .Slot("headBase", "head", "head")
            .Slot("bucket", "body", "bucket")
            .Shape("tail", new Sprite("tail", 26f, 30f) { Shape = SpriteShape.Polygon, Points = [new(0f, 0.5f), new(1f, 1f), new(1f, 0f)], Fill = blue, Pivot = new Vector2(0f, 0.5f) })
            .Shape("fin", new Sprite("fin", 30f, 16f) { Shape = SpriteShape.Ellipse, Fill = new Color(0.6f, 0.85f, 1f), Pivot = new Vector2(0f, 0.5f) })
            .Shape("body", new Sprite("body", 70f, 34f) { Shape = SpriteShape.Ellipse, Fill = blue, Outline = Outline, OutlineWidth = 2f, Label = "FISH", LabelSize = 11f })
            .Shape("head", new Sprite("head", 30f, 28f) { Shape = SpriteShape.Ellipse, Fill = new Color(0.95f, 0.75f, 0.3f), Outline = Outline, OutlineWidth = 2.5f })
            .Shape("bucket", new Sprite("bucket", 26f, 24f) { Shape = SpriteShape.Rectangle, Fill = Steel, Pivot = new Vector2(0.5f, 1.4f) })
            .Animation("walking", 0.5f, a => a
                .Rotate("tail", (0f, 20f), (0.25f, -20f), (0.5f, 20f))
                .Rotate("finTop", (0f, 0f), (0.25f, 30f), (0.5f, 0f))
                .Translate("body", (0f, 0f, 0f), (0.25f, 0f, 8f), (0.5f, 0f, 0f)))
            .Animation("headshot death", 0.8f, a => a.Rotate("body", (0f, 0f), (0.8f, 170f)))
            .Animation("body death", 0.8f, a => a.Rotate("body", (0f, 0f), (0.8f, -170f)))
            .Animation("kill player 1", 0.5f, a => a.Translate("body", (0f, 0f, 0f), (0.2f, -30f, 0f), (0.5f, 0f, 0f)))
            .BoostOverlay();
    }

    static SkeletonBuilder ChickenSkeleton()
    {
        var white = new Color(0.97f, 0.95f, 0.9f);
        var comb = new Color(0.9f, 0.15f, 0.15f);
        // The torso is turned by 90 degrees, so its x runs up the body and its y towards the
        // facing side. The head at (56, 20) therefore lands at (-20, 92) from the root, and its
        // own -90 sets it upright again. The legs start at y 36 and are 36 long, so the feet meet
        // the root's level, with the fish bone below them. The wing clips join up: "before air"
        // ends at 90, "air" starts and ends there, and "landing" begins there.
        var b = new SkeletonBuilder("ChickenDragon")
            .Bone("root")
            .Bone("legBack", "root", x: 10f, y: 36f, rotation: -88f, length: 36f)
            .Bone("legFront", "root", x: -8f, y: 36f, rotation: -92f, length: 36f)
            .Bone("torso", "root", y: 36f, rotation: 90f, length: 56f)
            .Bone("head", "torso", x: 56f, y: 20f, rotation: -90f)
            .Bone("wing", "torso", x: 30f, rotation: -160f, length: 46f)
            .Bone("fish", "root", x: 0f, y: -14f)
            .Bone("badge", "root", y: 60f)
            .Slot("legBack", "legBack", "leg")
            .Slot("legFront", "legFront", "leg")
            .Slot("body", "torso", "body")
            .Slot("badge", "badge", "badge")
            .Slot("headBase", "head", "head")
            .Slot("comb", "head", "comb")
            .Slot("wing", "wing", "wing")
            .Slot("fish", "fish", "fish")
            .Shape("leg", new Sprite("leg", 36f, 8f) { Shape = SpriteShape.Rectangle, Fill = new Color(0.95f, 0.65f, 0.1f), Pivot = new Vector2(0f, 0.5f) })
            .Shape("body", new Sprite("body", 70f, 80f) { Shape = SpriteShape.Ellipse, Fill = white, Outline = Outline, OutlineWidth = 2f, Pivot = new Vector2(0.1f, 0.5f) })
            .Shape("badge", new Sprite("badge", 70f, 18f) { Shape = SpriteShape.RoundedRectangle, CornerRadius = 5f, Fill = new Color(1f, 1f, 1f, 0.85f), Label = "CHICKEN", LabelColor = Color.Black, LabelSize = 12f })
            .Shape("head", new Sprite("head", 40f, 40f) { Shape = SpriteShape.Ellipse, Fill = white, Outline = Outline, OutlineWidth = 2.5f, Pivot = new Vector2(0.5f, 0.1f) })
            .Shape("comb", EnemyFigures.Centered(new Sprite("comb", 22f, 14f) { Shape = SpriteShape.Triangle, Fill = comb }, 2f, 42f))
            .Shape("wing", new Sprite("wing", 46f, 22f) { Shape = SpriteShape.Ellipse, Fill = new Color(0.85f, 0.82f, 0.78f), Outline = Outline, OutlineWidth = 1.5f, Pivot = new Vector2(0f, 0.5f) })
            .Shape("fish", new Sprite("fish", 54f, 22f) { Shape = SpriteShape.Ellipse, Fill = new Color(0.25f, 0.65f, 0.85f), Outline = new Color(1f, 1f, 0.4f), OutlineWidth = 3f, Label = "FISH", LabelSize = 10f })
            .Animation("walking", 0.6f, a => a
                .Rotate("legFront", (0f, 25f), (0.3f, -25f), (0.6f, 25f))
                .Rotate("legBack", (0f, -25f), (0.3f, 25f), (0.6f, -25f))
                .Rotate("wing", (0f, 0f), (0.3f, 20f), (0.6f, 0f)))
            .Animation("before air", 0.3f, a => a.Rotate("wing", (0f, 0f), (0.3f, 90f)))
            .Animation("air", 0.3f, a => a.Rotate("wing", (0f, 90f), (0.15f, 40f), (0.3f, 90f)))
            .Animation("landing", 0.4f, a => a.Translate("torso", (0f, 0f, 0f), (0.15f, 0f, -10f), (0.4f, 0f, 0f)).Rotate("wing", (0f, 90f), (0.4f, 0f)))
            .Animation("headshot death", 0.9f, a => a.Rotate("torso", (0f, 0f), (0.9f, -80f)).Rotate("head", (0f, 0f), (0.3f, -40f)))
            .Animation("body death", 0.9f, a => a.Rotate("torso", (0f, 0f), (0.9f, -80f)))
            .Animation("kill player 1", 0.6f, a => a.Rotate("torso", (0f, 0f), (0.3f, 30f), (0.6f, 0f)))
            // The hero's hit box plays this one when the chicken kills him.
            .Animation("kill player", 0.6f, a => a.Rotate("torso", (0f, 0f), (0.3f, 30f), (0.6f, 0f)).Rotate("head", (0f, 0f), (0.3f, -30f), (0.6f, 0f)));
        return b.BoostOverlay().WorldSkinsWith();
    }

    static SkeletonBuilder DragonSkeleton()
    {
        var green = new Color(0.3f, 0.6f, 0.2f);
        // The "blood" slot starts without a shape, and the default skin offers it two, one for the
        // head and one for the body. The fall is a chain: "body hit" ends with the body at 25
        // degrees, "falling" loops from 25 to 25, and "falling ground" brings it from 25 to 0. The
        // head and tail are placed from the body, so they tip with it.
        var b = new SkeletonBuilder("ShepardDragon")
            .Bone("root")
            .Bone("body", "root")
            .Bone("head", "body", x: -70f, y: 20f)
            .Bone("tail", "body", x: 50f, rotation: -10f, length: 70f)
            .Bone("wingBack", "body", x: 10f, y: 14f, rotation: 70f, length: 80f)
            .Bone("wingFront", "body", x: -5f, y: 14f, rotation: 100f, length: 90f)
            .Bone("badge", "body", y: -6f)
            .Slot("wingBack", "wingBack", "wing back")
            .Slot("tail", "tail", "tail")
            .Slot("body", "body", "body")
            .Slot("badge", "badge", "badge")
            .Slot("headBase", "head", "head")
            .Slot("blood", "head")
            .Slot("wingFront", "wingFront", "wing front")
            .Shape("wing back", new Sprite("wing back", 80f, 40f) { Shape = SpriteShape.Triangle, Fill = EnemyFigures.Shade(green, 0.7f), Pivot = new Vector2(0f, 0.5f) })
            .Shape("wing front", new Sprite("wing front", 90f, 46f) { Shape = SpriteShape.Triangle, Fill = new Color(0.45f, 0.75f, 0.3f), Outline = Outline, OutlineWidth = 1.5f, Pivot = new Vector2(0f, 0.5f) })
            .Shape("tail", new Sprite("tail", 70f, 16f) { Shape = SpriteShape.Polygon, Points = [new(0f, 0f), new(0f, 1f), new(1f, 0.5f)], Fill = green, Pivot = new Vector2(0f, 0.5f) })
            .Shape("body", new Sprite("body", 120f, 56f) { Shape = SpriteShape.Ellipse, Fill = green, Outline = Outline, OutlineWidth = 2f })
            .Shape("badge", new Sprite("badge", 76f, 18f) { Shape = SpriteShape.RoundedRectangle, CornerRadius = 5f, Fill = new Color(1f, 1f, 1f, 0.85f), Label = "DRAGON", LabelColor = Color.Black, LabelSize = 12f })
            .Shape("head", new Sprite("head", 50f, 40f) { Shape = SpriteShape.Ellipse, Fill = new Color(0.95f, 0.7f, 0.2f), Outline = Outline, OutlineWidth = 2.5f })
            .Shape("headshot blood", new Sprite("headshot blood", 30f, 24f) { Shape = SpriteShape.Diamond, Fill = new Color(0.75f, 0.05f, 0.08f) })
            .Shape("body blood", EnemyFigures.Centered(new Sprite("body blood", 40f, 26f) { Shape = SpriteShape.Diamond, Fill = new Color(0.75f, 0.05f, 0.08f) }, 60f, -20f))
            .Skin("default", s => s.Add("blood", "headshot blood", "body blood"))
            .Animation("walking", 0.6f, a => a
                .Rotate("wingFront", (0f, 30f), (0.3f, -50f), (0.6f, 30f))
                .Rotate("wingBack", (0f, 30f), (0.3f, -50f), (0.6f, 30f))
                .Rotate("tail", (0f, 8f), (0.3f, -8f), (0.6f, 8f)))
            .Animation("headshot hit", 0.4f, a => a.Rotate("body", (0f, 0f), (0.4f, -25f)))
            .Animation("body hit", 0.4f, a => a.Rotate("body", (0f, 0f), (0.4f, 25f)))
            .Animation("falling", 0.4f, a => a
                .Rotate("body", (0f, 25f), (0.2f, 35f), (0.4f, 25f))
                .Rotate("wingFront", (0f, 60f), (0.2f, 90f), (0.4f, 60f)))
            .Animation("falling ground", 0.5f, a => a.Rotate("body", (0f, 25f), (0.5f, 0f)).Rotate("wingFront", (0f, 60f), (0.5f, -60f)).Rotate("wingBack", (0f, 0f), (0.5f, -60f)))
            .Animation("kill player 1", 0.6f, a => a.Translate("head", (0f, 0f, 0f), (0.3f, -30f, -10f), (0.6f, 0f, 0f)));
        return b.BoostOverlay().WorldSkinsWith();
    }

    // ---- templates --------------------------------------------------------------------------

    static GameObject Root<T>(string kind, int order, out T component, string? skeletonName = null) where T : Opponent, new()
    {
        // Common start of an enemy template. The component comes back through the out parameter so
        // that the caller can set its tuning; callers with nothing to set discard it.
        var root = GameObject.CreateTemplate(kind);
        root.Tag = "Enemy";
        // Without a skeletonName the kind itself is the key, so a skeleton must be registered
        // under exactly that name. The parameter lets a kind borrow another kind's skeleton.
        var skeleton = root.AddComponent<SkeletonAnimation>().Use(skeletonName ?? kind);
        skeleton.Renderer.SortingLayerName = "Enemy";
        skeleton.Renderer.SortingOrder = order;
        component = root.AddComponent<T>();
        return root;
    }

    static GameObject WalkerTemplate<T>(EnemyFigure f, int order, float speed, bool torso = false, bool shield = false) where T : Enemy, new()
    {
        // The constraint is Enemy and not Opponent as in Root, because the speed is set here. The
        // figure supplies both the skeleton's name and the collider sizes, so picture and hit
        // areas come from the same measurements.
        var root = Root<T>(f.Kind, order, out var enemy);
        enemy.speed = speed;
        Bones(root, f.Kind, order);
        HeadCollider(root, f.HeadWidth, f.HeadHeight);
        if (torso) TorsoCollider(root, f.Torso, f.BodyWidth);
        if (shield)
        {
            // The sizes repeat those given to Shield in the skeleton methods, 70 by 150 for
            // ArmorGiant and 48 by 100 for the baron. A further kind with a shield would fall into
            // the second case, so it needs its own size here. Half the size on either side centres
            // the box on the bone: -35 to 35 by -75 to 75 for the giant.
            var size = f.Kind == "ArmorGiant" ? new Vector2(70f, 150f) : new Vector2(48f, 100f);
            Part(root, "ShieldCollider", "shield", Box(-size.X / 2f, -size.Y / 2f, size.X / 2f, size.Y / 2f));
        }
        HeadBlood(root);
        EnemyStartPoints.AddWalking(root, flying: false);
        return root;
    }

    static GameObject BuildDwarf()
    {
        var f = DwarfLook;
        var root = Root<Dwarf>(f.Kind, 8, out var dwarf);
        // The dwarf moves by a time, a distance and a curve in place of the single speed other
        // walkers get, so it is built here and not by WalkerTemplate.
        dwarf.walkingTime = 0.8f;
        // Along the right axis, so negative: towards the side the dwarf faces.
        dwarf.walkingDistance = -40f;
        dwarf.movementCurve = Dwarf.DefaultStepCurve();
        Bones(root, f.Kind, 8);
        HeadCollider(root, f.HeadWidth, f.HeadHeight);
        TorsoCollider(root, f.Torso, f.BodyWidth);
        // Stands on the hat bone and is 0.8 of the head's width, a little narrower than the hat's
        // 0.9. The height of 50 fits the lowest hat, whose tip is at 0.95 * 52, about 49; the
        // taller two stick out above it.
        Part(root, "HatCollider", "hat", Box(-f.HeadWidth * 0.4f, 0f, f.HeadWidth * 0.4f, 50f));
        HeadBlood(root);
        EnemyStartPoints.AddWalking(root, flying: false);
        return root;
    }

    static GameObject BuildFish()
    {
        // There is no call to Bones here, so unlike the other kinds built in this class part the
        // fish has no loose-bones twin. Code that looks for a child called "Bones" must allow for
        // that.
        var root = Root<FlyingFish>("FlyingFish", 10, out var fish);
        fish.speed = 90f;
        Part(root, "HeadCollider", "head", Box(-15f, -14f, 15f, 14f));
        // Starts at x -20 and not at the body's front end, -35, which leaves most of the nose to
        // the head collider. That one reaches from -51 to -21, as the head bone is at -36.
        Part(root, "TorsoCollider", "body", Box(-20f, -16f, 35f, 16f));
        HeadBlood(root);
        EnemyStartPoints.AddWalking(root, flying: true);
        return root;
    }

    static GameObject BuildChicken()
    {
        var root = Root<ChickenDragon>("ChickenDragon", 12, out var chicken);
        chicken.speed = 70f;
        Bones(root, "ChickenDragon", 12);
        Part(root, "HeadCollider", "head", Box(-20f, 0f, 20f, 42f));
        // In the torso bone's space, where x runs upwards: 66 tall and 38 to either side.
        Part(root, "TorsoCollider", "torso", Box(0f, -38f, 66f, 38f));
        // Starts switched off, so a spear cannot strike the carried fish until other code
        // activates this object.
        Part(root, "FishCollider", "fish", Box(-27f, -11f, 27f, 11f)).SetActive(false);
        HeadBlood(root);
        // No start points are added, unlike for the other kinds here: the balloon's template keeps
        // this one as its chickenPrefab and carries a point for it to appear at.
        return root;
    }

    static GameObject BuildDragon()
    {
        // No tuning is set on the component, so it keeps its own defaults.
        var root = Root<ShepardDragon>("ShepardDragon", 14, out _);
        Bones(root, "ShepardDragon", 14);
        Part(root, "HeadCollider", "head", Box(-25f, -20f, 25f, 20f));
        // Slightly inside the 120 by 56 body. It follows the body bone, so it tips with the dragon
        // during the hit and falling clips.
        Part(root, "TorsoCollider", "body", Box(-55f, -26f, 60f, 26f));
        HeadBlood(root);
        EnemyStartPoints.AddFlying(root);
        return root;
    }

    /// <summary>The loose-bones twin a power kill scatters: the same skeleton, switched off.</summary>
    static void Bones(GameObject root, string kind, int order)
    {
        // Must get the same kind as Root so that the twin matches the visible figure. It is a
        // child with its own SkeletonAnimation, separate from the root's, and no clip is chosen
        // for it here.
        var bones = new GameObject("Bones", root.Transform);
        var skeleton = bones.AddComponent<SkeletonAnimation>().Use(kind);
        skeleton.Renderer.SortingLayerName = "Enemy";
        skeleton.Renderer.SortingOrder = order;
        bones.SetActive(false);
    }

    /// <summary>
    /// The box stands on the head bone and is not centred on it: the bone is at the bottom of the
    /// head, so y runs from 0 to h. Kinds whose head is centred on the bone, such as the fish and
    /// the dragon, call Part with their own box.
    /// </summary>
    static void HeadCollider(GameObject root, float w, float h) => Part(root, "HeadCollider", "head", Box(-w / 2f, 0f, w / 2f, h));

    /// <summary>The torso bone's x runs up the body.</summary>
    static void TorsoCollider(GameObject root, float length, float width) =>
        Part(root, "TorsoCollider", "torso", Box(0f, -width / 2f, length, width / 2f));

    static GameObject Part(GameObject root, string name, string bone, Vector2[] outline)
    {
        // The outline is in the bone's space, since the follower carries the whole object along
        // with the bone. The skeleton is taken from the root itself, so the part rides the visible
        // figure and not the "Bones" twin. The new part is returned so that a caller can change
        // it, as BuildChicken does.
        var part = new GameObject(name, root.Transform) { Tag = "Enemy" };
        part.AddComponent<PolygonCollider2D>().Points = outline;
        var follower = part.AddComponent<BoneFollower>();
        follower.skeletonAnimation = root.GetComponent<SkeletonAnimation>();
        follower.boneName = bone;
        return part;
    }

    /// <summary>The head-shot spray, riding the head.</summary>
    static void HeadBlood(GameObject root)
    {
        // Two objects are needed: the holder is placed by its follower, so the offset of 30 above
        // the bone has to live on a child. The holder also stays active while the spray below it
        // is off. The skeleton must have a bone called "head".
        var holder = new GameObject("HeadshotBloodBone", root.Transform);
        var follower = holder.AddComponent<BoneFollower>();
        follower.skeletonAnimation = root.GetComponent<SkeletonAnimation>();
        follower.boneName = "head";
        var blood = new GameObject("BloodHead", holder.Transform);
        blood.Transform.LocalPosition = new Vector3(0f, 30f, 0f);
        var p = blood.AddComponent<ParticleSystem>();
        p.Looping = false;
        p.Duration = 0.6f;
        p.StartLifetime = new FloatRange(0.4f, 0.8f);
        p.StartSpeed = new FloatRange(120f, 260f);
        p.StartSize = new FloatRange(5f, 10f);
        p.StartColor = new Color(0.8f, 0.05f, 0.08f);
        p.EndTint = new Color(0.5f, 0f, 0f, 0f);
        p.GravityModifier = 60f;
        // Nothing is emitted over time: the spray is the single burst of 24 particles at time 0.
        // With looping off, it comes once per play, and the last drops are gone after 0.8 seconds.
        p.EmissionRate = 0f;
        p.AddBurst(new ParticleBurst(0f, 24));
        p.Renderer.SortingLayerName = "Enemy";
        // Off in the template, so an enemy does not bleed when it appears; activating this object
        // is what shows the spray.
        blood.SetActive(false);
    }

    /// <summary>
    /// Corners go round the rectangle from the lower left, so the outline does not cross itself:
    /// Box(-20, 0, 20, 42) gives (-20, 0), (20, 0), (20, 42), (-20, 42). Pass the smaller x and y
    /// first; nothing here sorts them.
    /// </summary>
    static Vector2[] Box(float x0, float y0, float x1, float y1) => [new(x0, y0), new(x1, y0), new(x1, y1), new(x0, y1)];
}
