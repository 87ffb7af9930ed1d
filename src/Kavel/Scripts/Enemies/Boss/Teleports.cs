using System.Numerics;
using Kavel.Engine;

namespace Kavel.Game;

/// <summary>
/// The teleport pads of the golem and DJ fights: up to three pads, 1 (Left), 2 (Middle) and 3 (Right).
/// The hero does not walk in these fights; shooting a lit pad moves him onto it and records the place
/// in <see cref="GM.playerPlace"/>, which the bosses read. The pad he stands on is off, the others glow.
/// In level 4.2 the component sits on the golem's root with the three pads as its children; in 5.2 on
/// the DJ train, whose ramp carries pads 1 and 3. It has no per-frame work.
/// </summary>
public sealed class Teleports : Behaviour
{
    public const string Pad1 = "TeleportTrigger1", Pad2 = "TeleportTrigger2", Pad3 = "TeleportTrigger3";
    public const string RampPointL = "EngineMaster/RampFollower/TeleportPoint_L", RampPointR = "EngineMaster/RampFollower/TeleportPoint_R";

    /// <summary>The pads 1 (Left), 2 (Middle) and 3 (Right).</summary>
    public GameObject? teleport1, teleport2, teleport3;

    /// <summary>The hero, taken on the first frame.</summary>
    public GameObject? player;

    /// <summary>The pad at the hero's place (that pad is off).</summary>
    public int currentTeleport;

    /// <summary>The burst shown on a shot pad.</summary>
    public GameObject? teleportParticlesPrefab;

    /// <summary>Level 5.2: the ramp points that carry pads 1 and 3.</summary>
    public Transform? pointL, pointR;

    // The golem's pads are its children from the start: their bursts are made with the scene, not at the first shot.
    protected override void Awake()
    {
        for (int i = 0; i < 3; i++)
            if (Transform.FindChild(i switch { 0 => Pad1, 1 => Pad2, _ => Pad3 })?.GameObject is { } pad) BurstOf(pad);
    }

    protected override void Start()
    {
        player = Utils.Player;
        if (Utils.CurrentLevel() != "4.2") return;
        BindGolemPads();
        currentTeleport = 2;
    }

    void BindGolemPads()
    {
        teleport1 = Transform.FindChild(Pad1)?.GameObject ?? teleport1;
        teleport2 = Transform.FindChild(Pad2)?.GameObject ?? teleport2;
        teleport3 = Transform.FindChild(Pad3)?.GameObject ?? teleport3;
    }

    /// <summary>Shows the pads at the start of a fight.</summary>
    public void ShowTeleports()
    {
        switch (Utils.CurrentLevel())
        {
            case "4.2":
                // A boss that wakes on its first frame may ask before this component's own first frame.
                if (teleport1 == null || teleport3 == null) BindGolemPads();
                teleport2?.SetActive(false);
                StartTeleportLong(teleport1);
                StartTeleportLong(teleport3);
                break;
            case "5.2":
                pointL = Transform.Find(RampPointL);
                pointR = Transform.Find(RampPointR);
                teleport1 = pointL?.FindChild(Pad1)?.GameObject;
                teleport3 = pointR?.FindChild(Pad3)?.GameObject;
                if (teleport1 == null || teleport3 == null) Log.Error($"The ramp of {GameObject.Path} carries no pads under '{RampPointL}' and '{RampPointR}'");
                currentTeleport = 1;
                StartTeleportLong(teleport3);
                break;
        }
    }

    /// <summary>Received by name on the pads' root with the struck pad: the hero moves onto it.</summary>
    public void HitTeleport(GameObject teleport)
    {
        int number = NumberOf(teleport);
        if (number == 0)
        {
            Log.Error($"'{teleport?.Name}' is no pad of {GameObject.Path}");
            return;
        }
        // A second spear in the same frame, or a pad a fist switched off after the spear touched it: only a lit pad moves the hero.
        if (number == currentTeleport || !ColliderOn(teleport)) return;

        MoveHero(teleport);
        GM.Current?.setPlayerPlace(PlaceOf(number));

        var old = currentTeleport switch { 3 => teleport3, 2 => teleport2, _ => teleport1 };
        StartTeleportShort(old);

        SetCollider(teleport, false);
        Play(teleport, "hit short", null);
        SetGlow(teleport, false);
        currentTeleport = number;

        Burst(teleport);
    }

    /// <summary>
    /// The burst on a shot pad. Each pad keeps the one it was first given and plays it again, rather
    /// than a new copy per shot, so a fight of many moves makes none; it lives and goes with its pad.
    /// </summary>
    void Burst(GameObject pad)
    {
        if (BurstOf(pad) is not { } burst) return;
        burst.SetActive(true);
        if (burst.GetComponent<ParticleSystem>() is { } particles)
        {
            particles.Clear();
            particles.Play();
        }
    }

    public const string BurstName = "TeleportParticles";

    GameObject? BurstOf(GameObject pad)
    {
        if (teleportParticlesPrefab is null) return null;
        var burst = pad.Transform.FindChild(BurstName)?.GameObject;
        if (burst is not null) return burst;
        burst = Instantiate(teleportParticlesPrefab, pad.Transform.Position, pad.Transform.Rotation);
        burst.Name = BurstName;
        burst.Transform.SetParent(pad.Transform, worldPositionStays: true);
        // Quiet until a shot brings the hero here.
        burst.SetActive(false);
        return burst;
    }

    /// <summary>The place of a pad: 1 Left, 2 Middle, 3 Right.</summary>
    public static GM.PlayerPlaces PlaceOf(int pad) => pad switch
    {
        1 => GM.PlayerPlaces.Left,
        2 => GM.PlayerPlaces.Middle,
        _ => GM.PlayerPlaces.Right,
    };

    /// <summary>The pad's number, 0 when it is none of the three.</summary>
    public int NumberOf(GameObject? pad)
    {
        if (pad == null) return 0;
        if (teleport1 != null && ReferenceEquals(pad, teleport1)) return 1;
        if (teleport2 != null && ReferenceEquals(pad, teleport2)) return 2;
        if (teleport3 != null && ReferenceEquals(pad, teleport3)) return 3;
        return 0;
    }

    /// <summary>The pad of a number, null for a number without a pad.</summary>
    public GameObject? PadOf(int number) => number switch { 1 => teleport1, 2 => teleport2, 3 => teleport3, _ => null };

    void MoveHero(GameObject pad)
    {
        var hero = player != null ? player : Utils.Player;
        if (hero == null) return;
        var at = hero!.Transform.Position;
        if (Utils.CurrentLevel() == "5.2" && pad.Transform.Parent is { } point)
            hero.Transform.Position = new Vector3(point.Position.X, point.Position.Y, at.Z);
        else hero.Transform.Position = new Vector3(pad.Transform.Position.X, at.Y, at.Z);
    }

    /// <summary>Switches one pad off (under a fist's slam); it stays active and only loses its collider.</summary>
    public void HideTeleport(GameObject? teleport)
    {
        if (teleport == null) return;
        Play(teleport, "teleport off", null);
        SetGlow(teleport, false);
        SetCollider(teleport, false);
    }

    /// <summary>Switches one pad back on with the short start.</summary>
    public void StartTeleportShort(GameObject? teleport) => StartTeleport(teleport, "start short");

    /// <summary>Switches one pad on with the long start.</summary>
    public void StartTeleportLong(GameObject? teleport) => StartTeleport(teleport, "start long");

    void StartTeleport(GameObject? teleport, string start)
    {
        if (teleport == null) return;
        teleport.SetActive(true);
        Play(teleport, start, "loop on");
        SetGlow(teleport, true);
        SetCollider(teleport, true);
    }

    /// <summary>Deactivates every pad (the DJ train's second phase).</summary>
    public void DisableTeleports()
    {
        teleport1?.SetActive(false);
        teleport2?.SetActive(false);
        teleport3?.SetActive(false);
    }

    static void Play(GameObject pad, string once, string? then)
    {
        var skeleton = pad.GetComponent<SkeletonAnimation>();
        if (skeleton is null) return;
        skeleton.AnimationState.SetAnimation(0, once, false);
        if (then is not null) skeleton.AnimationState.AddAnimation(0, then, true, 0f);
    }

    /// <summary>The lit ring shows a pad that can be shot.</summary>
    static void SetGlow(GameObject pad, bool on) =>
        pad.GetComponent<SkeletonAnimation>()?.Skeleton.SetAttachment(TeleportPads.GlowSlot, on ? TeleportPads.GlowSlot : null);

    static void SetCollider(GameObject pad, bool on)
    {
        var box = pad.GetComponent<BoxCollider2D>();
        if (box is not null) box.Enabled = on;
    }

    static bool ColliderOn(GameObject pad) => pad.GetComponent<BoxCollider2D>() is { Enabled: true };
}
