using Kavel.Engine;

namespace Kavel.Game;

/// <summary>
/// The penguin viking, in the role its stage gives it: a steersman rides a boat or balloon and tells
/// it when hit; a harpoon-gun operator walks to the stage's gun and starts it (one per side); a fisher
/// carries a fish across the stage and throws it at the hero's head as it passes him.
/// </summary>
public sealed class PinguinViking : Enemy
{
    public const string Steersman = "steersman";
    public const string HarpoonGunOperator = "harpoonGunOperator";
    public const string FisherPinguin = "fisherPinguin";
    public const string CarriedFish = "FishPosition/FishAlone_F";

    public bool isHit;
    public GameObject? fish;
    /// <summary>The role: "steersman", "harpoonGunOperator" or "fisherPinguin"; empty on a stage without one.</summary>
    public string type = "";
    public Dictionary<string, string> types = new(StringComparer.Ordinal);
    /// <summary>"falling" (off a wall or a balloon) or "normal" (where it is).</summary>
    public string deathType = "normal";
    public bool fishReleased;
    public bool inBalloon;
    public HarpoonGun? associatedHarpoonGun;
    public Transform? dropFishPosition;

    static readonly (string stage, string role)[] Roles =
    [
        ("1.2_2", Steersman), ("1.2_3", HarpoonGunOperator), ("1.2_4", FisherPinguin), ("2.1_5", Steersman),
        ("2.2_2", Steersman), ("2.2_3", Steersman), ("3.2_1", HarpoonGunOperator), ("3.2_3", HarpoonGunOperator),
        ("4.1_1", Steersman), ("4.1_2", HarpoonGunOperator), ("4.1_4", HarpoonGunOperator), ("4.1_5", Steersman),
        ("4.2_1", Steersman), ("5.2_1", FisherPinguin), ("6.1_1", Steersman), ("6.1_3", FisherPinguin),
        ("6.1_4", Steersman), ("6.1_5", Steersman),
    ];

    static readonly HashSet<string> FallingStages = ["1.2_4", "3.2_1", "3.2_3", "4.1_1", "4.1_2", "4.1_4", "4.1_5", "5.2_1", "6.1_1", "6.1_3"];

    /// <summary>The role a penguin takes on a level-stage key, or empty.</summary>
    public static string RoleOn(string levelStage)
    {
        foreach (var (stage, role) in Roles)
            if (stage == levelStage) return role;
        return "";
    }

    /// <summary>A fisher walks this far across the stage in its 7 s.</summary>
    public const float FisherWalk = 1488f;

    protected override void Start()
    {
        enemy = GameObject;
        SetSkeletonAnimations(false);
        SetSkin();
        RandomAttachment("helmet", false);
        RandomAttachment("eyes", false);
        types.Clear();
        foreach (var (stage, role) in Roles) types[stage] = role;
        string levelStage = Utils.CurrentLevelStage();
        type = types.TryGetValue(levelStage, out var r) ? r : "";
        deathType = FallingStages.Contains(levelStage) ? "falling" : "normal";
        DisableBones();
        NoteStage();
        // A carried fish that this penguin will never throw would hold the stage for ever (switched-off
        // enemies count as alive), so only a fisher keeps its fish.
        if (type != FisherPinguin && Transform.Find(CarriedFish) is { } unused) Destroy(unused.GameObject);

        switch (type)
        {
            case Steersman:
                SetBoth("shield", "shield");
                SetBoth("weapon", "weapon skins/kavel");
                if (enemySkeleton is not null) enemySkeleton.AnimationState.SetAnimation(0, "walking", true).TrackTime = Rng.Range(0f, 0.5f);
                SetSortingOrder();
                break;
            case HarpoonGunOperator:
                if (!StartOperator(levelStage)) return;
                break;
            case FisherPinguin:
                StartFisher();
                break;
        }
        if (levelStage == "4.1_2" && GetComponent<MeshRenderer>() is { } renderer)
        {
            renderer.SortingLayerName = "Background";
            renderer.SortingOrder = 69;
        }
    }

    void SetBoth(string slot, string? attachment) => SetAttachmentOnBoth(slot, attachment);

    void ClearHands()
    {
        SetBoth("shield", null);
        SetBoth("weapon", null);
        SetBoth("bone9", null);
    }

    /// <summary>One operator per side: a second one goes at once. False when this one went.</summary>
    bool StartOperator(string levelStage)
    {
        var gm = GM.Current;
        bool left = side == "L";
        if (gm is not null && (left ? gm.harpoonGunOperator2 : gm.harpoonGunOperator))
        {
            Destroy(GameObject);
            return false;
        }
        SpawnEnemyAtPoint();
        enemySkeleton?.AnimationState.SetAnimation(0, "walking 2", true);
        ClearHands();
        float t = levelStage == "4.1_4" ? 1.5f : 5f;
        MovementCurve(t, false);
        Invoke(nameof(EnableHarpoonGun), t);
        if (left) gm?.setHarpoonGunOperator2();
        else gm?.setHarpoonGunOperator();
        return true;
    }

    void StartFisher()
    {
        SpawnEnemyAtPoint();
        if (enemySkeleton is not null)
        {
            enemySkeleton.AnimationState.SetAnimation(0, "walking 2", true);
            enemySkeleton.AnimationState.AddAnimation(0, "kill player 2", false, 7f);
        }
        ClearHands();
        SetBoth("bucket", "weapon skins/bucket");
        // Forwards, the way it faces (its start point turns it on a stage played from the right).
        Tween.MoveX(GameObject, Transform.Position.X - MathF.Sign(Transform.Right.X) * FisherWalk, 7f);
        fish = Transform.Find(CarriedFish)?.GameObject;
        if (fish is not null)
        {
            fish.SetActive(true);
            fish.Transform.Find("TorsoCollider")?.GameObject.SetActive(false);
            SortFish();
        }
        dropFishPosition = Utils.Player?.Transform.FindChild("FishPosition");
    }

    /// <summary>Clears the tracks (the operator stands) and starts the stage's gun.</summary>
    public void EnableHarpoonGun()
    {
        enemySkeleton?.AnimationState.ClearTracks();
        string levelStage = Utils.CurrentLevelStage();
        string name = levelStage switch
        {
            "3.2_3" => "HarpoonGun2",
            "4.1_4" => "HarpoonGun_" + side,
            _ => "HarpoonGun",
        };
        associatedHarpoonGun = GameObject.Find(name)?.GetComponent<HarpoonGun>();
        if (associatedHarpoonGun is not null) associatedHarpoonGun.isShooting = true;
    }

    protected override void Update()
    {
        OnDeathStop();
        if (type != FisherPinguin || fishReleased || fish == null) return;
        if (!isDead && !isHit && dropFishPosition is not null && PassedTheHero()) ThrowFish();
        else if (!fishReleased) SortFish();
    }

    bool PassedTheHero()
    {
        float x = Transform.Position.X, target = dropFishPosition!.Position.X;
        return Utils.CurrentLevelStage() == "5.2_1" ? x > target : x < target;
    }

    void ThrowFish()
    {
        Utils.DisableEnemyColliders(GameObject);
        fishReleased = true;
        var carried = fish!;
        carried.Transform.Find("TorsoCollider")?.GameObject.SetActive(true);
        // Loose under the stage's holder, so the stage still waits for the thrown fish.
        carried.Transform.SetParent(Transform.Parent, worldPositionStays: true);
        carried.GetComponent<FishAlone>()?.FishToHeadMovement(dropFishPosition!);
        Destroy(GameObject, 2f);
    }

    /// <summary>The carried fish draws just behind its penguin.</summary>
    void SortFish()
    {
        var own = GetComponent<MeshRenderer>();
        var fishRenderer = fish?.GetComponent<MeshRenderer>();
        if (own is null || fishRenderer is null) return;
        if (fishRenderer.SortingOrder != own.SortingOrder - 1 || fishRenderer.SortingLayerName != own.SortingLayerName)
        {
            fishRenderer.SortingLayerName = own.SortingLayerName;
            fishRenderer.SortingOrder = own.SortingOrder - 1;
        }
    }

    /// <summary>A spear or a power struck this penguin: a carried fish dies with it, its vehicle or gun is told.</summary>
    public void HitPinguin()
    {
        isHit = true;
        if (Transform.Find(CarriedFish)?.GameObject.GetComponent<FishAlone>() is { } carried) carried.isDead = true;
        switch (type)
        {
            case Steersman:
                var vehicle = inBalloon ? Transform.Parent : Transform.Parent?.Parent;
                vehicle?.GameObject.SendMessage("HitVehicle");
                break;
            case HarpoonGunOperator:
                associatedHarpoonGun?.ResetShooting();
                if (side == "L") GM.Current?.unsetHarpoonGunOperator2();
                else GM.Current?.unsetHarpoonGunOperator();
                CancelInvoke(nameof(EnableHarpoonGun));
                break;
        }
    }
}
