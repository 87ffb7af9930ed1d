using Kavel.Engine;

namespace Kavel.Game;

/// <summary>
/// The neon signs of the DJ train's claws, booth and side turrets: on each music beat the boss asks every
/// part to light another neon in each of its sign slots, never the one it shows while another is there.
/// </summary>
public sealed class NeonAttachmentManager : Behaviour
{
    public static readonly string[] ClawSlots = ["Neon1", "Neon2", "Neon3"];
    public static readonly string[] TurretSlots = ["Turret_Neon", "Turret_Neon2"];
    public static readonly string[] BoothSlots = ["neon1", "neon2", "neon3", "neon4"];

    public bool isClaw, isLaser, isBooth;
    public SkeletonAnimation? neonSkeleton;

    [NotCopied] readonly List<string> candidates = new(8);

    protected override void Start() => neonSkeleton = GetComponent<SkeletonAnimation>();

    /// <summary>Every sign slot of the part takes another of its neons.</summary>
    public void RandomAttachments()
    {
        neonSkeleton ??= GetComponent<SkeletonAnimation>();
        if (neonSkeleton is null) return;
        var slots = isClaw ? ClawSlots : isLaser ? TurretSlots : isBooth ? BoothSlots : null;
        if (slots is null) return;
        foreach (var slot in slots) RandomAttachmentNotThisOne(slot);
    }

    /// <summary>
    /// Another of the skin's attachments for the slot, chosen at random: a side turret's current skin,
    /// the default skin otherwise. A slot whose current attachment the skin does not list, or that has no
    /// other, keeps what it shows.
    /// </summary>
    public void RandomAttachmentNotThisOne(string slotName)
    {
        var skeleton = neonSkeleton!.Skeleton;
        var skin = isLaser ? skeleton.Skin ?? skeleton.DefaultSkin : skeleton.DefaultSkin;
        var names = skeleton.GetAttachmentNames(slotName, skin);
        candidates.Clear();
        for (int i = 0; i < names.Count; i++) candidates.Add(names[i]);
        var current = skeleton.FindSlot(slotName)?.AttachmentName;
        int at = current is null ? -1 : candidates.IndexOf(current);
        if (at < 0 || candidates.Count < 2) return;
        candidates.RemoveAt(at);
        skeleton.SetAttachment(slotName, candidates[Rng.Index(candidates.Count)]);
    }
}
