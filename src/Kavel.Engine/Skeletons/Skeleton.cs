using System.Numerics;

namespace Kavel.Engine;

/// <summary>
/// The posed instance of a skeleton table: bones with their current local pose, slots with colour and
/// attachment, the current skin, the draw order and a tint for the whole skeleton. Bone world values
/// are in skeleton space (the owning object's local space) and are worked out when first read after a
/// change. Names that the table does not hold are logged once per skeleton and name and change nothing.
///
/// For drawing: walk <see cref="DrawOrder"/>; each slot with an attachment is a shape along its bone
/// (from the bone's world position, at its world rotation, over the bone's length), tinted by the slot
/// colour times <see cref="Color"/>, placed in the world by the owner's transform (which also mirrors).
/// </summary>
public sealed class Skeleton
{
    readonly Bone[] bones;
    readonly Slot[] slots;
    readonly List<Slot> drawOrder;
    HashSet<(string kind, string name)>? reported;
    internal bool worldDirty = true;

    internal Skeleton(SkeletonData data, SkeletonAnimation? owner)
    {
        Data = data;
        Owner = owner;
        bones = new Bone[data.bones.Length];
        for (int i = 0; i < bones.Length; i++)
        {
            var bd = data.bones[i];
            bones[i] = new Bone(this, bd, bd.Parent is null ? null : bones[bd.Parent.Index]);
        }
        slots = new Slot[data.slots.Length];
        for (int i = 0; i < slots.Length; i++) slots[i] = new Slot(this, data.slots[i], bones[data.slots[i].Bone.Index]);
        drawOrder = new List<Slot>(slots);
        SetSlotsToSetupPose();
    }

    public SkeletonData Data { get; }

    /// <summary>The component this skeleton belongs to (null for a free-standing one).</summary>
    public SkeletonAnimation? Owner { get; }

    public IReadOnlyList<Bone> Bones => bones;
    public IReadOnlyList<Slot> Slots => slots;

    /// <summary>Slots in drawing order, first drawn first.</summary>
    public IReadOnlyList<Slot> DrawOrder => drawOrder;

    public Bone? RootBone => bones.Length > 0 ? bones[0] : null;

    /// <summary>The current skin; null until one is set (attachments then come from the default skin).</summary>
    public SkinData? Skin { get; private set; }

    public SkinData DefaultSkin => Data.DefaultSkin;

    // ---- tint -------------------------------------------------------------------------------

    public float R { get; set; } = 1f;
    public float G { get; set; } = 1f;
    public float B { get; set; } = 1f;
    /// <summary>Alpha of the whole skeleton (0 hides it).</summary>
    public float A { get; set; } = 1f;

    public Color Color
    {
        get => new(R, G, B, A);
        set { R = value.R; G = value.G; B = value.B; A = value.A; }
    }

    // ---- lookups ----------------------------------------------------------------------------

    /// <summary>The bone of that name; an unknown name is logged once and gives null.</summary>
    public Bone? FindBone(string name)
    {
        var data = Data.FindBone(name);
        if (data is not null) return bones[data.Index];
        Report("bone", name);
        return null;
    }

    /// <summary>The slot of that name; an unknown name is logged once and gives null.</summary>
    public Slot? FindSlot(string name)
    {
        var data = Data.FindSlot(name);
        if (data is not null) return slots[data.Index];
        Report("slot", name);
        return null;
    }

    // ---- skins and attachments --------------------------------------------------------------

    /// <summary>Makes the named skin current; an unknown name is logged once and keeps the skin as it was.</summary>
    public bool SetSkin(string name)
    {
        var skin = Data.FindSkin(name);
        if (skin is null)
        {
            Report("skin", name);
            return false;
        }
        Skin = skin;
        return true;
    }

    /// <summary>
    /// Shows the named attachment in a slot, taken from the current skin or else the default skin;
    /// null clears the slot. A name neither skin holds for the slot is logged once and changes nothing.
    /// </summary>
    public bool SetAttachment(string slotName, string? attachmentName)
    {
        var slot = FindSlot(slotName);
        return slot is not null && slot.SetAttachment(attachmentName);
    }

    /// <summary>The attachment names a skin (the current one when not given) holds for a slot, in the skin's order.</summary>
    public IReadOnlyList<string> GetAttachmentNames(string slotName, SkinData? skin = null)
    {
        var slot = FindSlot(slotName);
        if (slot is null) return [];
        return (skin ?? Skin ?? DefaultSkin).AttachmentNames(slot.Data);
    }

    internal bool HoldsAttachment(int slotIndex, string attachmentName) =>
        (Skin is not null && Skin.Holds(slotIndex, attachmentName)) || DefaultSkin.Holds(slotIndex, attachmentName);

    // ---- set-up pose ------------------------------------------------------------------------

    public void SetToSetupPose()
    {
        SetBonesToSetupPose();
        SetSlotsToSetupPose();
    }

    public void SetBonesToSetupPose()
    {
        foreach (var bone in bones) bone.SetToSetupPose();
    }

    /// <summary>Slot colours and attachments back to the set-up pose, and the draw order back to the table's.</summary>
    public void SetSlotsToSetupPose()
    {
        drawOrder.Clear();
        drawOrder.AddRange(slots);
        foreach (var slot in slots) slot.SetToSetupPose();
    }

    // ---- draw order -------------------------------------------------------------------------

    /// <summary>Replaces the draw order by these slots, first drawn first; slots not listed are not drawn.</summary>
    public void SetDrawOrder(IEnumerable<Slot> order)
    {
        drawOrder.Clear();
        foreach (var slot in order)
            if (slot is not null && slot.Skeleton == this) drawOrder.Add(slot);
    }

    /// <summary>Replaces the draw order by the slots of these names; unknown names are logged once and left out.</summary>
    public void SetDrawOrder(IReadOnlyList<string> slotNames)
    {
        drawOrder.Clear();
        for (int i = 0; i < slotNames.Count; i++)
        {
            var slot = FindSlot(slotNames[i]);
            if (slot is not null) drawOrder.Add(slot);
        }
    }

    // ---- world pose -------------------------------------------------------------------------

    /// <summary>Works out every bone's skeleton-space position and rotation from the local poses.</summary>
    public void UpdateWorldTransform()
    {
        for (int i = 0; i < bones.Length; i++) bones[i].UpdateWorld();
        worldDirty = false;
        worldVersion++;
    }

    /// <summary>Counts the world poses worked out: a follower that saw this one has nothing new to follow.</summary>
    internal int worldVersion;

    /// <summary>The followers bound to this skeleton, told when its pose changes (see <see cref="MarkWorldDirty"/>).</summary>
    internal readonly List<BoneFollower> followers = new(0);

    /// <summary>A bone's pose changed: the world pose is worked out again when asked, and the followers look.</summary>
    internal void MarkWorldDirty()
    {
        if (worldDirty) return;
        worldDirty = true;
        if (followers.Count > 0) SkeletonSystem.PoseChanged(this);
    }

    internal void EnsureWorld()
    {
        if (worldDirty) UpdateWorldTransform();
    }

    // ---- reports ----------------------------------------------------------------------------

    /// <summary>Logs an unknown name once per skeleton, kind and name.</summary>
    internal void Report(string kind, string name)
    {
        reported ??= new HashSet<(string, string)>();
        if (!reported.Add((kind, name))) return;
        Log.Error($"Skeleton \"{Data.Name}\"{Owner?.WhereForLog} has no {kind} \"{name}\"");
    }

    public override string ToString() => Data.Name;
}

/// <summary>A bone of a skeleton: local pose (relative to its parent) and the derived skeleton-space pose.</summary>
public sealed class Bone
{
    float x, y, rotation;
    float worldX, worldY, worldRotation;

    internal Bone(Skeleton skeleton, BoneData data, Bone? parent)
    {
        Skeleton = skeleton;
        Data = data;
        Parent = parent;
        SetToSetupPose();
    }

    public Skeleton Skeleton { get; }
    public BoneData Data { get; }
    public Bone? Parent { get; }
    public string Name => Data.Name;

    public float X
    {
        get => x;
        set { x = value; Skeleton.MarkWorldDirty(); }
    }

    public float Y
    {
        get => y;
        set { y = value; Skeleton.MarkWorldDirty(); }
    }

    /// <summary>Local rotation in degrees, relative to the parent bone.</summary>
    public float Rotation
    {
        get => rotation;
        set { rotation = value; Skeleton.MarkWorldDirty(); }
    }

    /// <summary>Position in skeleton space (the owning object's local space, before its scale and mirroring).</summary>
    public float WorldX
    {
        get { Skeleton.EnsureWorld(); return worldX; }
    }

    public float WorldY
    {
        get { Skeleton.EnsureWorld(); return worldY; }
    }

    /// <summary>Rotation in skeleton space, degrees.</summary>
    public float WorldRotation
    {
        get { Skeleton.EnsureWorld(); return worldRotation; }
    }

    /// <summary>Where the bone is in the game world, through the owning object's transform.</summary>
    public Vector3 GetWorldPosition()
    {
        var local = new Vector3(WorldX, WorldY, 0f);
        var owner = Skeleton.Owner;
        return owner is not null && owner ? owner.Transform.TransformPoint(local) : local;
    }

    /// <summary>The skeleton-space end of the bone (its start plus its length along its rotation), for drawing.</summary>
    public Vector2 GetTip()
    {
        Skeleton.EnsureWorld();
        float r = worldRotation * (MathF.PI / 180f);
        return new Vector2(worldX + MathF.Cos(r) * Data.Length, worldY + MathF.Sin(r) * Data.Length);
    }

    public void SetToSetupPose()
    {
        x = Data.X;
        y = Data.Y;
        rotation = Data.Rotation;
        Skeleton.MarkWorldDirty();
    }

    /// <summary>Sets the pose from an animation key without going through the setters' bookkeeping.</summary>
    internal void Pose(float px, float py, float protation)
    {
        x = px;
        y = py;
        rotation = protation;
    }

    internal void UpdateWorld()
    {
        if (Parent is null)
        {
            worldX = x;
            worldY = y;
            worldRotation = rotation;
            return;
        }
        // Parents come before children in the table, so the parent's values are fresh here.
        float r = Parent.worldRotation * (MathF.PI / 180f);
        float cos = MathF.Cos(r), sin = MathF.Sin(r);
        worldX = Parent.worldX + cos * x - sin * y;
        worldY = Parent.worldY + sin * x + cos * y;
        worldRotation = Parent.worldRotation + rotation;
    }

    public override string ToString() => Name;
}

/// <summary>A slot of a skeleton: its colour and the attachment it shows.</summary>
public sealed class Slot
{
    internal Slot(Skeleton skeleton, SlotData data, Bone bone)
    {
        Skeleton = skeleton;
        Data = data;
        Bone = bone;
    }

    public Skeleton Skeleton { get; }
    public SlotData Data { get; }
    public Bone Bone { get; }
    public string Name => Data.Name;

    public float R { get; set; } = 1f;
    public float G { get; set; } = 1f;
    public float B { get; set; } = 1f;
    public float A { get; set; } = 1f;

    public Color Color
    {
        get => new(R, G, B, A);
        set { R = value.R; G = value.G; B = value.B; A = value.A; }
    }

    /// <summary>Sets red, green and blue, keeping alpha.</summary>
    public void SetColor(float r, float g, float b)
    {
        R = r;
        G = g;
        B = b;
    }

    /// <summary>The name of the attachment shown, or null when the slot is empty.</summary>
    public string? AttachmentName { get; private set; }

    /// <summary>Shows an attachment held by the current or the default skin; null empties the slot.</summary>
    public bool SetAttachment(string? attachmentName)
    {
        if (attachmentName is null)
        {
            AttachmentName = null;
            return true;
        }
        if (!Skeleton.HoldsAttachment(Data.Index, attachmentName))
        {
            Skeleton.Report($"attachment for the slot \"{Name}\" named", attachmentName);
            return false;
        }
        AttachmentName = attachmentName;
        return true;
    }

    public void ClearAttachment() => AttachmentName = null;

    /// <summary>Set-up colour, and the set-up attachment when the current or default skin holds it.</summary>
    public void SetToSetupPose()
    {
        Color = Data.Color;
        var setup = Data.AttachmentName;
        AttachmentName = setup is not null && Skeleton.HoldsAttachment(Data.Index, setup) ? setup : null;
    }

    public override string ToString() => Name;
}
