/*
 * Builds a boss fight's object tree out of labelled shapes, and the skeletons and animations that
 * move it. Register runs first: it files the skeleton tables, tags, ball template and sounds under
 * names. Build then makes the objects, picks those skeletons by name and returns the boss
 * component with its prefabs filled in. Parts that must move with a bone hang under a follower
 * made by Follower, so one booth or ramp animation carries their colliders and spawn points along.
 * Bone, animation and object names are plain strings matched between the tables, Build and path
 * lookups, so rename them together.
 */
using System.Numerics;
using Kavel.Engine;

namespace Kavel.Game;

/// <summary>
/// The DJ train boss of level 5.2, built into its scene by <see cref="Build"/>, and its ball
/// ("Bosses/DjBall"). The root carries
/// <see cref="DjTrain"/> and the two teleport pads. "EngineMaster" is the long purple engine whose bone
/// "bone" is the ramp; "RampFollower" rides that bone with the pads' points, the balls' fall points and
/// the conveyor. Above stands the booth with the DJ, its two big speaker hit points (red targets behind
/// grey covers that slide away when open), the side hit points, the two switches, the laser triggers and
/// the booth lasers. Claws hang at either side above the ramp (moved out of view by the boss), the cannons
/// sit at the engine's ends and the side turrets high above. Every part a player aims at is labelled.
/// </summary>
public static partial class DjTrainTemplate
{
    /// <summary>
    /// Register files BuildBall under this path and Build loads the ball by it.
    /// </summary>
    public const string BallPath = "Bosses/DjBall";
    /// <summary>
    /// Each name is both the key a skeleton is registered under and the one Build passes to
    /// Skeleton, so the two sides cannot drift apart.
    /// </summary>
    public const string Engine = "DjEngine", Booth = "DjBooth", BigHitpoint = "DjBigHitpoint", SideHitpoint = "DjSideHitpoint",
        Switch = "DjSwitch", LaserTrigger = "DjLaserTrigger", ArrowTrigger = "DjArrowTrigger", Claw = "DjClaw", Cannon = "DjCannon";

    /// <summary>Where the ramp's bone sits on the engine, and how far the pads' points lie from its middle.</summary>
    public const float RampY = 250f, PadX = 650f, RampHalf = 950f;
    /// <summary>Where the conveyor carries the hero at most, either side of the ramp's middle.</summary>
    public const float BeltEnd = 150f;
    /// <summary>
    /// Heights are measured from the train's root, not from the ramp: with the ramp at 250, the
    /// booth's foot at 560 is 310 above it and the lower claws at 760 are 510 above it.
    /// </summary>
    public const float BoothY = 560f, ClawY = 760f, SideTurretY = 980f, SideTurretX = 900f;

    static readonly Color EnginePurple = new(0.36f, 0.14f, 0.5f);
    static readonly Color Chrome = new(0.72f, 0.74f, 0.8f);
    static readonly Color Dark = new(0.12f, 0.08f, 0.16f);
    static readonly Color Target = new(1f, 0.2f, 0.25f);
    static readonly Color Cover = new(0.45f, 0.45f, 0.5f);
    static readonly Color Outline = new(0.04f, 0.02f, 0.06f);
    /// <summary>
    /// The order matters, because tables and particles pick colours by index. A neon slot's
    /// attachment is named slot, underscore, colour, so these words are also part of the attachment
    /// names.
    /// </summary>
    static readonly string[] NeonColours = ["Pink", "Blue", "Green", "Yellow"];

    /// <summary>
    /// Must run before Build, which loads the ball by path and uses the skeleton names filed here.
    /// </summary>
    public static void Register()
    {
        Tags.Register("DjHitpoint", "Ball", "DjLaserTrigger", "DjSwitch", "ConveyorHitpoint");
        // The table is passed as a function, so this line builds nothing itself; the same goes for
        // the registrations below.
        SkeletonDataAsset.Register(Engine, () => EngineTable().Build());
        SkeletonDataAsset.Register(Booth, () => BoothTable().Build());
        // The second argument becomes the prefix of the animation names ("big hitpoint expand").
        // The size is the target's diameter, so 150 here pairs with the collider radius of 75 in
        // Build, and 100 below pairs with 50.
        SkeletonDataAsset.Register(BigHitpoint, () => HitpointTable(BigHitpoint, "big", 150f).Build());
        SkeletonDataAsset.Register(SideHitpoint, () => HitpointTable(SideHitpoint, "side", 100f).Build());
        SkeletonDataAsset.Register(Switch, () => SwitchTable().Build());
        SkeletonDataAsset.Register(LaserTrigger, () => TriggerTable(LaserTrigger, "LASER", new Color(0.2f, 1f, 0.9f)).Build());
        // Shares its table with the laser trigger, so both answer to the same animation names and
        // differ in label and glow.
        SkeletonDataAsset.Register(ArrowTrigger, () => TriggerTable(ArrowTrigger, "<- ->", new Color(1f, 0.85f, 0.2f)).Build());
        SkeletonDataAsset.Register(Claw, () => ClawTable().Build());
        SkeletonDataAsset.Register(Cannon, () => CannonTable().Build());
        Resources.RegisterTemplate(BallPath, BuildBall);
        RegisterDj();
        AudioEvents.RegisterGenerated(AudioEvents.SfxPrefix, "dj train showoff start", "dj claw move", "dj ball drop", "dj cannon load",
            "dj cannon shot", "train bridge open", "train lift");
    }

    // ---- skeleton tables ------------------------------------------------------------------

    static Sprite Box(string name, float w, float h, Color fill, Vector2 pivot, string? label = null, float labelSize = 18f) => new(name, w, h)
    {
        Shape = SpriteShape.RoundedRectangle, CornerRadius = Math.Min(w, h) * 0.2f, Fill = fill, Outline = Outline, OutlineWidth = 3f, Pivot = pivot,
        Label = label, LabelColor = Color.White, LabelSize = labelSize,
    };

    /// <summary>
    /// The ramp shape hangs from its bone by its top edge, so the bone's height is the surface: at
    /// 250 and 34 thick it reaches down to 216, overlapping the 220 high body by 4 and leaving no
    /// gap. The stripe's pivot lies 6 of its own heights below it, which lifts it 96 above the
    /// body's foot.
    /// </summary>
    static SkeletonBuilder EngineTable() => new SkeletonBuilder(Engine)
        .Bone("root")
        .Bone("body", "root")
        .Bone("bone", "root", y: RampY)
        .Slot("body", "body", "body")
        .Slot("stripe", "body", "stripe")
        .Slot("ramp", "bone", "ramp")
        .Shape("body", Box("body", 2100f, RampY - 30f, EnginePurple, new Vector2(0.5f, 0f), "DJ TRAIN", 40f))
        .Shape("stripe", new Sprite("stripe", 2000f, 16f) { Shape = SpriteShape.Rectangle, Fill = new Color(1f, 0.35f, 0.8f), Pivot = new Vector2(0.5f, -6f) })
        .Shape("ramp", Box("ramp", RampHalf * 2f, 34f, Chrome, new Vector2(0.5f, 1f), "RAMP", 16f))
        .Animation("idle", 1f);

    static SkeletonBuilder BoothTable()
    {
        // The shapes and neon bones hang on "booth" rather than on "root", so the animations below
        // move them together by keying one bone.
        var b = new SkeletonBuilder(Booth).Bone("root").Bone("booth", "root");
        b.Slot("booth", "booth", "booth").Slot("deck", "booth", "deck");
        var neonSlots = NeonAttachmentManager.BoothSlots;
        // The index chooses both the position and the starting colour, so there may be no more
        // slots than entries in NeonColours, or the lookup throws.
        for (int i = 0; i < neonSlots.Length; i++)
        {
            // Strips are 110 wide and spaced 140 apart, which leaves gaps of 30: x runs -210, -70,
            // 70, 210. At 250 their middles sit 10 above the 240 high booth.
            b.Bone("n" + i, "booth", x: -210f + i * 140f, y: 250f);
            b.Slot(neonSlots[i], "n" + i, neonSlots[i] + "_" + NeonColours[i]);
        }
        // Lists the four colour variants for each neon slot, so a slot can change colour by
        // switching attachment name. The loop after it draws a shape under each of those same
        // names.
        b.Skin("default", s =>
        {
            foreach (var slot in neonSlots) s.Add(slot, NeonColours.Select(c => slot + "_" + c).ToArray());
        });
        foreach (var slot in neonSlots)
            foreach (var c in NeonColours)
                b.Shape(slot + "_" + c, new Sprite(slot + "_" + c, 110f, 16f) { Shape = SpriteShape.RoundedRectangle, CornerRadius = 7f, Fill = World5Scenery.ColourOf(c), Pivot = new Vector2(0.5f, 0.5f) });
        b.Shape("booth", Box("booth", 620f, 240f, Dark, new Vector2(0.5f, 0f), "DJ BOOTH", 22f));
        // The pivot lies 4.5 heights below the deck: 4.5 times 40 puts its lower edge 180 above
        // the booth's foot and its top at 220, just under the booth's edge.
        b.Shape("deck", new Sprite("deck", 300f, 40f) { Shape = SpriteShape.RoundedRectangle, CornerRadius = 8f, Fill = Chrome, Pivot = new Vector2(0.5f, -4.5f), Label = "DECKS", LabelColor = Color.Black, LabelSize = 14f });
        // Holds the booth 300 down, the very pose the show-off starts from, so going from one to
        // the other makes no jump.
        b.Animation("before booth showoff", 1f, a => a.Translate("booth", (0f, 0f, -300f), (1f, 0f, -300f)));
        // Rises past its place to 20, dips to -10 and settles at 0, the height at which the parts
        // are laid out.
        b.Animation("booth showoff", 3f, a => a.Translate("booth", (0f, 0f, -300f), (2f, 0f, 20f), (2.5f, 0f, -10f), (3f, 0f, 0f)));
        b.Animation("booth death", 1.5f, a => a.Rotate("booth", (0f, 0f), (0.3f, 6f), (0.6f, -6f), (1.5f, -14f)).Translate("booth", (0f, 0f, 0f), (1.5f, 0f, -60f)));
        return b;
    }

    /// <summary>A hit point: the red target and the grey cover that slides off it while it is open.</summary>
    static SkeletonBuilder HitpointTable(string name, string kind, float size)
    {
        // "pulse" is a child of "target", so the ring follows the target's shakes and adds its own
        // motion. The cover is 1.1 times the target's size, 165 against 150 for a big one, so it
        // hides the whole disc.
        var b = new SkeletonBuilder(name).Bone("root").Bone("target", "root").Bone("cover", "root").Bone("pulse", "target")
            .Slot("ring", "pulse", "ring").Slot("target", "target", "target").Slot("cover", "cover", "cover")
            .Shape("ring", new Sprite("ring", size * 1.2f, size * 1.2f) { Shape = SpriteShape.Ellipse, Fill = new Color(1f, 0.5f, 0.6f, 0.4f) })
            .Shape("target", new Sprite("target", size, size) { Shape = SpriteShape.Ellipse, Fill = Target, Outline = Color.White, OutlineWidth = 6f, Label = kind == "big" ? "HIT" : "HIT", LabelSize = size * 0.22f })
            .Shape("cover", new Sprite("cover", size * 1.1f, size * 1.1f) { Shape = SpriteShape.Ellipse, Fill = Cover, Outline = Outline, OutlineWidth = 4f, Label = "SHUT", LabelSize = size * 0.16f });
        // Far enough for the cover to clear the target: for size 150 the two radii add up to 82.5
        // + 75 = 157.5, and this gives 172.5.
        float off = size * 1.15f;
        // The cover swings up off the target and out of sight while the hit point is open.
        const float gone = 3000f;
        // Opening slides the cover to "off" by 0.25 s, then whisks it to "gone" in the last 0.05
        // s. The loop and hit animations key it at "gone" again so that it stays away while they
        // play. Collapse starts from "off", not "gone", so the cover is seen sliding back over a
        // short way. Death drops it by two sizes and tilts the target by 40 degrees, and "after
        // death" holds exactly that end pose.
        b.Animation(kind + " hitpoint expand", 0.3f, a => a.Translate("cover", (0f, 0f, 0f), (0.25f, 0f, off), (0.3f, 0f, gone)))
            .Animation(kind + " hitpoint on loop", 0.6f, a => a.Translate("cover", (0f, 0f, gone), (0.6f, 0f, gone)).Translate("target", (0f, 0f, 0f), (0.3f, 0f, 6f), (0.6f, 0f, 0f)))
            .Animation(kind + " hitpoint hit", 0.3f, a => a.Translate("cover", (0f, 0f, gone), (0.3f, 0f, gone)).Translate("target", (0f, 0f, 0f), (0.1f, 14f, -10f), (0.3f, 0f, 0f)))
            .Animation(kind + " hitpoint collapse", 0.3f, a => a.Translate("cover", (0f, 0f, off), (0.3f, 0f, 0f)))
            .Animation(kind + " hitpoint death", 1f, a => a.Translate("cover", (0f, 0f, 0f), (1f, 0f, -size * 2f)).Rotate("target", (0f, 0f), (1f, 40f)))
            .Animation(kind + " hitpoint after death", 1f, a => a.Translate("cover", (0f, 0f, -size * 2f), (1f, 0f, -size * 2f)).Rotate("target", (0f, 40f), (1f, 40f)));
        // Keys "pulse" alone, a bone no other animation here touches, so it can play on a second
        // track without disturbing the target or cover.
        if (kind == "big") b.Animation("big hitpoint on loop track 2", 0.5f, a => a.Translate("pulse", (0f, 0f, 0f), (0.25f, 0f, 4f), (0.5f, 0f, 0f)));
        return b;
    }

    /// <summary>
    /// Here the cover drops instead of rising: 90 down clears the button, as their half heights add
    /// up to 40 + 35 = 75. The loop repeats the -90 key to keep the cover down while the button
    /// rocks.
    /// </summary>
    static SkeletonBuilder SwitchTable() => new SkeletonBuilder(Switch).Bone("root").Bone("button", "root").Bone("cover", "root")
        .Slot("button", "button", "button").Slot("cover", "cover", "cover")
        .Shape("button", new Sprite("button", 70f, 70f) { Shape = SpriteShape.Diamond, Fill = new Color(0.3f, 1f, 0.4f), Outline = Color.White, OutlineWidth = 4f, Label = "SWITCH", LabelColor = Color.Black, LabelSize = 11f })
        .Shape("cover", new Sprite("cover", 80f, 80f) { Shape = SpriteShape.Ellipse, Fill = Cover, Outline = Outline, OutlineWidth = 3f })
        .Animation("small hitpoint expand", 0.3f, a => a.Translate("cover", (0f, 0f, 0f), (0.3f, 0f, -90f)))
        .Animation("small hitpoint on loop", 0.6f, a => a.Translate("cover", (0f, 0f, -90f), (0.6f, 0f, -90f)).Rotate("button", (0f, 0f), (0.3f, 10f), (0.6f, 0f)))
        .Animation("small hitpoint collapse", 0.3f, a => a.Translate("cover", (0f, 0f, -90f), (0.3f, 0f, 0f)));

    /// <summary>A shootable trigger folded into a small knob; expanded it shows its glowing ring.</summary>
    static SkeletonBuilder TriggerTable(string name, string label, Color glow)
    {
        // Idle parks the ring 2000 below, out of sight. Collapse sinks it to -60 by 0.39 s and
        // drops it to that same -2000 in the last 0.01 s, so idle can follow without a jump;
        // expand starts again from -60. "trigger hit" has no keys and merely lasts 0.3 s, while
        // the L and R versions spin the ring half a turn in opposite directions.
        var b = new SkeletonBuilder(name).Bone("root").Bone("ring", "root")
            .Slot("ring", "ring", "ring")
            .Shape("ring", new Sprite("ring", 90f, 90f) { Shape = SpriteShape.Ellipse, Fill = glow, Outline = Color.White, OutlineWidth = 5f, Label = label, LabelColor = Color.Black, LabelSize = 14f })
            .Animation("idle", 1f, a => a.Translate("ring", (0f, 0f, -2000f), (1f, 0f, -2000f)))
            .Animation("trigger expand", 0.4f, a => a.Translate("ring", (0f, 0f, -60f), (0.4f, 0f, 0f)))
            .Animation("trigger loop", 0.6f, a => a.Rotate("ring", (0f, 0f), (0.3f, 12f), (0.6f, 0f)))
            .Animation("trigger hit", 0.3f)
            .Animation("trigger hit L", 0.3f, a => a.Rotate("ring", (0f, 0f), (0.3f, 180f)))
            .Animation("trigger hit R", 0.3f, a => a.Rotate("ring", (0f, 0f), (0.3f, -180f)))
            .Animation("trigger collapse", 0.4f, a => a.Translate("ring", (0f, 0f, 0f), (0.39f, 0f, -60f), (0.4f, 0f, -2000f)));
        return b;
    }

    static SkeletonBuilder ClawTable()
    {
        // The arm bone points straight up, so its shape, pivoted at its left end, rises 300 from
        // the claw. The fingers rest at -100 and -80 degrees, almost straight down; opening adds
        // -35 and +35, spreading them to -135 and -45, and closing runs the same way back.
        var b = new SkeletonBuilder(Claw).Bone("root").Bone("arm", "root", rotation: 90f, length: 300f)
            .Bone("fingerL", "root", x: -40f, y: -30f, rotation: -100f, length: 70f)
            .Bone("fingerR", "root", x: 40f, y: -30f, rotation: -80f, length: 70f)
            .Bone("sign", "root", y: 40f)
            .Slot("arm", "arm", "arm").Slot("head", "root", "head").Slot("fingerL", "fingerL", "finger").Slot("fingerR", "fingerR", "finger");
        // Reads the first three claw slots, so ClawSlots needs at least three entries. They start
        // out pink, blue and green, at x -50, 0 and 50.
        for (int i = 0; i < 3; i++)
        {
            b.Bone("n" + i, "sign", x: -50f + i * 50f);
            b.Slot(NeonAttachmentManager.ClawSlots[i], "n" + i, NeonAttachmentManager.ClawSlots[i] + "_" + NeonColours[i]);
        }
        b.Skin("default", s =>
        {
            // Both finger slots use one shape called "finger", which matches neither slot's name,
            // so the skin has to pair them up.
            s.Add("fingerL", "finger").Add("fingerR", "finger");
            foreach (var slot in NeonAttachmentManager.ClawSlots) s.Add(slot, NeonColours.Select(c => slot + "_" + c).ToArray());
        });
        // One shape for each pairing of slot and colour, under the names the skin has just listed;
        // a name that differs between the two would leave a slot with nothing to show.
        foreach (var slot in NeonAttachmentManager.ClawSlots)
            foreach (var c in NeonColours)
                b.Shape(slot + "_" + c, new Sprite(slot + "_" + c, 30f, 30f) { Shape = SpriteShape.Ellipse, Fill = World5Scenery.ColourOf(c) });
        b.Shape("arm", new Sprite("arm", 300f, 20f) { Shape = SpriteShape.Rectangle, Fill = Chrome, Pivot = new Vector2(0f, 0.5f) })
            .Shape("head", Box("head", 150f, 70f, Dark, new Vector2(0.5f, 0.5f), "CLAW", 14f))
            .Shape("finger", new Sprite("finger", 70f, 18f) { Shape = SpriteShape.RoundedRectangle, CornerRadius = 8f, Fill = Chrome, Outline = Outline, OutlineWidth = 2f, Pivot = new Vector2(0f, 0.5f) })
            .Animation("idle", 1f)
            .Animation("claw open", 0.3f, a => a.Rotate("fingerL", (0f, 0f), (0.3f, -35f)).Rotate("fingerR", (0f, 0f), (0.3f, 35f)))
            .Animation("claw close", 0.3f, a => a.Rotate("fingerL", (0f, -35f), (0.3f, 0f)).Rotate("fingerR", (0f, 35f), (0.3f, 0f)));
        return b;
    }

    /// <summary>
    /// Idle holds the barrel 60 down and expand lifts it to 0, where shooting begins and ends. The
    /// shot raises "power create" at 0.1 s and "power shot" at 0.8 s, and the recoil of 20 starts
    /// only at that second event. The barrel is 140 long, the distance Build uses for the spawn
    /// point at its mouth.
    /// </summary>
    static SkeletonBuilder CannonTable() => new SkeletonBuilder(Cannon).Bone("root").Bone("barrel", "root", y: 40f, rotation: 60f, length: 140f)
        .Slot("base", "root", "base").Slot("barrel", "barrel", "barrel")
        .Shape("base", Box("base", 160f, 80f, Dark, new Vector2(0.5f, 0f), "CANNON", 14f))
        .Shape("barrel", new Sprite("barrel", 140f, 44f) { Shape = SpriteShape.RoundedRectangle, CornerRadius = 12f, Fill = Chrome, Outline = Outline, OutlineWidth = 3f, Pivot = new Vector2(0f, 0.5f) })
        .Animation("idle", 1f, a => a.Translate("barrel", (0f, 0f, -60f), (1f, 0f, -60f)))
        .Animation("cannon expand", 0.4f, a => a.Translate("barrel", (0f, 0f, -60f), (0.4f, 0f, 0f)))
        .Animation("cannon shoot", 1.2f, a => a.Event(0.1f, "power create").Event(0.8f, "power shot").Translate("barrel", (0f, 0f, 0f), (0.8f, 0f, 0f), (0.9f, -20f, 0f), (1.2f, 0f, 0f)))
        .Animation("cannon collapse", 0.4f, a => a.Translate("barrel", (0f, 0f, 0f), (0.4f, 0f, -60f)));

    // ---- the train ------------------------------------------------------------------------

    /// <summary>The train at <paramref name="position"/> (its wheels on the track), its fight waiting for the show-off.</summary>
    public static DjTrain Build(Vector3 position)
    {
        var train = new GameObject("DjTrain");
        // Set before any child is made, because the turrets and pads below are placed from world
        // positions worked out through this transform.
        train.Transform.Position = position;
        var dj = train.AddComponent<DjTrain>();
        TeleportPads.AddTeleports(train);

        // Orders within the "Boss" sorting layer climb from here: engine 0, booth 5, cannons 15,
        // claws 20, hit points 25, switches 26, triggers 30, belts 35, particles 45, blast and
        // ball 50.
        var engine = Skeleton(new GameObject("EngineMaster", train.Transform), Engine, 0, "idle");
        // Points made under this follower are measured from the ramp's middle and travel with its
        // bone.
        var ramp = Follower(engine.GameObject, "RampFollower", engine, "bone");
        var left = At(ramp, "TeleportPoint_L", -PadX, 0f);
        var right = At(ramp, "TeleportPoint_R", PadX, 0f);
        // The pad lies 6 below its teleport point; the right one is made the same way.
        TeleportPads.MakePad(left, 1, left.Position + new Vector3(0f, -6f, 0f));
        TeleportPads.MakePad(right, 3, right.Position + new Vector3(0f, -6f, 0f));
        // Marks the ramp's left end. The height of 40 equals the ball's radius, so a ball centred
        // at this height, here or at a fall point, just touches the ramp.
        At(ramp, "BallComparisonPoint", -RampHalf, 40f);
        At(ramp, "BallFallPoint_L1", -450f, 40f);
        At(ramp, "BallFallPoint_L2", -300f, 40f);
        At(ramp, "BallFallPoint_R1", 450f, 40f);
        At(ramp, "BallFallPoint_R2", 300f, 40f);
        var conveyor = At(ramp, "ConveyorPoint", 0f, 0f);
        Belt(conveyor, "ConveyorBelt_L", -BeltEnd);
        Belt(conveyor, "ConveyorBelt_R", BeltEnd);
        // Placed on the engine and not on the ramp's follower, so RampY is added by hand and the
        // point stays put when the ramp's bone moves.
        At(engine.Transform, "ConveyorPointEnd", PadX, RampY);
        At(engine.Transform, "WurstZombieEndPhasePosition", 0f, RampY);
        var down = Skeleton(At(engine.Transform, "LaserTriggerDown", 0f, 120f).GameObject, LaserTrigger, 30, "idle");
        TriggerCollider(down, circle: true, tag: "DjLaserTrigger");

        var booth = Skeleton(At(train.Transform, "DjBooth", 0f, BoothY).GameObject, Booth, 5);
        booth.GameObject.AddComponent<NeonAttachmentManager>().isBooth = true;
        // Parts added to this follower ride the booth's bone through the show-off and the death
        // tilt; parts added to the booth object itself would stay behind.
        var inner = Follower(booth.GameObject, "Booth", booth, "booth");
        // Big hit points flank the booth at its sides, and the smaller ones stand above its 240
        // high top. Each radius is half the size given in Register.
        Hitpoint(inner, "Hitpoint_L", BigHitpoint, -390f, 120f, 75f, big: true);
        Hitpoint(inner, "Hitpoint_R", BigHitpoint, 390f, 120f, 75f, big: true);
        Hitpoint(inner, "Hitpoint_L_Side", SideHitpoint, -250f, 330f, 50f, big: false);
        Hitpoint(inner, "Hitpoint_R_Side", SideHitpoint, 250f, 330f, 50f, big: false);
        SwitchPart(inner, "Switch_L", -120f, 330f);
        SwitchPart(inner, "Switch_R", 120f, 330f);
        var up = Skeleton(At(inner, "LaserTriggerUp", 0f, 310f).GameObject, LaserTrigger, 30, "idle");
        TriggerCollider(up, circle: true, tag: "DjLaserTrigger");
        var arrow = Skeleton(At(inner, "LaserTriggerArrow", 0f, 40f).GameObject, ArrowTrigger, 30, "idle");
        TriggerCollider(arrow, circle: false, tag: "Untagged");
        BoothTurret(inner, "LaserTurret_L", -200f, 0f, left: true);
        BoothTurret(inner, "LaserTurret_R", 200f, 0f, left: false);
        var djPart = Dj(inner);
        // 240 is the booth shape's height, so the DJ's origin lies on its top edge.
        djPart.Transform.LocalPosition = new Vector3(0f, 240f, 0f);
        Particles(At(inner, "GlassParticles", 0f, 150f).GameObject, new Color(0.8f, 0.95f, 1f), 40f, looping: false);
        var blast = World1Stages.Shape(inner.GameObject, "BoothExplosion", Vector3.Zero,
            new Sprite("BoothExplosion", 700f, 420f) { Shape = SpriteShape.Diamond, Fill = new Color(1f, 0.6f, 0.15f, 0.85f), Label = "BOOM", LabelColor = Color.Black, LabelSize = 40f }, 50, "Boss");
        blast.Transform.LocalPosition = new Vector3(0f, 150f, 0f);
        // Built in advance but switched off, so the explosion shows only once something activates
        // it.
        blast.SetActive(false);

        // The inner claws of each side, at 300, hang 90 higher than the outer ones at 450. They
        // belong to the train, not the booth, so booth animations leave them alone.
        foreach (var (name, x, y) in new[] { ("Claw_R1", 450f, ClawY), ("Claw_R2", 300f, ClawY + 90f), ("Claw_L1", -450f, ClawY), ("Claw_L2", -300f, ClawY + 90f) })
        {
            var claw = Skeleton(At(train.Transform, name, x, y).GameObject, Claw, 20, "idle");
            claw.GameObject.AddComponent<NeonAttachmentManager>().isClaw = true;
            // 70 below the claw's origin lies between the fingers, which start at -30 and are 70
            // long.
            At(claw.Transform, "InstantiatePoint", 0f, -70f);
        }
        foreach (var (name, x) in new[] { ("Cannon_L", -1000f), ("Cannon_R", 1000f) })
        {
            var cannon = Skeleton(At(train.Transform, name, x, RampY).GameObject, Cannon, 15);
            // The barrel is drawn leaning right at 60 degrees; flipping x makes the left cannon
            // lean left, so both point outwards. Children such as the spawn point are flipped
            // along with it.
            if (name == "Cannon_L") cannon.Transform.LocalScale = new Vector3(-1f, 1f, 1f);
            var follow = Follower(cannon.GameObject, "CannonFollower", cannon, "barrel");
            // 140 along the barrel's bone is its full length, which puts the point at the mouth.
            At(follow, "InstantiatePoint", 140f, 0f);
        }
        // The opposite signs mirror the pair: the left turret sweeps from 86 to 94 degrees, the
        // right one from 94 to 86, and their patrols start in opposite directions.
        SideTurret(train.Transform, "LaserTurret_L2", -SideTurretX, 1f);
        SideTurret(train.Transform, "LaserTurret_R2", SideTurretX, -1f);

        // Has to come after the DJ and turrets are added, since it moves their "Enemy" colliders
        // to the parts layer. Inactive objects are searched too, so colliders on switched-off
        // parts are not passed over. The colliders made by the helpers below get that layer at
        // creation.
        foreach (var c in train.GetComponentsInChildren<Collider2D>(includeInactive: true))
            if (c.GameObject.Tag is "Enemy") c.GameObject.Layer = TeleportPads.PartsLayer;
        // Needs BallPath registered already. The power ball on the next line has a path of its
        // own, which Register here does not file.
        dj.ballPrefab = Resources.Load<GameObject>(BallPath);
        dj.powerballPrefab = Resources.Load<GameObject>(PowerBallTemplate.Path);
        // Found by path, so the text must match the names given in the cannon loop above. The
        // right cannon's point is the one used.
        dj.powerballPoint = train.Transform.Find("Cannon_R/CannonFollower/InstantiatePoint");
        return dj;
    }

    /// <summary>
    /// Sets the local position, so x and y count from the parent and follow its movement, turn and
    /// scale.
    /// </summary>
    static Transform At(Transform parent, string name, float x, float y)
    {
        var t = new GameObject(name, parent).Transform;
        t.LocalPosition = new Vector3(x, y, 0f);
        return t;
    }

    /// <summary>
    /// Loads the skeleton data before touching the renderer or the animation state. With no
    /// animation name track 0 is left empty, as for the booth, hit points, switches and cannons,
    /// which wait for their first animation to be set.
    /// </summary>
    static SkeletonAnimation Skeleton(GameObject go, string data, int order, string? animation = null, bool loop = true)
    {
        var skeleton = go.AddComponent<SkeletonAnimation>().Use(data);
        skeleton.Renderer.SortingLayerName = "Boss";
        skeleton.Renderer.SortingOrder = order;
        if (animation is not null) skeleton.AnimationState.SetAnimation(0, animation, loop);
        return skeleton;
    }

    /// <summary>
    /// The bone is given by name and must exist in that skeleton's table. The follower is a child
    /// of the given object, while the bone decides where it goes.
    /// </summary>
    static Transform Follower(GameObject parent, string name, SkeletonAnimation skeleton, string bone)
    {
        var go = new GameObject(name, parent.Transform);
        var f = go.AddComponent<BoneFollower>();
        f.skeletonAnimation = skeleton;
        f.boneName = bone;
        return go.Transform;
    }

    /// <summary>
    /// Belts start inactive. The caller passes plus or minus BeltEnd, so they mark the two ends of
    /// the conveyor's reach.
    /// </summary>
    static void Belt(Transform conveyor, string name, float x)
    {
        var belt = World1Stages.Shape(conveyor.GameObject, name, Vector3.Zero,
            new Sprite(name, 120f, 22f) { Shape = SpriteShape.RoundedRectangle, CornerRadius = 10f, Fill = new Color(0.15f, 0.15f, 0.18f), Outline = new Color(1f, 0.85f, 0.2f), OutlineWidth = 3f, Label = "BELT", LabelSize = 11f }, 35, "Boss");
        belt.Transform.LocalPosition = new Vector3(x, -12f, 0f);
        belt.SetActive(false);
    }

    /// <summary>
    /// The collider hangs on the "ring" bone, so while idle parks the ring 2000 below, the collider
    /// is down there as well. It also starts disabled, so showing the ring is not enough: it must
    /// be enabled before it can be hit.
    /// </summary>
    static void TriggerCollider(SkeletonAnimation trigger, bool circle, string tag)
    {
        var follower = Follower(trigger.GameObject, "TriggerFollower", trigger, "ring");
        var go = new GameObject("TriggerCollider", follower) { Tag = tag, Layer = TeleportPads.PartsLayer };
        if (circle)
        {
            var c = go.AddComponent<CircleCollider2D>();
            c.Radius = 48f;
            c.Enabled = false;
        }
        else
        {
            var c = go.AddComponent<PolygonCollider2D>();
            // A square of 96, as wide as the 48 radius circle used for the other triggers, with
            // its corners listed in order round the edge so that the sides do not cross.
            c.Points = [new(-48f, -48f), new(48f, -48f), new(48f, 48f), new(-48f, 48f)];
            c.Enabled = false;
        }
    }

    /// <summary>
    /// Starts out marked disabled, though its collider is enabled, so HitpointState carries the
    /// shut state. The collider follows "target" rather than "cover", so it stays on the disc when
    /// the cover slides away.
    /// </summary>
    static void Hitpoint(Transform booth, string name, string data, float x, float y, float radius, bool big)
    {
        var hitpoint = Skeleton(At(booth, name, x, y).GameObject, data, 25);
        hitpoint.GameObject.AddComponent<HitpointState>().isDisabled = true;
        var follower = Follower(hitpoint.GameObject, "HitpointFollower", hitpoint, "target");
        var collider = new GameObject("HitpointCollider", follower) { Tag = "Ball", Layer = TeleportPads.PartsLayer };
        collider.AddComponent<CircleCollider2D>().Radius = radius;
        Particles(new GameObject("HitParticles", follower), Target, 60f, looping: false);
        // Counts from 1, so the bass rings use blue, green and yellow, at rates of 45, 60 and 75;
        // pink at index 0 is left out.
        if (big)
            for (int i = 1; i <= 3; i++)
                Particles(new GameObject("BassParticles" + i, hitpoint.Transform), World5Scenery.ColourOf(NeonColours[i]), 30f + i * 15f, looping: true);
        Particles(new GameObject("SmokeParticles", hitpoint.Transform), new Color(0.3f, 0.3f, 0.3f, 0.7f), 20f, looping: true);
    }

    /// <summary>
    /// Built like a hit point but without a HitpointState or particles. The collider follows the
    /// button, and its radius of 38 reaches 3 past the button's half width of 35.
    /// </summary>
    static void SwitchPart(Transform booth, string name, float x, float y)
    {
        var sw = Skeleton(At(booth, name, x, y).GameObject, Switch, 26);
        var follower = Follower(sw.GameObject, "HitpointFollower", sw, "button");
        new GameObject("HitpointCollider", follower) { Tag = "Ball", Layer = TeleportPads.PartsLayer }.AddComponent<CircleCollider2D>().Radius = 38f;
    }

    /// <summary>
    /// Sets up particles that stay quiet until played. A one-shot lasts a second, so a rate of 60
    /// gives about 60 particles; at top speed and longest life one flies 180 x 0.9 = 162 units.
    /// </summary>
    static void Particles(GameObject go, Color colour, float rate, bool looping)
    {
        var p = go.AddComponent<ParticleSystem>();
        p.Looping = looping;
        p.Duration = 1f;
        p.PlayOnAwake = false;
        p.StartLifetime = new FloatRange(0.4f, 0.9f);
        p.StartSpeed = new FloatRange(60f, 180f);
        p.StartSize = new FloatRange(6f, 14f);
        p.StartColor = colour;
        p.EmissionRate = rate;
        p.Renderer.SortingLayerName = "Boss";
        p.Renderer.SortingOrder = 45;
    }

    // ---- the ball -------------------------------------------------------------------------

    static GameObject BuildBall()
    {
        // Made as a template, which Register files and Build hands to the boss as a prefab to copy
        // from.
        var ball = GameObject.CreateTemplate("DjBall");
        ball.Tag = "Ball";
        ball.Layer = TeleportPads.PartsLayer;
        var r = ball.AddComponent<SpriteRenderer>();
        r.Sprite = new Sprite("DjBall", 80f, 80f) { Shape = SpriteShape.Ellipse, Fill = new Color(0.9f, 0.9f, 1f), Outline = new Color(1f, 0.3f, 0.8f), OutlineWidth = 6f, Label = "BALL", LabelColor = Color.Black, LabelSize = 14f };
        r.SortingLayerName = "Boss";
        r.SortingOrder = 50;
        // Half the sprite's width of 80, so the collider matches the drawn ball; change the two
        // together, along with the height of the fall points.
        ball.AddComponent<CircleCollider2D>().Radius = 40f;
        ball.AddComponent<DjBall>();
        return ball;
    }
}
