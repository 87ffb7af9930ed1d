using System.Numerics;
using Kavel.Engine;

namespace Kavel.Game;

/// <summary>
/// World 5's background manager on the "BackgroundManager" root: the disco train dances to the music.
/// On every new music beat the standing neons, neon sets, disco pods (5.1), slide neons (5.2), long neons
/// and laser lights change their colours and restart their animations in a pattern of odd, even, third
/// and sixth beats; a comet crosses the sky and comes round again at a new height. The beat counter
/// belongs to the music service; this manager only compares it once a frame and acts once per new value.
/// </summary>
public sealed class BackgroundManager5 : BackgroundManager
{
    /// <summary>Where the comet turns round (world x) and how far it is sent back to the right.</summary>
    public const float CometTurnX = -1500f, CometWrap = 13000f;

    public static readonly string[] SlideNeonStartColours =
        ["Short_Light_Green", "Short_Light_Blue", "Short_Light_Yellow", "Short_Light_Red"];

    public static readonly string[] NeonSetArms = ["Neon_Set_Arm_1", "Neon_Set_Arm_2", "Neon_Set_Arm_3", "Neon_Set_Arm_4", "Neon_Set_Arm_5"];

    static BackgroundManager5? bm5;

    public static BackgroundManager5? BM5 => bm5 == null ? null : bm5;

    public List<SkeletonAnimation> standingNeons = new(), neonSets = new(), discoPods = new(), longNeons = new(),
        laserStraightLights = new(), laserMovingLights = new(), slideNeons = new();
    public int neonNumber;
    public float cometSpeed = -220f;
    public Transform? comet;
    public Transform? cometPostionY;
    public int beatCountLast;
    public List<string> attachmentsForSlots = new(8);

    public Dictionary<string, string> slideNeonsOrder = new(StringComparer.Ordinal)
    {
        ["Short_Light_Green"] = "Short_Light_Blue", ["Short_Light_Blue"] = "Short_Light_Yellow",
        ["Short_Light_Yellow"] = "Short_Light_Red", ["Short_Light_Red"] = "Short_Light_Green",
    };

    public Dictionary<string, string> discoSetOrder1 = new(StringComparer.Ordinal)
        { ["Red"] = "Green", ["Green"] = "Blue", ["Blue"] = "Yellow", ["Yellow"] = "Red" };
    public Dictionary<string, string> discoSetOrder2 = new(StringComparer.Ordinal)
        { ["Red"] = "Blue", ["Green"] = "Yellow", ["Blue"] = "Red", ["Yellow"] = "Green" };
    public Dictionary<string, string> discoSetOrder3 = new(StringComparer.Ordinal)
        { ["Red"] = "Yellow", ["Green"] = "Red", ["Blue"] = "Green", ["Yellow"] = "Blue" };

    // The arms' new attachment names, made once per arm and colour: the sets change on every second beat.
    [NotCopied] readonly Dictionary<(string arm, string colour), string> armNames = new();

    protected override void Awake()
    {
        if (bm5 != null && !ReferenceEquals(bm5, this))
        {
            Destroy(GameObject);
            return;
        }
        DontDestroyOnLoad(GameObject);
        bm5 = this;
        GM.Instance?.SetMainObjectIfEmpty("Background", GameObject);
    }

    protected override void Start()
    {
        var standing = Transform.Find("Level/StandingNeons");
        if (standing is not null)
            foreach (var child in standing.Children)
            {
                var neon = child.GameObject.GetComponent<SkeletonAnimation>();
                if (neon is null) continue;
                standingNeons.Add(neon);
                neonNumber++;
                StartNeonAttachment(neon, neonNumber);
            }
        AddNeonsToList(neonSets, "Level/NeonSets");
        AddNeonsToList(longNeons, "Level/LongNeons");
        AddNeonsToList(laserStraightLights, "Level/LaserStraightLights");
        AddNeonsToList(laserMovingLights, "Level/LaserMovingLights");
        string level = Utils.CurrentLevel();
        if (level == "5.1") AddNeonsToList(discoPods, "Level/DiscoPods");
        if (level == "5.2")
        {
            AddNeonsToList(slideNeons, "Level/SlideNeons");
            // Four colours marching one neon per beat need a full round of each: eight at least.
            if (slideNeons.Count < 8) Log.Error($"Level 5.2 has {slideNeons.Count} slide neons under Level/SlideNeons; eight at least are needed");
            for (int i = 0; i < slideNeons.Count && i < 8; i++)
                slideNeons[i].Skeleton.SetAttachment("Short_Light", SlideNeonStartColours[i % 4]);
        }
        comet = Transform.Find("Level/Comet");
        cometPostionY = Transform.Find("Level/CometPositionY");
    }

    protected override void Update()
    {
        BeatChange(Utils.beatCount);
        CometMovement();
    }

    /// <summary>The skeleton of every child of <paramref name="path"/>, in child order.</summary>
    public void AddNeonsToList(List<SkeletonAnimation> list, string path)
    {
        var holder = Transform.Find(path);
        if (holder is null) return;
        foreach (var child in holder.Children)
            if (child.GameObject.GetComponent<SkeletonAnimation>() is { } skeleton) list.Add(skeleton);
    }

    /// <summary>Neighbouring standing neons start in successive colours of their skin.</summary>
    public void StartNeonAttachment(SkeletonAnimation neon, int number)
    {
        var names = neon.Skeleton.GetAttachmentNames("Standing_Neon", neon.Skeleton.DefaultSkin);
        if (names.Count == 0) return;
        neon.Skeleton.SetAttachment("Standing_Neon", names[number % names.Count]);
    }

    // ---- the beat -------------------------------------------------------------------------

    /// <summary>
    /// Acts once on each new beat count <paramref name="c"/>, read once a frame, so the value acted on is
    /// the value stored; beat 0 at the start is no new beat.
    /// </summary>
    public void BeatChange(int c)
    {
        if (c == beatCountLast) return;
        string level = Utils.CurrentLevel();
        foreach (var neon in standingNeons) RandomAttachment(neon, "Standing_Neon", c % 2);
        if (level == "5.1")
            foreach (var pod in discoPods) RandomAttachmentNotThisOne(pod, "Pod Color", null);
        if (level == "5.2")
            foreach (var neon in slideNeons) RandomSlideNeonAttachment(neon, "Short_Light", c % 2);
        if (c % 2 != 0)
            foreach (var neon in longNeons) RandomAttachmentNotThisOne(neon, "neon_long", null);
        else
        {
            foreach (var set in neonSets) RandomDiscoSetAttachment(set);
            foreach (var neon in longNeons) RandomAttachmentNotThisOne(neon, "neon_long", "long neon working");
            foreach (var light in laserStraightLights) RandomAttachmentNotThisOne(light, "Light_Color", "straight");
        }
        if (c % 3 == 0)
            foreach (var light in laserMovingLights) RandomAttachmentNotThisOne(light, "Light_Color", null);
        if (c % 6 == 0)
            foreach (var light in laserMovingLights) RandomAttachmentNotThisOne(light, "Light_Color", "moving");
        beatCountLast = c;
    }

    /// <summary>A standing neon: its working animation restarts on even beats, and it always changes colour.</summary>
    public void RandomAttachment(SkeletonAnimation neon, string slotName, int modulo)
    {
        if (modulo == 0) neon.AnimationState.SetAnimation(0, "standing neon working", true);
        RandomAttachmentNotThisOne(neon, slotName, null);
    }

    /// <summary>
    /// The slot takes another of its default skin's attachments at random, never the one it shows; then the
    /// animation, if one is named, starts looping. A slot whose current attachment is not among its skin's
    /// names, or that has no other name to take, keeps what it shows.
    /// </summary>
    public void RandomAttachmentNotThisOne(SkeletonAnimation neon, string slotName, string? animationName)
    {
        var skeleton = neon.Skeleton;
        var names = skeleton.GetAttachmentNames(slotName, skeleton.DefaultSkin);
        attachmentsForSlots.Clear();
        for (int i = 0; i < names.Count; i++) attachmentsForSlots.Add(names[i]);
        string? current = skeleton.FindSlot(slotName)?.AttachmentName;
        int at = current is null ? -1 : attachmentsForSlots.IndexOf(current);
        if (at >= 0 && attachmentsForSlots.Count > 1)
        {
            attachmentsForSlots.RemoveAt(at);
            skeleton.SetAttachment(slotName, attachmentsForSlots[Rng.Index(attachmentsForSlots.Count)]);
        }
        if (animationName is not null) neon.AnimationState.SetAnimation(0, animationName, true);
    }

    /// <summary>A slide neon steps one colour on (green, blue, yellow, red); its animation restarts on even beats.</summary>
    public void RandomSlideNeonAttachment(SkeletonAnimation neon, string slotName, int modulo)
    {
        if (modulo == 0) neon.AnimationState.SetAnimation(0, "short neon working", true);
        var current = neon.Skeleton.FindSlot(slotName)?.AttachmentName;
        if (current is not null && slideNeonsOrder.TryGetValue(current, out var next)) neon.Skeleton.SetAttachment(slotName, next);
    }

    /// <summary>All five arms of a neon set move on by the same 1 to 3 colours.</summary>
    public void RandomDiscoSetAttachment(SkeletonAnimation neonSet)
    {
        neonSet.AnimationState.SetAnimation(0, "neon set active", true);
        int r = Rng.RangeInclusive(0, 2);
        foreach (var arm in NeonSetArms)
        {
            var current = neonSet.Skeleton.FindSlot(arm)?.AttachmentName;
            if (current is null) continue;
            var colour = newAttachmentColor(ColourOf(current), r);
            if (colour.Length == 0) continue;
            if (!armNames.TryGetValue((arm, colour), out var name)) armNames[(arm, colour)] = name = arm + "_" + colour;
            neonSet.Skeleton.SetAttachment(arm, name);
        }
    }

    static readonly string[] Colours = ["Red", "Green", "Blue", "Yellow"];

    /// <summary>"Neon_Set_Arm_3_Blue": the colour is the fifth part of the name; "" when it names none of the four.</summary>
    static string ColourOf(string attachment)
    {
        var parts = attachment.AsSpan();
        for (int i = 0; i < 4; i++)
        {
            int cut = parts.IndexOf('_');
            if (cut < 0) return "";
            parts = parts[(cut + 1)..];
        }
        foreach (var colour in Colours)
            if (parts.SequenceEqual(colour)) return colour;
        return "";
    }

    /// <summary>The colour r + 1 steps on in the cycle red, green, blue, yellow; "" for a colour outside it.</summary>
    public string newAttachmentColor(string currentColor, int random)
    {
        var order = random == 0 ? discoSetOrder1 : random == 1 ? discoSetOrder2 : discoSetOrder3;
        return order.TryGetValue(currentColor, out var next) ? next : "";
    }

    // ---- the comet ------------------------------------------------------------------------

    /// <summary>The comet flies left; past the turn it starts again far to the right at a new height in its box.</summary>
    public void CometMovement()
    {
        if (comet is null) return;
        var p = comet.Position;
        if (p.X > CometTurnX) comet.Position = p + new Vector3(cometSpeed * Time.DeltaTime, 0f, 0f);
        else
        {
            float y = p.Y;
            if (cometPostionY is not null)
            {
                float half = cometPostionY.LocalScale.Y * 0.5f, middle = cometPostionY.Position.Y;
                y = Rng.Range(middle - half, middle + half);
            }
            comet.Position = new Vector3(p.X + CometWrap, y, p.Z);
        }
    }

    internal static void ResetClassValues() => bm5 = null;
}
