/*
 * Builds the sea serpent boss in two halves that meet through bone names: Table describes the
 * drawn skeleton and its animations, and Build makes the game object whose colliders follow those
 * bones. Register must run before either is asked for, and the "ChickenDragon" enemy template must
 * be registered before Build runs, as Build loads it. The template starts dormant, with renderer,
 * SeaSerpent component, colliders and breakaway pieces switched off for other code to turn on.
 * Renaming a bone in Table means changing the matching Part or Follow call in Build.
 */
using System.Numerics;
using Kavel.Engine;

namespace Kavel.Game;

/// <summary>
/// The sea serpent ("Bosses/SeaSerpent"): a long teal serpent of ten yellow-rimmed body segments (the
/// parts a spear breaks off, tail first), a tail, two pairs of fins, and a dark red-rimmed head whose
/// jaw opens on a glowing red mouth marked "MOUTH". It faces +x with its head at its origin; its jump
/// markers sit about its place at the boss stage, where the hero stands in the middle of the view.
/// </summary>
public static class SerpentTemplate
{
    public const string Path = "Bosses/SeaSerpent", SkeletonName = "SeaSerpent";

    /// <summary>Where a jaw attack's head hovers, mouth open, before it bites (from where the attack starts, facing +x).</summary>
    public static readonly Vector2 AttackHover = new(560f, 400f);

    /// <summary>Where the head sways in the dying loop (from "low left", facing the hero), and how far ahead of the head the mouth is.</summary>
    public static readonly Vector2 DeathSway = new(500f, 480f), MouthAhead = new(85f, 0f);

    /// <summary>Where a low jump's head is at its top (from where it leaps, facing +x), 1.25 s in.</summary>
    public static readonly Vector2 LowJumpTop = new(330f, 725f);

    /// <summary>How far apart the segments' bones are.</summary>
    const float Step = 62f;

    static readonly Color Teal = new(0.13f, 0.5f, 0.46f);
    static readonly Color Belly = new(0.55f, 0.85f, 0.7f);
    /// <summary>
    /// Yellow rims the segments, the tail and the mouth, while Danger's red rims the head and jaw,
    /// so the colours tell the player what to strike and what to avoid.
    /// </summary>
    static readonly Color Rim = new(1f, 0.85f, 0.2f);
    static readonly Color HeadDark = new(0.08f, 0.3f, 0.3f);
    static readonly Color Danger = new(0.9f, 0.15f, 0.12f);
    static readonly Color MouthRed = new(1f, 0.3f, 0.35f);
    static readonly Color Fin = new(0.35f, 0.75f, 0.8f, 0.9f);
    static readonly Color Outline = new(0.04f, 0.08f, 0.08f);

    /// <summary>
    /// The tags go in first because Build assigns them to the colliders.
    /// </summary>
    public static void Register()
    {
        Tags.Register("SeaSerpent", "SeaSerpentBad", "SeaSerpentMouth");
        SkeletonDataAsset.Register(SkeletonName, () => Table().Build());
        Resources.RegisterTemplate(Path, Build);
    }

    /// <summary>
    /// Returns a new sprite on each call. Piece recolours the sprite it is given for an overlay, so
    /// a shared instance would turn the other segments white as well.
    /// </summary>
    static Sprite Segment(string name) => new(name, 80f, 62f) { Shape = SpriteShape.Ellipse, Fill = Teal, Outline = Rim, OutlineWidth = 4f };

    static Sprite Joint(string name) => new(name, 40f, 40f) { Shape = SpriteShape.Ellipse, Fill = Belly, Outline = Outline, OutlineWidth = 2f };

    /// <summary>
    /// The head leads and the body trails it as a chain along -x: body1 lies 62 behind the head,
    /// body10 620 and the tail 682. Moving the root moves it all, and turning one bone swings those
    /// after it.
    /// </summary>
    static SkeletonBuilder Table()
    {
        var b = new SkeletonBuilder(SkeletonName)
            .Bone("root")
            .Bone("head", "root")
            .Bone("jaw", "head", x: 10f, y: -14f)
            .Bone("body1", "head", x: -Step);
        // Counts upward so that each parent bone is there before its child names it.
        for (int k = 2; k <= 10; k++) b.Bone("body" + k, "body" + (k - 1), x: -Step);
        b.Bone("tail", "body10", x: -Step);

        // Slots run from back to front: far fins, tail, body from the tail end forward, jaw,
        // mouth, head, then the near fins.
        b.Slot("wing_far", "body5", "wing_far").Slot("wing_far2", "body3", "wing_far2").Slot("tail", "tail", "tail");
        // Joint k + 1 rides on bone body k, not on body k + 1, so the joints are numbered 2 to 11.
        // Each sits half a step ahead of its segment: joint2 is halfway between body1 and the
        // head.
        for (int k = 10; k >= 1; k--) b.Slot("body" + k, "body" + k, "body" + k).Slot("joint" + (k + 1), "body" + k, "joint" + (k + 1));
        b.Slot("jaw", "jaw", "jaw").Slot("mouth", "jaw", "mouth").Slot("head", "head", "head")
            .Slot("wing_close2", "body3", "wing_close2").Slot("wing_close", "body5", "wing_close");

        for (int k = 1; k <= 10; k++)
            b.Shape("body" + k, Segment("body" + k)).Shape("joint" + (k + 1), EnemyFigures.Centered(Joint("joint" + (k + 1)), Step * 0.5f, 0f));
        b.Shape("tail", new Sprite("tail", 90f, 50f) { Shape = SpriteShape.Polygon, Points = [new(0f, 0.5f), new(1f, 1f), new(0.8f, 0.5f), new(1f, 0f)], Fill = Teal, Outline = Rim, OutlineWidth = 3f, Pivot = new Vector2(0.9f, 0.5f) })
            .Shape("head", new Sprite("head", 130f, 80f)
            {
                Shape = SpriteShape.Polygon, Points = [new(0f, 0.3f), new(0.1f, 1f), new(0.7f, 0.95f), new(1f, 0.55f), new(0.95f, 0.3f)], Fill = HeadDark, Outline = Danger, OutlineWidth = 4f,
                Pivot = new Vector2(0.3f, 0.3f), Label = "SERPENT", LabelSize = 14f, LabelColor = Color.White,
            })
            .Shape("jaw", new Sprite("jaw", 120f, 30f) { Shape = SpriteShape.Polygon, Points = [new(0f, 1f), new(1f, 0.8f), new(0.85f, 0f), new(0.1f, 0.2f)], Fill = HeadDark, Outline = Danger, OutlineWidth = 3f, Pivot = new Vector2(0.2f, 0.8f) })
            .Shape("mouth", EnemyFigures.Centered(new Sprite("mouth", 60f, 30f) { Shape = SpriteShape.Ellipse, Fill = MouthRed, Outline = Rim, OutlineWidth = 2f, Label = "MOUTH", LabelSize = 10f }, 55f, 14f));
        foreach (var (name, far) in new[] { ("wing_far", true), ("wing_far2", true), ("wing_close", false), ("wing_close2", false) })
            b.Shape(name, new Sprite(name, 90f, 60f) { Shape = SpriteShape.Triangle, Fill = far ? EnemyFigures.Shade(Fin, 0.7f) : Fin, Outline = Outline, OutlineWidth = 2f, Pivot = new Vector2(0.5f, 0f) });

        // Gives the same keys to eleven bones, and since each is the child of the one before, the
        // angles add up. At 14 degrees a bone, body10 is turned 140 from the head and the tail
        // 154, so a small change here bends the serpent a lot.
        void Body(AnimationBuilder a, params (float t, float deg)[] keys)
        {
            for (int k = 1; k <= 10; k++) a.Rotate("body" + k, keys);
            a.Rotate("tail", keys);
        }
        b.Animation("idle", 1f);
        // The root climbs to 720 at 1.3 s and ends 640 ahead and 150 below its start. The head
        // goes from 70 degrees through level to -75 to point along that arc, and the body curls
        // tighter as it falls.
        b.Animation("low jump", 2.6f, a =>
        {
            a.Translate("root", (0f, 0f, 0f), (0.65f, 160f, 520f), (1.3f, 320f, 720f), (1.95f, 480f, 520f), (2.6f, 640f, -150f));
            a.Rotate("head", (0f, 70f), (1.3f, 0f), (2.6f, -75f));
            Body(a, (0f, 1f), (1.3f, 7f), (2.6f, 14f));
        });
        b.Animation("high jump", 3f, a =>
        {
            a.Translate("root", (0f, 0f, 0f), (1.5f, 800f, 1250f), (3f, 1600f, -100f));
            a.Rotate("head", (0f, 60f), (1.5f, 0f), (3f, -70f));
            Body(a, (0f, 2f), (1.5f, 6f), (3f, 12f));
        });
        // The jaw attack rises, hovers with its mouth open (the moment to strike it), then bites where the hero stands.
        foreach (var (name, scale) in new[] { ("attack", 1f), ("attack rq", 0.73f) })
            b.Animation(name, 2.4f * scale, a =>
            {
                // Scale shortens the times but not the distances: "attack rq" takes 1.752 s
                // instead of 2.4 s over the same path. The hover keys follow AttackHover, while
                // the bite and the dive are fixed points that must be moved by hand with it.
                float hx = AttackHover.X, hy = AttackHover.Y;
                a.Translate("root", (0f, 0f, 0f), (0.8f * scale, hx, hy), (1.15f * scale, hx + 15f, hy + 12f), (1.5f * scale, hx, hy), (1.8f * scale, 880f, 510f), (2.4f * scale, 500f, -500f));
                a.Rotate("head", (0f, 50f), (0.8f * scale, 8f), (1.5f * scale, 5f), (1.8f * scale, 5f), (2.4f * scale, -60f));
                // The jaw is wide open from 0.8 to 1.6 and shut by 1.85, just after the head
                // reaches its bite point at 1.8.
                a.Rotate("jaw", (0f, 0f), (0.5f * scale, -10f), (0.8f * scale, -40f), (1.6f * scale, -40f), (1.85f * scale, 0f));
                Body(a, (0f, 3f), (1.5f * scale, 5f), (2.4f * scale, 10f));
                // The event names are plain strings and must match what the listener expects. The
                // window lasts 1.15 s at full scale and about 0.84 s in the quick version, and
                // closes as the jaw starts to shut.
                a.Event(0.45f * scale, "collider on").Event(1.6f * scale, "collider off");
            });
        // Starts near AttackHover instead of at the origin, so it can take over from a hovering
        // head and drop it out of view.
        b.Animation("escape", 1.2f, a =>
        {
            a.Translate("root", (0f, 600f, 400f), (1.2f, 300f, -600f));
            a.Rotate("head", (0f, 10f), (1.2f, -80f));
            Body(a, (0f, 5f), (1.2f, 14f));
        });
        // Its last keys are the first keys of "death loop" for root, head, jaw and body; change
        // them together or the change of animation will show a jump.
        b.Animation("death", 2f, a =>
        {
            a.Translate("root", (0f, 0f, 0f), (1f, DeathSway.X * 0.5f, 700f), (2f, DeathSway.X, DeathSway.Y));
            a.Rotate("head", (0f, 60f), (1f, 10f), (2f, 20f));
            a.Rotate("jaw", (0f, 0f), (2f, -25f));
            Body(a, (0f, 2f), (2f, 9f));
        });
        // First and last keys are equal so that it repeats smoothly. The events fire on each pass,
        // leaving a gap of 0.1 s between "collider off" and the next "collider on".
        b.Animation("death loop", 1.5f, a =>
        {
            a.Translate("root", (0f, DeathSway.X, DeathSway.Y), (0.75f, DeathSway.X - 10f, DeathSway.Y + 20f), (1.5f, DeathSway.X, DeathSway.Y));
            a.Rotate("head", (0f, 20f), (0.75f, 26f), (1.5f, 20f));
            a.Rotate("jaw", (0f, -25f), (0.75f, -37f), (1.5f, -25f));
            Body(a, (0f, 9f), (0.75f, 12f), (1.5f, 9f));
            a.Event(0.05f, "collider on").Event(1.45f, "collider off");
        });
        // Takes over from the loop's starting pose and sinks the head from 480 to -900 while it
        // drifts back 200.
        b.Animation("after death", 2f, a =>
        {
            a.Translate("root", (0f, DeathSway.X, DeathSway.Y), (2f, DeathSway.X - 200f, -900f));
            a.Rotate("head", (0f, 20f), (2f, -90f));
            Body(a, (0f, 9f), (2f, 20f));
        });
        return b;
    }

    /// <summary>
    /// The skeleton is made first because the followers below hold a reference to it.
    /// </summary>
    static GameObject Build()
    {
        var root = GameObject.CreateTemplate(SkeletonName);
        var skeleton = root.AddComponent<SkeletonAnimation>().Use(SkeletonName);
        skeleton.Renderer.SortingLayerName = "Boss";
        skeleton.Renderer.SortingOrder = 10;
        skeleton.Renderer.Enabled = false;
        var serpent = root.AddComponent<SeaSerpent>();
        serpent.Enabled = false;
        // Looked up when the template is built, not when it is registered, so the order of the
        // Register calls matters only up to that point.
        serpent.minionPrefab = Resources.Load<GameObject>(EnemyTemplates.PathOf("ChickenDragon"));

        Part(root, skeleton, "Tail", "tail", "SeaSerpent", Box(-40f, -20f, 20f, 20f), withJoint: false);
        // Object numbers run against bone numbers: Body_1 is on body10 beside the tail and Body_10
        // on body1 behind the head. Counting up thus follows the order in which the parts break
        // off.
        for (int i = 1; i <= 10; i++) Part(root, skeleton, "Body_" + i, "body" + (11 - i), "SeaSerpent", Box(-34f, -28f, 34f, 28f), withJoint: true);
        Part(root, skeleton, "HeadTop", "head", "SeaSerpent", Box(-40f, -6f, 40f, 45f), withJoint: false);
        Part(root, skeleton, "HeadBottom", "jaw", "SeaSerpent", Box(-20f, -30f, 40f, -2f), withJoint: false);

        // The mouth sticks out ahead of the jaws, so a spear finds it before the deadly head.
        var mouth = Follow(root, skeleton, SeaSerpent.Mouth, "jaw");
        mouth.Tag = "SeaSerpentMouth";
        var box = mouth.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(90f, 80f);
        // Centred here, the box spans x 35 to 125 on the jaw bone, while the HeadBottom outline on
        // the same bone ends at 40, which leaves 85 of mouth in front.
        box.Offset = new Vector2(80f, 18f);
        box.Enabled = false;

        var chicken = Follow(root, skeleton, "ChickenBoneFollower", "head");
        // Without the head's rotation, the point below stays 120 straight above the head however
        // far it tilts. Follow has just added the component, so the lookup cannot come back null.
        chicken.GetComponent<BoneFollower>()!.followRotation = false;
        new GameObject("InstantiatePoint", chicken.Transform).Transform.LocalPosition = new Vector3(0f, 120f, 0f);

        // Where it leaps from, about its place at the boss stage (the hero's).
        Marker(root, "LowJumpLeft", new Vector3(-850f, -390f, 0f), Vector3.Zero);
        // Mirrors the left marker across the middle, with a half turn about y so that the leap
        // goes towards -x.
        Marker(root, "LowJumpRight", new Vector3(850f, -390f, 0f), new Vector3(0f, 180f, 0f));
        Marker(root, "HighJump", new Vector3(-900f, -640f, 0f), Vector3.Zero);
        return root;
    }

    static void Marker(GameObject root, string name, Vector3 at, Vector3 euler)
    {
        var t = new GameObject(name, root.Transform).Transform;
        t.LocalPosition = at;
        t.LocalEulerAngles = euler;
    }

    /// <summary>
    /// The object is a child of the root, not of a bone; the follower finds its bone by name, so
    /// the name must be one that Table defines.
    /// </summary>
    static GameObject Follow(GameObject root, SkeletonAnimation skeleton, string name, string bone)
    {
        var go = new GameObject(name, root.Transform);
        var follower = go.AddComponent<BoneFollower>();
        follower.skeletonAnimation = skeleton;
        follower.boneName = bone;
        return go;
    }

    static void Part(GameObject root, SkeletonAnimation skeleton, string name, string bone, string tag, Vector2[] outline, bool withJoint)
    {
        var go = Follow(root, skeleton, name, bone);
        go.Tag = tag;
        var collider = go.AddComponent<PolygonCollider2D>();
        collider.Points = outline;
        collider.Enabled = false;
        // The head and jaw never break off, so they get a collider but no pieces.
        if (name is "HeadTop" or "HeadBottom") return;
        // The falling piece and its flash, switched on when the part breaks off.
        Piece(go, "DetachedBodyOverlay", Segment("overlay"), Color.White, 0f, true);
        Piece(go, "DetachedBody", name == "Tail" ? new Sprite("tail", 90f, 50f) { Shape = SpriteShape.Triangle, Fill = Teal, Outline = Rim, OutlineWidth = 3f } : Segment("detached body"), Color.White, 0f, false);
        if (!withJoint) return;
        // The same half step that Table uses for the joint shapes, so the loose joint appears
        // where the drawn one was.
        Piece(go, "DetachedJointOverlay", Joint("joint overlay"), Color.White, Step * 0.5f, true);
        Piece(go, "DetachedJoint", Joint("detached joint"), Color.White, Step * 0.5f, false);
    }

    /// <summary>
    /// An overlay is a plain white copy that starts fully transparent, so raising its alpha makes
    /// the flash; tint is ignored for it. The skeleton sorts at 10, the piece at 11 and its overlay
    /// at 12, which keeps the flash on top.
    /// </summary>
    static void Piece(GameObject parent, string name, Sprite sprite, Color tint, float x, bool overlay)
    {
        var go = new GameObject(name, parent.Transform);
        go.Transform.LocalPosition = new Vector3(x, 0f, 0f);
        var r = go.AddComponent<SpriteRenderer>();
        if (overlay)
        {
            // Changes the caller's sprite itself, so an overlay needs one that nothing else uses.
            sprite.Fill = Color.White;
            sprite.Outline = null;
        }
        r.Sprite = sprite;
        r.Color = overlay ? new Color(1f, 1f, 1f, 0f) : tint;
        r.SortingLayerName = "Boss";
        r.SortingOrder = overlay ? 12 : 11;
        go.SetActive(false);
    }

    /// <summary>
    /// Lists the corners in order round the edge, from lower left; swapping two neighbours would
    /// make the outline cross itself. Box(-34, -28, 34, 28) is 68 by 56, a little inside the 80 by
    /// 62 segment sprite.
    /// </summary>
    static Vector2[] Box(float x0, float y0, float x1, float y1) => [new(x0, y0), new(x1, y0), new(x1, y1), new(x0, y1)];
}
