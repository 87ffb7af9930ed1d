using System.Collections;
using System.Numerics;
using Kavel.Engine;

namespace Kavel.Game;

/// <summary>
/// The base of the level scripts on the "BackgroundManager" root. The stage flow drives a level script by
/// messages sent by name ("StartStageSetup" and "ChangeStage1" to "ChangeStage6"); each level's subclass
/// answers them with its own moves and props, built from the shared steps here: binding to the scene,
/// placing and moving the parallax planes, the hero's run, and the call back that completes a stage change.
/// During a whole move the stage counter still holds the stage being left; the moves head for
/// <see cref="newStageId"/>.
/// </summary>
public partial class LevelManager : Behaviour
{
    static LevelManager? lm;

    /// <summary>The level script that lives on.</summary>
    public static LevelManager? LM => lm == null ? null : lm;

    public Transform? startPointsAtStage;
    public GameObject? player;
    public SkeletonAnimation? playerSkeleton;
    public Kavel? kavel;
    public GameObject? cam;
    public Transform? background;
    public ParallaxPlane[] parallaxPlanes = [];
    public int newStageId;
    public Transform? pivotalPoints;
    public GameObject? levelBoss;
    public Dictionary<string, string> levelBosses = new() { ["1.2"] = "Boss" };

    protected override void Awake()
    {
        if (lm == null)
        {
            lm = this;
            DontDestroyOnLoad(GameObject);
            AssignLevelBoss();
        }
        // The root's background manager removes the duplicate root itself; only this script goes here.
        else if (!ReferenceEquals(lm, this)) Destroy(this);
    }

    // ---- binding ----------------------------------------------------------------------------

    public void SetMovingObjects()
    {
        player = Utils.Player;
        playerSkeleton = player?.GetComponent<SkeletonAnimation>();
        kavel = Utils.Kavel?.GetComponent<Kavel>();
    }

    /// <summary>Binds to the scene; harmless to repeat after every reload, which brings a new hero.</summary>
    public void GeneralStartStageSetup()
    {
        // A retry's reload keeps this script (it outlives its scene): a stage change cut short by the
        // hero's death must not complete on the replayed stage.
        StopMoveCutShort();
        background = Transform.Root;
        cam = Camera.Main?.GameObject;
        SetMovingObjects();
        startPointsAtStage = Utils.StartPointsAtStage?.Transform;
        kavel = Utils.Kavel?.GetComponent<Kavel>();
        parallaxPlanes = background.GameObject.GetComponent<BackgroundManager>()?.parallaxPlanes ?? [];
    }

    /// <summary>The first step of every move: hero turned as its anchor of the stage being left, the target stage noted, shakes ended.</summary>
    public void GeneralStageChange()
    {
        SetMovingObjects();
        startPointsAtStage ??= Utils.StartPointsAtStage?.Transform;
        int stage = GM.Current?.stageId ?? 0;
        var leaving = HeroAnchor(stage);
        if (player is not null && leaving is not null) player.Transform.Rotation = leaving.Rotation;
        newStageId = stage + 1;
        if (kavel is not null) kavel.leftSideLooking = false;
        var shake = cam?.GetComponent<CameraScript>() ?? Camera.Main?.GetComponent<CameraScript>();
        if (shake is not null)
        {
            shake.ShakeIntensity = 0f;
            shake.screenShakeOn = false;
        }
    }

    public Transform? HeroAnchor(int stage) => FindAnchor("/Player", stage);

    public Transform? CameraAnchor(int stage) => FindAnchor("/Camera", stage);

    // Anchor paths are looked up at every stage change: each is made once.
    static readonly Dictionary<(string Level, string Kind, int Stage), string> anchorPaths = new();

    Transform? FindAnchor(string kind, int stage)
    {
        var points = startPointsAtStage ?? Utils.StartPointsAtStage?.Transform;
        string level = Utils.CurrentLevel();
        if (!anchorPaths.TryGetValue((level, kind, stage), out var path))
            anchorPaths[(level, kind, stage)] = path = level + kind + stage;
        var anchor = points?.Find(path);
        if (anchor is null) Log.Error($"No anchor '{path}' under StartPointsAtStage");
        return anchor;
    }

    public void AssignLevelBoss()
    {
        if (levelBosses.TryGetValue(Utils.CurrentLevel(), out var name)) levelBoss = GameObject.Find(name);
    }

    // ---- call backs -------------------------------------------------------------------------

    /// <summary>Completes an ordinary stage change; always reached by a delayed call by name.</summary>
    public void AfterMoveStage() => StageFlow()?.AfterMoveStage(false);

    /// <summary>Completes the change into a boss stage; the state stays "moveStage" for the intro.</summary>
    public void AfterMoveStageBoss() => StageFlow()?.AfterMoveStage(true);

    static StageManager? StageFlow()
    {
        var flow = Utils.StartPointsAtStage?.GetComponent<StageManager>();
        if (flow is null) Log.Error("No StageManager on StartPointsAtStage to complete the stage change");
        return flow;
    }

    // ---- parallax planes --------------------------------------------------------------------

    /// <summary>Every plane at its rest position for <paramref name="startStage"/>.</summary>
    public void ParallaxPlanesStartPosition(int startStage)
    {
        var points = startPointsAtStage;
        if (points is null) return;
        foreach (var plane in parallaxPlanes)
        {
            if (plane?.plane == null) continue;
            plane.plane!.Transform.Position = plane.PositionAt(points, startStage);
        }
    }

    /// <summary>Every plane eased towards its share of <paramref name="desiredPosition"/>, together with the camera.</summary>
    public void MoveParallaxPlanes(float changeTime, float delay, Vector3 desiredPosition)
    {
        var first = CameraAnchor(1);
        if (first is null) return;
        float c1y = first.Position.Y;
        foreach (var plane in parallaxPlanes)
        {
            if (plane?.plane == null) continue;
            var go = plane.plane!;
            Tween.MoveX(go, desiredPosition.X * plane.percentageX, changeTime).Delay(delay).Ease(Ease.InOutSine);
            Tween.MoveY(go, (desiredPosition.Y - c1y) * plane.percentageY, changeTime).Delay(delay).Ease(Ease.InOutSine);
        }
    }

    /// <summary>The camera's x eased to <paramref name="x"/>, the level scripts' usual camera move.</summary>
    protected void MoveCameraX(float x, float time, float delay)
    {
        var camera = CameraObject;
        if (camera is null) return;
        Tween.MoveX(camera, x, time).Delay(delay).Ease(Ease.InOutSine);
    }

    // ---- the hero ---------------------------------------------------------------------------

    /// <summary>
    /// The hero's standard run along x: a start to <paramref name="startPoint"/> + 100, the run to
    /// <paramref name="endPoint"/> - 50 and a settling step onto the end point; it takes
    /// <paramref name="additionalDelay"/> + <paramref name="time"/> seconds.
    /// </summary>
    public IEnumerator PlayerMovement(float additionalDelay, float time, float startPoint, float endPoint)
    {
        var hero = player;
        var skeleton = playerSkeleton;
        if (skeleton is not null) skeleton.TimeScale = 1f;
        yield return WaitForSeconds.Of(additionalDelay);
        if (hero == null) yield break;
        skeleton?.AnimationState.SetAnimation(0, "before running", false);
        Tween.MoveX(hero!, startPoint + 100f, 0.7f);
        yield return WaitForSeconds.Of(0.7f);
        if (hero == null) yield break;
        skeleton?.AnimationState.SetAnimation(0, "running", true);
        Tween.MoveX(hero!, endPoint - 50f, time - 1.4f);
        yield return WaitForSeconds.Of(time - 1.4f);
        if (hero == null) yield break;
        skeleton?.AnimationState.SetAnimation(0, "after running", false);
        Tween.MoveX(hero!, endPoint, 0.7f).Ease(Ease.OutSine);
    }

    public void SetPlayerRotation(string option) => SetPlayerRotation(option, 0f);

    /// <summary>"back" turns the hero to face into the screen, with its back skin and draw order; anything else turns it front.</summary>
    public void SetPlayerRotation(string option, float zRotation)
    {
        SetMovingObjects();
        if (player is null) return;
        bool back = option == "back";
        player.Transform.LocalEulerAngles = new Vector3(0f, back ? -180f : 0f, zRotation);
        string gender = PM.Instance?.getPlayerGender() ?? PM.DefaultGender;
        playerSkeleton?.Skeleton.SetSkin(back ? gender + " Back" : gender);
        var spearRenderer = kavel?.GetComponent<Renderer>();
        if (spearRenderer is not null) spearRenderer.SortingOrder = back ? -11 : 11;
        var hero = player.GetComponent<Player>();
        if (hero is not null) playerSkeleton?.Skeleton.SetDrawOrder(back ? hero.drawOrderBackSlot : hero.drawOrderFrontSlot);
    }

    internal static void ResetClassValues() => lm = null;
}
