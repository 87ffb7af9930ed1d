namespace Kavel.Engine;

/// <summary>
/// Writes a skeleton table in code, as an editor would have exported it:
/// <code>
/// new SkeletonBuilder("Pinguin")
///     .Bone("root")
///     .Bone("body", "root", y: 40, rotation: 90, length: 60)
///     .Slot("body", "body", attachment: "body")
///     .Skin("default", s => s.Add("beard", "beard 1", "beard 2"))
///     .Animation("walking", 1f, a => a.Event(0.5f, "step").Rotate("body", (0f, 0f), (0.5f, 8f), (1f, 0f)))
///     .Build();
/// </code>
/// Bones come parent first. A slot's set-up attachment is added to the default skin when that skin does
/// not list it. Mistakes in a table (an unknown parent, bone or slot, a repeated name, an event outside
/// the animation) are logged and the faulty line is left out; the rest of the table still builds.
/// </summary>
public sealed partial class SkeletonBuilder(string name)
{
    readonly List<BoneData> bones = new();
    readonly List<SlotData> slots = new();
    readonly List<(string name, List<(string slot, string[] names)> entries)> skins = new();
    readonly List<(string name, float duration, Action<AnimationBuilder>? build)> animations = new();

    public string Name { get; } = name;

    public SkeletonBuilder Bone(string boneName, string? parent = null, float x = 0f, float y = 0f, float rotation = 0f, float length = 0f)
    {
        if (bones.Exists(b => b.Name == boneName)) return Fault($"the bone \"{boneName}\" is listed twice");
        BoneData? parentData = null;
        if (parent is not null)
        {
            parentData = bones.Find(b => b.Name == parent);
            if (parentData is null) return Fault($"the bone \"{boneName}\" names the parent \"{parent}\", which is not listed before it");
        }
        else if (bones.Count > 0) return Fault($"the bone \"{boneName}\" has no parent; only the first bone is the root");
        bones.Add(new BoneData(bones.Count, boneName, parentData, x, y, rotation, length));
        return this;
    }

    /// <param name="color">The set-up colour; white when not given.</param>
    public SkeletonBuilder Slot(string slotName, string bone, string? attachment = null, Color? color = null)
    {
        if (slots.Exists(s => s.Name == slotName)) return Fault($"the slot \"{slotName}\" is listed twice");
        var boneData = bones.Find(b => b.Name == bone);
        if (boneData is null) return Fault($"the slot \"{slotName}\" names the unknown bone \"{bone}\"");
        slots.Add(new SlotData(slots.Count, slotName, boneData, color ?? Color.White, attachment));
        return this;
    }

    public SkeletonBuilder Skin(string skinName, Action<SkinBuilder> build)
    {
        if (skins.Exists(s => s.name == skinName)) return Fault($"the skin \"{skinName}\" is listed twice");
        var skin = new SkinBuilder();
        build(skin);
        skins.Add((skinName, skin.entries));
        return this;
    }

    public SkeletonBuilder Animation(string animationName, float duration, Action<AnimationBuilder>? build = null)
    {
        if (animations.Exists(a => a.name == animationName)) return Fault($"the animation \"{animationName}\" is listed twice");
        if (!(duration >= 0f) || float.IsInfinity(duration)) return Fault($"the animation \"{animationName}\" has the length {duration}");
        animations.Add((animationName, duration, build));
        return this;
    }

    public SkeletonData Build()
    {
        var slotArray = slots.ToArray();
        var skinList = new List<SkinData>();
        foreach (var (skinName, entries) in skins)
        {
            var skin = new SkinData(skinName, slotArray.Length);
            foreach (var (slotName, names) in entries)
            {
                var slot = slots.Find(s => s.Name == slotName);
                if (slot is null) { Fault($"the skin \"{skinName}\" names the unknown slot \"{slotName}\""); continue; }
                skin.attachments[slot.Index] = [.. skin.attachments[slot.Index], .. names.Distinct()];
            }
            skinList.Add(skin);
        }
        var defaultSkin = skinList.Find(s => s.Name == SkinData.DefaultName);
        if (defaultSkin is null && slotArray.Any(s => s.AttachmentName is not null))
        {
            defaultSkin = new SkinData(SkinData.DefaultName, slotArray.Length);
            skinList.Insert(0, defaultSkin);
        }
        foreach (var slot in slotArray)
        {
            if (slot.AttachmentName is null || defaultSkin!.Holds(slot.Index, slot.AttachmentName)) continue;
            defaultSkin.attachments[slot.Index] = [.. defaultSkin.attachments[slot.Index], slot.AttachmentName];
        }

        var animationArray = new List<AnimationData>();
        foreach (var (animationName, duration, build) in animations)
        {
            var a = new AnimationBuilder(this, animationName, duration);
            build?.Invoke(a);
            animationArray.Add(a.Build());
        }
        return WithShapes(new SkeletonData(Name, bones.ToArray(), slotArray, skinList.ToArray(), animationArray.ToArray()));
    }

    internal SkeletonBuilder Fault(string what)
    {
        Log.Error($"Skeleton table \"{Name}\": {what}; left out");
        return this;
    }

    internal BoneData? FindBone(string boneName) => bones.Find(b => b.Name == boneName);

    internal SlotData? FindSlot(string slotName) => slots.Find(s => s.Name == slotName);
}

public sealed class SkinBuilder
{
    internal readonly List<(string slot, string[] names)> entries = new();

    /// <summary>The attachments this skin holds for a slot, in the order they are listed.</summary>
    public SkinBuilder Add(string slot, params string[] attachmentNames)
    {
        entries.Add((slot, attachmentNames));
        return this;
    }
}

public sealed class AnimationBuilder
{
    readonly SkeletonBuilder owner;
    readonly string name;
    readonly float duration;
    readonly List<SkeletonEvent> events = new();
    readonly List<BoneTimeline> timelines = new();

    internal AnimationBuilder(SkeletonBuilder owner, string name, float duration)
    {
        this.owner = owner;
        this.name = name;
        this.duration = duration;
    }

    /// <summary>An event at <paramref name="time"/> seconds (0 to the length) carrying <paramref name="intValue"/>.</summary>
    public AnimationBuilder Event(float time, string eventName, int intValue = 0)
    {
        if (!(time >= 0f && time <= duration)) owner.Fault($"the event \"{eventName}\" of \"{name}\" lies at {time}, outside 0 to {duration}");
        else events.Add(new SkeletonEvent(eventName, time, intValue));
        return this;
    }

    /// <summary>Rotation keys of a bone, degrees added to its set-up rotation.</summary>
    public AnimationBuilder Rotate(string bone, params (float time, float degrees)[] keys) =>
        Keys(bone, false, keys.Select(k => (k.time, k.degrees, 0f)).ToArray());

    /// <summary>Translation keys of a bone, added to its set-up position.</summary>
    public AnimationBuilder Translate(string bone, params (float time, float x, float y)[] keys) => Keys(bone, true, keys);

    /// <summary>Alpha keys of a slot (0 to 1), multiplied into its colour while the animation plays, linear between keys.</summary>
    public AnimationBuilder Alpha(string slot, params (float time, float alpha)[] keys)
    {
        var slotData = owner.FindSlot(slot);
        if (slotData is null) { owner.Fault($"the animation \"{name}\" keys the unknown slot \"{slot}\""); return this; }
        if (keys.Length == 0) return this;
        var sorted = keys.OrderBy(k => k.time).ToArray();
        timelines.Add(new BoneTimeline(slotData.Index, sorted.Select(k => k.time).ToArray(), sorted.Select(k => k.alpha).ToArray()));
        return this;
    }

    AnimationBuilder Keys(string bone, bool translate, (float time, float a, float b)[] keys)
    {
        var boneData = owner.FindBone(bone);
        if (boneData is null) { owner.Fault($"the animation \"{name}\" keys the unknown bone \"{bone}\""); return this; }
        if (keys.Length == 0) return this;
        var sorted = keys.OrderBy(k => k.time).ToArray();
        timelines.Add(new BoneTimeline(boneData.Index, translate,
            sorted.Select(k => k.time).ToArray(), sorted.Select(k => k.a).ToArray(), sorted.Select(k => k.b).ToArray()));
        return this;
    }

    // Stable by time, so events at one moment fire in the order they were written.
    internal AnimationData Build() => new(name, duration, events.OrderBy(e => e.Time).ToArray(), timelines.ToArray());
}
