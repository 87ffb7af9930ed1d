using System.Numerics;

namespace Kavel.Engine;

/// <summary>
/// An emitter of small short-lived particles: sparks, blood, rain, smoke. It emits by a rate over time
/// and by bursts from a shape, moves its particles under gravity, lets them collide with 2D colliders
/// and reports those touches to its object's behaviours. Each frame the engine advances it by its
/// clock (scaled or real time) after the animators; a system stepped by hand (<see cref="Simulate"/>)
/// is left to the hand until it is played again. Most control calls act on the systems below it too.
///
/// Switching the system on (its object or the component) plays it when <see cref="PlayOnAwake"/> is
/// set, from its next step, so the settings made right after still count; switching it off stops it
/// and clears its particles. Copies start fresh: no particles, and playing only by
/// <see cref="PlayOnAwake"/>.
/// </summary>
public sealed partial class ParticleSystem : Behaviour
{
    /// <summary>Downward pull at a gravity modifier of 1, in world units per second squared.</summary>
    public const float StandardGravity = 9.81f;

    /// <summary>Highest particle budget one system takes; more is a content error.</summary>
    public const int MaxParticlesLimit = 100_000;

    // ---- settings (copied with the object) --------------------------------------------------

    bool playOnAwake = true;
    bool looping = true;
    float duration = 5f;
    FloatRange startLifetime = 5f;
    FloatRange startSpeed = 5f;
    FloatRange startSize = 1f;
    Color startColor = Color.White;
    Color endTint = Color.White;
    float endSizeFactor = 1f;
    float gravityModifier;
    ParticleSimulationSpace simulationSpace = ParticleSimulationSpace.Local;
    ParticleUpdateMode updateMode = ParticleUpdateMode.Scaled;
    int maxParticles = 1000;
    uint randomSeed;

    bool emissionEnabled = true;
    float emissionRate = 10f;
    List<ParticleBurst> bursts = new();

    ParticleShape shape = ParticleShape.Cone;
    float shapeRadius = 1f;
    float shapeAngle = 25f;
    Vector3 shapeBoxSize = Vector3.One;

    bool collisionEnabled;
    int collisionLayers = Physics2D.AllLayers;
    float collisionBounce = 1f;
    float collisionDampen;
    float collisionLifetimeLoss;
    bool sendCollisionMessages = true;

    List<SubEmitter> subEmitters = new();
    /// <summary>Another system uses this one as a sub-emitter: it emits only when that one fires it.</summary>
    bool emitsOnlyAsSubEmitter;

    // ---- runtime state (a copy starts without it) -------------------------------------------

    [NotCopied] Particle[] particles = [];
    [NotCopied] int count;
    [NotCopied] bool playing;
    /// <summary>Switched on with play-on-awake: it starts at its first step, so settings made right after still count.</summary>
    [NotCopied] bool awakePlayPending;
    [NotCopied] bool paused;
    [NotCopied] float time;
    [NotCopied] float emitCarry;
    [NotCopied] uint rng = 1;
    [NotCopied] Vector3 lastEmitterPosition;
    [NotCopied] bool hasLastEmitterPosition;
    [NotCopied] List<GameObject> reports = new(8);
    [NotCopied] bool delivering;
    [NotCopied] internal int registryIndex = -1;

    // ---- main ------------------------------------------------------------------------------

    /// <summary>Play when the system is switched on (and when it is first created on an active object).</summary>
    public bool PlayOnAwake { get => playOnAwake; set => playOnAwake = value; }

    /// <summary>Start the cycle again when it ends; otherwise emission ends after <see cref="Duration"/>.</summary>
    public bool Looping { get => looping; set => looping = value; }

    /// <summary>Length of one emission cycle in seconds (bursts repeat per cycle).</summary>
    public float Duration
    {
        get => duration;
        set => duration = float.IsFinite(value) && value >= 0.01f ? value : 0.01f;
    }

    /// <summary>Seconds a new particle lives.</summary>
    public FloatRange StartLifetime { get => startLifetime; set => startLifetime = value; }

    /// <summary>Speed of a new particle along its shape's direction, in units per second.</summary>
    public FloatRange StartSpeed { get => startSpeed; set => startSpeed = value; }

    /// <summary>Width of a new particle in world units.</summary>
    public FloatRange StartSize { get => startSize; set => startSize = value; }

    public Color StartColor { get => startColor; set => startColor = value; }

    /// <summary>Tint a particle reaches at the end of its life (blended from white; alpha fades too).</summary>
    public Color EndTint { get => endTint; set => endTint = value; }

    /// <summary>Share of its start size a particle has at the end of its life.</summary>
    public float EndSizeFactor { get => endSizeFactor; set => endSizeFactor = MathF.Max(0f, value); }

    /// <summary>Multiplies <see cref="StandardGravity"/>; 0 is no gravity.</summary>
    public float GravityModifier { get => gravityModifier; set => gravityModifier = value; }

    public ParticleSimulationSpace SimulationSpace
    {
        get => simulationSpace;
        set
        {
            if (simulationSpace == value) return;
            ConvertParticles(value);
            simulationSpace = value;
        }
    }

    /// <summary>The clock of the engine's own stepping; manual steps take whatever time they are given.</summary>
    public ParticleUpdateMode UpdateMode { get => updateMode; set => updateMode = value; }

    /// <summary>Most particles alive at once; emission beyond it is dropped. Live particles over a lowered budget vanish.</summary>
    public int MaxParticles
    {
        get => maxParticles;
        set
        {
            int v = value;
            if (v < 0 || v > MaxParticlesLimit)
            {
                Log.Warning($"Particle budget {value} on {PathForLog} is out of range; {Math.Clamp(v, 0, MaxParticlesLimit)} is used");
                v = Math.Clamp(v, 0, MaxParticlesLimit);
            }
            maxParticles = v;
            if (particles.Length > v) Reallocate(v);
        }
    }

    /// <summary>Seed of the system's own random stream; 0 derives one from the run's seed and the order in which the run made its systems.</summary>
    public uint RandomSeed { get => randomSeed; set => randomSeed = value; }

    // ---- emission ---------------------------------------------------------------------------

    public bool EmissionEnabled { get => emissionEnabled; set => emissionEnabled = value; }

    /// <summary>Particles per second while emitting.</summary>
    public float EmissionRate
    {
        get => emissionRate;
        set => emissionRate = float.IsFinite(value) && value > 0f ? value : 0f;
    }

    public IReadOnlyList<ParticleBurst> Bursts => bursts;

    public void AddBurst(ParticleBurst burst) => bursts.Add(burst);

    public void ClearBursts() => bursts.Clear();

    // ---- shape ------------------------------------------------------------------------------

    public ParticleShape Shape { get => shape; set => shape = value; }

    /// <summary>Radius of a circle, sphere or cone base, half-length of an edge.</summary>
    public float ShapeRadius
    {
        get => shapeRadius;
        set => shapeRadius = float.IsFinite(value) ? MathF.Abs(value) : 0f;
    }

    /// <summary>Spread of a cone in degrees from its axis.</summary>
    public float ShapeAngle
    {
        get => shapeAngle;
        set => shapeAngle = float.IsFinite(value) ? Math.Clamp(value, 0f, 90f) : 0f;
    }

    public Vector3 ShapeBoxSize { get => shapeBoxSize; set => shapeBoxSize = Vector3.Abs(value); }

    // ---- collision --------------------------------------------------------------------------

    /// <summary>Particles collide with the enabled 2D colliders on <see cref="CollisionLayers"/>.</summary>
    public bool CollisionEnabled { get => collisionEnabled; set => collisionEnabled = value; }

    /// <summary>Layer mask (<c>1 &lt;&lt; layer</c>) of the colliders particles meet.</summary>
    public int CollisionLayers { get => collisionLayers; set => collisionLayers = value; }

    /// <summary>Share of the speed into the surface a particle keeps, turned outwards; 0 slides along it.</summary>
    public float CollisionBounce { get => collisionBounce; set => collisionBounce = MathF.Max(0f, value); }

    /// <summary>Share of its speed a particle loses at each collision.</summary>
    public float CollisionDampen { get => collisionDampen; set => collisionDampen = Math.Clamp(value, 0f, 1f); }

    /// <summary>Share of its lifetime a particle loses at each collision; 1 kills it on its first touch.</summary>
    public float CollisionLifetimeLoss { get => collisionLifetimeLoss; set => collisionLifetimeLoss = Math.Clamp(value, 0f, 1f); }

    /// <summary>Report each touch to the behaviours of the system's object.</summary>
    public bool SendCollisionMessages { get => sendCollisionMessages; set => sendCollisionMessages = value; }

    // ---- sub-emitters -----------------------------------------------------------------------

    public IReadOnlyList<SubEmitter> SubEmitters => subEmitters;

    /// <summary>
    /// Makes <paramref name="emitter"/> emit <paramref name="count"/> particles wherever a particle of
    /// this system dies or collides. From then on it emits only so, never by its own rate or bursts.
    /// </summary>
    public void AddSubEmitter(ParticleSystem emitter, SubEmitterTrigger trigger, int count = 1)
    {
        if (emitter is null || emitter.destroyed || ReferenceEquals(emitter, this))
        {
            Log.Error($"A particle system cannot be its own or a missing sub-emitter ({PathForLog})");
            return;
        }
        subEmitters.Add(new SubEmitter(emitter, trigger, Math.Max(0, count)));
        emitter.emitsOnlyAsSubEmitter = true;
    }

    public void RemoveSubEmitter(ParticleSystem emitter)
    {
        if (subEmitters.RemoveAll(s => ReferenceEquals(s.Emitter, emitter)) > 0 && emitter is not null)
            emitter.emitsOnlyAsSubEmitter = false;
    }

    // ---- state ------------------------------------------------------------------------------

    /// <summary>Playing and not paused (a system that stopped emitting but still shows particles is not playing).</summary>
    public bool IsPlaying => Playing && !paused;

    public bool IsPaused => paused;

    public bool IsStopped => !Playing && !paused;

    /// <summary>Playing and still within its emission (a finished non-looping cycle emits no more).</summary>
    public bool IsEmitting => Playing && (looping || time < duration);

    bool Playing => playing || (awakePlayPending && playOnAwake);

    public int ParticleCount => count;

    /// <summary>Seconds into the current cycle.</summary>
    public float PlaybackTime => time;

    /// <summary>The live particles; positions are in the simulation space.</summary>
    public ReadOnlySpan<Particle> Particles => new(particles, 0, count);

    /// <summary>How many particles the system has room for now (it grows to the budget as needed).</summary>
    internal int Capacity => particles.Length;

    /// <summary>A live particle's position in the world.</summary>
    public Vector3 ParticleWorldPosition(int index)
    {
        if ((uint)index >= (uint)count) throw new ArgumentOutOfRangeException(nameof(index));
        var p = particles[index].position;
        return simulationSpace == ParticleSimulationSpace.World ? p : Vector3.Transform(p, Transform.LocalToWorldMatrix);
    }

    /// <summary>The renderer that draws this system, added when the object has none.</summary>
    public ParticleSystemRenderer Renderer => GetComponent<ParticleSystemRenderer>() ?? GameObject.AddComponent<ParticleSystemRenderer>();

    string PathForLog
    {
        get
        {
            try { return GameObject.Path; }
            catch (InvalidOperationException) { return "(detached particle system)"; }
        }
    }

    // ---- control ----------------------------------------------------------------------------

    enum Op { Play, Pause, Stop, Clear, Simulate, IsAlive, Sorting }

    readonly struct OpArgs
    {
        public readonly float Time;
        public readonly bool Restart;
        public readonly ParticleStopBehavior StopBehavior;
        public readonly string? Layer;
        public readonly int Order;

        public OpArgs(float time = 0f, bool restart = false, ParticleStopBehavior stop = ParticleStopBehavior.StopEmitting, string? layer = null, int order = 0)
        {
            Time = time;
            Restart = restart;
            StopBehavior = stop;
            Layer = layer;
            Order = order;
        }
    }

    /// <summary>Starts emitting from the start of the cycle, or resumes a paused system.</summary>
    public void Play(bool withChildren = true) => Apply(Op.Play, withChildren, default);

    /// <summary>Freezes the system where it is; <see cref="Play"/> resumes it.</summary>
    public void Pause(bool withChildren = true) => Apply(Op.Pause, withChildren, default);

    /// <summary>Stops emitting; the live particles finish their lives, or vanish with <see cref="ParticleStopBehavior.StopEmittingAndClear"/>.</summary>
    public void Stop(bool withChildren = true, ParticleStopBehavior stopBehavior = ParticleStopBehavior.StopEmitting) =>
        Apply(Op.Stop, withChildren, new OpArgs(stop: stopBehavior));

    /// <summary>Removes every live particle; playing or not stays as it was.</summary>
    public void Clear(bool withChildren = true) => Apply(Op.Clear, withChildren, default);

    /// <summary>
    /// Advances the system by <paramref name="t"/> seconds now, whatever the time scale, and reports the
    /// collisions of that time inside this call. With <paramref name="restart"/> it first clears and
    /// starts the cycle again. The engine then leaves the system to manual steps until it is played.
    /// </summary>
    public void Simulate(float t, bool withChildren = true, bool restart = true)
    {
        if (!float.IsFinite(t) || t < 0f)
        {
            Log.Error($"Cannot step the particle system on {PathForLog} by {t} s");
            return;
        }
        Apply(Op.Simulate, withChildren, new OpArgs(time: t, restart: restart));
    }

    /// <summary>Playing or still showing particles (paused included).</summary>
    public bool IsAlive(bool withChildren = true) => Apply(Op.IsAlive, withChildren, default);

    /// <summary>Sets the sorting layer and order of this system's renderer, and of every system below it.</summary>
    public void SetSorting(string layerName, int order, bool withChildren = true) =>
        Apply(Op.Sorting, withChildren, new OpArgs(layer: layerName, order: order));

    bool Apply(Op op, bool withChildren, in OpArgs args)
    {
        if (destroyed) return false;
        if (!withChildren) return ApplyOne(op, args);
        return Walk(GameObject, op, args);
    }

    static bool Walk(GameObject go, Op op, in OpArgs args)
    {
        if (go.destroyed) return false;
        bool any = false;
        var list = go.components;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is ParticleSystem { destroyed: false } ps)
                any |= ps.ApplyOne(op, args);
        var children = go.Transform.children;
        for (int i = 0; i < children.Count; i++)
            any |= Walk(children[i].GameObject, op, args);
        return any;
    }

    bool ApplyOne(Op op, in OpArgs args)
    {
        if (op != Op.IsAlive && op != Op.Sorting) StartPendingPlay();
        switch (op)
        {
            case Op.Play:
                if (paused) paused = false;
                if (!playing) Restart();
                return true;
            case Op.Pause:
                if (playing || count > 0) paused = true;
                return true;
            case Op.Stop:
                playing = false;
                paused = false;
                if (args.StopBehavior == ParticleStopBehavior.StopEmittingAndClear) ClearParticles();
                return true;
            case Op.Clear:
                ClearParticles();
                return true;
            case Op.Simulate:
                if (!IsActiveAndEnabled) return false;
                if (args.Restart)
                {
                    ClearParticles();
                    Restart();
                }
                paused = true;
                Advance(args.Time);
                DeliverReports();
                return true;
            case Op.IsAlive:
                return Playing || count > 0;
            case Op.Sorting:
                var r = Renderer;
                r.SortingLayerName = args.Layer ?? SortingLayers.Default;
                r.SortingOrder = args.Order;
                return true;
        }
        return false;
    }

    void StartPendingPlay()
    {
        if (!awakePlayPending) return;
        awakePlayPending = false;
        if (playOnAwake && !playing) Restart();
    }

    /// <summary>The cycle starts again from 0; live particles stay.</summary>
    void Restart()
    {
        playing = true;
        paused = false;
        time = 0f;
        emitCarry = 0f;
        hasLastEmitterPosition = false;
        if (randomSeed != 0) rng = ParticleRandom.Seed(0, 0, randomSeed);
    }

    void ClearParticles()
    {
        if (count > 0) Array.Clear(particles, 0, count);
        count = 0;
    }

    /// <summary>Emits <paramref name="number"/> particles at once from the shape, playing or not.</summary>
    public void Emit(int number)
    {
        if (destroyed || number <= 0) return;
        var m = Transform.LocalToWorldMatrix;
        for (int i = 0; i < number; i++)
            if (Spawn(in m, Vector3.Zero) < 0) break;
    }

    // ---- engine hooks -----------------------------------------------------------------------

    internal override void EngineCloned(Component original)
    {
        int peak = ExpectedPeak();
        if (particles.Length < peak) Reallocate(peak);
        EnsureRenderer();
    }

    /// <summary>A system draws through a renderer beside it; one is added when the object has none.</summary>
    void EnsureRenderer()
    {
        if (GetComponent<ParticleSystemRenderer>() is null) GameObject.AddComponent<ParticleSystemRenderer>();
    }

    internal override void EngineAwake()
    {
        rng = ParticleRandom.Seed(Rng.CurrentSeed, ParticleSystemRunner.NextStreamIndex(), randomSeed);
        EnsureRenderer();
    }

    internal override void EngineEnable()
    {
        ParticleSystemRunner.Add(this);
        awakePlayPending = true;
    }

    internal override void EngineDisable()
    {
        ParticleSystemRunner.Remove(this);
        awakePlayPending = false;
        playing = false;
        paused = false;
        ClearParticles();
        reports.Clear();
    }

    internal override void EngineDestroy() => ParticleSystemRunner.Remove(this);

    /// <summary>The engine's own step (frame step 7): by the system's clock, unless it is paused or left to manual steps.</summary>
    internal void AutoStep(float scaledDelta, float unscaledDelta)
    {
        StartPendingPlay();
        if (paused || (!playing && count == 0)) return;
        Advance(updateMode == ParticleUpdateMode.Unscaled ? unscaledDelta : scaledDelta);
        DeliverReports();
    }

    /// <summary>Hands the touches gathered by the last advance to the behaviours of the system's object.</summary>
    void DeliverReports()
    {
        if (reports.Count == 0 || delivering) return; // a nested step's touches join the delivery under way
        delivering = true;
        try
        {
            var go = GameObject;
            for (int i = 0; i < reports.Count; i++)
            {
                if (go.destroyed || !go.activeInHierarchy) break;
                var other = reports[i];
                var list = go.components;
                for (int k = 0; k < list.Count; k++)
                {
                    // As trigger contacts: disabled behaviours hear of it too.
                    if (list[k] is not Behaviour { destroyed: false, awoken: true } b || !b.typeInfo.Has(Callbacks.OnParticleCollision)) continue;
                    try { b.CallOnParticleCollision(other); }
                    catch (Exception e) { Safe.Report(b, "OnParticleCollision", e); }
                }
            }
        }
        finally
        {
            reports.Clear();
            delivering = false;
        }
    }
}
