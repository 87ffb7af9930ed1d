/*
 * Registers the three walrus kinds and the rocket one of them fires, and builds their skeletons
 * and templates. One skeleton method draws the whole family and branches on WalrusKind for extra
 * parts and clips. One generic template method adds colliders and picks the start points by
 * component type; the rocket walrus passes through it first and then gets its tuning, cannon
 * follower and target point. Root, bone-riding colliders and blood come from helpers shared with
 * the other enemies. The kind string ties a template to its skeleton, so both registrations must
 * use the same one.
 */
using System.Numerics;
using Kavel.Engine;

namespace Kavel.Game;

// The walrus family: one big brown body with tusks, facing negative x. The plain walrus has a
// yellow badge, the skater a blue scarf and skates, the rocket walrus a grey shoulder cannon. The
// rocket walrus's template is "RocketWalrus": the hit tables know it by that name.
public static partial class EnemyTemplates
{
    static readonly Color WalrusBrown = new(0.55f, 0.36f, 0.24f);
    static readonly Color WalrusSnout = new(0.78f, 0.58f, 0.42f);
    static readonly Color Tusk = new(0.98f, 0.96f, 0.88f);

    static void RegisterWalruses()
    {
        SkeletonDataAsset.Register("DasWalrus", () => WalrusSkeleton("DasWalrus", "WALRUS", new Color(0.95f, 0.8f, 0.25f), WalrusKind.Ramp).Build());
        SkeletonDataAsset.Register("DasWalrusSkater", () => WalrusSkeleton("DasWalrusSkater", "SKATER", new Color(0.3f, 0.55f, 0.95f), WalrusKind.Skater).Build());
        SkeletonDataAsset.Register("RocketWalrus", () => WalrusSkeleton("RocketWalrus", "ROCKET WALRUS", new Color(0.85f, 0.3f, 0.25f), WalrusKind.Rocket).Build());
        Resources.RegisterTemplate(PathOf("DasWalrus"), () => WalrusTemplate<DasWalrus>("DasWalrus", 9));
        Resources.RegisterTemplate(PathOf("DasWalrusSkater"), () => WalrusTemplate<DasWalrusSkater>("DasWalrusSkater", 9));
        // The kind here is "RocketWalrus" while the component is DasWalrusRocket. The skeleton is
        // looked up by the kind, so the component's name must not be used in its place.
        Resources.RegisterTemplate(PathOf("RocketWalrus"), BuildRocketWalrus);
        Resources.RegisterTemplate(PathOf(WalrusRocketPath), BuildWalrusRocketShot);
    }

    /// <summary>The rocket the rocket walrus fires.</summary>
    public const string WalrusRocketPath = "WalrusRocket";

    /// <summary>
    /// Ramp is the plain walrus and adds nothing to the shared body; the other two values switch on
    /// extra slots, clips or events. Start points do not follow this enum: WalrusTemplate decides
    /// them by component type.
    /// </summary>
    enum WalrusKind { Ramp, Skater, Rocket }

    static SkeletonBuilder WalrusSkeleton(string kind, string label, Color badge, WalrusKind look)
    {
        // The calls change the builder in place, which is why later statements can drop their
        // return values. The cannon bone exists for all three looks, but just the rocket look
        // hangs a sprite on it. It sits at (20, 160), the body's y 90 plus 70, and its 170 degrees
        // point it forward and slightly up, because the family faces negative x.
        var b = new SkeletonBuilder(kind)
            .Bone("root")
            .Bone("body", "root", y: 90f)
            .Bone("flipperBack", "body", x: 40f, y: -70f, rotation: -100f, length: 40f)
            .Bone("tail", "body", x: 85f, y: -60f, length: 40f)
            .Bone("head", "body", x: -80f, y: 55f)
            .Bone("flipperFront", "body", x: -40f, y: -70f, rotation: -80f, length: 40f)
            .Bone("badge", "body", y: -5f)
            .Bone(DasWalrusRocket.CannonBone, "body", x: 20f, y: 70f, rotation: 170f, length: 70f);
        // Stands ahead of the shared slots so that the cannon comes first in slot order, whereas
        // the scarf and the skates are added after them. Moving the block changes that order.
        if (look == WalrusKind.Rocket)
            b.Slot("cannon", DasWalrusRocket.CannonBone, "cannon")
                .Shape("cannon", new Sprite("cannon", 80f, 26f) { Shape = SpriteShape.RoundedRectangle, CornerRadius = 6f, Fill = Steel, Outline = Outline, OutlineWidth = 2f, Pivot = new Vector2(0.1f, 0.5f) });
        b.Slot("flipperBack", "flipperBack", "flipper back")
            .Slot("tail", "tail", "tail")
            .Slot("body", "body", "body")
            .Slot("badge", "badge", "badge")
            .Slot("headBase", "head", "head")
            .Slot("tusks", "head", "tusks")
            .Slot("flipperFront", "flipperFront", "flipper front");
        if (look == WalrusKind.Skater)
            b.Slot("scarf", "head", "scarf")
                .Shape("scarf", EnemyFigures.Centered(new Sprite("scarf", 70f, 18f) { Shape = SpriteShape.RoundedRectangle, CornerRadius = 6f, Fill = badge }, 20f, -38f))
                .Slot("skates", "root", "skates")
                .Shape("skates", EnemyFigures.Centered(new Sprite("skates", 190f, 10f) { Shape = SpriteShape.Rectangle, Fill = Steel, Outline = Outline, OutlineWidth = 1.5f }, 0f, 4f));
        b.Shape("flipper back", new Sprite("flipper back", 40f, 22f) { Shape = SpriteShape.Ellipse, Fill = EnemyFigures.Shade(WalrusBrown, 0.75f), Pivot = new Vector2(0f, 0.5f) })
            .Shape("flipper front", new Sprite("flipper front", 40f, 22f) { Shape = SpriteShape.Ellipse, Fill = EnemyFigures.Shade(WalrusBrown, 0.9f), Outline = Outline, OutlineWidth = 1.5f, Pivot = new Vector2(0f, 0.5f) })
            .Shape("tail", new Sprite("tail", 40f, 30f) { Shape = SpriteShape.Triangle, Fill = WalrusBrown, Pivot = new Vector2(0f, 0.5f) })
            .Shape("body", new Sprite("body", 180f, 150f) { Shape = SpriteShape.Ellipse, Fill = WalrusBrown, Outline = Outline, OutlineWidth = 2.5f })
            .Shape("badge", new Sprite("badge", 120f, 20f) { Shape = SpriteShape.RoundedRectangle, CornerRadius = 5f, Fill = badge, Label = label, LabelColor = Color.Black, LabelSize = 13f })
            .Shape("head", new Sprite("head", 84f, 76f) { Shape = SpriteShape.Ellipse, Fill = WalrusSnout, Outline = Outline, OutlineWidth = 2.5f })
            .Shape("tusks", EnemyFigures.Centered(new Sprite("tusks", 40f, 36f) { Shape = SpriteShape.Polygon, Points = [new(0f, 1f), new(0.2f, 0f), new(0.4f, 1f), new(0.6f, 1f), new(0.8f, 0f), new(1f, 1f)], Fill = Tusk, Outline = Outline, OutlineWidth = 1f }, -10f, -40f));

        // Every walk is one shuffle forward; the tween moves it while this plays.
        b.Animation("walking", DasWalrus.StepTime, a =>
        {
            // The body is 8 up at half a step and back at 0 at the end, so repeated steps join
            // cleanly. These keys scale with StepTime, but the skater's "push" event is fixed at
            // 0.1 seconds and has to stay within the step.
            a.Translate("body", (0f, 0f, 0f), (DasWalrus.StepTime * 0.5f, 0f, 8f), (DasWalrus.StepTime, 0f, 0f))
                .Rotate("flipperFront", (0f, 0f), (DasWalrus.StepTime * 0.5f, 30f), (DasWalrus.StepTime, 0f))
                .Rotate("flipperBack", (0f, 0f), (DasWalrus.StepTime * 0.5f, -30f), (DasWalrus.StepTime, 0f));
            if (look == WalrusKind.Skater) a.Event(0.1f, "push");
        });
        // "before slide" leaves the body at 12 degrees, and "slide" starts and ends there, so it
        // can loop after it. Change the three 12s together.
        b.Animation("before slide", DasWalrus.StepTime, a => a.Rotate("body", (0f, 0f), (DasWalrus.StepTime, 12f)))
            .Animation("slide", 0.5f, a => a.Rotate("body", (0f, 12f), (0.25f, 16f), (0.5f, 12f)).Rotate("flipperFront", (0f, 60f), (0.5f, 60f)))
            .Animation("jump", 0.5f, a => a.Translate("body", (0f, 0f, 0f), (0.25f, 0f, 30f), (0.5f, 0f, 10f)))
            .Animation("air", 0.6f, a => a.Rotate("flipperFront", (0f, 60f), (0.3f, 100f), (0.6f, 60f)).Rotate("flipperBack", (0f, -60f), (0.3f, -100f), (0.6f, -60f)))
            .Animation("kill player", 0.6667f, a => a.Rotate("head", (0f, 0f), (0.3f, -25f), (0.6667f, 0f)).Translate("body", (0f, 0f, 0f), (0.3f, 0f, -20f), (0.6667f, 0f, 0f)));
        // The name chooses the fall: names that begin with "headshot" swing the body to 25 degrees
        // at 0.7 seconds, the rest to -20, and both kinds end at 22. The lambda may capture the
        // loop variable because foreach gives each pass its own.
        foreach (var death in (string[])["headshot death normal", "headshot death air", "headshot death slide", "headshot death", "body death normal", "body death slide", "body death air", "body death"])
            b.Animation(death, 1f, a => a.Rotate("body", (0f, 0f), (0.7f, death.StartsWith("headshot", StringComparison.Ordinal) ? 25f : -20f), (1f, 22f))
                .Rotate("head", (0f, 0f), (0.3f, 30f), (1f, 45f))
                .Translate("body", (0f, 0f, 0f), (1f, 0f, -30f)));
        // The shot is the "fire cannon" event at 0.3 seconds, just before the recoil peaks at 0.35
        // with the body 12 towards positive x, away from the facing side. Moving the event moves
        // the shot against the recoil.
        if (look == WalrusKind.Rocket)
            b.Animation("cannon open", 1f, a => a.Rotate("head", (0f, 0f), (0.5f, -8f), (1f, 0f)))
                .Animation("cannon fire", 1f, a => a.Event(0.3f, "fire cannon").Translate("body", (0f, 0f, 0f), (0.35f, 12f, 0f), (1f, 0f, 0f)))
                .Animation("cannon close", 1f, a => a.Rotate("head", (0f, 0f), (0.5f, 8f), (1f, 0f)));
        return b.BoostOverlay().WorldSkinsWith();
    }

    static GameObject WalrusTemplate<T>(string kind, int order) where T : DasWalrus, new()
    {
        var root = Root<T>(kind, order, out _);
        Bones(root, kind, order);
        // In the head bone's space and slightly inside the 84 by 76 head, which reaches 42 and 38
        // from its centre.
        Part(root, "HeadCollider", "head", Box(-40f, -36f, 40f, 36f));
        Part(root, "TorsoCollider", "body", Box(-80f, -65f, 85f, 60f));
        HeadBlood(root);
        // An exact type test: the skater and the rocket walrus derive from DasWalrus but must not
        // match, so they get the ordinary walking start points and the plain walrus alone gets the
        // ramp.
        if (typeof(T) == typeof(DasWalrus)) EnemyStartPoints.AddWalrusRamp(root);
        else EnemyStartPoints.AddWalking(root, flying: false);
        return root;
    }

    static GameObject BuildRocketWalrus()
    {
        var root = WalrusTemplate<DasWalrusRocket>("RocketWalrus", 9);
        var walrus = root.GetComponent<DasWalrusRocket>()!;
        // Needs the rocket's template, which RegisterWalruses registers under the same path.
        walrus.rocketPrefab = Resources.Load<GameObject>(PathOf(WalrusRocketPath));
        walrus.walkingCannonChange = 3;
        walrus.maxInstantiatedRockets = 2;
        walrus.movementDistance = 40f;
        var follower = new GameObject("CannonFollower", root.Transform);
        var bone = follower.AddComponent<BoneFollower>();
        bone.skeletonAnimation = root.GetComponent<SkeletonAnimation>();
        bone.boneName = DasWalrusRocket.CannonBone;
        // The cannon sprite is 80 long with its pivot at 0.1, so it ends 72 from the bone; 75 puts
        // the rocket just outside the muzzle. As a child of the follower the point moves with the
        // cannon, while RocketTargetPosition hangs on the root and does not.
        new GameObject("MissilePosition", follower.Transform).Transform.LocalPosition = new Vector3(75f, 0f, 0f);
        // The rocket climbs to this point before it turns on the hero.
        new GameObject("RocketTargetPosition", root.Transform).Transform.LocalPosition = new Vector3(60f, 420f, 0f);
        return root;
    }

    // The walrus's rocket points down: its flight turns it a quarter further than the eye's.
    static GameObject BuildWalrusRocketShot() => RocketTemplates.Build(WalrusRocketPath, RocketTemplates.DownRocketSkeleton);
}
