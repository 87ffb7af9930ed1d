namespace Kavel.Engine;

/// <summary>
/// One skeleton's authored table: bones, slots, skins and animations. Built once by
/// <see cref="SkeletonBuilder"/> and never changed afterwards, so every skeleton made from it shares it.
/// </summary>
public sealed partial class SkeletonData
{
    internal readonly BoneData[] bones;
    internal readonly SlotData[] slots;
    internal readonly SkinData[] skins;
    internal readonly AnimationData[] animations;
    readonly Dictionary<string, BoneData> bonesByName;
    readonly Dictionary<string, SlotData> slotsByName;
    readonly Dictionary<string, SkinData> skinsByName;
    readonly Dictionary<string, AnimationData> animationsByName;

    internal SkeletonData(string name, BoneData[] bones, SlotData[] slots, SkinData[] skins, AnimationData[] animations)
    {
        Name = name;
        this.bones = bones;
        this.slots = slots;
        this.skins = skins;
        this.animations = animations;
        bonesByName = bones.ToDictionary(b => b.Name, StringComparer.Ordinal);
        slotsByName = slots.ToDictionary(s => s.Name, StringComparer.Ordinal);
        skinsByName = skins.ToDictionary(s => s.Name, StringComparer.Ordinal);
        animationsByName = animations.ToDictionary(a => a.Name, StringComparer.Ordinal);
        DefaultSkin = skinsByName.GetValueOrDefault(SkinData.DefaultName) ?? new SkinData(SkinData.DefaultName, slots.Length);
    }

    /// <summary>A skeleton with nothing in it, for asset names no table was registered under.</summary>
    internal static SkeletonData Empty(string name) => new(name, [], [], [], []);

    public string Name { get; }
    public IReadOnlyList<BoneData> Bones => bones;
    public IReadOnlyList<SlotData> Slots => slots;
    public IReadOnlyList<SkinData> Skins => skins;
    public IReadOnlyList<AnimationData> Animations => animations;

    /// <summary>The skin named "default": attachments every other skin falls back to.</summary>
    public SkinData DefaultSkin { get; }

    public BoneData? FindBone(string name) => bonesByName.GetValueOrDefault(name);
    public SlotData? FindSlot(string name) => slotsByName.GetValueOrDefault(name);
    public SkinData? FindSkin(string name) => skinsByName.GetValueOrDefault(name);
    public AnimationData? FindAnimation(string name) => animationsByName.GetValueOrDefault(name);

    public override string ToString() => Name;
}

/// <summary>A bone's set-up pose: position relative to its parent, rotation in degrees, drawn length.</summary>
public sealed class BoneData
{
    internal BoneData(int index, string name, BoneData? parent, float x, float y, float rotation, float length)
    {
        Index = index;
        Name = name;
        Parent = parent;
        X = x;
        Y = y;
        Rotation = rotation;
        Length = length;
    }

    public int Index { get; }
    public string Name { get; }
    public BoneData? Parent { get; }
    public float X { get; }
    public float Y { get; }
    public float Rotation { get; }
    public float Length { get; }
    public override string ToString() => Name;
}

/// <summary>A slot: a place on a bone where one attachment at a time is drawn, with its set-up colour.</summary>
public sealed class SlotData
{
    internal SlotData(int index, string name, BoneData bone, Color color, string? attachment)
    {
        Index = index;
        Name = name;
        Bone = bone;
        Color = color;
        AttachmentName = attachment;
    }

    public int Index { get; }
    public string Name { get; }
    public BoneData Bone { get; }
    /// <summary>Set-up colour.</summary>
    public Color Color { get; }
    /// <summary>The attachment shown in the set-up pose, or null for none.</summary>
    public string? AttachmentName { get; }
    public override string ToString() => Name;
}

/// <summary>A skin: for each slot the attachment names it holds, in authored order.</summary>
public sealed class SkinData
{
    public const string DefaultName = "default";
    static readonly string[] None = [];
    internal readonly string[][] attachments;

    internal SkinData(string name, int slotCount)
    {
        Name = name;
        attachments = new string[slotCount][];
        for (int i = 0; i < slotCount; i++) attachments[i] = None;
    }

    public string Name { get; }

    /// <summary>The attachment names of a slot, in the skin's order (empty when it holds none).</summary>
    public IReadOnlyList<string> AttachmentNames(SlotData slot) => attachments[slot.Index];

    public bool Holds(int slotIndex, string attachmentName) => Array.IndexOf(attachments[slotIndex], attachmentName) >= 0;

    public override string ToString() => Name;
}

/// <summary>A named event inside an animation: its time, and the integer it carries.</summary>
public sealed class SkeletonEvent
{
    internal SkeletonEvent(string name, float time, int intValue)
    {
        Name = name;
        Time = time;
        Int = intValue;
    }

    public string Name { get; }
    public float Time { get; }
    public int Int { get; }
    public override string ToString() => $"{Name} ({Int}) at {Time}";
}

/// <summary>An animation: its length, the events in time order, and optional bone keys for drawing.</summary>
public sealed class AnimationData
{
    internal AnimationData(string name, float duration, SkeletonEvent[] events, BoneTimeline[] timelines)
    {
        Name = name;
        Duration = duration;
        this.events = events;
        this.timelines = timelines;
    }

    internal readonly SkeletonEvent[] events;
    internal readonly BoneTimeline[] timelines;

    public string Name { get; }
    public float Duration { get; }
    public IReadOnlyList<SkeletonEvent> Events => events;
    public override string ToString() => Name;
}

/// <summary>
/// Keys of one bone: rotation (degrees) or translation (x, y), both added to the set-up pose; or, with
/// <see cref="Slot"/> set, the alpha of one slot (in A), so a part can fade or flash.
/// </summary>
internal sealed class BoneTimeline
{
    public readonly int Bone;
    public readonly bool Translate;
    public readonly int Slot = -1;
    public readonly float[] Times;
    public readonly float[] A;
    public readonly float[] B;

    public BoneTimeline(int bone, bool translate, float[] times, float[] a, float[] b)
    {
        Bone = bone;
        Translate = translate;
        Times = times;
        A = a;
        B = b;
    }

    /// <summary>Alpha keys of a slot.</summary>
    public BoneTimeline(int slot, float[] times, float[] alpha) : this(0, false, times, alpha, new float[alpha.Length]) => Slot = slot;

    /// <summary>The keyed values at <paramref name="time"/>: linear between keys, held before the first and after the last.</summary>
    public void Evaluate(float time, out float a, out float b)
    {
        var times = Times;
        int n = times.Length;
        if (time <= times[0]) { a = A[0]; b = B[0]; return; }
        if (time >= times[n - 1]) { a = A[n - 1]; b = B[n - 1]; return; }
        int i = 1;
        while (times[i] < time) i++;
        float t0 = times[i - 1], span = times[i] - t0;
        float f = span > 0f ? (time - t0) / span : 1f;
        a = A[i - 1] + (A[i] - A[i - 1]) * f;
        b = B[i - 1] + (B[i] - B[i - 1]) * f;
    }
}
