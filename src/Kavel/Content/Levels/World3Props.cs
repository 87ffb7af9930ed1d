using System.Numerics;
using Kavel.Engine;

namespace Kavel.Game;

/// <summary>
/// The skeletons of world 3's level pieces: the light bridge of 3.1 (a beam of light that builds across
/// the gap), the statue that wakes beside it, the snake gate at the level's end; the lift pair and the
/// teleporter of 3.2. Each carries the animations and events the level scripts play.
/// </summary>
public static class World3Props
{
    public const string Bridge = "World3LightBridge", Statue = "World3Statue", SnakeGate = "World3SnakeGate",
        Lift = "World3Lift", Teleporter = "World3Teleporter";
    /// <summary>The width of 3.1's gap that the light bridge spans.</summary>
    public const float BridgeSpan = 500f;

    static readonly Color Light = new(0.6f, 1f, 1f, 0.8f);
    static readonly Color Stone = new(0.72f, 0.58f, 0.36f);
    static readonly Color Metal = new(0.45f, 0.45f, 0.5f);
    static readonly Color Outline = new(0.12f, 0.08f, 0.05f);

    public static void Register()
    {
        SkeletonDataAsset.Register(Bridge, () => BridgeTable().Build());
        SkeletonDataAsset.Register(Statue, () => StatueTable().Build());
        SkeletonDataAsset.Register(SnakeGate, () => GateTable().Build());
        SkeletonDataAsset.Register(Lift, () => LiftTable().Build());
        SkeletonDataAsset.Register(Teleporter, () => TeleporterTable().Build());
        AudioEvents.RegisterGenerated(AudioEvents.SfxPrefix, "teleporter end");
        AudioEvents.RegisterGeneratedLoops(AudioEvents.SfxPrefix, "teleporter loop");
    }

    static Sprite Box(string name, float w, float h, Color fill, string? label = null) => new(name, w, h)
    {
        Shape = SpriteShape.RoundedRectangle, CornerRadius = 6f, Fill = fill, Outline = Outline, OutlineWidth = 3f, Label = label, LabelSize = label is null ? 0f : 14f,
    };

    /// <summary>The beam lies folded at the near edge (scaled down in its rest pose); "start" unrolls it, "start2" hums.</summary>
    static SkeletonBuilder BridgeTable() => new SkeletonBuilder(Bridge)
        .Bone("root")
        .Bone("beam", "root", y: -400f)
        .Slot("beam", "beam", "beam")
        .Slot("posts", "root", "posts")
        .Shape("beam", EnemyFigures.Centered(new Sprite("beam", BridgeSpan, 26f) { Shape = SpriteShape.RoundedRectangle, CornerRadius = 12f, Fill = Light, Label = "LIGHT BRIDGE", LabelColor = Color.Black, LabelSize = 13f }, 0f, -13f))
        .Shape("posts", EnemyFigures.Centered(new Sprite("posts", BridgeSpan + 60f, 14f) { Shape = SpriteShape.Rectangle, Fill = Stone, Outline = Outline, OutlineWidth = 2f }, 0f, -40f))
        .Animation("idle", 1f)
        .Animation("start", 1.5f, a => a.Translate("beam", (0f, 0f, 0f), (1.5f, 0f, 400f)))
        .Animation("start2", 0.6f, a => a.Translate("beam", (0f, 0f, 400f), (0.3f, 0f, 403f), (0.6f, 0f, 400f)));

    static SkeletonBuilder StatueTable() => new SkeletonBuilder(Statue)
        .Bone("root")
        .Bone("head", "root", y: 230f)
        .Bone("eyes", "head", y: 20f)
        .Slot("body", "root", "body")
        .Slot("head", "head", "head")
        .Slot("eyes", "eyes", "eyes", new Color(1f, 1f, 1f, 0.3f))
        .Shape("body", EnemyFigures.Centered(Box("body", 120f, 230f, Stone, "STATUE"), 0f, 115f))
        .Shape("head", EnemyFigures.Centered(Box("head", 90f, 80f, Stone), 0f, 30f))
        .Shape("eyes", EnemyFigures.Centered(new Sprite("eyes", 60f, 14f) { Shape = SpriteShape.Ellipse, Fill = Light }, 0f, 0f))
        .Animation("idle", 1f)
        .Animation("start", 1.2f, a => a.Translate("eyes", (0f, 0f, 0f), (0.6f, 0f, 8f), (1.2f, 0f, 0f)).Rotate("head", (0f, 0f), (0.6f, 8f), (1.2f, 0f)));

    /// <summary>A gate of two snake heads; "start" opens it (the heads part), "close" shuts it again.</summary>
    static SkeletonBuilder GateTable() => new SkeletonBuilder(SnakeGate)
        .Bone("root")
        .Bone("upper", "root", y: 260f)
        .Bone("lower", "root", y: 0f)
        .Slot("frame", "root", "frame")
        .Slot("upper", "upper", "upper")
        .Slot("lower", "lower", "lower")
        .Shape("frame", EnemyFigures.Centered(new Sprite("frame", 240f, 420f) { Shape = SpriteShape.Rectangle, Fill = EnemyFigures.Shade(Stone, 0.6f), Outline = Outline, OutlineWidth = 3f }, 0f, 210f))
        .Shape("upper", EnemyFigures.Centered(Box("upper", 160f, 140f, new Color(0.3f, 0.6f, 0.3f), "SNAKE GATE"), 0f, 70f))
        .Shape("lower", EnemyFigures.Centered(Box("lower", 160f, 140f, new Color(0.3f, 0.6f, 0.3f)), 0f, 70f))
        .Animation("idle", 1f)
        .Animation("start", 2f, a => a.Translate("upper", (0f, 0f, 0f), (2f, 0f, 260f)).Translate("lower", (0f, 0f, 0f), (2f, 0f, -200f)))
        .Animation("close", 2f, a => a.Translate("upper", (0f, 0f, 260f), (2f, 0f, 0f)).Translate("lower", (0f, 0f, -200f), (2f, 0f, 0f)));

    /// <summary>A lift cabin in its shaft; its doors slide open and shut, its rope runs.</summary>
    static SkeletonBuilder LiftTable() => new SkeletonBuilder(Lift)
        .Bone("root")
        .Bone("door", "root", y: 10f)
        .Bone("rope", "root", y: 300f)
        .Slot("shaft", "root", "shaft")
        .Slot("rope", "rope", "rope")
        .Slot("door", "door", "door")
        .Shape("shaft", EnemyFigures.Centered(new Sprite("shaft", 170f, 300f) { Shape = SpriteShape.Rectangle, Fill = new Color(0.3f, 0.25f, 0.2f, 0.6f), Outline = Metal, OutlineWidth = 6f, Label = "LIFT", LabelColor = Color.White, LabelSize = 16f }, 0f, 150f))
        .Shape("rope", EnemyFigures.Centered(new Sprite("rope", 6f, 300f) { Shape = SpriteShape.Rectangle, Fill = Metal }, 0f, 150f))
        .Shape("door", EnemyFigures.Centered(new Sprite("door", 150f, 250f) { Shape = SpriteShape.Rectangle, Fill = Metal, Outline = Outline, OutlineWidth = 2f }, 0f, 125f))
        .Animation("before open", 0.4f, a => a.Translate("door", (0f, 0f, 0f), (0.4f, 0f, 10f)))
        .Animation("open", 0.8f, a => a.Translate("door", (0f, 0f, 10f), (0.8f, 0f, 260f)))
        .Animation("close", 0.8f, a => a.Translate("door", (0f, 0f, 260f), (0.8f, 0f, 0f)))
        .Animation("rope", 2f, a => a.Translate("rope", (0f, 0f, 0f), (1f, 0f, -20f), (2f, 0f, 0f)));

    /// <summary>A pad with a glowing ring that lifts off with the hero and sets him down above.</summary>
    static SkeletonBuilder TeleporterTable() => new SkeletonBuilder(Teleporter)
        .Bone("root")
        .Bone("ring", "root", y: 40f)
        .Slot("pad", "root", "pad")
        .Slot("ring", "ring", "ring")
        .Shape("pad", EnemyFigures.Centered(Box("pad", 190f, 36f, Metal, "TELEPORTER"), 0f, 18f))
        .Shape("ring", new Sprite("ring", 170f, 50f) { Shape = SpriteShape.Ellipse, Fill = new Color(0.4f, 1f, 0.9f, 0.45f), Outline = Light, OutlineWidth = 4f })
        .Animation("idle", 1f)
        .Animation("start teleporter", 1f, a => a.Translate("ring", (0f, 0f, 0f), (1f, 0f, 60f)).Event(0.8f, "emitter start"))
        .Animation("teleport air", 0.6f, a => a.Translate("ring", (0f, 0f, 60f), (0.3f, 0f, 70f), (0.6f, 0f, 60f)))
        .Animation("end teleporter", 1.2f, a => a.Translate("ring", (0f, 0f, 60f), (1.2f, 0f, 0f)).Event(0.3f, "teleport landed").Event(1f, "emitter stop"));
}
