using System.Numerics;
using Kavel.Engine;

namespace Kavel.Game;

/// <summary>
/// The hero: its skeleton tables ("Player", the aim pose "PlayerAim", the shield), and the "Player"
/// template with the spear in hand, the aim pose with the spear tip, the preview's parent, the hit
/// boxes and the placeholder art that follows the bones. The hero's origin is between its feet;
/// it is about 190 units tall and faces right as built.
/// </summary>
public static class PlayerTemplate
{
    public static readonly string[] Skins = ["Male", "Female", "Male Back", "Female Back"];

    static readonly Color Tunic = new(0.16f, 0.42f, 0.86f);
    static readonly Color TunicDark = new(0.1f, 0.28f, 0.62f);
    static readonly Color Skin = new(0.96f, 0.78f, 0.62f);
    static readonly Color Trousers = new(0.42f, 0.28f, 0.18f);
    static readonly Color TrousersDark = new(0.3f, 0.2f, 0.13f);
    static readonly Color Helmet = new(0.72f, 0.74f, 0.78f);
    static readonly Color Beard = new(0.55f, 0.3f, 0.12f);
    static readonly Color Braids = new(0.98f, 0.84f, 0.3f);

    public static void Register()
    {
        SkeletonDataAsset.Register("Player", BuildPlayerSkeleton);
        SkeletonDataAsset.Register("PlayerAim", () => UpperBody(new SkeletonBuilder("PlayerAim").Bone("root")).Build());
        SkeletonDataAsset.Register(new SkeletonBuilder("Shield")
            .Bone("root")
            .Slot("shield", "root", attachment: "shield")
            .Shape("shield", new Sprite("Shield", 230f, 260f) { Shape = SpriteShape.Ellipse, Fill = new Color(0.55f, 0.85f, 1f, 0.35f), Outline = new Color(0.85f, 0.97f, 1f, 0.9f), OutlineWidth = 5f })
            .Animation("before god shield on", 0.1f, a => a.Alpha("shield", (0f, 1f)))
            .Animation("god shield on", 0.4f, a => a.Alpha("shield", (0f, 0f), (0.4f, 1f)))
            // The last 1.5 s of the shield: it blinks, faster towards the end, so the player sees it going.
            .Animation("god shield end flashing", 1.5f, a => a.Alpha("shield", ShieldFlashKeys()))
            .Animation("god shield laser loop", 0.3f));
        PlayerAlternateAnimation.Register();
        Resources.RegisterTemplate(StageCreator.PlayerTemplatePath, Build);
    }

    /// <summary>Blinks of the ending shield: each a dip to faint and back, the gaps shrinking from 0.3 s to 0.1 s.</summary>
    static (float time, float alpha)[] ShieldFlashKeys()
    {
        var keys = new List<(float, float)> { (0f, 1f) };
        float t = 0f, gap = 0.3f;
        while (t + gap <= 1.5f)
        {
            keys.Add((t + gap * 0.5f, 0.15f));
            keys.Add((t + gap, 1f));
            t += gap;
            gap = MathF.Max(0.1f, gap * 0.8f);
        }
        return [.. keys];
    }

    /// <summary>The bones the aim bends, shared by the hero and its aim pose: torso "bone2", arm "bone4", hand "bone6".</summary>
    static SkeletonBuilder UpperBody(SkeletonBuilder b) => b
        .Bone("hip", "root", y: 95f, rotation: 90f)
        .Bone("bone2", "hip")
        .Bone("bone4", "bone2", x: 58f, rotation: 122.24f)
        .Bone("bone6", "bone4", x: 34f, rotation: -32.84f);

    static SkeletonData BuildPlayerSkeleton()
    {
        var b = UpperBody(new SkeletonBuilder("Player").Bone("root"))
            .Bone("neck", "bone2", x: 62f)
            .Bone("head", "neck", x: 8f)
            .Bone("left arm", "bone2", x: 56f, rotation: -150f)
            .Bone("left hand", "left arm", x: 30f, rotation: 40f)
            .Bone("thigh", "root", x: 9f, y: 95f, rotation: -88f)
            .Bone("calf", "thigh", x: 48f)
            .Bone("foot", "calf", x: 42f, rotation: 88f)
            .Bone("thigh2", "root", x: -9f, y: 95f, rotation: -95f)
            .Bone("calf2", "thigh2", x: 48f)
            .Bone("foot2", "calf2", x: 42f, rotation: 95f);

        // Every slot the draw orders name, on the bone it belongs to; the main parts show an attachment.
        (string slot, string bone, string? attachment)[] slots =
        [
            ("back", "bone2", null), ("front", "bone2", null), ("cloth", "hip", "cloth"), ("left hand arm", "left arm", "left hand arm"),
            ("left hand palm", "left hand", "left hand palm"), ("left hand forearm", "left hand", null), ("thigh2", "thigh2", "thigh2"),
            ("calf2", "calf2", "calf2"), ("foot2", "foot2", "foot2"), ("ribbon2", "hip", null), ("upper torso", "bone2", "upper torso"),
            ("body_low_blood", "hip", null), ("lower body2", "hip", null), ("belt", "hip", "belt"), ("thigh", "thigh", "thigh"),
            ("calf", "calf", "calf"), ("foot", "foot", "foot"), ("neck", "neck", "neck"), ("head", "head", "head"),
            ("head_blood", "head", null), ("blood", "bone2", null), ("right hand arm", "bone4", "right hand arm"), ("chest", "bone2", null),
            ("right hand palm", "bone6", "right hand palm"), ("right hand forearm", "bone6", null), ("shoulders", "bone2", null),
            ("ribbon", "hip", null), ("death kavel 3", "bone6", null), ("death kavel 2", "bone6", null), ("shoulders back", "bone2", null),
            ("death kavel 1", "bone6", null), ("power", "bone2", null), ("powercore", "bone2", null),
        ];
        foreach (var (slot, bone, attachment) in slots) b.Slot(slot, bone, attachment);
        foreach (var skin in Skins) b.Skin(skin, s => s.Add("head", "head " + skin.ToLowerInvariant()));

        // The figure: each attachment a shape along its bone, from the bone's start.
        b.Shape("calf2", Limb(44f, 15f, TrousersDark)).Shape("thigh2", Limb(50f, 18f, TrousersDark)).Shape("foot2", Limb(22f, 10f, TrousersDark))
            .Shape("left hand arm", Limb(32f, 12f, TunicDark)).Shape("left hand palm", Limb(22f, 10f, Skin))
            .Shape("cloth", Limb(26f, 50f, TunicDark, pivotX: 1f)).Shape("belt", Limb(10f, 48f, Trousers, pivotX: 0.5f))
            .Shape("upper torso", Limb(66f, 46f, Tunic, SpriteShape.RoundedRectangle))
            .Shape("thigh", Limb(50f, 18f, Trousers)).Shape("calf", Limb(44f, 15f, Trousers)).Shape("foot", Limb(22f, 10f, Trousers))
            .Shape("neck", Limb(10f, 16f, Skin)).Shape("head", Limb(40f, 36f, Skin, SpriteShape.Ellipse))
            .Shape("right hand arm", Limb(36f, 14f, Tunic)).Shape("right hand palm", Limb(16f, 14f, Skin, SpriteShape.Ellipse));
        // The skins' heads tell the hero from the heroine at a glance: his framed by a brown beard, hers by blond braids.
        foreach (var skin in Skins)
        {
            bool female = skin.StartsWith("Female", StringComparison.Ordinal);
            b.Shape("head " + skin.ToLowerInvariant(), new Sprite("Part", female ? 46f : 40f, female ? 44f : 38f)
            {
                Shape = female ? SpriteShape.Ellipse : SpriteShape.RoundedRectangle, Fill = Skin, Pivot = new Vector2(female ? 0.1f : 0f, 0.5f),
                CornerRadius = 12f, Outline = female ? Braids : Beard, OutlineWidth = female ? 8f : 7f,
            });
        }

        b.Animation("level start", 1.0f, a => a
                .Event(0.6f, "kavel on")
                .Translate("hip", (0f, 0f, -14f), (0.5f, 0f, -14f), (0.9f, 0f, 0f))
                .Rotate("bone4", (0f, -60f), (0.6f, -60f), (1.0f, 0f)))
            .Animation("throwing", 0.5f, a => a
                .Event(0f, "kavel off")
                .Rotate("bone2", (0f, 0f), (0.15f, -18f), (0.5f, -6f))
                .Rotate("bone4", (0f, 0f), (0.15f, -150f), (0.5f, -110f)))
            .Animation("throwing high", 0.5f, a => a
                .Event(0f, "kavel off")
                .Rotate("bone2", (0f, 20f), (0.15f, 0f), (0.5f, 10f))
                .Rotate("bone4", (0f, 20f), (0.15f, -120f), (0.5f, -90f)))
            .Animation("new kavel", 0.5f, a => a
                .Rotate("bone2", (0f, -6f), (0.5f, 0f))
                .Rotate("bone4", (0f, -110f), (0.5f, 0f)))
            .Animation("new kavel high", 0.5f, a => a
                .Rotate("bone2", (0f, 10f), (0.5f, 20f))
                .Rotate("bone4", (0f, -90f), (0.5f, 20f)))
            .Animation("before notolva", 0.4f, a => a.Rotate("head", (0f, 0f), (0.4f, -25f)))
            .Animation("loop notolva", 0.8f, a => a.Rotate("head", (0f, -25f), (0.4f, -15f), (0.8f, -25f)))
            .Animation("after notolva", 0.4f, a => a.Rotate("head", (0f, -25f), (0.4f, 0f)))
            .Animation("idle 2", 1.2f, a => a.Translate("hip", (0f, 0f, 0f), (0.6f, 0f, -3f), (1.2f, 0f, 0f)))
            .Animation("before running", 0.3f)
            .Animation("idle 1", 1.2f, a => a.Translate("hip", (0f, 0f, 0f), (0.6f, 0f, -2f), (1.2f, 0f, 0f)))
            .Animation("before running idle", 0.3f)
            .Animation("running", 0.5f, a => a
                .Rotate("thigh", (0f, 30f), (0.25f, -30f), (0.5f, 30f))
                .Rotate("thigh2", (0f, -30f), (0.25f, 30f), (0.5f, -30f)))
            .Animation("after running", 0.3f)
            .Animation("after running idle", 0.4f)
            .Animation("endgame player final kill", 1.5f, a => a.Event(0.3f, "kill 1").Event(0.7f, "kill 2").Event(1.1f, "kill 3"))
            .Animation("cutscene end", 1.0f);
        PlayerDeaths.AddAnimations(b);
        return b.Build();
    }

    public static GameObject Build()
    {
        var root = GameObject.CreateTemplate("Player");
        root.Tag = "Player";
        var skeleton = root.AddComponent<SkeletonAnimation>().Use("Player");
        skeleton.initialSkinName = PM.DefaultGender;
        skeleton.Renderer.SortingLayerName = "Player";
        root.AddComponent<Rigidbody2D>();
        root.AddComponent<Player>().alternateAnimation = Resources.Load<GameObject>(PlayerAlternateAnimation.TemplatePath);

        BodyArt(root, skeleton);

        // The spear in hand rides the hand bone; its angle is the aim's, set by the spear itself.
        var follower = new GameObject("KavelFollower", root.Transform);
        var follow = follower.AddComponent<BoneFollower>();
        follow.skeletonAnimation = skeleton;
        follow.boneName = "bone6";
        follow.followRotation = false;
        SpearTemplates.AddHandSpear(follower.Transform);

        // The aim pose: a second, undrawn upper body that always shows the aim; its hand holds the spear tip.
        var aim = new GameObject("AimAnimation", root.Transform);
        var aimSkeleton = aim.AddComponent<SkeletonAnimation>().Use("PlayerAim");
        aimSkeleton.Renderer.Enabled = false;
        var aimFollower = new GameObject("KavelFollower", aim.Transform);
        var aimFollow = aimFollower.AddComponent<BoneFollower>();
        aimFollow.skeletonAnimation = aimSkeleton;
        aimFollow.boneName = "bone6";
        // The hand bone points back along the aim, so the tip lies ahead of the hand on its negative x.
        new GameObject("KavelAim", aimFollower.Transform).Transform.LocalPosition = new Vector3(-SpearTemplates.TipAheadOfHand, 0f, 0f);

        new GameObject("TrajectoryStart", root.Transform);
        HitBoxes(root);

        // On a layer of its own, so a tap finds it and not the hit boxes it overlaps.
        var defence = new GameObject("DefenceCollider", root.Transform) { Layer = PowerTemplates.DefenceTouchLayer };
        defence.Transform.LocalPosition = new Vector3(0f, 110f, 0f);
        defence.AddComponent<CircleCollider2D>().Radius = 70f;

        var shield = new GameObject("Shield", root.Transform);
        shield.Transform.LocalPosition = new Vector3(0f, 100f, 0f);
        var orb = Octagon(115f, 130f);
        var shieldCollider = shield.AddComponent<PolygonCollider2D>();
        shieldCollider.Points = orb;
        shieldCollider.Enabled = false;
        var shieldSkeleton = shield.AddComponent<SkeletonAnimation>().Use("Shield");
        shieldSkeleton.Renderer.SortingLayerName = "Player";
        shieldSkeleton.Renderer.SortingOrder = 30;
        shieldSkeleton.Renderer.Enabled = false;
        var laserShield = new GameObject("LaserShield", shield.Transform).AddComponent<PolygonCollider2D>();
        laserShield.Points = orb;
        laserShield.Enabled = false;

        new GameObject("AlternateAnimationPosition", root.Transform);
        var blood = new GameObject("BloodEmitters", root.Transform);
        for (int i = 1; i <= 3; i++) new GameObject(i.ToString(System.Globalization.CultureInfo.InvariantCulture), blood.Transform);
        PlayerDeaths.DressBloodEmitters(blood.Transform);
        var upper = new GameObject("UpperTorso", root.Transform);
        var upperFollow = upper.AddComponent<BoneFollower>();
        upperFollow.skeletonAnimation = skeleton;
        upperFollow.boneName = "bone2";
        foreach (var name in (string[])["DeathCamera", "DeathCameraBoss", "DeathCameraTolvaBoss"])
            new GameObject(name, root.Transform).Transform.LocalPosition = new Vector3(0f, 110f, -10f);
        // Where a fisher penguin throws its fish: at the hero's head.
        new GameObject("FishPosition", root.Transform).Transform.LocalPosition = new Vector3(0f, 176f, 0f);
        return root;
    }

    /// <summary>The helmet with its horns over the head, on the head bone; the figure itself is the skeleton's drawing.</summary>
    static void BodyArt(GameObject root, SkeletonAnimation skeleton)
    {
        var head = new GameObject("Head", root.Transform);
        var follow = head.AddComponent<BoneFollower>();
        follow.skeletonAnimation = skeleton;
        follow.boneName = "head";
        var helmet = new GameObject("Helmet", head.Transform);
        helmet.Transform.LocalPosition = new Vector3(30f, 0f, 0f);
        // A cap over the top of the head with two horns; the head bone points up, so its x is up.
        var helmetSprite = new Sprite("Helmet", 18f, 44f) { Shape = SpriteShape.Ellipse, Fill = Helmet, Outline = new Color(0.35f, 0.35f, 0.4f), OutlineWidth = 2f };
        foreach (float side in (float[])[-1f, 1f])
        {
            var horn = new GameObject("Horn", helmet.Transform);
            horn.Transform.LocalPosition = new Vector3(6f, side * 22f, 0f);
            var hornArt = horn.AddComponent<SpriteRenderer>();
            hornArt.Sprite = Sprite.Polygon("Horn", 22f, 12f, new Color(0.98f, 0.94f, 0.82f), new(0f, 0f), new(1f, side > 0 ? 1f : 0f), new(0f, 1f));
            hornArt.Sprite.Pivot = new Vector2(0f, 0.5f);
            hornArt.SortingLayerName = "Player";
            hornArt.SortingOrder = 1;
        }
        var helmetArt = helmet.AddComponent<SpriteRenderer>();
        helmetArt.Sprite = helmetSprite;
        helmetArt.SortingLayerName = "Player";
        helmetArt.SortingOrder = 2;
        var fish = new GameObject("Fish", head.Transform);
        fish.SetActive(false);
    }

    /// <summary>An octagon about the origin with the given half width and half height: the orb's outline.</summary>
    static Vector2[] Octagon(float rx, float ry)
    {
        var points = new Vector2[8];
        for (int i = 0; i < 8; i++)
        {
            float a = MathF.PI / 4f * i + MathF.PI / 8f;
            points[i] = new Vector2(MathF.Cos(a) * rx, MathF.Sin(a) * ry);
        }
        return points;
    }

    /// <summary>A part lying along its bone, starting at the bone's start unless the pivot says otherwise.</summary>
    static Sprite Limb(float length, float width, Color color, SpriteShape shape = SpriteShape.Rectangle, float pivotX = 0f) =>
        new("Part", length, width)
        {
            Shape = shape, Fill = color, Pivot = new Vector2(pivotX, 0.5f), CornerRadius = width * 0.3f,
            Outline = new Color(0.08f, 0.08f, 0.12f), OutlineWidth = 1.5f,
        };

    /// <summary>
    /// The drawn hit boxes, facing right: the number picks the deadly tags, "R" boxes get mirrored and
    /// enlarged copies at set-up, the others stay single.
    /// </summary>
    static void HitBoxes(GameObject root)
    {
        var boxes = new GameObject("KillColliders", root.Transform);
        (string name, float x, float y, float w, float h)[] table =
        [
            ("1_R", 4f, 170f, 40f, 40f), ("2_R", 14f, 128f, 30f, 52f), ("3_R", 12f, 45f, 30f, 84f), ("4_R", 0f, 95f, 46f, 188f),
            ("5_R", 22f, 100f, 18f, 120f), ("6_M", 0f, 125f, 40f, 60f), ("7_R", 26f, 150f, 26f, 60f), ("8_R", 18f, 110f, 28f, 100f),
            // 9: the head, which a leaping fish swallows and a spinning eye's beam reaches.
            ("9_M", 0f, 168f, 44f, 44f), ("10_R", 36f, 60f, 26f, 116f), ("11_M", 0f, 18f, 80f, 36f), ("15_M", 0f, 95f, 40f, 188f),
        ];
        foreach (var (name, x, y, w, h) in table)
        {
            var box = new GameObject(name, boxes.Transform);
            box.Transform.LocalPosition = new Vector3(x, y, 0f);
            box.AddComponent<BoxCollider2D>().Size = new Vector2(w, h);
            box.AddComponent<DeathCollider>();
        }
    }
}
