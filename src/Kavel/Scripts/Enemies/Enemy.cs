using System.Diagnostics;
using System.Numerics;
using Kavel.Engine;

namespace Kavel.Game;

/// <summary>
/// What every enemy needs on top of <see cref="Opponent"/>: the speed table by animation name, straight
/// and curved movement, the boost, the death flags and the freeze while the hero dies. Each kind has
/// its own set-up and per-frame step and calls these.
/// </summary>
public class Enemy : Opponent
{
    /// <summary>Template value: the kind's walking speed. From the first frame on: the working speed of this frame.</summary>
    public float speed;
    /// <summary>
    /// Animation name to walking speed; an animation without an entry stands. Filled by each kind's set-up:
    /// a copy has its own, made with room for the largest kind's table, so that set-up allocates nothing.
    /// </summary>
    [NotCopied] public Dictionary<string, float> stateMovement = new(SpeedTableRoom, StringComparer.Ordinal);
    public bool isKilling;
    public bool isDead;
    public bool nearDeath;
    public Transform? startStageTransform;
    public bool tweenMovement;
    public float walkingTime;
    public bool boosted;
    public float boostParameter;
    public float currentTimeScale;
    public Vector3[] movementPath = new Vector3[4];
    /// <summary>The variants of the slot <see cref="RandomAttachment"/> draws from: a working list, kept per copy.</summary>
    [NotCopied] public List<string> attachmentsForSlots = new(AttachmentRoom);

    const int SpeedTableRoom = 12, AttachmentRoom = 16;

    /// <summary>Whether the stage this enemy was set up on is a water stage; read once, the sinking test runs every frame.</summary>
    [NotCopied] protected bool onWaterStage;

    /// <summary>Notes the facts of the current stage that the per-frame steps read.</summary>
    protected void NoteStage() => onWaterStage = GM.Current?.isWaterStage() ?? false;

    /// <summary>The usual speed table: <see cref="speed"/> under "walking", 0 under every other animation named.</summary>
    protected void FillSpeedTable(params ReadOnlySpan<string> standing)
    {
        stateMovement.Clear();
        foreach (var name in standing) stateMovement[name] = 0f;
        stateMovement["walking"] = speed;
    }

    public void DisableBones() => (enemy ?? GameObject).Transform.FindChild("Bones")?.GameObject.SetActive(false);

    /// <summary>
    /// A random variant of a slot among the current skin's attachments, on both skeletons; with
    /// <paramref name="nullAttachment"/> "none" is one more equally likely outcome.
    /// </summary>
    public void RandomAttachment(string slotName, bool nullAttachment)
    {
        attachmentsForSlots.Clear();
        if (enemySkeleton is null) return;
        attachmentsForSlots.AddRange(enemySkeleton.Skeleton.GetAttachmentNames(slotName));
        int n = attachmentsForSlots.Count;
        if (n == 0 && !nullAttachment) return;
        int index = Rng.RangeExclusive(0, nullAttachment ? n + 1 : n);
        string? chosen = index == n ? null : attachmentsForSlots[index];
        SetAttachmentOnBoth(slotName, chosen);
    }

    /// <summary>
    /// Puts the enemy at its start point for the current level, stage and side, after storing the point's
    /// curve points (they are its children and would move with it).
    /// </summary>
    public void SpawnEnemyAtPoint()
    {
        var target = enemy ?? GameObject;
        string path = StartPointPath(Utils.CurrentLevel(), GM.Current?.stageId ?? 0, side == "L");
        startStageTransform = target.Transform.Find(path);
        if (startStageTransform is null)
        {
            // A template without a point for this stage stays where it was made.
            Log.Error($"No start point '{path}' under {target.Path}");
        }
        else
        {
            for (int i = 0; i < 4; i++)
            {
                var point = startStageTransform.FindChild(CurvePointNames[i]);
                if (point is not null) movementPath[i] = point.Position;
            }
            target.Transform.SetPositionAndRotation(startStageTransform.Position, startStageTransform.Rotation);
            if (side == "L")
            {
                var e = target.Transform.EulerAngles;
                target.Transform.EulerAngles = new Vector3(e.X, e.Y + 180f, e.Z);
            }
        }

        var renderer = target.GetComponent<MeshRenderer>();
        if (renderer is not null)
        {
            if (renderer.SortingLayerName != "Enemy") DevelopmentFault("Wrong sorting layer: " + renderer.SortingLayerName);
            if (renderer.SortingOrder > 30) DevelopmentFault("Wrong sorting order: " + renderer.SortingOrder);
        }
        SetSortingOrder();
    }

    static readonly string[] CurvePointNames = ["0", "1", "2", "3"];

    static readonly Dictionary<(string level, int stage, bool left), string> startPointPaths = new();

    /// <summary>"StartPoints/1.1/3" or "StartPoints/1.1/3_L": made once per level, stage and side, as every copy asks.</summary>
    static string StartPointPath(string level, int stage, bool left)
    {
        if (!startPointPaths.TryGetValue((level, stage, left), out var path))
        {
            path = "StartPoints/" + level + "/" + stage.ToString(System.Globalization.CultureInfo.InvariantCulture) + (left ? "_L" : "");
            startPointPaths[(level, stage, left)] = path;
        }
        return path;
    }

    /// <summary>A template mistake: logged, and a debugger stops on it; the game goes on.</summary>
    static void DevelopmentFault(string message)
    {
        Log.Error(message);
        if (Debugger.IsAttached) Debugger.Break();
    }

    /// <summary>The animation on the lowest occupied track of the body, or "&lt;none&gt;".</summary>
    public string CurrentAnimationName()
    {
        var state = enemySkeleton?.AnimationState;
        if (state is null) return AnimationState.None;
        for (int i = 0; i < AnimationState.TrackCount; i++)
            if (state.GetCurrent(i) is { } entry) return entry.Name;
        return AnimationState.None;
    }

    /// <summary>One frame of straight walking at the table's speed for the current animation, whole units per second.</summary>
    public void MovementLine()
    {
        if (GM.state == GM.States.death) return;
        speed = stateMovement.TryGetValue(CurrentAnimationName(), out float v) ? MathF.Truncate(v) : 0f;
        float step = speed * Time.DeltaTime;
        // Standing (or paused) moves nothing: setting the place anyway would make every part's world place be worked out again.
        if (step == 0f) return;
        var t = (enemy ?? GameObject).Transform;
        t.Position -= t.Right * step;
    }

    /// <summary>Flies the start point's curve ("0" start, "2" near the start, "1" near the end, "3" end) at even speed.</summary>
    public void MovementCurve(float movementTime, bool orientToPath)
    {
        if (GM.state == GM.States.death) return;
        var tween = Tween.MoveBezier(enemy ?? GameObject, movementPath, movementTime);
        if (orientToPath) tween.OrientToPath();
    }

    /// <summary>While the hero dies every enemy's tweens stop; all but the killer stand frozen.</summary>
    public void OnDeathStop()
    {
        if (GM.state != GM.States.death) return;
        Tween.CancelAll(enemy ?? GameObject);
        if (isKilling) return;
        speed = 0f;
        if (enemySkeleton is not null) enemySkeleton.TimeScale = 0f;
    }

    /// <summary>A boost acts once per enemy: faster steps for a tween mover, faster walking and animation otherwise.</summary>
    public void BoostMe(float boostParameterNew)
    {
        boosted = true;
        boostParameter = boostParameterNew;
        if (tweenMovement) currentTimeScale *= boostParameterNew;
        else
        {
            speed *= boostParameterNew;
            if (enemySkeleton is not null) enemySkeleton.TimeScale *= boostParameterNew;
            if (stateMovement.TryGetValue("walking", out float walking)) stateMovement["walking"] = walking * boostParameterNew;
        }
        enemySkeleton?.AnimationState.SetAnimation(1, "boost overlay", true);
    }

    public void IsDead()
    {
        isDead = true;
        var target = enemy ?? GameObject;
        if (Tween.IsTweening(target)) Tween.CancelAll(target);
        if (enemySkeleton is null) return;
        string kind = KindOf(target.Name);
        if (kind is "FishAlone" or "ChickenDragon") enemySkeleton.AnimationState.ClearTracks();
        enemySkeleton.AnimationState.ClearTrack(1);
        ResetSlotColor();
    }

    public void IsKilling() => isKilling = true;

    /// <summary>Every slot of the body back to white, alpha kept: ends a hit tint.</summary>
    public void ResetSlotColor()
    {
        if (enemySkeleton is null) return;
        // By index: a kill must not box the list's enumerator.
        var slots = enemySkeleton.Skeleton.DrawOrder;
        for (int i = 0; i < slots.Count; i++) slots[i].SetColor(1f, 1f, 1f);
    }

    /// <summary>The common end of a kind's step: a body that fell or sank below the stage is removed.</summary>
    protected bool DestroyBelowStage()
    {
        var target = enemy ?? GameObject;
        if (target.Transform.Position.Y >= -1200f) return false;
        Destroy(target);
        return true;
    }

    /// <summary>
    /// On water stages a dead body whose death animation has ended sinks at 50 units per second; true
    /// while it does.
    /// </summary>
    protected bool Sinking()
    {
        if (isKilling || enemySkeleton is null || !onWaterStage) return false;
        if (!enemySkeleton.AnimationState.TextIs(AnimationState.None)) return false;
        var t = (enemy ?? GameObject).Transform;
        t.Position += new Vector3(0f, -50f * Time.DeltaTime, 0f);
        return true;
    }
}
