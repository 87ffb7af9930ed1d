/*
 * Builds the god figure of the boss's last stage and the spear it throws. Register stores four
 * skeletons, the spear template and the sounds, then hands Build to TolvaBossTemplate.HangPart;
 * Build loads the spear and the skeletons by name, so Register comes first. Build computes the
 * figure's place from the hero's anchor, then hangs the held spear, shield, kill collider,
 * collapsing body and particles under it. Much of this starts hidden or disabled, waiting for the
 * fight's code to bring it in. The data methods at the end supply the shapes and animations.
 */
using System.Numerics;
using Kavel.Engine;

namespace Kavel.Game;

/// <summary>
/// The final boss's god figure on stage 7, hung under the boss's root: a tall golden god facing left
/// with its held spear, the blue shield before it (a wall the hero's spear breaks on), the kill collider
/// that is live only while the shield is down, the collapsing body of the phase before, the blood and
/// teleport particles, the place the hero runs to for the kill, and the god's own thrown spear (a red
/// spear the hero can shoot out of the air).
/// </summary>
public static class TolvaBossPlayerTemplate
{
    public const string GodSkeleton = "TolvaBossPlayer", ShieldSkeleton = "TolvaGodShield", BodyShowoffSkeleton = "TolvaBossBodyShowoff",
        GodSpearSkeleton = "TolvaGodSpear";
    public const string BulletPath = "Bosses/TolvaBossBullet";

    /// <summary>The held spear's point, from the hero's hit box 6: the throws' arcs come back to their start height about 1140 units away.</summary>
    public static readonly Vector3 HandFromHero = new(1130f, 0f, 0f);
    /// <summary>
    /// Used twice, for the hero's height and for the god's hand, so that the two cancel out in
    /// GodPosition.
    /// </summary>
    const float HeroBox6Height = 125f;
    // At the hero's box height, so the god stands on the same ground as the hero.
    static readonly Vector3 HandOnGod = new(-70f, HeroBox6Height, 0f);

    static readonly Color GodGold = new(0.98f, 0.8f, 0.3f);
    static readonly Color GodRobe = new(0.92f, 0.92f, 1f);
    static readonly Color ShieldBlue = new(0.35f, 0.75f, 1f, 0.45f);
    static readonly Color SpearRed = new(1f, 0.3f, 0.25f);
    static readonly Color Outline = new(0.06f, 0.04f, 0.1f);

    public static void Register()
    {
        // Each skeleton is registered as a factory under the same constant its data method gives
        // the builder. GodSpearSkeleton serves the held spear and the thrown one, so they look
        // alike.
        SkeletonDataAsset.Register(GodSkeleton, () => GodData().Build());
        SkeletonDataAsset.Register(ShieldSkeleton, () => ShieldData().Build());
        SkeletonDataAsset.Register(BodyShowoffSkeleton, () => BodyShowoffData().Build());
        SkeletonDataAsset.Register(GodSpearSkeleton, () => SpearData().Build());
        // The template has to be registered under this path before Build loads it into
        // bulletPrefab.
        Resources.RegisterTemplate(BulletPath, BuildBullet);
        AudioEvents.RegisterGenerated(AudioEvents.SfxPrefix, "tolva orb activation", "tolva column");
        AudioEvents.RegisterGenerated(AudioEvents.VoicePrefix, "6 boss kavel hit", "6 boss nein", "endgame");
        TolvaBossTemplate.HangPart(TolvaBoss.PlayerName, Build);
    }

    /// <summary>Where the figure stands on its stage: its hand at the height of the hero's hit box 6, the arcs' distance away.</summary>
    public static Vector3 GodPosition(LevelLayout layout)
    {
        var hero = layout.HeroAnchor(TolvaBoss.GodStage);
        // With the hero's anchor at (x, y), the hand belongs at (x + 1130, y + 125). Taking away
        // the hand's offset (-70, 125) leaves (x + 1200, y), so the figure stands 1200 to the
        // right on the hero's own level.
        return hero + new Vector3(0f, HeroBox6Height, 0f) + HandFromHero - HandOnGod;
    }

    /// <summary>
    /// Builds the figure and everything that belongs to it. Parts hang from the figure with local
    /// offsets, so they keep their place if its position changes; only the kill spot and the camera
    /// point are set in world coordinates from it.
    /// </summary>
    static void Build(GameObject root, LevelLayout layout)
    {
        var go = new GameObject(TolvaBoss.PlayerName, root.Transform);
        go.Transform.Position = GodPosition(layout);
        var skeleton = go.AddComponent<SkeletonAnimation>().Use(GodSkeleton);
        skeleton.Renderer.SortingLayerName = "Boss";
        skeleton.Renderer.SortingOrder = 10;
        // Only the drawing is turned off. The object stays active, so its component and children
        // exist while the god is still unseen.
        skeleton.Renderer.Enabled = false;
        skeleton.initialSkinName = "MaleGod";
        var god = go.AddComponent<TolvaBossPlayer>();
        god.bulletPrefab = Resources.Load<GameObject>(BulletPath);

        // The held spear, pointing up-left; its angle is set per throw.
        var follower = new GameObject("KavelFollower", go.Transform);
        // This point is fixed at the hand's offset and follows no bone, so the arm's swing does
        // not shift it, and the spear's distance to the hero stays the one GodPosition worked out.
        follower.Transform.LocalPosition = HandOnGod;
        var held = new GameObject("Kavel", follower.Transform);
        // The spear is a child of the hand point, so setting its angle turns it about the hand
        // without moving it.
        held.Transform.LocalEulerAngles = new Vector3(0f, 0f, TolvaBossPlayer.SetStartAngle);
        var heldSkeleton = held.AddComponent<SkeletonAnimation>().Use(GodSpearSkeleton);
        heldSkeleton.Renderer.SortingLayerName = "Boss";
        heldSkeleton.Renderer.SortingOrder = 12;
        heldSkeleton.Renderer.Enabled = false;

        var shield = new GameObject("Shield", go.Transform) { Tag = "Ball", Layer = TolvaBossTemplate.HeadLayer };
        shield.Transform.LocalPosition = new Vector3(-190f, 150f, -1f);
        var wall = shield.AddComponent<PolygonCollider2D>();
        // The outline runs in order round a bent band 80 thick: -40 to 40 at top and bottom, -10
        // to 70 in the middle. Its hollow side faces left, towards the hero. Reordering the points
        // would make the edges cross.
        wall.Points = [new(-40f, -190f), new(40f, -190f), new(70f, 0f), new(40f, 200f), new(-40f, 200f), new(-10f, 0f)];
        // The wall starts off and has to be switched together with the shield's animations, which
        // move a bone inside the skeleton and leave this collider where it is.
        wall.Enabled = false;
        var shieldSkeleton = shield.AddComponent<SkeletonAnimation>().Use(ShieldSkeleton);
        shieldSkeleton.Renderer.SortingLayerName = "Boss";
        shieldSkeleton.Renderer.SortingOrder = 14;

        var kill = new GameObject("KillCollider", go.Transform) { Tag = "TolvaBossPlayer", Layer = TolvaBossTemplate.HeadLayer };
        kill.Transform.LocalPosition = new Vector3(0f, 150f, 0f);
        // Centred 150 up, the box covers the figure from its feet at 0 to 300, and 60 to either
        // side.
        kill.AddComponent<BoxCollider2D>().Size = new Vector2(120f, 300f);
        var mark = kill.AddComponent<SpriteRenderer>();
        mark.Sprite = new Sprite("god weak point", 60f, 60f) { Shape = SpriteShape.Diamond, Fill = new Color(1f, 0.25f, 0.75f), Outline = Color.White, OutlineWidth = 4f, Label = "HIT", LabelSize = 16f };
        mark.SortingLayerName = "Boss";
        // Order 13 puts the mark above the god at 10 and the held spear at 12, but below the
        // shield at 14.
        mark.SortingOrder = 13;
        // Switching the whole object off hides the mark and disables the collider together, so the
        // target is never seen without being hittable through this switch.
        kill.SetActive(false);

        var showoff = new GameObject("TolvaBossBodyShowoff", go.Transform);
        showoff.Transform.LocalPosition = new Vector3(-420f, 0f, 1f);
        // The skeleton declares MaleGod and FemaleGod as empty skins, so either name can be set on
        // it as on the god, without changing its look. Order 4 keeps it behind the god.
        var body = showoff.AddComponent<SkeletonAnimation>().Use(BodyShowoffSkeleton);
        body.Renderer.SortingLayerName = "Boss";
        body.Renderer.SortingOrder = 4;
        body.Renderer.Enabled = false;

        var blood = new GameObject("BloodEmitters", go.Transform);
        // The groups are named "1", "2" and "3", the same numbers the "emitter on" events carry: 1
        // in the final hit, 2 and 3 in the final kill. They sit at heights 160, 200 and 240.
        for (int i = 1; i <= 3; i++)
        {
            var group = new GameObject(i.ToString(System.Globalization.CultureInfo.InvariantCulture), blood.Transform);
            group.Transform.LocalPosition = new Vector3(0f, 120f + 40f * i, -1f);
            Particles(new GameObject("Blood", group.Transform), new Color(0.8f, 0.05f, 0.1f), 50f, looping: false);
            // Each group waits switched off. Its particle system plays on awake, so switching the
            // group on is enough to start the blood.
            group.SetActive(false);
        }
        var teleport = new GameObject("TeleportParticles", go.Transform);
        teleport.Transform.LocalPosition = new Vector3(0f, 150f, -1f);
        Particles(teleport, GodGold, 80f, looping: false);

        var spot = new GameObject("PlayerKillPosition", go.Transform);
        // The hero's place is 220 to the left of the figure and on the ground. The camera point
        // then goes 110 to the left, halfway between them; if that point is missing, the camera
        // step is skipped.
        spot.Transform.Position = go.Transform.Position with { X = go.Transform.Position.X - 220f, Y = LevelLayout.GroundY };
        // The kill's close view frames the hero at his spot and the figure together.
        if (GameObject.Find("StartPointsAtStage")?.Transform.Find(layout.LevelId + "/Camera8") is { } last)
            last.Position = last.Position with { X = go.Transform.Position.X - 110f };
    }

    /// <summary>
    /// Sets up one particle system on the given object. At a rate of 50 over 0.8 seconds it gives
    /// off about 40 particles, the last of them gone by 1.7 seconds.
    /// </summary>
    static void Particles(GameObject go, Color colour, float rate, bool looping)
    {
        var p = go.AddComponent<ParticleSystem>();
        p.Looping = looping;
        p.Duration = 0.8f;
        // A one-shot system starts as soon as its object wakes, while a looping one has to be
        // started by code.
        p.PlayOnAwake = !looping;
        p.StartLifetime = new FloatRange(0.4f, 0.9f);
        p.StartSpeed = new FloatRange(80f, 240f);
        p.StartSize = new FloatRange(6f, 14f);
        p.StartColor = colour;
        p.EmissionRate = rate;
        p.Renderer.SortingLayerName = "Boss";
        p.Renderer.SortingOrder = 20;
    }

    // ---- the god's thrown spear -------------------------------------------------------------------

    /// <summary>The thrown spear: the hero's spear flight, red, with a collider the hero's spear can meet in the air.</summary>
    static GameObject BuildBullet()
    {
        var root = GameObject.CreateTemplate("TolvaBossBullet");
        root.Tag = "BulletTolvaBoss";
        // The thrown spear shares the layer of the shield and the kill collider.
        root.Layer = TolvaBossTemplate.HeadLayer;
        var skeleton = root.AddComponent<SkeletonAnimation>().Use(GodSpearSkeleton);
        skeleton.Renderer.SortingLayerName = "Bullet";
        skeleton.Renderer.SortingOrder = 3;
        root.AddComponent<Rigidbody2D>();
        // A generous box along the shaft: shooting a spear out of the air must be fair.
        var box = root.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(150f, 40f);
        // The shaft's pivot is at 0.8 of its 150 length, so it reaches from -120 to 30. The box,
        // moved back by 50, covers -125 to 25, and its height of 40 leaves 13 above and below the
        // 14 thick shaft.
        box.Offset = new Vector2(-50f, 0f);
        var flight = root.AddComponent<BulletMovement>();
        // These settings go on the template, before any spear is thrown. They make the shared
        // flight component fly as the god's spear rather than the hero's.
        flight.tolvaBossBullet = true;
        flight.gravity = 10f;
        flight.leftSide = true;
        return root;
    }

    // ---- skeletons ------------------------------------------------------------------------------

    static SkeletonBuilder SpearData() => new SkeletonBuilder(GodSpearSkeleton)
        .Bone("root").Bone("shaft", "root")
        .Slot("shaft", "shaft", "god spear").Slot("tip", "shaft", "god spear tip")
        .Shape("god spear", new Sprite("god spear", 150f, 14f) { Shape = SpriteShape.RoundedRectangle, Fill = SpearRed, Outline = Outline, OutlineWidth = 2f, Pivot = new Vector2(0.8f, 0.5f) })
        .Shape("god spear tip", new Sprite("god spear tip", 30f, 22f) { Shape = SpriteShape.Diamond, Fill = GodGold, Outline = Outline, OutlineWidth = 2f, Pivot = new Vector2(0.2f, 0.5f) })
        .Animation("expand", 0.3f, a => a.Translate("shaft", (0f, -40f, 0f), (0.3f, 0f, 0f)));

    /// <summary>
    /// Angles add up along the bones. The torso stands at 90, the head's -90 sets it upright again,
    /// and the arm's 150 makes 240, so it hangs down and to the left at rest. Negative keys on the
    /// arm raise it towards the hero.
    /// </summary>
    static SkeletonBuilder GodData()
    {
        var b = new SkeletonBuilder(GodSkeleton)
            .Bone("root")
            .Bone("legs", "root", rotation: 90f, length: 110f)
            .Bone("torso", "root", y: 110f, rotation: 90f, length: 130f)
            .Bone("head", "torso", x: 130f, rotation: -90f)
            .Bone("arm", "torso", x: 110f, rotation: 150f, length: 90f)
            .Bone("halo", "head", y: 90f);
        // The two skins fill only the head slot, so changing skin swaps the head and leaves the
        // rest of the figure alone.
        b.Slot("legs", "legs", "god robe").Slot("torso", "torso", "god torso").Slot("arm", "arm", "god arm")
            .Slot("head", "head", "god head male").Slot("halo", "halo", "halo").Slot("label", "root", "god label")
            .Skin("MaleGod", s => s.Add("head", "god head male"))
            .Skin("FemaleGod", s => s.Add("head", "god head female"));
        // The robe's points are fractions of its size, and its bone is turned by 90, so the first
        // coordinate runs upwards: full width at the hem, narrowing to 0.4 of 110, which is 44, at
        // the waist.
        b.Shape("god robe", new Sprite("god robe", 110f, 110f) { Shape = SpriteShape.Polygon, Points = [new(0f, 0f), new(1f, 0.3f), new(1f, 0.7f), new(0f, 1f)], Fill = GodRobe, Outline = Outline, OutlineWidth = 3f, Pivot = new Vector2(0f, 0.5f) })
            .Shape("god torso", new Sprite("god torso", 130f, 110f) { Shape = SpriteShape.RoundedRectangle, CornerRadius = 30f, Fill = GodGold, Outline = Outline, OutlineWidth = 3f, Pivot = new Vector2(0f, 0.5f) })
            .Shape("god arm", new Sprite("god arm", 90f, 26f) { Shape = SpriteShape.RoundedRectangle, Fill = GodGold, Outline = Outline, OutlineWidth = 2f, Pivot = new Vector2(0f, 0.5f) })
            .Shape("god head male", new Sprite("god head male", 90f, 96f) { Shape = SpriteShape.Ellipse, Fill = new Color(0.98f, 0.86f, 0.7f), Outline = new Color(0.7f, 0.72f, 0.78f), OutlineWidth = 8f, Pivot = new Vector2(0.5f, 0f) })
            .Shape("god head female", new Sprite("god head female", 90f, 96f) { Shape = SpriteShape.Ellipse, Fill = new Color(0.98f, 0.86f, 0.7f), Outline = new Color(0.95f, 0.75f, 0.3f), OutlineWidth = 8f, Pivot = new Vector2(0.5f, 0f) })
            .Shape("halo", new Sprite("halo", 130f, 30f) { Shape = SpriteShape.Ellipse, Fill = new Color(1f, 0.95f, 0.5f, 0.8f) })
            .Shape("god label", EnemyFigures.Centered(new Sprite("god label", 200f, 30f) { Shape = SpriteShape.Rectangle, Fill = new Color(0f, 0f, 0f, 0f), Label = "TOLVA GOD", LabelColor = Color.White, LabelSize = 22f }, 0f, -25f));

        // The god drops in from 600 above and lands at 1.2 seconds. The arm's -60 turns 240 into
        // 180, so he points straight at the hero until 3 seconds, then lowers it.
        b.Animation("endgame tolvagod showoff", 4f, a => a
            .Event(0.2f, "teleport particles on")
            .Translate("root", (0f, 0f, 600f), (1.2f, 0f, 0f), (4f, 0f, 0f))
            .Rotate("arm", (0f, 0f), (2f, -60f), (3f, -60f), (4f, 0f)));
        // The arm swings back to 270, then forward to 160 at 0.5 seconds, and ends at -40. The
        // animation for the new spear starts from that -40, so the two have to keep the same
        // value.
        b.Animation("throwing high", 0.8f, a => a.Rotate("arm", (0f, 0f), (0.3f, 30f), (0.5f, -80f), (0.8f, -40f)));
        b.Animation("new kavel high", 0.8f, a => a.Rotate("arm", (0f, -40f), (0.8f, 0f)));
        // Negative torso angles lean the god back, away from the hero. The lean in ends at -12,
        // the loop begins and ends there, and the way back starts from it, so the three join
        // without a jump.
        b.Animation("before notolva", 0.5f, a => a.Rotate("torso", (0f, 0f), (0.5f, -12f)));
        b.Animation("loop notolva", 1f, a => a.Rotate("torso", (0f, -12f), (0.5f, -16f), (1f, -12f)));
        b.Animation("after notolva", 0.5f, a => a.Rotate("torso", (0f, -12f), (0.5f, 0f)));
        // The final hit throws the torso back to -30 and lets it rest at -20. The waiting loop and
        // the final kill both start from that -20, which lets the wait last as long as needed.
        b.Animation("endgame tolvagod final hit", 1f, a => a.Event(0.1f, "emitter on", 1).Rotate("torso", (0f, 0f), (0.3f, -30f), (1f, -20f)));
        b.Animation("endgame tolvagod before final kill loop", 1.2f, a => a.Rotate("torso", (0f, -20f), (0.6f, -24f), (1.2f, -20f)));
        // The torso falls to -70, only 20 above lying flat, while the whole figure sinks by 40.
        b.Animation("endgame tolvagod final kill", 1.5f, a => a
            .Event(0.3f, "emitter on", 2).Event(0.7f, "emitter on", 3)
            .Rotate("torso", (0f, -20f), (1.5f, -70f)).Translate("root", (0f, 0f, 0f), (1.5f, 0f, -40f)));
        return b;
    }

    /// <summary>
    /// Shield and core share one bone, so a single movement carries both. Coming up ends at the 0
    /// where the loop starts and ends, and going off leaves from there.
    /// </summary>
    static SkeletonBuilder ShieldData() => new SkeletonBuilder(ShieldSkeleton)
        .Bone("root").Bone("shield", "root")
        .Slot("shield", "shield", "shield").Slot("core", "shield", "shield core")
        .Shape("shield", new Sprite("shield", 120f, 420f) { Shape = SpriteShape.Ellipse, Fill = ShieldBlue, Outline = new Color(0.7f, 0.95f, 1f), OutlineWidth = 6f, Label = "SHIELD", LabelSize = 20f })
        .Shape("shield core", new Sprite("shield core", 40f, 300f) { Shape = SpriteShape.Ellipse, Fill = new Color(0.8f, 0.95f, 1f, 0.35f) })
        // Off, the shield sinks into the ground and stays there until it comes up again.
        .Animation("god shield on", 0.4f, a => a.Translate("shield", (0f, 0f, -900f), (0.4f, 0f, 0f)))
        .Animation("god shield loop", 1f, a => a.Translate("shield", (0f, 0f, 0f), (0.5f, 0f, 6f), (1f, 0f, 0f)))
        .Animation("god shield off", 0.4f, a => a.Translate("shield", (0f, 0f, 0f), (0.4f, 0f, -900f)));

    /// <summary>The body of the phase before, falling apart as the god steps out of it.</summary>
    static SkeletonBuilder BodyShowoffData() => new SkeletonBuilder(BodyShowoffSkeleton)
        .Bone("root").Bone("chest", "root", y: 260f).Bone("head", "chest", y: 230f)
        .Slot("chest", "chest", "fallen chest").Slot("head", "head", "fallen head")
        .Shape("fallen chest", new Sprite("fallen chest", 360f, 380f) { Shape = SpriteShape.RoundedRectangle, CornerRadius = 60f, Fill = new Color(0.3f, 0.18f, 0.45f), Outline = Outline, OutlineWidth = 5f })
        .Shape("fallen head", new Sprite("fallen head", 200f, 170f) { Shape = SpriteShape.Ellipse, Fill = new Color(0.42f, 0.2f, 0.62f), Outline = Outline, OutlineWidth = 5f })
        .Skin("MaleGod", _ => { })
        .Skin("FemaleGod", _ => { })
        .Animation("tolvaboss showoff death", 3f, a => a
            .Translate("chest", (0f, 0f, 0f), (1f, 0f, -40f), (3f, 0f, -900f))
            .Rotate("head", (0f, 0f), (1.5f, 40f), (3f, 90f)));
}
