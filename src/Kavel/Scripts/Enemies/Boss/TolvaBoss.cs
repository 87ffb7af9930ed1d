using System.Collections;
using Kavel.Engine;

namespace Kavel.Game;

/// <summary>
/// The final boss's controller on the root "TolvaBoss" of level 6.3: three phases on three stages (the
/// head on 5, the body on 6, the god figure on 7). It copies the tuning set of the slot's difficulty,
/// enters a phase at once when the level starts on its stage (a retry or a resume point), runs the
/// show-offs the level script starts, and counts the spear hits that reach the root by name, lowering
/// the boss bar and handing each hit to the part in play. The head and the body derive from it for the
/// power balls and the glitch; they read counts and tuning from the root's instance (their
/// <c>tolvaBoss</c>), never from their own copies.
/// </summary>
public class TolvaBoss : Behaviour
{
    public const int HeadStage = 5, BodyStage = 6, GodStage = 7;
    public const int BallsKeptReady = 6;
    public const string HeadName = "TolvaBossHead", BodyName = "TolvaBossBody", PlayerName = "TolvaBossPlayer";

    public TolvaBossHead? head;
    public TolvaBossBody? body;
    public TolvaBossPlayer? tolvaPlayer;
    public int phase;
    public int hitsOverallHead;
    public int hitsOverallBody;
    public int hitsOverallMax;
    public GameObject? powerballPrefab;
    public List<GameObject> powerballs = new();

    // The working (base) set, then the Plus, RQ and RQPlus sets; the level scene sets them all.
    public int hitsOverallPhase1 = 8;
    public int hitsOverallPart1 = 4, hitsOverallPart2 = 4, hitsOverallPart3 = 4;
    public float headLaserMovementTime = 3.5f, headAdditionalLaserMovementTime = 2.5f;
    public float timeBetweenKavels = 1.6f, timeShieldActivation = 4f;

    public int hitsOverallPhase1Plus = 10;
    public int hitsOverallPart1Plus = 5, hitsOverallPart2Plus = 5, hitsOverallPart3Plus = 5;
    public float headLaserMovementTimePlus = 3f, headAdditionalLaserMovementTimePlus = 2.2f;
    public float timeBetweenKavelsPlus = 1.4f, timeShieldActivationPlus = 3.5f;

    public int hitsOverallPhase1RQ = 10;
    public int hitsOverallPart1RQ = 5, hitsOverallPart2RQ = 5, hitsOverallPart3RQ = 5;
    public float headLaserMovementTimeRQ = 3f, headAdditionalLaserMovementTimeRQ = 2.2f;
    public float powerballHeadSpeedRQ = 300f, powerballBodySpeedRQ = 300f;
    public float timeBetweenKavelsRQ = 1.3f, timeShieldActivationRQ = 3.2f;

    public int hitsOverallPhase1RQPlus = 12;
    public int hitsOverallPart1RQPlus = 6, hitsOverallPart2RQPlus = 6, hitsOverallPart3RQPlus = 6;
    public float headLaserMovementTimeRQPlus = 2.6f, headAdditionalLaserMovementTimeRQPlus = 2f;
    public float powerballHeadSpeedRQPlus = 340f, powerballBodySpeedRQPlus = 340f;
    public float timeBetweenKavelsRQPlus = 1.1f, timeShieldActivationRQPlus = 3f;

    /// <summary>The root's start-up; the head and the body replace it with their own.</summary>
    protected override void Start()
    {
        // A part that declares no start-up of its own must not run the controller's.
        if (GetType() != typeof(TolvaBoss)) return;
        AppendParameters();
        // A volley's worth of balls made ahead, so the first volleys make none.
        if (powerballPrefab is not null) PowerBallPool.Reserve(powerballPrefab, BallsKeptReady);
        head = Transform.FindChild(HeadName)?.GameObject.GetComponent<TolvaBossHead>();
        body = Transform.FindChild(BodyName)?.GameObject.GetComponent<TolvaBossBody>();
        tolvaPlayer = Transform.FindChild(PlayerName)?.GameObject.GetComponent<TolvaBossPlayer>();
        if (head is null) Log.Error($"No {HeadName} with its component under {GameObject.Path}");

        string god = PM.Instance?.getTolvaGodGender() ?? "";
        if (god.Length > 0)
        {
            body?.GetComponent<SkeletonAnimation>()?.Skeleton.SetSkin(god);
            tolvaPlayer?.GetComponent<SkeletonAnimation>()?.Skeleton.SetSkin(god);
        }

        var hud = HUD.Instance;
        switch (GM.Current?.stageId ?? 0)
        {
            case HeadStage:
                phase = 1;
                if (hud is not null) hud.BossStageReached = HeadStage;
                MusicManager.Instance?.LevelStartBossTransition();
                break;
            case BodyStage:
                phase = 2;
                break;
            case GodStage:
                phase = 3;
                if (hud is not null) hud.BossStageReached = GodStage;
                break;
        }

        switch (phase)
        {
            case 3:
                tolvaPlayer?.ActivateShield(true);
                break;
            case 2:
                PhaseStartGeneral2();
                if (body is not null) StartRoutine(body.GeneralBodyStart());
                break;
            case 1:
                PhaseStartGeneral1();
                head?.GeneralHeadStart();
                break;
        }

        // A glitch of the level before (6.2's, or one cut short by a retry) does not carry into the fight.
        var filter = Camera.Main?.GetComponent<CameraScript>()?.tvArtefact;
        if (filter != null && filter!.Enabled)
        {
            filter.Enabled = false;
            filter.Colourisation = 1f;
            filter.Parasite = 1f;
        }
    }

    /// <summary>Copies the tuning set of the mode and the Plus flag into the working values.</summary>
    public void AppendParameters()
    {
        bool plus = PM.Instance?.isPlus() ?? false;
        bool hardcore = GM.mode == GM.Modes.hardcore;
        if (!hardcore && plus)
        {
            (hitsOverallPhase1, hitsOverallPart1, hitsOverallPart2, hitsOverallPart3) =
                (hitsOverallPhase1Plus, hitsOverallPart1Plus, hitsOverallPart2Plus, hitsOverallPart3Plus);
            (headLaserMovementTime, headAdditionalLaserMovementTime, timeBetweenKavels, timeShieldActivation) =
                (headLaserMovementTimePlus, headAdditionalLaserMovementTimePlus, timeBetweenKavelsPlus, timeShieldActivationPlus);
        }
        else if (hardcore && !plus)
        {
            (hitsOverallPhase1, hitsOverallPart1, hitsOverallPart2, hitsOverallPart3) =
                (hitsOverallPhase1RQ, hitsOverallPart1RQ, hitsOverallPart2RQ, hitsOverallPart3RQ);
            (headLaserMovementTime, headAdditionalLaserMovementTime, timeBetweenKavels, timeShieldActivation) =
                (headLaserMovementTimeRQ, headAdditionalLaserMovementTimeRQ, timeBetweenKavelsRQ, timeShieldActivationRQ);
        }
        else if (hardcore && plus)
        {
            (hitsOverallPhase1, hitsOverallPart1, hitsOverallPart2, hitsOverallPart3) =
                (hitsOverallPhase1RQPlus, hitsOverallPart1RQPlus, hitsOverallPart2RQPlus, hitsOverallPart3RQPlus);
            (headLaserMovementTime, headAdditionalLaserMovementTime, timeBetweenKavels, timeShieldActivation) =
                (headLaserMovementTimeRQPlus, headAdditionalLaserMovementTimeRQPlus, timeBetweenKavelsRQPlus, timeShieldActivationRQPlus);
            (powerballHeadSpeedRQ, powerballBodySpeedRQ) = (powerballHeadSpeedRQPlus, powerballBodySpeedRQPlus);
        }
    }

    // ---- phases ---------------------------------------------------------------------------------

    public void PhaseStartGeneral1()
    {
        head ??= Transform.FindChild(HeadName)?.GameObject.GetComponent<TolvaBossHead>();
        head?.GameObject.SetActive(true);
        hitsOverallHead = hitsOverallMax = hitsOverallPhase1;
    }

    public void PhaseStartGeneral2()
    {
        body ??= Transform.FindChild(BodyName)?.GameObject.GetComponent<TolvaBossBody>();
        body?.GameObject.SetActive(true);
        hitsOverallBody = hitsOverallMax = hitsOverallPart1 + hitsOverallPart2 + hitsOverallPart3;
    }

    /// <summary>The head's entrance, started by the final intro on the level script.</summary>
    public IEnumerator HeadShowoff(float delay)
    {
        phase = 1;
        yield return WaitForSeconds.Of(delay);
        PhaseStartGeneral1();
        if (head is not null) StartRoutine(head.Showoff());
    }

    /// <summary>The body's entrance, started by level 6.3's script when the head is beaten; its own show-off waits a second less.</summary>
    public IEnumerator BodyShowoff(float delay)
    {
        phase = 2;
        PhaseStartGeneral2();
        yield return WaitForSeconds.Of(1f);
        if (body is not null) StartRoutine(body.Showoff(delay - 1f));
    }

    /// <summary>The god figure's entrance, started by level 6.3's script when the body is beaten.</summary>
    public IEnumerator TolvaPlayerShowoff(float delay)
    {
        phase = 3;
        yield return WaitForSeconds.Of(delay);
        if (tolvaPlayer is not null) StartRoutine(tolvaPlayer.ShowOff());
    }

    // ---- hits -----------------------------------------------------------------------------------

    /// <summary>Received by name when a spear strikes an open hit point.</summary>
    public void TolvaBossHit() => DecreaseHealth();

    /// <summary>One hit off the running phase's count and one step off the bar; the part in play reacts.</summary>
    public void DecreaseHealth()
    {
        switch (phase)
        {
            case 2:
                // Two spears on the open hatch in one frame: the second finds it shut and is no hit.
                if (body is not null && !body.TakesHatchHit()) break;
                hitsOverallBody -= 1;
                BarStep();
                body?.HatchHit(hitsOverallBody);
                break;
            case 1:
                hitsOverallHead -= 1;
                BarStep();
                head?.HeadHit(hitsOverallHead);
                break;
        }
    }

    void BarStep()
    {
        if (hitsOverallMax > 0) HUD.Instance?.LifeBarDecrease(1f / hitsOverallMax);
    }

    /// <summary>Received by name when a spear strikes the laser's collider.</summary>
    public void LaserColliderHit()
    {
        if (phase == 1) head?.LaserColliderHitHead();
        else body?.LaserColliderHitBody();
    }

    /// <summary>Received by name with the struck switch.</summary>
    public void SwitchHit(GameObject switchHit) => body?.SwitchBodyHit(switchHit);

    // ---- what the head and the body share -----------------------------------------------------------

    /// <summary>A power ball from <paramref name="powerballPrefab"/> at the point; in hardcore it flies at <paramref name="powerballSpeed"/>.</summary>
    public GameObject? InstantiatePowerBall(Transform instantiatePowerBall, GameObject? powerballPrefab, float powerballSpeed)
    {
        if (powerballPrefab is null)
        {
            Log.Error($"{GameObject.Path} has no power ball template");
            return null;
        }
        // A ball that has ended is handed out again rather than copied anew: the fight throws many.
        var ball = PowerBallPool.Take(powerballPrefab, instantiatePowerBall.Position, instantiatePowerBall.Rotation);
        if (ball.GetComponent<PowerBall>() is { } component)
        {
            component.Enabled = true;
            component.SetWorldParticles();
            if (GM.mode == GM.Modes.hardcore) component.speed = powerballSpeed;
        }
        powerballs.Add(ball);
        return ball;
    }

    /// <summary>
    /// Thins a list of slots: a list shorter than <paramref name="maxElements"/> stays whole; otherwise
    /// entries are taken at random, never the last one, while the count of removals stays within
    /// count − <paramref name="maxElements"/> (read again after each removal).
    /// </summary>
    public static void PrepareRandomList(List<int> listToRandom, int maxElements)
    {
        if (listToRandom.Count < maxElements) return;
        for (int i = 0; i <= listToRandom.Count - maxElements && listToRandom.Count > 1; i++)
            listToRandom.RemoveAt(Rng.RangeExclusive(0, listToRandom.Count - 1));
    }

    public static bool CheckRandom(List<int> randomizer, int v) => randomizer.Contains(v);

    /// <summary>Every ball this instance made that still exists goes; the list is kept as it is.</summary>
    public void DestroyPowerballs()
    {
        foreach (var ball in powerballs)
            if (ball != null) Destroy(ball);
    }

    /// <summary>The picture glitches for <paramref name="glithTime"/> seconds.</summary>
    public IEnumerator CameraGlitch(float glithTime)
    {
        var filter = Camera.Main?.GetComponent<CameraScript>()?.tvArtefact;
        if (filter != null)
        {
            filter!.Enabled = true;
            filter.Colourisation = 2f;
            filter.Parasite = 4f;
        }
        yield return WaitForSeconds.Of(glithTime);
        if (filter != null)
        {
            filter!.Enabled = false;
            filter.Colourisation = 1f;
            filter.Parasite = 1f;
        }
    }
}
