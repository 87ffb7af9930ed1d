using System.Numerics;
using Kavel.Engine;

namespace Kavel.Game;

/// <summary>
/// The hero: registers itself and its spear, dresses in the slot's skin, stands at the stage's anchor,
/// builds its full set of hit boxes from the drawn ones, keeps the skeleton's draw orders for both
/// facings, and once per frame resolves the contacts the physics step collected: the thrown spears'
/// first, then the hit boxes'.
/// </summary>
public sealed class Player : Behaviour
{
    /// <summary>Boxes that get a mirrored "L" copy, in this order.</summary>
    static readonly string[] MirroredBoxes = ["1_R", "2_R", "3_R", "4_R", "5_R", "7_R", "8_R", "10_R"];

    /// <summary>Boxes that get an enlarged near-death "B" copy, in this order (box 10 has none).</summary>
    static readonly string[] BiggerBoxes = ["1_R", "2_R", "3_R", "4_R", "5_R", "7_R", "8_R", "1_L", "2_L", "3_L", "4_L", "5_L", "7_L", "8_L"];

    /// <summary>The stages where the hero keeps the place it was created at.</summary>
    static readonly HashSet<string> UnplacedStages = ["5.2_5", "5.2_6"];

    public SkeletonAnimation? playerSkeleton;
    public SkeletonAnimation? playerSkeletonAlternate;
    public GameObject? alternateAnimation;

    public List<string> drawOrderFront =
    [
        "back", "front", "cloth", "left hand arm", "left hand palm", "left hand forearm", "thigh2", "calf2", "foot2", "ribbon2",
        "upper torso", "body_low_blood", "lower body2", "belt", "thigh", "calf", "foot", "neck", "head", "head_blood", "blood",
        "right hand arm", "chest", "right hand palm", "right hand forearm", "shoulders", "ribbon", "death kavel 3", "death kavel 2",
        "shoulders back", "death kavel 1", "power", "powercore",
    ];

    public List<string> drawOrderBack =
    [
        "right hand arm", "right hand palm", "right hand forearm", "thigh", "calf", "foot", "upper torso", "body_low_blood",
        "lower body2", "thigh2", "calf2", "foot2", "ribbon2", "ribbon", "belt", "neck", "head", "head_blood", "blood", "chest",
        "left hand arm", "left hand palm", "left hand forearm", "shoulders", "cloth", "front", "back", "death kavel 3",
        "death kavel 2", "shoulders back", "death kavel 1", "power", "powercore",
    ];

    public List<Slot> drawOrderFrontSlot = new();
    public List<Slot> drawOrderBackSlot = new();
    public List<GameObject> bullets = new();
    public List<GameObject> deathColliders = new();

    /// <summary>The slot's hero gender, which names the hero's front skin; "Male" for a new slot.</summary>
    public static string Gender => PM.Instance?.getPlayerGender() ?? PM.DefaultGender;

    /// <summary>Puts on the skin ("Male", "Female Back", ...) and its head, which the skin does not attach by itself.</summary>
    public static void WearSkin(Skeleton skeleton, string skin)
    {
        // Only a hero's skeleton has the head to put on (a god's skin is set the same way).
        if (!skeleton.SetSkin(skin) || skeleton.Data.FindSlot("head") is null) return;
        // Each skin's head carries the gender's look; the slot keeps the plain head until told.
        string head = "head " + skin.ToLowerInvariant();
        var heads = skeleton.GetAttachmentNames("head");
        for (int i = 0; i < heads.Count; i++)
            if (heads[i] == head)
            {
                skeleton.SetAttachment("head", head);
                return;
            }
    }

    protected override void Awake()
    {
        var gm = GM.Instance;
        if (gm is null)
        {
            Log.Error("The hero was created without a game state to register in");
            return;
        }
        gm.SetMainObjectOverwriting("Player", GameObject);
        var kavel = Transform.Find("KavelFollower/Kavel");
        if (kavel is null) Log.Error($"{GameObject.Path} has no KavelFollower/Kavel");
        else gm.SetMainObjectOverwriting("Kavel", kavel.GameObject);
    }

    protected override void Start()
    {
        GameObject.Name = "Player";
        playerSkeleton = GetComponent<SkeletonAnimation>();
        if (playerSkeleton is not null) WearSkin(playerSkeleton.Skeleton, Gender);

        if (Utils.CurrentLevel() == "1.2" && alternateAnimation is not null) CreateAlternateAnimation();

        playerSkeleton?.AnimationState.SetAnimation(0, "level start", false);

        if (!UnplacedStages.Contains(Utils.CurrentLevelStage())) PlaceAtStageAnchor();

        CreateColliders();
        CreateDrawOrderList();
        if (Transform.FindChild("Head") is { } head) CollectHeadArt(head);
    }

    void CreateAlternateAnimation()
    {
        var alternate = Instantiate(alternateAnimation!, Transform);
        alternate.Name = "AlternateAnimation";
        var at = Transform.FindChild("AlternateAnimationPosition");
        if (at is not null) alternate.Transform.LocalPosition = at.LocalPosition;
        playerSkeletonAlternate = alternate.GetComponent<SkeletonAnimation>();
        alternate.SetActive(true);
        playerSkeletonAlternate?.Skeleton.SetSkin(Gender);
        alternate.SetActive(false);
    }

    void PlaceAtStageAnchor()
    {
        string path = Utils.CurrentLevel() + "/Player" + (GM.Current?.getStageId() ?? 0);
        var points = Utils.StartPointsAtStage ?? GameObject.Find("StartPointsAtStage");
        var anchor = points?.Transform.Find(path);
        if (anchor is null)
        {
            Log.Error($"No hero anchor '{path}' under StartPointsAtStage; the hero stays where it was made");
            return;
        }
        Transform.SetPositionAndRotation(anchor.Position, anchor.Rotation);
    }

    public void CreateColliders()
    {
        foreach (var name in MirroredBoxes) CreateMirroredColliders(name);
        foreach (var name in BiggerBoxes) CreateBiggerColliders(name);
        AddDeathColliders();
    }

    Transform? KillColliders => Transform.FindChild("KillColliders");

    /// <summary>A copy of the box facing the other way: the source's local position mirrored in x.</summary>
    public void CreateMirroredColliders(string baseColliderName)
    {
        var boxes = KillColliders;
        var source = boxes?.FindChild(baseColliderName);
        if (boxes is null || source is null) return;
        var copy = Instantiate(source.GameObject, boxes);
        var p = source.LocalPosition;
        copy.Transform.LocalPosition = new Vector3(-p.X, p.Y, p.Z);
        copy.Transform.LocalRotation = source.LocalRotation;
        copy.Transform.LocalScale = source.LocalScale;
        copy.Name = baseColliderName.Split('_')[0] + "_L";
    }

    /// <summary>An enlarged copy of the box that only marks an enemy as having come near.</summary>
    public void CreateBiggerColliders(string baseColliderName)
    {
        var boxes = KillColliders;
        var source = boxes?.FindChild(baseColliderName);
        if (boxes is null || source is null) return;
        var copy = Instantiate(source.GameObject, boxes);
        copy.Transform.LocalPosition = source.LocalPosition;
        copy.Transform.LocalRotation = source.LocalRotation;
        var s = source.LocalScale;
        copy.Transform.LocalScale = new Vector3(s.X * 3.5f, s.Y * 3.5f, s.Z * 1.5f);
        copy.Name = baseColliderName + "_B";
        var box = copy.GetComponent<DeathCollider>();
        if (box is not null) box.nearDeathCollider = true;
    }

    public void AddDeathColliders()
    {
        deathColliders.Clear();
        var boxes = KillColliders;
        if (boxes is null) return;
        foreach (var child in boxes.Children) deathColliders.Add(child.GameObject);
    }

    public void CreateDrawOrderList()
    {
        drawOrderFrontSlot.Clear();
        drawOrderBackSlot.Clear();
        if (playerSkeleton is null) return;
        var skeleton = playerSkeleton.Skeleton;
        foreach (var name in drawOrderFront)
            if (skeleton.FindSlot(name) is { } slot) drawOrderFrontSlot.Add(slot);
        foreach (var name in drawOrderBack)
            if (skeleton.FindSlot(name) is { } slot) drawOrderBackSlot.Add(slot);
    }

    /// <summary>
    /// Moves the hero's body to a sorting layer and order (the stage change draws it over the scenery),
    /// with the art that rides its head (helmet and horns) kept just over it as drawn in the template.
    /// </summary>
    public void SetBodySorting(string layer, int order)
    {
        var body = GetComponent<Renderer>();
        if (body is null) return;
        int shift = order - body.SortingOrder;
        body.SortingLayerName = layer;
        body.SortingOrder = order;
        var head = Transform.FindChild("Head");
        if (head is null) return;
        CollectHeadArt(head);
        foreach (var art in headArt)
        {
            art.SortingLayerName = layer;
            art.SortingOrder += shift;
        }
    }

    /// <summary>The renderers under the head, gathered again each time (art may come and go); first at the start, so that the list has its room before play.</summary>
    [NotCopied] readonly List<Renderer> headArt = new();

    void CollectHeadArt(Transform head)
    {
        headArt.Clear();
        head.GameObject.GetComponentsInChildren(headArt, includeInactive: true);
    }

    /// <summary>Who has the hit boxes switched off (the orb, the rain, death, a boss); they come back on when none is left.</summary>
    [NotCopied] readonly HashSet<string> killCollidersOff = new(StringComparer.Ordinal);

    /// <summary>The owners that have the hit boxes off at the moment.</summary>
    public IReadOnlyCollection<string> KillCollidersOffReasons => killCollidersOff;

    /// <summary>
    /// Switches the hit boxes off for <paramref name="reason"/>, or takes that reason back; they are on
    /// only while no owner keeps them off, so the orb's end cannot revive a hero the rain or death holds.
    /// Boxes 10 and 11 and their copies always stay on.
    /// </summary>
    public void ActivateKillColliders(bool isActivated, string reason = "")
    {
        if (isActivated) killCollidersOff.Remove(reason);
        else killCollidersOff.Add(reason);
        bool on = killCollidersOff.Count == 0;
        var boxes = KillColliders;
        if (boxes is null) return;
        var children = boxes.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            var name = child.GameObject.Name.AsSpan();
            int cut = name.IndexOf('_');
            var number = cut < 0 ? name : name[..cut];
            if (number is "10" or "11") continue;
            var collider = child.GameObject.GetComponent<Collider2D>();
            if (collider is not null) collider.Enabled = on;
        }
    }

    protected override void Update() => ExecuteCollisions();

    /// <summary>
    /// The spears first, so a spear that kills an enemy this frame is resolved before that enemy's
    /// contact with the hero. Destroyed entries stay in the lists and are skipped.
    /// </summary>
    public void ExecuteCollisions()
    {
        for (int i = 0; i < bullets.Count; i++)
        {
            var spear = bullets[i];
            if (spear == null) continue;
            spear.GetComponent<BulletCollision>()?.ExecuteHitCollision();
        }
        for (int i = 0; i < deathColliders.Count; i++)
        {
            var box = deathColliders[i];
            if (box == null) continue;
            box.GetComponent<DeathCollider>()?.ExecuteDeathCollision();
        }
    }

    /// <summary>A thrown spear kept for use again leaves the list, as a destroyed one would be skipped.</summary>
    public void ForgetBullet(GameObject spear) => bullets.Remove(spear);
}
