/*
 * Builds what the skeleton tests run on: a host with a fixed frame length, a skeleton object on a
 * registered table, and a log of callbacks in firing order. Make() supplies the state, a
 * CallbackLog listens to it, and Run() turns seconds into frames.
 */
using System.Globalization;

namespace Kavel.Engine.Tests.Skeletons;

/// <summary>
/// A small skeleton table and a recorder of its callbacks. Frames are 1/8 s so that times add up exactly.
/// </summary>
internal static class SkeletonFixture
{
    /// <summary>
    /// Clip lengths and event times in Table() are multiples of this, so they fall on frame ends.
    /// </summary>
    public const float Step = 0.125f;

    public static SkeletonBuilder Table(string name = "Guard") => new SkeletonBuilder(name)
        .Bone("root")
        .Bone("body", "root", y: 10f, rotation: 90f, length: 20f)
        .Bone("arm", "body", x: 20f, length: 10f)
        .Slot("body", "body", attachment: "body")
        .Slot("hat", "body")
        .Slot("arm", "arm", attachment: "arm")
        .Skin("default", s => s.Add("hat", "cap", "helmet"))
        .Skin("winter", s => s.Add("hat", "fur", "wool", "ice"))
        .Animation("walk", 1f, a => a.Event(0.25f, "step", 1).Event(0.75f, "step", 2))
        .Animation("attack", 0.5f, a => a.Event(0.5f, "hit", 7))
        .Animation("idle", 2f)
        .Animation("blink", 0.125f, a => a.Event(0f, "open"))
        .Animation("spin", 1f, a => a.Rotate("arm", (0f, 0f), (1f, 90f)));

    public static HeadlessHost Host() => new(frameStep: Step);

    /// <summary>
    /// The table is registered first because Use refers to it by name.
    /// </summary>
    public static SkeletonAnimation Make(string objectName = "Guard", string table = "Guard")
    {
        SkeletonDataAsset.Register(Table(table));
        return new GameObject(objectName).AddComponent<SkeletonAnimation>().Use(table);
    }

    /// <summary>
    /// Rounds to whole frames, so 0.1 s runs one. It divides by Step, so the seconds hold only
    /// while the host's FrameStep equals it.
    /// </summary>
    public static void Run(this HeadlessHost host, float seconds) => host.RunFrames((int)MathF.Round(seconds / Step));

    public static int ErrorsContaining(string text) =>
        Log.Entries.Count(e => e.Level == LogLevel.Error && e.Message.Contains(text, StringComparison.Ordinal));
}

/// <summary>Writes every callback of a state as "what name @time", with the state text when it is useful.</summary>
internal sealed class CallbackLog
{
    public readonly List<string> Lines = new();
    readonly AnimationState state;

    /// <summary>
    /// Callbacks fired before this call are not recorded. Text is read inside the callback and
    /// shows the tracks as they stand at that moment.
    /// </summary>
    public CallbackLog(AnimationState state)
    {
        this.state = state;
        state.Start += e => Add($"start {e.Name}");
        state.End += e => Add($"end {e.Name} [{state.Text}]");
        state.Complete += e => Add($"complete {e.Name} #{e.LoopCount} [{state.Text}]");
        state.Event += (e, ev) => Add($"event {ev.Name} {ev.Int}");
    }

    /// <summary>
    /// The invariant culture keeps the decimal point, and three places are enough for multiples of
    /// 0.125.
    /// </summary>
    void Add(string line) => Lines.Add($"{line} @{Time.TimeSinceStart.ToString("0.###", CultureInfo.InvariantCulture)}");

    public void Clear() => Lines.Clear();

    public override string ToString() => string.Join("\n", Lines);

    public AnimationState State => state;
}
