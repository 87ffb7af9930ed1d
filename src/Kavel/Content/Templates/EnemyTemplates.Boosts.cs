/*
 * Registers the skeletons and object templates of the boost, the disco ball, the snake mech and
 * the mech's trigger box. RegisterBoosts, called from RegisterLaterWorlds, ties a skeleton
 * function and a template function to each path, and the template functions then fetch their
 * skeleton by that same path. Bones, animations and child objects are linked by plain string
 * names, so a rename must be made on both sides. The disco ball and the mech load the boost's
 * template as their prefab. Their followers keep an "InstantiatePoint" near the opening hatch or
 * jaw, while a "drop" event in the animation gives the moment.
 */
using System.Numerics;
using Kavel.Engine;

namespace Kavel.Game;

// The boost creature and its carriers. The boost is a small lime-green blob with a lightning mark
// that sits closed in its carrier's grip and opens on the floor; the disco ball is a mirror ball on a
// chain whose lower half opens; the snake mech is a big rusty serpent head on a stand whose jaws spit
// boosts, with a striped trigger box beside it.
public static partial class EnemyTemplates
{
    /// <summary>
    /// Each path here serves twice, as the key of the skeleton and, through PathOf, as the key of
    /// the template. Use the constant in both places, or a template will ask for a skeleton that
    /// was never registered.
    /// </summary>
    public const string BoostPath = "Boost";
    public const string DiscoBallPath = "DiscoBall";
    public const string SnakeMechPath = "SnakeMech";
    public const string SnakeMechTriggerPath = "SnakeMechTrigger";

    static readonly Color BoostGreen = new(0.6f, 0.95f, 0.2f);
    static readonly Color Mirror = new(0.85f, 0.88f, 0.95f);
    static readonly Color Rust = new(0.62f, 0.34f, 0.18f);

    static void RegisterBoosts()
    {
        // The tags go in ahead of the templates, because BuildBoost sets the tag "Boost" and
        // BuildSnakeMechTrigger sets "Trigger".
        Tags.Register("Boost", "Trigger");
        SkeletonDataAsset.Register(BoostPath, () => BoostSkeleton().Build());
        SkeletonDataAsset.Register(DiscoBallPath, () => DiscoBallSkeleton().Build());
        SkeletonDataAsset.Register(SnakeMechPath, () => SnakeMechSkeleton().Build());
        SkeletonDataAsset.Register(SnakeMechTriggerPath, () => TriggerSkeleton().Build());
        // The boost must be registered by the time the disco ball or the snake mech is built,
        // since both builders load its template by path; keeping it first holds that whenever the
        // builders run.
        Resources.RegisterTemplate(PathOf(BoostPath), BuildBoost);
        Resources.RegisterTemplate(PathOf(DiscoBallPath), BuildDiscoBall);
        Resources.RegisterTemplate(PathOf(SnakeMechTriggerPath), BuildSnakeMechTrigger);
        Resources.RegisterTemplate(PathOf(SnakeMechPath), BuildSnakeMech);
    }

    /// <summary>
    /// The lid is a child of the body, so it rides along when the body lifts or topples. Translate
    /// keys are (time, x, y) offsets from the bone's rest position. "powerup open" leaves the lid
    /// at 22, exactly where "powerup on" and "powerup death" pick it up, so a change to that height
    /// must be made in all three or the lid jumps. In "powerup on" the lid's 28 and the body's 3
    /// add up to a lift of 31 at 0.2 s, and both return to their first key so that the loop has no
    /// seam.
    /// </summary>
    static SkeletonBuilder BoostSkeleton() => new SkeletonBuilder(BoostPath)
        .Bone("root")
        .Bone("body", "root", y: 22f)
        .Bone("lid", "body", y: 14f)
        .Slot("body", "body", "body")
        .Slot("lid", "lid", "lid")
        .Slot("mark", "body", "mark")
        .Shape("body", new Sprite("body", 58f, 44f) { Shape = SpriteShape.Ellipse, Fill = BoostGreen, Outline = Outline, OutlineWidth = 2.5f, Label = "BOOST", LabelColor = Color.Black, LabelSize = 10f })
        .Shape("lid", new Sprite("lid", 60f, 18f) { Shape = SpriteShape.Ellipse, Fill = EnemyFigures.Shade(BoostGreen, 0.7f), Outline = Outline, OutlineWidth = 2f })
        .Shape("mark", EnemyFigures.Centered(new Sprite("mark", 14f, 22f) { Shape = SpriteShape.Polygon, Points = [new(0.6f, 1f), new(0f, 0.45f), new(0.5f, 0.45f), new(0.4f, 0f), new(1f, 0.55f), new(0.5f, 0.55f)], Fill = new Color(1f, 0.95f, 0.2f) }, 0f, 24f))
        .Animation("powerup off", 0.6f, a => a.Translate("lid", (0f, 0f, 0f), (0.3f, 0f, -2f), (0.6f, 0f, 0f)))
        .Animation("powerup open", 0.5f, a => a.Translate("lid", (0f, 0f, 0f), (0.5f, 0f, 22f)))
        .Animation("powerup on", 0.4f, a => a.Translate("lid", (0f, 0f, 22f), (0.2f, 0f, 28f), (0.4f, 0f, 22f)).Translate("body", (0f, 0f, 0f), (0.2f, 0f, 3f), (0.4f, 0f, 0f)))
        .Animation("powerup death", 0.8f, a => a.Rotate("body", (0f, 0f), (0.8f, 90f)).Translate("lid", (0f, 0f, 22f), (0.8f, 40f, 60f)))
        .WorldSkinsWith();

    static GameObject BuildBoost()
    {
        var root = Root<Boost>(BoostPath, 15, out var boost);
        root.Tag = "Boost";
        // Switched on by its carrier once it is in the carrier's grip.
        boost.Enabled = false;
        // The enemies' parts have no body: the boost's own lets it feel them pass.
        root.AddComponent<Rigidbody2D>();
        var collider = root.AddComponent<PolygonCollider2D>();
        // Taller than the creature: it must reach the bodies of walkers, whose legs take no hits.
        collider.Points = Box(-30f, 0f, 30f, 120f);
        // The collider has its own switch, apart from the component's: a carried boost must feel
        // nothing, so both start off and both have to be on before it can react to passing
        // enemies.
        collider.Enabled = false;
        var bones = new GameObject("Bones", root.Transform);
        bones.SetActive(false);
        var particles = new GameObject("BoostParticles", root.Transform);
        particles.Transform.LocalPosition = new Vector3(0f, 30f, 0f);
        var p = particles.AddComponent<ParticleSystem>();
        p.Looping = false;
        p.Duration = 0.4f;
        p.StartLifetime = new FloatRange(0.3f, 0.6f);
        p.StartSpeed = new FloatRange(80f, 160f);
        p.StartSize = new FloatRange(5f, 9f);
        p.StartColor = BoostGreen;
        p.EndTint = new Color(1f, 1f, 0.3f, 0f);
        // With a rate of 0 and looping off, the particles come from the burst alone: 18 at time 0,
        // living 0.3 to 0.6 s, so the puff has faded out after about 0.6 s.
        p.EmissionRate = 0f;
        p.AddBurst(new ParticleBurst(0f, 18));
        p.Renderer.SortingLayerName = "Enemy";
        // Inactive from the start, so that the single burst is not spent while the boost is still
        // closed.
        particles.SetActive(false);
        return root;
    }

    /// <summary>
    /// The root is the point the ball hangs from, so y runs downwards: the chain's pivot is its top
    /// edge and its 80 units end at the ball bone at -80. The chain sits on the root and stays
    /// still while the ball swings by 8 degrees either way; the hatch is the ball's child and
    /// swings with it. "disco ball before open" has equal keys and just holds the ball upright for
    /// 0.6 s. In "disco ball open" the hatch is fully down at 0.4 s, before "drop" fires at 0.5 s,
    /// and "disco ball close" starts from that same -30.
    /// </summary>
    static SkeletonBuilder DiscoBallSkeleton() => new SkeletonBuilder(DiscoBallPath)
        .Bone("root")
        .Bone("ball", "root", y: -80f)
        .Bone("hatch", "ball", y: -20f)
        .Slot("chain", "root", "chain")
        .Slot("ball", "ball", "ball")
        .Slot("hatch", "hatch", "hatch")
        .Shape("chain", new Sprite("chain", 6f, 80f) { Shape = SpriteShape.Rectangle, Fill = Steel, Pivot = new Vector2(0.5f, 1f) })
        .Shape("ball", new Sprite("ball", 110f, 110f) { Shape = SpriteShape.Ellipse, Fill = Mirror, Outline = new Color(0.9f, 0.3f, 0.9f), OutlineWidth = 5f, Label = "DISCO", LabelColor = new Color(0.55f, 0.1f, 0.6f), LabelSize = 14f })
        .Shape("hatch", new Sprite("hatch", 80f, 36f) { Shape = SpriteShape.Ellipse, Fill = EnemyFigures.Shade(Mirror, 0.8f), Outline = Outline, OutlineWidth = 2f, Pivot = new Vector2(0.5f, 1f) })
        .Animation(DiscoBall.Dance, 1.6f, a => a.Rotate("ball", (0f, -8f), (0.8f, 8f), (1.6f, -8f)))
        .Animation("disco ball before open", 0.6f, a => a.Rotate("ball", (0f, 0f), (0.6f, 0f)))
        .Animation("disco ball open", 0.8f, a => a.Event(0.5f, "drop").Translate("hatch", (0f, 0f, 0f), (0.4f, 0f, -30f), (0.8f, 0f, -30f)))
        .Animation("disco ball close", 0.5f, a => a.Translate("hatch", (0f, 0f, -30f), (0.5f, 0f, 0f)))
        .Animation("disco ball after open", 0.5f, a => a.Rotate("ball", (0f, 0f), (0.25f, 6f), (0.5f, 0f)));

    static GameObject BuildDiscoBall()
    {
        var root = GameObject.CreateTemplate(DiscoBallPath);
        var skeleton = root.AddComponent<SkeletonAnimation>().Use(DiscoBallPath);
        skeleton.Renderer.SortingLayerName = "Enemy";
        skeleton.Renderer.SortingOrder = 27;
        root.AddComponent<DiscoBall>().boostPrefab = Resources.Load<GameObject>(PathOf(BoostPath));
        // The follower tracks the hatch bone, so the drop point sinks with the hatch. Rotation is
        // not followed, which keeps the point straight below the hatch even when the ball is
        // tilted.
        var follower = new GameObject("BallFollower", root.Transform);
        var bone = follower.AddComponent<BoneFollower>();
        bone.skeletonAnimation = skeleton;
        bone.boneName = "hatch";
        bone.followRotation = false;
        // At the "drop" event the hatch bone is at -80 - 20 - 30 = -130, which puts this point at
        // -170 below the root, clear of the lowered hatch.
        new GameObject("InstantiatePoint", follower.Transform).Transform.LocalPosition = new Vector3(0f, -40f, 0f);
        return root;
    }

    /// <summary>
    /// Bone positions add up along the chain: the head rests at 90 + 110 = 200 above the root and
    /// the jaw at (-40, 170). In "shooting" the jaw is widest at 0.4 s and "drop" follows at 0.5 s,
    /// while it is still well open; move the two together if the timing changes. "working" ends on
    /// its first pose and can loop.
    /// </summary>
    static SkeletonBuilder SnakeMechSkeleton() => new SkeletonBuilder(SnakeMechPath)
        .Bone("root")
        .Bone("stand", "root", y: 90f)
        .Bone("head", "stand", y: 110f)
        .Bone("jaw", "head", x: -40f, y: -30f)
        .Slot("stand", "stand", "stand")
        .Slot("jaw", "jaw", "jaw")
        .Slot("head", "head", "head")
        .Shape("stand", new Sprite("stand", 50f, 200f) { Shape = SpriteShape.Rectangle, Fill = EnemyFigures.Shade(Rust, 0.8f), Outline = Outline, OutlineWidth = 2f })
        .Shape("head", new Sprite("head", 160f, 90f) { Shape = SpriteShape.RoundedRectangle, CornerRadius = 30f, Fill = Rust, Outline = Outline, OutlineWidth = 3f, Label = "SNAKE MECH", LabelSize = 13f })
        .Shape("jaw", new Sprite("jaw", 110f, 28f) { Shape = SpriteShape.RoundedRectangle, CornerRadius = 10f, Fill = EnemyFigures.Shade(Rust, 0.7f), Outline = Outline, OutlineWidth = 2f })
        .Animation("start", 1f, a => a.Translate("head", (0f, 0f, -40f), (1f, 0f, 0f)))
        .Animation("working", 1.2f, a => a.Rotate("head", (0f, 0f), (0.6f, 4f), (1.2f, 0f)).Rotate("jaw", (0f, 0f), (0.6f, -10f), (1.2f, 0f)))
        .Animation("shooting", 1f, a => a.Event(0.5f, "drop").Rotate("jaw", (0f, 0f), (0.4f, -35f), (1f, 0f)))
        .Animation("stop", 1f, a => a.Translate("head", (0f, 0f, 0f), (1f, 0f, -30f)).Rotate("head", (0f, 0f), (1f, 12f)));

    /// <summary>
    /// "work" makes one full turn in 0.8 s, and since 360 degrees looks the same as 0, it repeats
    /// without a jump.
    /// </summary>
    static SkeletonBuilder TriggerSkeleton() => new SkeletonBuilder(SnakeMechTriggerPath)
        .Bone("root")
        .Bone("box", "root", y: 30f)
        .Slot("box", "box", "box")
        .Shape("box", new Sprite("box", 46f, 46f) { Shape = SpriteShape.Diamond, Fill = new Color(1f, 0.85f, 0.1f), Outline = Outline, OutlineWidth = 4f, Label = "HIT", LabelColor = Color.Black, LabelSize = 11f })
        .Animation("work", 0.8f, a => a.Rotate("box", (0f, 0f), (0.8f, 360f)))
        .Animation("end", 0.5f, a => a.Translate("box", (0f, 0f, 0f), (0.5f, 0f, -40f)))
        .Animation("stop", 0.5f, a => a.Rotate("box", (0f, 0f), (0.5f, 45f)));

    static GameObject BuildSnakeMechTrigger()
    {
        var root = GameObject.CreateTemplate(SnakeMechTriggerPath);
        root.Tag = "Trigger";
        var skeleton = root.AddComponent<SkeletonAnimation>().Use(SnakeMechTriggerPath);
        skeleton.Renderer.SortingLayerName = "Enemy";
        skeleton.Renderer.SortingOrder = 26;
        // The template starts turning without being told to, because its first animation and the
        // loop flag are set here.
        skeleton.animationName = "work";
        skeleton.loop = true;
        // The box is 48 units square with its middle at y 30, the height of the "box" bone. It
        // belongs to the root and not to the bone, so the hit area stays upright while the picture
        // turns, and it does not sink with the "end" animation.
        root.AddComponent<PolygonCollider2D>().Points = Box(-24f, 6f, 24f, 54f);
        root.AddComponent<TriggerUniversal>();
        return root;
    }

    static GameObject BuildSnakeMech()
    {
        var root = GameObject.CreateTemplate(SnakeMechPath);
        var skeleton = root.AddComponent<SkeletonAnimation>().Use(SnakeMechPath);
        skeleton.Renderer.SortingLayerName = "Enemy";
        skeleton.Renderer.SortingOrder = 4;
        var mech = root.AddComponent<SnakeMech>();
        mech.boostPrefab = Resources.Load<GameObject>(PathOf(BoostPath));
        mech.triggerPrefab = Resources.Load<GameObject>(TriggerUniversal.TemplatePath);
        // This follower works like the disco ball's: it moves with the jaw but ignores its
        // turning.
        var jaws = new GameObject("JawsFollower", root.Transform);
        var bone = jaws.AddComponent<BoneFollower>();
        bone.skeletonAnimation = skeleton;
        bone.boneName = "jaw";
        bone.followRotation = false;
        // The point lies 50 in front of the jaw bone, at (-90, 170) with the head at rest. Without
        // followed rotation it stays level with the jaw even when that is turned by -35 degrees.
        new GameObject("InstantiatePoint", jaws.Transform).Transform.LocalPosition = new Vector3(-50f, 0f, 0f);
        // The trigger's spawn point and the mechanism below share the position (-160, 0); move
        // both together, or the trigger box will no longer appear at its mechanism.
        new GameObject("InstantiateTriggerPoint", root.Transform).Transform.LocalPosition = new Vector3(-160f, 0f, 0f);
        // The trigger mechanism beside the mech, which the trigger's shot stops too.
        var triggerMech = new GameObject("TriggerMech", root.Transform);
        triggerMech.Transform.LocalPosition = new Vector3(-160f, 0f, 0f);
        // Only the trigger's skeleton is reused here. This object gets no collider and no
        // TriggerUniversal, so it is a picture that the mech steers through triggerMechSkeleton
        // and not a second target.
        var triggerSkeleton = triggerMech.AddComponent<SkeletonAnimation>().Use(SnakeMechTriggerPath);
        triggerSkeleton.Renderer.SortingLayerName = "Enemy";
        // Order 3 draws the mechanism behind the mech, which has 4, while the trigger template
        // with its 26 shows in front of both.
        triggerSkeleton.Renderer.SortingOrder = 3;
        mech.triggerMechSkeleton = triggerSkeleton;
        return root;
    }
}
