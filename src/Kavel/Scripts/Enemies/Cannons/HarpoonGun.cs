using Kavel.Engine;

namespace Kavel.Game;

/// <summary>
/// A manned harpoon gun at the side of a stage. While its penguin operator stands at it (the operator sets
/// <see cref="isShooting"/> and its side's mark in GM) it wobbles its barrel for 4 s and fires a harpoon on
/// a falling arc at the hero, again and again; the launch speed comes from a table by level-stage, gun and
/// shot number. Standing unturned it is a right gun and fires to the left; turned half around about the
/// vertical axis it is a left gun and fires to the right. A stage change or the hero's death stops it.
/// </summary>
public class HarpoonGun : Behaviour
{
    /// <summary>The barrel's bone.</summary>
    public const string Barrel = "bone";

    /// <summary>The barrel's resting rotation while no one mans the gun.</summary>
    public const float RestAngle = 200f;

    /// <summary>Seconds of aim wobble before each shot.</summary>
    public const float ShotPeriod = 4f;

    public SkeletonAnimation? harpoongunSkeleton;
    public float aimAngle;
    public float time;
    public HarpoonBullet? harpoonbulletPrefab;
    public float angleInHand, aimDirection;
    public int harpoonsShot;
    /// <summary>The gun shoots while this is set (and, for a manned gun, its side's operator mark is).</summary>
    public bool isShooting;
    public bool isAutomatic;
    /// <summary>Which of the three guns of stage 6.3_1 this is (1 to 3).</summary>
    public int numberOn6_3 = 1;

    /// <summary>A left gun is turned to face greater x; the sign of its facing says so, whatever the turn's exact numbers.</summary>
    public bool IsLeftGun => Transform.Right.X < 0f;

    protected override void Start()
    {
        StartSetup();
    }

    /// <summary>The skeleton bound and the barrel shown at its editor angle; from then on it aims around 180.</summary>
    public void StartSetup()
    {
        harpoongunSkeleton = GetComponent<SkeletonAnimation>();
        SetBarrel(aimAngle);
        aimAngle = 180f;
    }

    protected override void Update()
    {
        var state = GM.state;
        if (state == GM.States.play)
        {
            if (MayShoot()) Shooting();
            else SetBarrel(RestAngle);
        }
        else if (state is GM.States.death or GM.States.moveStage) StopForStage();
    }

    /// <summary>A manned gun needs its side's operator mark too.</summary>
    protected virtual bool MayShoot()
    {
        if (!isShooting) return false;
        var gm = GM.Current;
        if (gm is null) return false;
        return IsLeftGun ? gm.harpoonGunOperator2 : gm.harpoonGunOperator;
    }

    /// <summary>A stage change or the hero's death: both operator marks go, so an operator walks again after a retry.</summary>
    protected virtual void StopForStage()
    {
        var gm = GM.Current;
        gm?.unsetHarpoonGunOperator();
        gm?.unsetHarpoonGunOperator2();
        isShooting = false;
        harpoonsShot = 0;
    }

    /// <summary>Its operator was hit: the gun stops and waits for the next one.</summary>
    public void ResetShooting()
    {
        isShooting = false;
        harpoonsShot = 0;
    }

    /// <summary>One frame of an active gun: the wobble, and a shot each time it has run 4 s.</summary>
    public void Shooting()
    {
        time += Time.DeltaTime;
        if (time < ShotPeriod)
        {
            SetBarrel(aimAngle + (ShotPeriod - time) * 3f * MathF.Sin(3f * time));
            return;
        }
        time = 0f;
        harpoongunSkeleton?.AnimationState.SetAnimation(0, "shoot", false);
        if (harpoonbulletPrefab is not null)
        {
            var at = Utils.BonePosition(GameObject, Barrel);
            var copy = Instantiate(harpoonbulletPrefab.GameObject, new System.Numerics.Vector3(at.X, at.Y, 0f), System.Numerics.Quaternion.Identity);
            var harpoon = copy.GetComponent<HarpoonBullet>()!;
            if (IsLeftGun) harpoon.leftSide = true;
            harpoon.StartPointX = at.X;
            harpoon.StartPointY = at.Y;
            harpoon.state = HarpoonBullet.Flight;
            harpoon.velocity = ChooseVelocity();
        }
        harpoonsShot++;
    }

    void SetBarrel(float degrees)
    {
        var bone = harpoongunSkeleton?.Skeleton.FindBone(Barrel);
        if (bone is not null) bone.Rotation = degrees;
    }

    /// <summary>The next harpoon's launch speed for this stage, gun and shot; the first two shots spread by up to 3.</summary>
    public float ChooseVelocity() =>
        ChooseVelocity(Utils.CurrentLevelStage(), isAutomatic, IsLeftGun, numberOn6_3, harpoonsShot, Rng.Range(-3f, 3f));

    /// <summary>
    /// The speed table: the first row that fits the stage and gun gives (first shot, second shot, every
    /// later one); <paramref name="r"/> spreads the first two. A gun that fits no row fires at 70.
    /// </summary>
    public static float ChooseVelocity(string levelStage, bool automatic, bool leftGun, int numberOn6_3, int shot, float r)
    {
        (float first, float second, float later)? row = levelStage switch
        {
            "1.2_3" => (70f, 95f, 123.5f),
            "3.2_1" when !automatic => (75f, 95f, 133.5f),
            "3.2_3" when !automatic => (90f, 115f, 163.5f),
            "3.2_3" => (190f, 160f, 120f),
            "4.1_2" when !automatic => (55f, 72f, 95f),
            "4.1_4" when !automatic && !leftGun => (55f, 72f, 90f),
            "4.1_4" when !automatic && leftGun => (55f, 70f, 93f),
            "6.2_1" when automatic => (140f, 110f, 85f),
            "6.3_1" when numberOn6_3 == 1 => (40f, 60f, 90f),
            "6.3_1" when numberOn6_3 == 2 => (50f, 70f, 97f),
            "6.3_1" when numberOn6_3 == 3 => (140f, 120f, 104f),
            _ => null,
        };
        if (row is not { } v) return 70f;
        return shot switch
        {
            <= 0 => v.first + r,
            1 => v.second + r,
            _ => v.later,
        };
    }
}
