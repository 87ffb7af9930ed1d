/*
 * Registers the penguin viking king and the hall's chandelier: tags, skeletons built in code,
 * generated sounds, and the template that BuildKing assembles. The king is several skeletons
 * layered by sorting order, and his collider holders follow bones of the body skeleton, so the
 * body must exist before any holder is made. The arm skeleton has clips of the same names and
 * lengths as the body's, which lets both play one action in step. Separate copies of body and arm
 * serve the death and kill scenes and start inactive. HangChandelier stands apart from the king
 * and needs only that Register has run.
 */
using System.Numerics;
using Kavel.Engine;

namespace Kavel.Game;

/// <summary>
/// The world bosses' templates and skeletons. The penguin viking king ("Bosses/PinguinVikingKing") is a
/// big navy penguin with a white belly, a red beard, a horned steel helmet and a glowing hand. He faces
/// towards negative x. His body skeleton carries every animation and event the fight reads; the arm,
/// helmet and brain are skeletons of their own on children, the death and kill skeletons wait switched
/// off. Collider holders ride the body's bones: the belly and face parts are tagged "VikingKingBad"
/// (no damage, deadly to the hero), the helmet "VikingKingHelmet", the brain and forehead
/// "VikingKingBrain" (switched off until the helmet falls).
/// </summary>
public static class BossTemplates
{
    public const string KingPath = "Bosses/PinguinVikingKing";
    /// <summary>
    /// Each name is the registry key of its skeleton and also what the objects pass to Use; King
    /// names the template's root object as well.
    /// </summary>
    public const string King = "PinguinVikingKing", KingArm = "PinguinVikingKingArm", KingHelmet = "PinguinVikingKingHelmet",
        KingBrain = "PinguinVikingKingBrain", Chandelier = "Chandelier";

    static readonly Color Navy = new(0.13f, 0.15f, 0.25f);
    static readonly Color Belly = new(0.96f, 0.96f, 0.98f);
    static readonly Color Beak = new(1f, 0.62f, 0.12f);
    static readonly Color Beard = new(0.85f, 0.32f, 0.1f);
    static readonly Color Steel = new(0.66f, 0.7f, 0.76f);
    static readonly Color Gold = new(0.95f, 0.78f, 0.25f);
    static readonly Color Horn = new(0.98f, 0.94f, 0.82f);
    static readonly Color Cape = new(0.7f, 0.1f, 0.14f);
    static readonly Color Brain = new(0.95f, 0.55f, 0.65f);
    static readonly Color Glow = new(0.45f, 0.85f, 1f);
    static readonly Color Outline = new(0.06f, 0.06f, 0.1f);

    // Where things sit in the king's own space, feet at the origin.
    const float HeadY = 330f, HelmetUp = 110f;

    /// <summary>
    /// Must run before the king is loaded or a chandelier hung, since both find their skeletons by
    /// the names registered here.
    /// </summary>
    public static void Register()
    {
        Tags.Register("VikingKingBad", "VikingKingHelmet", "VikingKingBrain");
        SkeletonDataAsset.Register(King, () => KingSkeleton().Build());
        SkeletonDataAsset.Register(KingArm, () => ArmSkeleton().Build());
        SkeletonDataAsset.Register(KingHelmet, () => HelmetSkeleton().Build());
        SkeletonDataAsset.Register(KingBrain, () => BrainSkeleton().Build());
        SkeletonDataAsset.Register(Chandelier, () => ChandelierSkeleton().Build());
        Resources.RegisterTemplate(KingPath, BuildKing);
        // The king's steps, his fall and his voice.
        AudioEvents.RegisterGenerated(AudioEvents.SfxPrefix, "pinguin viking footstep", "boss death ground hit");
        AudioEvents.RegisterGenerated(AudioEvents.VoicePrefix, "1 boss showoff talking", "1 boss showoff hahaha", "1 boss hitpoint", "1 boss belly");
    }

    // ---- skeletons ------------------------------------------------------------------------

    static SkeletonBuilder KingSkeleton()
    {
        // Bone positions are relative to the parent: the helmet bone sits 110 above the head's
        // 330, at y 440 in the king's space. The brain bone shares that spot, so the brain lies
        // under the helmet. The legs are turned by -90 so that their length runs downward, from
        // hips at y 90 to the floor at 0. The ball's bone takes its name from the fight class, so
        // art and fight cannot disagree on it.
        var b = new SkeletonBuilder(King)
            .Bone("root")
            .Bone("cape", "root", x: 40f, y: 250f)
            .Bone("legR", "root", x: 50f, y: 90f, rotation: -90f, length: 90f)
            .Bone("legL", "root", x: -50f, y: 90f, rotation: -90f, length: 90f)
            .Bone("belly", "root", y: 200f)
            .Bone("head", "root", y: HeadY)
            .Bone("helmet", "head", y: HelmetUp)
            .Bone("brain", "head", y: HelmetUp)
            .Bone(PinguinVikingKing.BallBone, "root", x: -205f, y: 275f);

        // Slots are listed from back to front: the cape behind everything, the beard over the face
        // and beak, the helmet over the head. The energy slot alone is given no starting shape, so
        // the ball does not show in the resting pose.
        b.Slot("cape", "cape", "cape")
            .Slot("legR", "legR", "leg right")
            .Slot("legL", "legL", "leg left")
            .Slot("belly", "belly", "belly")
            .Slot("belly white", "belly", "belly white")
            .Slot("badge", "belly", "badge")
            .Slot("head", "head", "head")
            .Slot("face", "head", "face")
            .Slot("glasses", "head", "glasses")
            .Slot("beak", "head", "beak")
            .Slot("beard", "head", "beard")
            .Slot("helmet", "helmet", "helmet")
            .Slot("energy", PinguinVikingKing.BallBone);

        // Shapes are drawn in their bone's space. Limbs pivot at one end so they swing from the
        // joint, and the head pivots near its bottom edge so it sits on its bone; Centered places
        // a shape's middle at the given offset, negative x being the side he faces.
        b.Shape("cape", new Sprite("cape", 260f, 300f) { Shape = SpriteShape.Triangle, Fill = Cape, Outline = Outline, OutlineWidth = 3f, Pivot = new Vector2(0.3f, 0.85f) })
            .Shape("leg right", Limb("leg right", 90f, 46f, Beak))
            .Shape("leg left", Limb("leg left", 90f, 46f, Beak))
            .Shape("belly", new Sprite("belly", 290f, 260f) { Shape = SpriteShape.Ellipse, Fill = Navy, Outline = Outline, OutlineWidth = 4f })
            .Shape("belly white", EnemyFigures.Centered(new Sprite("belly white", 200f, 210f) { Shape = SpriteShape.Ellipse, Fill = Belly }, -30f, -5f))
            .Shape("badge", EnemyFigures.Centered(new Sprite("badge", 180f, 34f)
            {
                Shape = SpriteShape.RoundedRectangle, CornerRadius = 8f, Fill = Gold, Outline = Outline, OutlineWidth = 2f,
                Label = "VIKING KING", LabelColor = Color.Black, LabelSize = 20f,
            }, -25f, -20f))
            .Shape("head", new Sprite("head", 180f, 160f) { Shape = SpriteShape.Ellipse, Fill = Navy, Outline = Outline, OutlineWidth = 4f, Pivot = new Vector2(0.5f, 0.08f) })
            .Shape("face", EnemyFigures.Centered(new Sprite("face", 110f, 90f) { Shape = SpriteShape.Ellipse, Fill = Belly }, -30f, 60f))
            .Shape("glasses", EnemyFigures.Centered(new Sprite("glasses", 100f, 26f)
            {
                Shape = SpriteShape.RoundedRectangle, CornerRadius = 10f, Fill = new Color(0.15f, 0.15f, 0.2f), Outline = Gold, OutlineWidth = 3f,
            }, -40f, 70f))
            .Shape("beak", EnemyFigures.Centered(new Sprite("beak", 70f, 34f)
            {
                Shape = SpriteShape.Polygon, Points = [new(1f, 0f), new(1f, 1f), new(0f, 0.4f)], Fill = Beak, Outline = Outline, OutlineWidth = 2f,
            }, -105f, 38f))
            .Shape("beard", EnemyFigures.Centered(new Sprite("beard", 130f, 90f)
            {
                Shape = SpriteShape.Polygon, Points = [new(0f, 1f), new(1f, 1f), new(0.6f, 0f), new(0.35f, 0.15f)], Fill = Beard, Outline = Outline, OutlineWidth = 2f,
            }, -45f, -10f))
            .Shape("helmet", HelmetDome("helmet", Steel))
            .Shape("energy", new Sprite("energy", 46f, 46f) { Shape = SpriteShape.Ellipse, Fill = new Color(Glow.R, Glow.G, Glow.B, 0.8f) });

        // Makes the energy shape available to the energy slot through the default skin, since the
        // slot itself names none.
        b.Skin("default", s => s.Add("energy", "energy"));

        // The arm's walking loops repeat these timings as plain numbers (0.9 long, key at 0.54),
        // so a change here must be made in ArmSkeleton too.
        const float step = 0.9f, start = 0.4f;
        // One pass per leg makes a lead-in and a loop, for example "walking l.leg start" and
        // "walking l.leg". The lead-in ends with the leg at -18 and the belly raised by 6, which
        // is exactly where the loop begins.
        foreach (var (leg, other) in new[] { ("legL", "legR"), ("legR", "legL") })
        {
            string side = leg == "legL" ? "l.leg" : "r.leg";
            b.Animation("walking " + side + " start", start, a => a
                .Rotate(leg, (0f, 0f), (start, -18f))
                .Translate("belly", (0f, 0f, 0f), (start, 0f, 6f)));
            // The foot comes down at 60 percent of the step, 0.54 seconds in, when belly and head
            // are at their lowest; the "step" event fires on that key so that whatever listens
            // matches the picture.
            b.Animation("walking " + side, step, a => a
                .Rotate(leg, (0f, -18f), (step * 0.6f, 10f), (step, 0f))
                .Rotate(other, (0f, 0f), (step * 0.6f, -6f), (step, 0f))
                .Translate("belly", (0f, 0f, 6f), (step * 0.6f, 0f, -8f), (step, 0f, 0f))
                .Translate("head", (0f, 0f, 6f), (step * 0.6f, 0f, -10f), (step, 0f, 0f))
                .Event(step * 0.6f, "step"));
        }
        b.Animation("standing", 1f, a => a.Translate("head", (0f, 0f, 0f), (0.5f, 0f, 5f), (1f, 0f, 0f)));
        // The events sit on head movements: the talk starts as the head first rises at 0.4, the
        // laugh at 1.8 as head and belly begin to bounce together.
        b.Animation("showoff", 3f, a => a
            .Translate("head", (0f, 0f, 0f), (0.4f, 0f, 14f), (0.8f, 0f, 0f), (1.8f, 0f, 18f), (2.2f, 0f, 0f), (2.6f, 0f, 18f), (3f, 0f, 0f))
            .Translate("belly", (0f, 0f, 0f), (1.8f, 0f, 10f), (2.2f, 0f, -4f), (2.6f, 0f, 10f), (3f, 0f, 0f))
            .Rotate("cape", (0f, 0f), (1.5f, 8f), (3f, 0f))
            .Event(0.4f, "showoff talk")
            .Event(1.8f, "showoff hahaha"));
        // The ball is lifted for half a second and thrust forward by 0.6, when "power ball" fires
        // with its bone at (-235, 275). The arm's clip has keys at the same two times, so moving
        // the event means moving both.
        b.Animation("shooting energy", 1.2f, a => a
            .Translate(PinguinVikingKing.BallBone, (0f, 0f, 0f), (0.5f, -20f, 25f), (0.6f, -30f, 0f), (1.2f, 0f, 0f))
            .Translate("head", (0f, 0f, 0f), (0.5f, -8f, 0f), (1.2f, 0f, 0f))
            .Event(0.6f, "power ball"));
        // The event is at time 0, so it marks the start of the clip and not the deepest point of
        // the recoil at 0.12.
        b.Animation("hit belly", 0.6f, a => a
            .Translate("belly", (0f, 0f, 0f), (0.12f, 14f, -12f), (0.6f, 0f, 0f))
            .Translate("head", (0f, 0f, 0f), (0.12f, 10f, -14f), (0.6f, 0f, 0f))
            .Event(0f, "hit belly start"));
        b.Animation("hit helmet", 0.5f, a => a.Translate("head", (0f, 0f, 0f), (0.1f, 18f, -10f), (0.5f, 0f, 0f)));
        b.Animation("hit head", 0.5f, a => a.Translate("head", (0f, 0f, 0f), (0.1f, 24f, 4f), (0.25f, 8f, -6f), (0.5f, 0f, 0f)));
        // The root bone is at his feet, so turning it tips the whole figure: 8 degrees back first,
        // then over to 88 towards the side he faces. The ground hit fires at 1.3, the moment he
        // lands, and the small rebound to 82 follows it.
        b.Animation("boss death", 2f, a => a
            .Rotate("root", (0f, 0f), (0.4f, -8f), (1.3f, 88f), (1.45f, 82f), (2f, 86f))
            .Rotate("legL", (0f, 0f), (1.3f, 40f))
            .Rotate("legR", (0f, 0f), (1.3f, 30f))
            .Event(1.3f, "boss death ground hit"));
        b.Animation("kill player 1", 1.6f, a => a
            .Rotate("root", (0f, 0f), (0.5f, 22f), (0.8f, 28f), (1.6f, 0f))
            .Translate("head", (0f, 0f, 0f), (0.5f, -20f, -30f), (1.6f, 0f, 0f)));
        return b;
    }

    /// <summary>The arm with the glowing hand; it plays the body's animation names, and raises the hand to throw.</summary>
    static SkeletonBuilder ArmSkeleton()
    {
        // The shoulder is at (-60, 270) and the arm hangs at -125 degrees, so at rest the hand,
        // 140 along it, is near (-140, 155). Rotation keys add to that angle. The arm shape is 150
        // long, so it runs 10 past the hand's centre and leaves no gap.
        var b = new SkeletonBuilder(KingArm)
            .Bone("root")
            .Bone("arm", "root", x: -60f, y: 270f, rotation: -125f, length: 140f)
            .Bone("hand", "arm", x: 140f)
            .Slot("arm", "arm", "arm")
            .Slot("hand", "hand", "hand")
            .Shape("arm", Limb("arm", 150f, 48f, Navy))
            .Shape("hand", new Sprite("hand", 44f, 44f) { Shape = SpriteShape.Ellipse, Fill = Glow, Outline = Outline, OutlineWidth = 2f });
        // The names come from the fight's own list of loops, so the arm has a clip for each loop
        // in it.
        foreach (var name in PinguinVikingKing.WalkingLoops)
            b.Animation(name, 0.9f, a => a.Rotate("arm", (0f, 0f), (0.54f, 10f), (0.9f, 0f)));
        // The lead-ins and "standing" have no keys: the arm stays in its resting pose, but the
        // names and lengths exist for playing alongside the body. "boss death" repeats the body's
        // root keys exactly, because the arm is a skeleton of its own and would otherwise stay
        // upright while the body falls.
        b.Animation("walking l.leg start", 0.4f).Animation("walking r.leg start", 0.4f).Animation("standing", 1f)
            .Animation("showoff", 3f, a => a.Rotate("arm", (0f, 0f), (0.4f, 120f), (1.5f, 120f), (1.8f, 150f), (2.6f, 150f), (3f, 0f)))
            .Animation("shooting energy", 1.2f, a => a.Rotate("arm", (0f, 0f), (0.5f, 70f), (0.6f, 55f), (1.2f, 0f)))
            .Animation("hit belly", 0.6f, a => a.Rotate("arm", (0f, 0f), (0.12f, -25f), (0.6f, 0f)))
            .Animation("hit helmet", 0.5f, a => a.Rotate("arm", (0f, 0f), (0.1f, 40f), (0.5f, 0f)))
            .Animation("hit head", 0.5f, a => a.Rotate("arm", (0f, 0f), (0.1f, 60f), (0.5f, 0f)))
            .Animation("boss death", 2f, a => a.Rotate("root", (0f, 0f), (0.4f, -8f), (1.3f, 88f), (1.45f, 82f), (2f, 86f)))
            .Animation("kill player 1", 1.6f, a => a.Rotate("arm", (0f, 0f), (0.4f, 150f), (0.8f, -10f), (1.6f, 0f)));
        return b;
    }

    /// <summary>
    /// The overlay is a white copy of the dome in front of everything, with alpha 0. Raising its
    /// slot's alpha whitens the helmet without touching its real colours; the horns are not
    /// covered.
    /// </summary>
    static SkeletonBuilder HelmetSkeleton() => new SkeletonBuilder(KingHelmet)
        .Bone("root")
        .Slot("horn back", "root", "horn back")
        .Slot("helmet", "root", "helmet")
        .Slot("horn front", "root", "horn front")
        .Slot("overlay", "root", "overlay", new Color(1f, 1f, 1f, 0f))
        .Shape("horn back", EnemyFigures.Centered(HornSprite("horn back", flip: true), 95f, 55f))
        .Shape("horn front", EnemyFigures.Centered(HornSprite("horn front", flip: false), -95f, 55f))
        .Shape("helmet", HelmetDome("helmet", Steel))
        .Shape("overlay", HelmetDome("overlay", Color.White));

    /// <summary>
    /// "brain color" works like the helmet's overlay: a white ellipse of the same size and place,
    /// invisible until its slot's alpha is raised.
    /// </summary>
    static SkeletonBuilder BrainSkeleton() => new SkeletonBuilder(KingBrain)
        .Bone("root")
        .Slot("brain", "root", "brain")
        .Slot("brain color", "root", "brain color", new Color(1f, 1f, 1f, 0f))
        .Shape("brain", EnemyFigures.Centered(new Sprite("brain", 150f, 80f) { Shape = SpriteShape.Ellipse, Fill = Brain, Outline = new Color(0.6f, 0.2f, 0.3f), OutlineWidth = 4f, Label = "BRAIN", LabelSize = 18f }, 0f, 20f))
        .Shape("brain color", EnemyFigures.Centered(new Sprite("brain color", 150f, 80f) { Shape = SpriteShape.Ellipse, Fill = Color.White }, 0f, 20f));

    /// <summary>
    /// The chain bone points down, so the lamp's x of 150 puts it 150 below the root, and its
    /// rotation of 90 cancels the chain's -90 to keep it level. Turning the chain carries the lamp
    /// along: 5 degrees shifts it about 13 sideways.
    /// </summary>
    static SkeletonBuilder ChandelierSkeleton() => new SkeletonBuilder(Chandelier)
        .Bone("root")
        .Bone("chain", "root", rotation: -90f, length: 150f)
        .Bone("lamp", "chain", x: 150f, rotation: 90f)
        .Slot("chain", "chain", "chain")
        .Slot("lamp", "lamp", "lamp")
        .Slot("flames", "lamp", "flames")
        .Shape("chain", new Sprite("chain", 150f, 6f) { Shape = SpriteShape.Rectangle, Fill = new Color(0.3f, 0.28f, 0.25f), Pivot = new Vector2(0f, 0.5f) })
        .Shape("lamp", new Sprite("lamp", 170f, 26f) { Shape = SpriteShape.RoundedRectangle, CornerRadius = 8f, Fill = Gold, Outline = Outline, OutlineWidth = 2f })
        .Shape("flames", EnemyFigures.Centered(new Sprite("flames", 150f, 26f) { Shape = SpriteShape.Diamond, Fill = new Color(1f, 0.8f, 0.3f, 0.9f) }, 0f, 24f))
        .Animation("moving", 0.6f, a => a.Rotate("chain", (0f, 0f), (0.15f, 5f), (0.45f, -5f), (0.6f, 0f)))
        .Animation("still", 1f);

    /// <summary>
    /// Points are fractions of the 200 by 100 box. Centred at y 35 it spans -15 to 85 about the
    /// helmet bone, the same heights as HelmetCollider. The overlay gets no outline, so it stays
    /// plain white.
    /// </summary>
    static Sprite HelmetDome(string name, Color fill) => EnemyFigures.Centered(new Sprite(name, 200f, 100f)
    {
        Shape = SpriteShape.Polygon, Points = [new(0f, 0f), new(1f, 0f), new(0.92f, 0.6f), new(0.7f, 0.95f), new(0.3f, 0.95f), new(0.08f, 0.6f)],
        Fill = fill, Outline = name == "overlay" ? null : Gold, OutlineWidth = 5f,
    }, 0f, 35f);

    /// <summary>
    /// The flipped points are the others mirrored in x, so each horn's tip leans outward on its own
    /// side of the helmet.
    /// </summary>
    static Sprite HornSprite(string name, bool flip) => new(name, 70f, 80f)
    {
        Shape = SpriteShape.Polygon,
        Points = flip ? [new(0f, 0f), new(0.4f, 0f), new(1f, 1f)] : [new(0.6f, 0f), new(1f, 0f), new(0f, 1f)],
        Fill = Horn, Outline = Outline, OutlineWidth = 2f,
    };

    /// <summary>
    /// The pivot in the middle of the left edge puts the joint at the bone's origin and runs the
    /// limb along its x axis.
    /// </summary>
    static Sprite Limb(string name, float length, float width, Color fill) => new(name, length, width)
    {
        Shape = SpriteShape.RoundedRectangle, CornerRadius = width * 0.45f, Fill = fill, Outline = Outline, OutlineWidth = 2f,
        Pivot = new Vector2(0f, 0.5f),
    };

    // ---- the king -------------------------------------------------------------------------

    static GameObject BuildKing()
    {
        var king = GameObject.CreateTemplate(King);
        // Drawing orders in the king: body 10, brain 11, helmet 13, arm 14, blood 20. The brain is
        // therefore in front of the head but hidden behind the helmet while that is on.
        var body = Skeleton(king, King, 10);
        king.AddComponent<PinguinVikingKing>().Enabled = false;
        // Body and arm show when the fight starts.
        body.Renderer.Enabled = false;
        Skeleton(new GameObject("ArmAnimation", king.Transform), KingArm, 14).Renderer.Enabled = false;

        // The helmet's skeleton is a child of its collider holder, so one bone follower moves
        // both. The brain below is built the same way.
        var helmet = Part(king, "HelmetCollider", "helmet", "VikingKingHelmet", Box(-105f, -15f, 105f, 85f), body);
        Skeleton(new GameObject("Helmet", helmet.Transform), KingHelmet, 13);

        var brain = Part(king, "BrainCollider", "brain", "VikingKingBrain", Box(-75f, -10f, 75f, 60f), body);
        // The brain's box lies wholly inside the helmet's (y 430 to 500 against 425 to 525), so it
        // starts off and cannot be hit through the helmet. Part has just added the collider, so
        // the lookup cannot return null.
        brain.GetComponent<PolygonCollider2D>()!.Enabled = false;
        Skeleton(new GameObject("Brain", brain.Transform), KingBrain, 11);
        Blood(brain, "Blood", new Vector3(0f, 30f, 0f));

        Part(king, "TorsoCollider", "belly", "VikingKingBad", Box(-140f, -120f, 140f, 120f), body);
        // The two glass boxes meet at x -45 and together cover the drawn glasses, x -90 to 10.
        Part(king, "GlassCollider1", "head", "VikingKingBad", Box(-90f, 55f, -45f, 85f), body);
        Part(king, "GlassCollider2", "head", "VikingKingBad", Box(-45f, 55f, 10f, 85f), body);
        Part(king, "NoseCollider", "head", "VikingKingBad", Box(-140f, 20f, -75f, 58f), body);
        Part(king, "FaceCollider", "head", "VikingKingBad", Box(-90f, -15f, 80f, 55f), body);
        Part(king, "ForeheadCollider0", "head", "VikingKingBad", Box(-90f, 85f, 80f, 100f), body);
        // Shares its lower edge with ForeheadCollider0 but reaches 25 higher and carries the
        // brain's tag. It starts off while the other starts on, so at first the forehead counts as
        // a harmful part.
        var forehead = Part(king, "ForeheadCollider", "head", "VikingKingBrain", Box(-90f, 85f, 80f, 125f), body);
        forehead.GetComponent<PolygonCollider2D>()!.Enabled = false;

        // These copies use the same skeleton data and sorting orders as the live body and arm, so
        // they look the same when switched on in their place. The two death copies are kept in
        // variables because the bleeding hands follow them.
        var death = Skeleton(new GameObject("BodyDeathAnimation", king.Transform), King, 10);
        death.GameObject.SetActive(false);
        Skeleton(new GameObject("BodyKillAnimation", king.Transform), King, 10).GameObject.SetActive(false);
        var armDeath = Skeleton(new GameObject("ArmDeathAnimation", king.Transform), KingArm, 14);
        armDeath.GameObject.SetActive(false);
        Skeleton(new GameObject("ArmKillAnimation", king.Transform), KingArm, 14).GameObject.SetActive(false);

        // The hands bleed as he falls: they ride the death skeletons.
        Blood(Follower(king, "RightHand", armDeath, "hand"), "Blood", Vector3.Zero);
        // The body skeleton has no hand bone, so this one rides the cape bone, with a small offset
        // for the blood.
        Blood(Follower(king, "LeftHand", death, "cape"), "Blood", new Vector3(20f, -20f, 0f));

        // The helmet's flight when it falls: off the head, up and over his back onto the floor.
        (string name, Vector3 at)[] points =
        [
            ("HelmetPoint0", new(0f, HeadY + HelmetUp, 0f)), ("HelmetPoint1", new(380f, 420f, 0f)),
            ("HelmetPoint2", new(120f, 760f, 0f)), ("HelmetPoint3", new(380f, 20f, 0f)),
        ];
        // The points are in the king's own space. The first is the helmet bone's resting place,
        // (0, 440), taken from the same constants so the flight starts where the helmet sits;
        // positive x is behind him.
        foreach (var (name, at) in points) new GameObject(name, king.Transform).Transform.LocalPosition = at;
        return king;
    }

    static SkeletonAnimation Skeleton(GameObject go, string data, int order)
    {
        var skeleton = go.AddComponent<SkeletonAnimation>().Use(data);
        skeleton.Renderer.SortingLayerName = "Boss";
        skeleton.Renderer.SortingOrder = order;
        return skeleton;
    }

    /// <summary>
    /// The outline is in the bone's space, not the king's: TorsoCollider's y -120 to 120 on the
    /// belly bone at 200 covers 80 to 320 above the floor. The follower is given the live body, so
    /// the holders do not track the death or kill copies.
    /// </summary>
    static GameObject Part(GameObject king, string name, string bone, string tag, Vector2[] outline, SkeletonAnimation body)
    {
        var part = new GameObject(name, king.Transform) { Tag = tag };
        part.AddComponent<PolygonCollider2D>().Points = outline;
        var follower = part.AddComponent<BoneFollower>();
        follower.skeletonAnimation = body;
        follower.boneName = bone;
        return part;
    }

    static GameObject Follower(GameObject king, string name, SkeletonAnimation skeleton, string bone)
    {
        var go = new GameObject(name, king.Transform);
        var follower = go.AddComponent<BoneFollower>();
        follower.skeletonAnimation = skeleton;
        follower.boneName = bone;
        return go;
    }

    /// <summary>
    /// Created inactive, so no blood flows until the object is switched on; it then loops. At 30
    /// drops a second living 0.5 to 0.9 seconds, about 21 are in the air at once.
    /// </summary>
    static void Blood(GameObject holder, string name, Vector3 at)
    {
        var blood = new GameObject(name, holder.Transform);
        blood.Transform.LocalPosition = at;
        var p = blood.AddComponent<ParticleSystem>();
        p.Looping = true;
        p.Duration = 1f;
        p.StartLifetime = new FloatRange(0.5f, 0.9f);
        p.StartSpeed = new FloatRange(60f, 160f);
        p.StartSize = new FloatRange(6f, 12f);
        p.StartColor = new Color(0.8f, 0.05f, 0.08f);
        p.EndTint = new Color(0.5f, 0f, 0f, 0f);
        p.GravityModifier = 40f;
        p.EmissionRate = 30f;
        p.Renderer.SortingLayerName = "Boss";
        p.Renderer.SortingOrder = 20;
        blood.SetActive(false);
    }

    /// <summary>
    /// Corners run counter-clockwise from the lower left. The values are not sorted, so pass the
    /// smaller x and y first.
    /// </summary>
    static Vector2[] Box(float x0, float y0, float x1, float y1) => [new(x0, y0), new(x1, y0), new(x1, y1), new(x0, y1)];

    // ---- the hall's chandeliers -------------------------------------------------------------

    /// <summary>A chandelier hanging from <paramref name="at"/>; it swings when the king steps.</summary>
    public static GameObject HangChandelier(string name, Vector3 at)
    {
        var go = new GameObject(name);
        // The position is where the chain is fixed, in world space; the lamp hangs 150 below it,
        // so a height of 600 puts the lamp at 450.
        go.Transform.Position = at;
        var skeleton = go.AddComponent<SkeletonAnimation>().Use(Chandelier);
        skeleton.Renderer.SortingLayerName = "Ground";
        skeleton.Renderer.SortingOrder = -2;
        // Starts on the motionless loop. The swing is the separate "moving" clip, which the caller
        // can start through the returned object.
        skeleton.AnimationState.SetAnimation(0, "still", true);
        return go;
    }
}
