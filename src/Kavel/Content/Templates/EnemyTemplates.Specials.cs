/*
 * Builds the ice baron and the disco baron, the mecha snake with its explosion, and the spinning
 * eye. RegisterSpecials ties skeleton functions and template functions to the kind names, and a
 * template finds its skeleton by that name. The two barons share one skeleton function and one
 * template function, told apart by a figure and a flag. In the templates, Part hangs hit boxes on
 * named bones so that they move with the animation, and their sizes repeat those of the drawn
 * shapes. The snake's template loads the explosion's template, which therefore has to be
 * registered before a snake is built.
 */
using System.Numerics;
using Kavel.Engine;

namespace Kavel.Game;

// The ice baron and his disco look, the mecha snake, the spinning eye, and what they throw or leave.
// The ice baron is a tall walker in an icy coat with a staff whose tip holds the ball; the disco baron
// wears a glittering coat and carries a big mirror shield. The snake is a grey crawling mech with a
// raised head, three armour plates and a red tank on its back; the eye is a big eyeball between two
// whirling blades.
public static partial class EnemyTemplates
{
    /// <summary>
    /// The two barons have the same measures and differ in name, label and colours, so their
    /// colliders, staff and throwing point fit both. If one is resized, check the fixed numbers for
    /// the staff and shield as well.
    /// </summary>
    static readonly EnemyFigure IceBaronLook = new("IceBaron", "ICE BARON", 70f, 92f, 66f, 48f, 52f,
        new Color(0.55f, 0.78f, 0.95f), Skin, new Color(0.2f, 0.3f, 0.5f));
    static readonly EnemyFigure DiscoBaronLook = new("DiscoBaron", "DISCO BARON", 70f, 92f, 66f, 48f, 52f,
        new Color(0.85f, 0.3f, 0.8f), Skin, new Color(0.25f, 0.1f, 0.35f));
    static readonly Color Mech = new(0.5f, 0.53f, 0.58f);
    static readonly Color TankRed = new(0.9f, 0.2f, 0.15f);

    public const string SnakeExplosionPath = "MechaSnakeExplosion";

    static void RegisterSpecials()
    {
        // The shield flag here and the disco flag of the templates below must agree for each
        // baron: one draws the mirror shield, the other adds its collider. If they differ, a
        // shield is seen but not hit, or hit but not seen.
        SkeletonDataAsset.Register("IceBaron", () => BaronOfIce(IceBaronLook, shield: false).Build());
        SkeletonDataAsset.Register("DiscoBaron", () => BaronOfIce(DiscoBaronLook, shield: true).Build());
        SkeletonDataAsset.Register("MechaSnake", () => SnakeSkeleton().Build());
        SkeletonDataAsset.Register("SpinningEye", () => EyeSkeleton().Build());
        // BuildMechaSnake loads this template by path, so it is registered ahead of the snake.
        Resources.RegisterTemplate(PathOf(SnakeExplosionPath), BuildSnakeExplosion);
        Resources.RegisterTemplate(PathOf("IceBaron"), () => BuildIceBaron(IceBaronLook, disco: false));
        Resources.RegisterTemplate(PathOf("DiscoBaron"), () => BuildIceBaron(DiscoBaronLook, disco: true));
        Resources.RegisterTemplate(PathOf("MechaSnake"), BuildMechaSnake);
        Resources.RegisterTemplate(PathOf("SpinningEye"), BuildSpinningEye);
    }

    // ---- ice baron ------------------------------------------------------------------------------

    static SkeletonBuilder BaronOfIce(EnemyFigure f, bool shield)
    {
        // The numbers 3, 2 and 2 are how many hair, mustache and beard looks are made; the name
        // lists in WorldSkinsWith below have to name the same ones.
        var b = EnemyFigures.Walker(f).HairStyles(f, "hair_hat", "hair_hat", 3).Mustaches(f, 2).Beards(f, "beard", "beard", 2);
        // The staff grows from the end of the front arm, f.Arm along it, and moves with the arm's
        // swing. Its 120 units have their pivot at 0.1, so they run from -12 behind the hand to
        // 108 ahead of it, which is why the tip is centred at 108.
        b.Bone("staff", "armFront", x: f.Arm, rotation: -150f, length: 110f);
        b.Slot("brow", "head");
        for (int i = 1; i <= 2; i++)
            b.Shape("brow " + i, EnemyFigures.Centered(new Sprite("brow " + i, f.HeadWidth * 0.4f, 4f + i) { Shape = SpriteShape.Rectangle, Fill = Outline }, -f.HeadWidth * 0.15f, f.HeadHeight * 0.76f));
        b.Slot("staff", "staff", "staff")
            .Shape("staff", new Sprite("staff", 120f, 8f) { Shape = SpriteShape.Rectangle, Fill = new Color(0.45f, 0.3f, 0.15f), Pivot = new Vector2(0.1f, 0.5f) })
            .Slot("staffTip", "staff", "staff tip")
            .Shape("staff tip", EnemyFigures.Centered(new Sprite("staff tip", 22f, 22f) { Shape = SpriteShape.Diamond, Fill = new Color(0.7f, 0.95f, 1f), Outline = Outline, OutlineWidth = 1.5f }, 108f, 0f));
        // The slot exists for the disco baron alone, yet the bone it hangs on comes from the
        // walker. The drawn 60 by 130 is matched by the collider in BuildIceBaron, so resize both
        // together.
        if (shield)
        {
            b.Slot("shield", "shield", "shield")
                .Shape("shield", new Sprite("shield", 60f, 130f)
                {
                    Shape = SpriteShape.RoundedRectangle, CornerRadius = 12f, Fill = new Color(0.85f, 0.88f, 0.95f), Outline = new Color(1f, 0.4f, 0.9f), OutlineWidth = 6f,
                    Label = "MIRROR", LabelColor = new Color(0.6f, 0.1f, 0.6f), LabelSize = 11f,
                });
        }
        b.WorldSkinsWith(("hair_hat", ["hair_hat 1", "hair_hat 2", "hair_hat 3"]), ("brow", ["brow 1", "brow 2"]), ("mustache", ["mustache 1", "mustache 2"]), ("beard", ["beard 1", "beard 2"]));
        return b
            .Animation("shooting", 1.4f, a =>
            {
                // The ball is created at 0.25 s while the arm is rising, and released at 0.9 s,
                // when the arm has swept from 70 to -40 degrees. For the disco baron, "shield off"
                // at 0.15 s and "shield on" at 1.25 s fall halfway through the shield's swing out
                // and back, so the shield counts as away during the whole throw. If the shot is
                // moved, it has to stay between those two events.
                a.Event(0.25f, "power create").Event(0.9f, "power shot")
                    .Rotate("armFront", (0f, 0f), (0.6f, 70f), (0.9f, -40f), (1.4f, 0f));
                // The shield swings aside to throw and back after.
                if (shield) a.Event(0.15f, "shield off").Event(1.25f, "shield on").Translate("shield", (0f, 0f, 0f), (0.3f, 30f, 40f), (1.1f, 30f, 40f), (1.4f, 0f, 0f));
            })
            .Animation("idle", 1.2f, a => EnemyFigures.Stand(a, 1.2f))
            .Animation("standing 2", 1.2f, a => EnemyFigures.Stand(a, 1.2f))
            .Animation("shield hit", 0.5f, a => EnemyFigures.Stagger(a, 0.5f))
            .Animation("death headshot", 1f, a => EnemyFigures.FallBack(a, 1f, true))
            .Animation("death headshot alt", 1f, a => EnemyFigures.FallForward(a, 1f))
            .Animation("headshot death", 1f, a => EnemyFigures.FallBack(a, 1f, true))
            .Animation("body death", 1f, a => EnemyFigures.FallBack(a, 1f, false));
    }

    static GameObject BuildIceBaron(EnemyFigure f, bool disco)
    {
        // The figure's Kind names the template and its skeleton, so it has to equal the names used
        // in RegisterSpecials.
        var root = Root<IceBaron>(f.Kind, 6, out var baron);
        baron.speed = 40f;
        baron.discoBaron = disco;
        // The same power ball as the bosses throw, in the look of the level's world.
        baron.iceballPrefab = Resources.Load<GameObject>(PowerBallTemplate.Path);
        Bones(root, f.Kind, 6);
        HeadCollider(root, f.HeadWidth, f.HeadHeight);
        TorsoCollider(root, f.Torso, f.BodyWidth);
        // The box is half of 60 by 130 to each side of the "shield" bone, so it swings aside
        // together with the drawn shield.
        if (disco) Part(root, "ShieldCollider", "shield", Box(-30f, -65f, 30f, 65f));
        HeadBlood(root);
        // Unlike the followers of the boost carriers, this one leaves followRotation at its
        // default. The throwing point is given along the staff's own x axis, so it stays at the
        // tip only as long as the follower turns with the bone.
        var staff = new GameObject("StaffFollower", root.Transform);
        var follower = staff.AddComponent<BoneFollower>();
        follower.skeletonAnimation = root.GetComponent<SkeletonAnimation>();
        follower.boneName = "staff";
        // The point lies 112 along the staff, 4 beyond the centre of the tip, so the ball appears
        // at the very end.
        new GameObject("PowerballPosition", staff.Transform).Transform.LocalPosition = new Vector3(112f, 0f, 0f);
        EnemyStartPoints.AddWalking(root, flying: false);
        return root;
    }

    // ---- mecha snake ----------------------------------------------------------------------------

    static SkeletonBuilder SnakeSkeleton()
    {
        // All parts hang on the body bone, directly or through the neck, so the coil of the walk
        // carries them along. The head rests at (-120, 124): the body's 34, the neck's (-90, 10)
        // and its own (-30, 80) added up. The three plate slots show one shared "plate" shape,
        // each on its own bone, so a change to that shape alters all three.
        var b = new SkeletonBuilder("MechaSnake")
            .Bone("root")
            .Bone("body", "root", y: 34f)
            .Bone("tail", "body", x: 120f, y: -6f)
            .Bone("neck", "body", x: -90f, y: 10f)
            .Bone("head", "neck", x: -30f, y: 80f)
            .Bone("tank", "body", x: 20f, y: 40f)
            .Bone("plate1", "body", x: -50f, y: 34f)
            .Bone("plate2", "body", x: 60f, y: 30f)
            .Bone("plate3", "body", x: 110f, y: 18f)
            .Bone("badge", "body", y: -4f)
            .Slot("tail", "tail", "tail")
            .Slot("body", "body", "body")
            .Slot("neck", "neck", "neck")
            .Slot("tank", "tank", "tank")
            .Slot("plate1", "plate1", "plate")
            .Slot("plate2", "plate2", "plate")
            .Slot("plate3", "plate3", "plate")
            .Slot("badge", "badge", "badge")
            .Slot("headBase", "head", "head")
            .Slot("visor", "head", "visor")
            .Shape("tail", new Sprite("tail", 80f, 30f) { Shape = SpriteShape.Triangle, Fill = EnemyFigures.Shade(Mech, 0.8f), Pivot = new Vector2(0f, 0.5f) })
            .Shape("body", new Sprite("body", 260f, 60f) { Shape = SpriteShape.RoundedRectangle, CornerRadius = 26f, Fill = Mech, Outline = Outline, OutlineWidth = 2.5f })
            .Shape("neck", new Sprite("neck", 34f, 100f) { Shape = SpriteShape.RoundedRectangle, CornerRadius = 14f, Fill = EnemyFigures.Shade(Mech, 0.9f), Outline = Outline, OutlineWidth = 2f, Pivot = new Vector2(0.5f, 0.1f) })
            .Shape("tank", new Sprite("tank", 56f, 40f) { Shape = SpriteShape.RoundedRectangle, CornerRadius = 10f, Fill = TankRed, Outline = new Color(1f, 0.85f, 0.2f), OutlineWidth = 4f, Label = "TANK", LabelSize = 11f })
            .Shape("plate", new Sprite("plate", 44f, 22f) { Shape = SpriteShape.Polygon, Points = [new(0f, 0f), new(0.5f, 1f), new(1f, 0f)], Fill = new Color(0.35f, 0.37f, 0.42f), Outline = ShieldRim, OutlineWidth = 3f })
            .Shape("badge", new Sprite("badge", 110f, 18f) { Shape = SpriteShape.RoundedRectangle, CornerRadius = 5f, Fill = new Color(1f, 1f, 1f, 0.85f), Label = "MECHA SNAKE", LabelColor = Color.Black, LabelSize = 11f })
            .Shape("head", new Sprite("head", 70f, 48f) { Shape = SpriteShape.RoundedRectangle, CornerRadius = 16f, Fill = new Color(0.62f, 0.66f, 0.72f), Outline = Outline, OutlineWidth = 2.5f })
            .Shape("visor", EnemyFigures.Centered(new Sprite("visor", 30f, 12f) { Shape = SpriteShape.Rectangle, Fill = new Color(1f, 0.3f, 0.1f) }, -14f, 6f));
        // Each walk holds one "move": the tween carries the snake one step while the body coils.
        foreach (var (name, sign) in new[] { ("walking right", 1f), ("walking left", -1f) })
            b.Animation(name, 0.8f, a => a.Event(0.02f, "move")
                .Translate("body", (0f, 0f, 0f), (0.4f, 0f, 6f * sign), (0.8f, 0f, 0f))
                .Rotate("neck", (0f, 0f), (0.4f, 6f * sign), (0.8f, 0f)));
        // "standing" and "rest" belong together: the first lifts the tank by 16 and leaves it
        // there, the second starts from 16 and lowers it in its last 0.2 s. "open tank" comes at
        // 0.1 s of the one and "close tank" at 1.1 s of the other, so when each is played once in
        // a row the tank counts as open for 1.1 + 1.1 = 2.2 s.
        return b
            .Animation("walking", 0.8f, a => a.Rotate("neck", (0f, 0f), (0.4f, 4f), (0.8f, 0f)))
            .Animation("standing", 1.2f, a => a.Event(0.1f, "open tank").Translate("tank", (0f, 0f, 0f), (0.3f, 0f, 16f), (1.2f, 0f, 16f)))
            .Animation("rest", 1.2f, a => a.Event(1.1f, "close tank").Translate("tank", (0f, 0f, 16f), (1f, 0f, 16f), (1.2f, 0f, 0f)))
            .Animation("explode", 0.8f, a => a.Translate("tank", (0f, 0f, 0f), (0.8f, 0f, 60f)).Rotate("neck", (0f, 0f), (0.8f, 60f)))
            .Animation("headshot death", 1f, a => a.Rotate("neck", (0f, 0f), (0.6f, 80f), (1f, 90f)).Translate("head", (0f, 0f, 0f), (1f, 0f, -60f)))
            .Animation("kill player", 0.8f, a => a.Rotate("neck", (0f, 0f), (0.3f, -30f), (0.8f, 0f)))
            .BoostOverlay().WorldSkinsWith();
    }

    static GameObject BuildMechaSnake()
    {
        var root = Root<MechaSnake>("MechaSnake", 8, out var snake);
        snake.explosionPrefab = Resources.Load<GameObject>(PathOf(SnakeExplosionPath));
        Bones(root, "MechaSnake", 8);
        // Half the drawn head of 70 by 48 to each side of its bone; the boxes of the plates (44 by
        // 22) and the tank (56 by 40) are made in the same way, so a resized shape needs its box
        // changed too.
        Part(root, "HeadCollider", "head", Box(-35f, -24f, 35f, 24f));
        Part(root, "ShieldCollider", "plate1", Box(-22f, -11f, 22f, 11f));
        Part(root, "ShieldCollider2", "plate2", Box(-22f, -11f, 22f, 11f));
        Part(root, "ShieldCollider3", "plate3", Box(-22f, -11f, 22f, 11f));
        var tank = Part(root, "ExplosionCollider", "tank", Box(-28f, -20f, 28f, 20f));
        // The tank cannot be hit at first, which fits its closed rest position. The collider
        // component is disabled and not the whole object, so the particles hung under it stay
        // active.
        tank.GetComponent<PolygonCollider2D>()!.Enabled = false;
        var particles = new GameObject("TankParticles", tank.Transform);
        var p = particles.AddComponent<ParticleSystem>();
        p.Looping = true;
        p.StartLifetime = new FloatRange(0.3f, 0.6f);
        p.StartSpeed = new FloatRange(30f, 70f);
        p.StartSize = new FloatRange(4f, 8f);
        p.StartColor = new Color(1f, 0.8f, 0.2f);
        p.EndTint = new Color(1f, 0.2f, 0f, 0f);
        // At 30 particles a second, living 0.3 to 0.6 s, about 9 to 18 sparks are in the air at a
        // time.
        p.EmissionRate = 30f;
        p.Renderer.SortingLayerName = "Enemy";
        HeadBlood(root);
        // Pieces of its armour that fly off when it blows up.
        foreach (var (name, x) in new[] { ("ExplosionGoreSmall", -40f), ("ExplosionGoreBig", 60f) })
        {
            // Each piece is a loose object with its own sprite and not a slot of the skeleton, so
            // it can leave the body on a path of its own. It starts 60 above the root, on the side
            // given by x.
            var gore = new GameObject(name, root.Transform);
            gore.Transform.LocalPosition = new Vector3(x, 60f, 0f);
            var art = gore.AddComponent<SpriteRenderer>();
            art.Sprite = new Sprite(name, 40f, 20f) { Shape = SpriteShape.Polygon, Points = [new(0f, 0f), new(0.5f, 1f), new(1f, 0f)], Fill = new Color(0.35f, 0.37f, 0.42f) };
            art.SortingLayerName = "Enemy";
            art.SortingOrder = 28;
            // The two pieces leave at different angles: the small one at x -40 gets 1.1, the big
            // one at x 60 gets 0.6.
            gore.AddComponent<RandomBoneMovement>().hitAngle = x < 0f ? 1.1f : 0.6f;
            // Kept inactive so that the piece neither shows nor flies while the snake is whole.
            gore.SetActive(false);
        }
        EnemyStartPoints.AddWalking(root, flying: false);
        return root;
    }

    /// <summary>The blast of a blown-up snake: a burst of fire and flying plates.</summary>
    static GameObject BuildSnakeExplosion()
    {
        // No skeleton is involved here: the template is one particle burst plus three loose
        // sprites. The pieces are left active, unlike the gore on the snake itself, so they are on
        // their way as soon as a copy appears.
        var root = GameObject.CreateTemplate(SnakeExplosionPath);
        var p = root.AddComponent<ParticleSystem>();
        p.Looping = false;
        p.Duration = 0.5f;
        p.StartLifetime = new FloatRange(0.4f, 0.9f);
        p.StartSpeed = new FloatRange(150f, 380f);
        p.StartSize = new FloatRange(10f, 24f);
        p.StartColor = new Color(1f, 0.7f, 0.15f);
        p.EndTint = new Color(0.4f, 0.1f, 0f, 0f);
        // There is no steady flow; the 40 particles of the burst at time 0 are the whole fire, and
        // the last are gone after about 0.9 s.
        p.EmissionRate = 0f;
        p.AddBurst(new ParticleBurst(0f, 40));
        p.Renderer.SortingLayerName = "Enemy";
        // The pieces fan out by index: i = 0, 1 and 2 give angles of 0.5, 0.9 and 1.3 and speeds
        // of 28, 34 and 40. The variation of 0.25 is more than half the 0.4 between two angles, so
        // neighbouring paths may overlap.
        for (int i = 0; i < 3; i++)
        {
            var piece = new GameObject("Piece" + i, root.Transform);
            var art = piece.AddComponent<SpriteRenderer>();
            art.Sprite = new Sprite("piece", 26f, 14f) { Shape = SpriteShape.Rectangle, Fill = Mech, Outline = Outline, OutlineWidth = 1.5f };
            art.SortingLayerName = "Enemy";
            art.SortingOrder = 29;
            var flight = piece.AddComponent<RandomBoneMovement>();
            flight.hitAngle = 0.5f + 0.4f * i;
            flight.hitAngleVariation = 0.25f;
            flight.hitVelocitiy = 28f + 6f * i;
        }
        return root;
    }

    // ---- spinning eye ---------------------------------------------------------------------------

    static SkeletonBuilder EyeSkeleton()
    {
        // One shape serves both blades. Its pivot is the inner end, so it reaches 110 outwards
        // from its bone, and the second bone is turned by 180 degrees to point the other way. With
        // the bones at 10 and -10, the blades span from -120 to 120.
        var blade = new Sprite("blade", 110f, 20f) { Shape = SpriteShape.Diamond, Fill = new Color(0.75f, 0.78f, 0.82f), Outline = ShieldRim, OutlineWidth = 3f, Pivot = new Vector2(0f, 0.5f) };
        // The blades have a parent bone of their own beside the eye, so they can whirl without
        // turning the eye or its pupil. The bone's name comes from the SpinningEye class, so that
        // the component and the skeleton cannot drift apart. The "blood" slot is empty by itself
        // and gets its shape through the default skin.
        var b = new SkeletonBuilder("SpinningEye")
            .Bone("root")
            .Bone(SpinningEye.Blades, "root")
            .Bone("blade1", SpinningEye.Blades, x: 10f)
            .Bone("blade2", SpinningEye.Blades, x: -10f, rotation: 180f)
            .Bone("eye", "root")
            .Bone("pupil", "eye", x: -14f)
            .Slot("blade1", "blade1", "blade")
            .Slot("blade2", "blade2", "blade")
            .Slot("eyeBase", "eye", "eye")
            .Slot("pupil", "pupil", "pupil")
            .Slot("blood", "eye")
            .Shape("blade", blade)
            .Shape("eye", new Sprite("eye", 76f, 76f) { Shape = SpriteShape.Ellipse, Fill = new Color(0.98f, 0.96f, 0.92f), Outline = new Color(0.8f, 0.1f, 0.2f), OutlineWidth = 4f, Label = "EYE", LabelColor = new Color(0.5f, 0.5f, 0.6f), LabelSize = 10f })
            .Shape("pupil", new Sprite("pupil", 30f, 30f) { Shape = SpriteShape.Ellipse, Fill = new Color(0.15f, 0.5f, 0.3f), Outline = Outline, OutlineWidth = 3f })
            .Shape("headshot blood", new Sprite("headshot blood", 34f, 26f) { Shape = SpriteShape.Diamond, Fill = new Color(0.75f, 0.05f, 0.08f) })
            .Skin("default", s => s.Add("blood", "headshot blood"));
        // None of these animations moves the blades bone; they shift just the eye or the pupil. A
        // key for the blades added here would compete with the turning set by rotationSpeed.
        return b
            .Animation("walking", 0.6f, a => a.Translate("pupil", (0f, 0f, 0f), (0.3f, -4f, 3f), (0.6f, 0f, 0f)))
            .Animation("headshot hit", 0.833f, a => a.Translate("pupil", (0f, 0f, 0f), (0.833f, 10f, -6f)))
            .Animation("falling", 0.4f, a => a.Translate("eye", (0f, 0f, 0f), (0.2f, 0f, 4f), (0.4f, 0f, 0f)))
            .Animation("falling ground", 0.5f, a => a.Translate("eye", (0f, 0f, 0f), (0.5f, 0f, -10f)))
            .Animation("kill player", 0.6f, a => a.Translate("eye", (0f, 0f, 0f), (0.3f, -20f, 0f), (0.6f, 0f, 0f)))
            .BoostOverlay().WorldSkinsWith();
    }

    static GameObject BuildSpinningEye()
    {
        var root = Root<SpinningEye>("SpinningEye", 13, out var eye);
        eye.rotationSpeed = 540f;
        Bones(root, "SpinningEye", 13);
        // The box is 68 across against the 76 of the drawn eye, so its sides lie a little inside
        // the outline.
        Part(root, "HeadCollider", "eye", Box(-34f, -34f, 34f, 34f));
        // The blades turn with their bones and shatter the spear.
        Part(root, "ShieldCollider2", "blade1", Box(0f, -9f, 110f, 9f));
        // The same box works for the second blade because it is measured along that blade's own
        // bone, which already points the other way. At 18 high it is slightly slimmer than the
        // drawn 20.
        Part(root, "ShieldCollider3", "blade2", Box(0f, -9f, 110f, 9f));
        // The eye gets flying start points at head height, where the other enemies built here get
        // walking ones.
        EnemyStartPoints.AddFlying(root, EnemyStartPoints.HeadHeight, endGap: 30f);
        return root;
    }
}
