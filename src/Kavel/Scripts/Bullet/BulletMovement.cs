using System.Collections;
using System.Numerics;
using Kavel.Engine;

namespace Kavel.Game;

/// <summary>
/// The flight of one thrown spear. Its position is a closed-form function of its own flight parameter
/// on the parabola solved at the throw; each step only advances the parameter, by a rate that depends
/// on the spear's state.
/// </summary>
public sealed class BulletMovement : Behaviour
{
    public const string Flight = "flight", InWater = "inWater", InFish = "inFish", Stopped = "stopped", AfterDeathState = "afterDeath";

    /// <summary>Where the thrown-spear template is registered; the split copies are made from it.</summary>
    public const string TemplatePath = "Prefabs/Bullet";

    /// <summary>Flight-parameter rate per second of each moving state.</summary>
    public const float FlightRate = 10f, WaterRate = 0.5f, FishRate = 8f;

    const float Rad2Deg = 57.29578f;

    public string state = Flight;
    public GameObject? bulletPrefab;
    public float gravity;
    public float velocity;
    public float angle;
    public float angleTan;
    public float angleCos;
    public float motion_b;
    public float StartPointX, StartPointY;
    public float t;
    public float CurveX;
    public float time;
    public float CurveY;
    public float spearDirection;
    public bool leftSide;
    public bool isClone;
    public bool is3kavel;
    public bool tolvaDisk;
    public bool tolvaRein;
    public bool tolvaHammer;
    public bool tolvaGun;
    public Vector3 startPosition3kavel;
    public Vector2 aimDirection;
    public bool rendererDisabled;
    public Vector3 startPosition;
    public SkeletonAnimation? bulletAnimation;
    public bool afterDeath;
    public bool tolvaBossBullet;
    public GameObject? source;
    public bool fixedUpdate;

    [NotCopied] MeshRenderer? meshRenderer;
    [NotCopied] BulletCollision? collision;

    /// <summary>The split copies: vertical offset of the anchor and shift of the flight parameter; the last two only at level 3.</summary>
    public static readonly (float offset, float shift)[] MultiplicationCopies = [(25f, -0.25f), (-25f, -0.25f), (50f, -0.5f), (-50f, -0.5f)];

    /// <summary>The spear's drawing is on and in view.</summary>
    public bool IsShown => meshRenderer is not null && meshRenderer.IsVisible;

    protected override void Awake()
    {
        meshRenderer = GetComponent<MeshRenderer>();
        collision = GetComponent<BulletCollision>();
        if (bulletPrefab is null && Resources.Exists(TemplatePath)) bulletPrefab = Resources.Load<GameObject>(TemplatePath);
    }

    protected override void Start()
    {
        // The rain's carrier only lends the hit resolution its flags; it never flies.
        if (tolvaRein)
        {
            startPosition = Transform.Position;
            return;
        }
        bulletAnimation = GetComponent<SkeletonAnimation>();
        startPosition = is3kavel ? startPosition3kavel : Transform.Position;
        fixedUpdate = true;
        ParabolicMovement(FlightRate);
        if (meshRenderer is not null) meshRenderer.Enabled = true;
        if (!tolvaBossBullet) RunRoutine(InstantiateRoutine());
    }

    protected override void FixedUpdate()
    {
        if (fixedUpdate) GeneralUpdate();
    }

    protected override void Update()
    {
        if (!fixedUpdate) GeneralUpdate();
    }

    /// <summary>One step along the arc: the flight parameter advances by rate × step, the pose follows from it.</summary>
    public void ParabolicMovement(float movementDifference)
    {
        // Slow motion divides the time scale by 3; the spear keeps its real-time speed.
        if (GM.Current is { } gm && gm.getSuperHeiss()) movementDifference *= 3f;
        float dt = fixedUpdate ? Time.FixedDeltaTime : Time.DeltaTime;
        t += movementDifference * dt;
        PlaceAt(t);
    }

    /// <summary>Puts the spear where the arc has it at flight parameter <paramref name="at"/>.</summary>
    public void PlaceAt(float at)
    {
        CurveX = velocity * at * angleCos;
        CurveY = CurveX * angleTan + CurveX * CurveX * motion_b;
        spearDirection = angleTan + CurveX * 2f * motion_b;
        Transform.Position = new Vector3(StartPointX + CurveX, StartPointY + CurveY, 0f);
        Transform.LocalEulerAngles = new Vector3(0f, 0f, MathF.Atan(spearDirection) * Rad2Deg - (leftSide ? 180f : 0f));
    }

    /// <summary>The arc's point at flight parameter <paramref name="at"/>, relative to its anchor, with its slope.</summary>
    public static (float x, float y, float slope) Arc(float velocity, float angleCos, float angleTan, float motionB, float at)
    {
        float x = velocity * at * angleCos;
        return (x, x * angleTan + x * x * motionB, angleTan + x * 2f * motionB);
    }

    public void GeneralUpdate()
    {
        if (tolvaRein) return;
        switch (state)
        {
            case Flight: ParabolicMovement(FlightRate); break;
            case InWater: ParabolicMovement(WaterRate); break;
            case InFish: ParabolicMovement(FishRate); break;
        }
        AfterDeath();
    }

    /// <summary>When the hero dies every thrown spear of his vanishes and stops striking; the final boss's spears fly on.</summary>
    public void AfterDeath()
    {
        if (state == AfterDeathState || GM.state != GM.States.death || tolvaBossBullet) return;
        state = AfterDeathState;
        var front = Transform.FindChild("FrontCollider")?.GameObject.GetComponent<BoxCollider2D>();
        if (front is not null) front.Enabled = false;
        if (meshRenderer is not null) meshRenderer.Enabled = false;
    }

    /// <summary>One frame after creation: shown with its trail and sound, and from then on moved per frame.</summary>
    public IEnumerator InstantiateRoutine() => (WaitThen.Free(firstFrame) ?? (firstFrame = new WaitThen(FirstFrameShown))).Begin(null);

    [NotCopied] WaitThen? firstFrame;
    [NotCopied] bool exploded;

    /// <summary>A spear made ahead of play makes now its first frame's routine and room for its routines.</summary>
    public void PrepareAhead()
    {
        firstFrame ??= new WaitThen(FirstFrameShown);
        Routine.Reserve(this, 2);
    }

    /// <summary>The step of <see cref="InstantiateRoutine"/> after its frame.</summary>
    void FirstFrameShown()
    {
        if (GM.state == GM.States.death)
        {
            AfterDeath();
            return;
        }
        bulletAnimation = GetComponent<SkeletonAnimation>();
        startPosition = is3kavel ? startPosition3kavel : Transform.Position;
        if (state == Flight && (collision is null || collision.frameCollisions.Count == 0) && !rendererDisabled)
        {
            if (meshRenderer is not null) meshRenderer.Enabled = true;
            Transform.FindChild("Trail")?.GameObject.SetActive(true);
        }
        Utils.FSound(tolvaGun ? "tolva gun" : "release kavel");
        if (tolvaGun) bulletAnimation?.AnimationState.SetAnimation(0, "bullet", false);
        fixedUpdate = false;
    }

    /// <summary>Splits the spear into three (five at level 3) on parallel arcs just behind it.</summary>
    public void Multiplikation(int powerLevel)
    {
        Utils.FSound("trikavel");
        isClone = true;
        is3kavel = true;
        if (bulletPrefab is null)
        {
            Log.Error($"{GameObject.Path} has no template to split from");
            return;
        }
        var hero = Utils.Player?.GetComponent<Player>();
        int copies = SplitCopies(powerLevel);
        for (int i = 0; i < copies; i++)
        {
            var (offset, shift) = MultiplicationCopies[i];
            var go = SpearPool.Take(bulletPrefab, Transform.Position, Quaternion.Identity);
            var copy = go.GetComponent<BulletMovement>();
            if (copy is null) continue;
            copy.aimDirection = aimDirection;
            copy.velocity = velocity;
            copy.angleTan = angleTan;
            copy.angleCos = angleCos;
            copy.motion_b = motion_b;
            copy.StartPointX = StartPointX;
            copy.StartPointY = StartPointY + offset;
            copy.leftSide = leftSide;
            copy.t = t + shift;
            copy.isClone = true;
            copy.state = Flight;
            copy.is3kavel = true;
            copy.startPosition3kavel = startPosition;
            hero?.bullets.Add(go);
        }
    }

    /// <summary>The copies a split makes beside the spear: two, four at level 3.</summary>
    public static int SplitCopies(int powerLevel) => powerLevel >= 3 ? 4 : 2;

    /// <summary>Turns the spear into the hammer: its first qualifying contact explodes.</summary>
    public void TolvaHammer(int level)
    {
        Utils.FSound("tolva hammer");
        tolvaHammer = true;
        isClone = true;
        bulletAnimation?.AnimationState.SetAnimation(0, "hammer", false);
        Transform.FindChild("HammerHead")?.GameObject.SetActive(true);
        var trail = Transform.FindChild("TolvaHammerTrail");
        if (trail is not null)
        {
            trail.GameObject.SetActive(true);
            var line = trail.GameObject.GetComponent<TrailRenderer>();
            if (line is not null && bulletAnimation is not null)
            {
                line.SortingLayerName = bulletAnimation.SortingLayerName;
                line.SortingOrder = bulletAnimation.SortingOrder - 1;
            }
        }
        var front = Transform.FindChild("FrontCollider");
        if (front is not null)
        {
            var s = front.LocalScale;
            front.LocalScale = new Vector3(s.X, s.Y + 19f, s.Z);
        }
    }

    /// <summary>A final-boss spear shot down by the hero's spear.</summary>
    public void SelfExplode()
    {
        // Two spears can meet it in one frame; the god counts one spear shot down once.
        if (exploded) return;
        exploded = true;
        Destroy(GameObject);
        if (source != null) source!.SendMessage("BulletHit");
    }

    /// <summary>Leaves the trail behind to fade out on its own.</summary>
    public void ReleaseTrail()
    {
        var trail = Transform.FindChild("Trail");
        if (trail is null) return;
        trail.SetParent(null);
        trail.GameObject.GetComponent<ParticleSystem>()?.Stop();
        Destroy(trail.GameObject, 3f);
    }
}
