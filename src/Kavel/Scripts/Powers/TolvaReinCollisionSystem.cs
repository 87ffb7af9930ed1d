using Kavel.Engine;

namespace Kavel.Game;

/// <summary>
/// The rain of light: a particle system sized to the view that falls in real time while the game is
/// slowed, gathers every enemy, boost, harpoon, trigger, power ball and eye rocket its particles touch
/// during a frame, and strikes each once after the frame's updates: a flat 100 points, then the
/// spear's own hit resolution marked as a rain hit for what has a head.
/// </summary>
public sealed class TolvaReinCollisionSystem : Behaviour
{
    public List<GameObject> collidedObjects = new();
    public ParticleSystem? tolvaReinParticles;
    public ParticleSystem? tolvaReinParticlesSub;
    public bool hitFloorSoundReleased;

    [NotCopied] PowerUpCollision? powerHits;
    [NotCopied] BulletMovement? carrier;
    [NotCopied] bool setUp;
    /// <summary>The two systems' radius, budget and rate as made, before they are sized to the view.</summary>
    [NotCopied] (float radius, int budget, float rate) restRain, restSplash;

    // Found on first use: contacts may be resolved before the system's own first frame.
    PowerUpCollision? Hits => powerHits ??= GetComponent<PowerUpCollision>();
    BulletMovement? Flight => carrier ??= GetComponent<BulletMovement>();

    protected override void Awake()
    {
        tolvaReinParticles = GetComponent<ParticleSystem>();
        tolvaReinParticlesSub = Transform.FindChild("TolvaReinParticlesSub")?.GameObject.GetComponent<ParticleSystem>();
        restRain = Rest(tolvaReinParticles);
        restSplash = Rest(tolvaReinParticlesSub);
    }

    static (float, int, float) Rest(ParticleSystem? system) =>
        system is null ? default : (system.ShapeRadius, system.MaxParticles, system.EmissionRate);

    protected override void Start()
    {
        tolvaReinParticles = GetComponent<ParticleSystem>();
        tolvaReinParticlesSub = Transform.FindChild("TolvaReinParticlesSub")?.GameObject.GetComponent<ParticleSystem>();
        if (tolvaReinParticles is not null) ChangeParticleRadius(tolvaReinParticles);
        if (tolvaReinParticlesSub is not null) ChangeParticleRadius(tolvaReinParticlesSub);
        tolvaReinParticles?.Play();
        Invoke(nameof(DestroyParticles), 5f);
        setUp = true;
    }

    /// <summary>
    /// The rain lives 5 s of scaled time, then its whole object goes: back to the pool, its drops gone,
    /// its systems at their made size, switched off as made, when it came from there.
    /// </summary>
    public void DestroyParticles()
    {
        var root = Transform.Parent?.GameObject ?? GameObject;
        if (root.GetComponent<PowerObjectCopy>() is null)
        {
            Destroy(root);
            return;
        }
        tolvaReinParticles?.Stop();
        tolvaReinParticles?.Clear();
        Restore(tolvaReinParticles, restRain);
        Restore(tolvaReinParticlesSub, restSplash);
        collidedObjects.Clear();
        hitFloorSoundReleased = false;
        setUp = false;
        Enabled = false;
        PowerObjectPool.Give(root);
    }

    static void Restore(ParticleSystem? system, (float radius, int budget, float rate) rest)
    {
        if (system is null) return;
        system.ShapeRadius = rest.radius;
        system.MaxParticles = rest.budget;
        system.EmissionRate = rest.rate;
    }

    /// <summary>
    /// Sizes one system to the view: the stage's zoom factor (on a wide screen the camera's size over
    /// 295.5) scales the emitter's radius, its particle budget and its rate, so the density stays.
    /// </summary>
    public void ChangeParticleRadius(ParticleSystem system)
    {
        float k = ScreenFactor();
        system.ShapeRadius *= k;
        system.MaxParticles = (int)(system.MaxParticles * k);
        system.EmissionRate *= k;
    }

    public static float ScreenFactor()
    {
        if (GM.Current is { IsAspectX: true } && Camera.Main is { } cam) return cam.OrthographicSize / 295.5f;
        var screen = Camera.Main?.GetComponent<CameraScript>();
        return screen != null ? screen!.GetCameraSizeMultiplier(Utils.CurrentLevelStage()) : 1f;
    }

    /// <summary>The rain falls at full speed whatever the time scale: it is stepped by real time.</summary>
    protected override void Update()
    {
        if (!setUp || tolvaReinParticles is null) return;
        tolvaReinParticles.Simulate(Time.UnscaledDeltaTime, withChildren: true, restart: false);
    }

    protected override void OnParticleCollision(GameObject other)
    {
        switch (other.Tag)
        {
            case "Enemy" or "EnemyObstacle":
                if (other.Transform.Parent is { } parent) AddColliderToList(parent.GameObject);
                break;
            case "Boost" or "Harpoon" or "Trigger" or "PowerBall" or "AncientEyeRocket":
                AddColliderToList(other);
                break;
            case "ParticleCollider":
                if (hitFloorSoundReleased) break;
                hitFloorSoundReleased = true;
                Utils.FSound("tolva rain floor hit");
                break;
        }
    }

    public void AddColliderToList(GameObject o)
    {
        if (!collidedObjects.Contains(o)) collidedObjects.Add(o);
    }

    /// <summary>After the frame's updates: every touched object is struck once, however many drops hit it.</summary>
    protected override void LateUpdate()
    {
        if (collidedObjects.Count > 0) ChooseCollidersForExecution();
    }

    public void ChooseCollidersForExecution()
    {
        for (int i = 0; i < collidedObjects.Count; i++)
        {
            var g = collidedObjects[i];
            if (g == null) continue;
            switch (g.Tag)
            {
                case "Enemy":
                {
                    string kind = Opponent.KindOf(g.Name);
                    if (kind == "ChickenDragon" && g.Transform.FindChild("HeadCollider") is { } head) KillOutright(g, head.GameObject);
                    else if (g.Transform.FindChild("HeadCollider") is { } h) RequestCollisionExecution(h.GameObject);
                    else if (kind == "FishAlone" && g.Transform.FindChild("TorsoCollider") is { } torso) KillOutright(g, torso.GameObject);
                    break;
                }
                case "Harpoon" or "Trigger" or "PowerBall" or "AncientEyeRocket":
                    RequestCollisionExecution(g);
                    break;
                case "Boost":
                    g.SendMessage("BoostHit", true);
                    GeneralCollisionExecution(g);
                    Hits?.BonesExplosion(g, g);
                    break;
            }
        }
        collidedObjects.Clear();
    }

    void KillOutright(GameObject enemy, GameObject part)
    {
        GeneralCollisionExecution(part);
        Hits?.DisableColliders(part);
        Hits?.BonesExplosion(enemy, part);
    }

    /// <summary>The rain's own strike: 100 points, the hit sound, an explosion hit record.</summary>
    public void GeneralCollisionExecution(GameObject o)
    {
        HUD.Instance?.ShowEnemyScore(o.Transform.Position, PowerUpCollision.PowerScore, "");
        Utils.FSound("hit body");
        Hits?.SendExplosionHitData(o);
    }

    /// <summary>The rain's strike, then the spear's hit resolution by the object's tag, kind and part, as a rain hit.</summary>
    public void RequestCollisionExecution(GameObject o)
    {
        GeneralCollisionExecution(o);
        if (Flight is { } flight)
        {
            flight.tolvaRein = true;
            flight.isClone = true;
        }
        Hits?.ExecuteCollision(o, GameObject);
    }
}
