using System.Numerics;

namespace Kavel.Engine;

public sealed partial class ParticleSystem
{
    /// <summary>Longest single integration step; longer advances are cut into equal parts.</summary>
    const float MaxStep = 0.1f;
    const int MaxStepsPerAdvance = 1000;

    /// <summary>Colliders on the collision layers, gathered once per step (steps never nest).</summary>
    static Collider2D[] candidates = new Collider2D[32];
    static int candidateCount;

    /// <summary>Advances by <paramref name="dt"/> seconds: moves, collides and ages the live particles, then emits.</summary>
    internal void Advance(float dt)
    {
        if (!(dt > 0f) || !float.IsFinite(dt)) return;
        int steps = (int)MathF.Ceiling(dt / MaxStep);
        steps = Math.Clamp(steps, 1, MaxStepsPerAdvance);
        float h = dt / steps;
        for (int s = 0; s < steps; s++)
        {
            if (!playing && count == 0) break;
            StepOnce(h);
        }
    }

    void StepOnce(float h)
    {
        var m = Transform.LocalToWorldMatrix;
        bool world = simulationSpace == ParticleSimulationSpace.World;
        var emitterPosition = m.Translation;
        if (!hasLastEmitterPosition)
        {
            lastEmitterPosition = emitterPosition;
            hasLastEmitterPosition = true;
        }

        var ctx = new StepContext(this, in m, world);
        for (int i = 0; i < count;)
        {
            if (Move(ref particles[i], h, in ctx)) i++;
            else RemoveAt(i); // the last one moved into i and has not moved yet
        }

        if (playing) EmitOver(h, in ctx, emitterPosition);
        lastEmitterPosition = emitterPosition;

        // A finished non-looping cycle stops playing once its last particle is gone.
        if (playing && !looping && time >= duration && count == 0) playing = false;
    }

    /// <summary>What one step needs of the transform and the colliders, worked out once.</summary>
    readonly struct StepContext
    {
        public readonly Matrix4x4 LocalToWorld;
        public readonly Matrix4x4 WorldToLocal;
        public readonly Vector3 Gravity;
        public readonly bool World;
        public readonly bool Collide;

        public StepContext(ParticleSystem ps, in Matrix4x4 m, bool world)
        {
            LocalToWorld = m;
            World = world;
            var g = new Vector3(0f, -StandardGravity * ps.gravityModifier, 0f);
            bool needInverse = !world;
            WorldToLocal = needInverse && Matrix4x4.Invert(m, out var inv) ? inv : Matrix4x4.Identity;
            Gravity = world || g == Vector3.Zero ? g : Vector3.TransformNormal(g, WorldToLocal);
            Collide = ps.collisionEnabled && GatherColliders(ps.collisionLayers);
        }
    }

    static bool GatherColliders(int mask)
    {
        Array.Clear(candidates, 0, candidateCount);
        candidateCount = 0;
        var live = PhysicsSystem.Live;
        for (int i = 0; i < live.Count; i++)
        {
            var c = live[i];
            if ((mask & (1 << c.GameObject.Layer)) == 0) continue;
            c.UpdateWorld();
            if (candidateCount == candidates.Length) Array.Resize(ref candidates, candidates.Length * 2);
            candidates[candidateCount++] = c;
        }
        return candidateCount > 0;
    }

    /// <summary>Ages and moves one particle by <paramref name="h"/>; false when it died.</summary>
    bool Move(ref Particle p, float h, in StepContext ctx)
    {
        p.age += h;
        if (p.age >= p.lifetime)
        {
            FireSubEmitters(SubEmitterTrigger.Death, ToWorld(p.position, in ctx));
            return false;
        }
        p.velocity += ctx.Gravity * h;
        var to = p.position + p.velocity * h;
        if (ctx.Collide && !Collide(ref p, ref to, in ctx)) return false;
        p.position = to;
        return true;
    }

    Vector3 ToWorld(Vector3 p, in StepContext ctx) => ctx.World ? p : Vector3.Transform(p, ctx.LocalToWorld);

    /// <summary>
    /// The particle's step segment against the gathered colliders; the nearest one met is the touch.
    /// A touch is reported when it begins: a particle that met the same collider at its previous step
    /// (resting on it, or still inside it) is not reported again. False when the touch killed it.
    /// </summary>
    bool Collide(ref Particle p, ref Vector3 to, in StepContext ctx)
    {
        var fromW = ToWorld(p.position, in ctx);
        var toW = ToWorld(to, in ctx);
        var a = new Vector2(fromW.X, fromW.Y);
        var b = new Vector2(toW.X, toW.Y);
        var d = b - a;
        float len = d.Length();
        bool moving = len > 1e-7f;
        var dir = moving ? d / len : Vector2.Zero;
        float loX = MathF.Min(a.X, b.X), hiX = MathF.Max(a.X, b.X), loY = MathF.Min(a.Y, b.Y), hiY = MathF.Max(a.Y, b.Y);

        Collider2D? best = null;
        float bestT = float.PositiveInfinity;
        Vector2 bestNormal = default;
        for (int i = 0; i < candidateCount; i++)
        {
            var c = candidates[i];
            if (hiX < c.minX || loX > c.maxX || hiY < c.minY || loY > c.maxY) continue;
            float t;
            Vector2 n;
            if (moving)
            {
                if (!Geometry2D.Raycast(c, a, dir, len, out t, out n)) continue;
            }
            else
            {
                if (!c.ContainsPoint(a)) continue;
                t = 0f;
                n = default;
            }
            if (t < bestT || (t == bestT && best is not null && c.seq < best.seq))
            {
                best = c;
                bestT = t;
                bestNormal = n;
            }
        }

        if (best is null)
        {
            p.touching = null;
            return true;
        }
        bool continuing = ReferenceEquals(best, p.touching);
        // Still inside what it touched before: it passes through quietly rather than rattle inside.
        if (continuing && bestT == 0f) return true;
        p.touching = best;

        var hit = a + dir * bestT;
        var hitW = new Vector3(hit.X, hit.Y, fromW.Z + (toW.Z - fromW.Z) * (len > 0f ? bestT / len : 0f));
        if (!continuing)
        {
            if (sendCollisionMessages) reports.Add(best.GameObject);
            FireSubEmitters(SubEmitterTrigger.Collision, hitW);
        }

        if (collisionLifetimeLoss > 0f)
        {
            p.age += collisionLifetimeLoss * p.lifetime;
            if (p.age >= p.lifetime)
            {
                FireSubEmitters(SubEmitterTrigger.Death, hitW);
                return false;
            }
        }

        if (bestT > 0f && bestNormal != Vector2.Zero)
        {
            // Reflect the part of the velocity that goes into the surface, then stand just outside it.
            var v = ctx.World ? p.velocity : Vector3.TransformNormal(p.velocity, ctx.LocalToWorld);
            var v2 = new Vector2(v.X, v.Y);
            float into = Vector2.Dot(v2, bestNormal);
            if (into < 0f) v2 -= (1f + collisionBounce) * into * bestNormal;
            v2 *= 1f - collisionDampen;
            v = new Vector3(v2.X, v2.Y, v.Z * (1f - collisionDampen));
            float skin = 1e-4f * MathF.Max(1f, MathF.Max(MathF.Abs(hit.X), MathF.Abs(hit.Y)));
            var rest = new Vector3(hit.X + bestNormal.X * skin, hit.Y + bestNormal.Y * skin, hitW.Z);
            if (ctx.World)
            {
                p.velocity = v;
                to = rest;
            }
            else
            {
                p.velocity = Vector3.TransformNormal(v, ctx.WorldToLocal);
                to = Vector3.Transform(rest, ctx.WorldToLocal);
            }
        }
        return true;
    }

    void RemoveAt(int i)
    {
        int last = --count;
        particles[i] = particles[last];
        particles[last] = default;
    }

    // ---- emission ---------------------------------------------------------------------------

    /// <summary>
    /// Emits what the rate and the bursts ask for during the next <paramref name="h"/> seconds of the cycle.
    /// Each particle starts at the moment it was due, from where the emitter was then, and has lived
    /// the rest of the step when the step ends.
    /// </summary>
    void EmitOver(float h, in StepContext ctx, Vector3 emitterPosition)
    {
        bool own = emissionEnabled && !emitsOnlyAsSubEmitter;
        float elapsed = 0f;
        for (int guard = 0; elapsed < h && guard < 64; guard++)
        {
            float cycleLeft = duration - time;
            if (cycleLeft <= 0f)
            {
                if (!looping) return;
                time = 0f;
                cycleLeft = duration;
            }
            float chunk = MathF.Min(h - elapsed, cycleLeft);
            if (own)
            {
                if (emissionRate > 0f)
                {
                    emitCarry += emissionRate * chunk;
                    // A hair of slack, so float sums such as 20 × 1/60 thirty times still make 10.
                    int n = (int)(emitCarry + 1e-4f);
                    emitCarry -= n;
                    for (int k = 0; k < n; k++)
                    {
                        float at = elapsed + chunk * (k + 1) / n;
                        EmitAtMoment(in ctx, emitterPosition, at, h);
                    }
                }
                for (int b = 0; b < bursts.Count; b++) EmitBurst(bursts[b], time, time + chunk, elapsed, in ctx, emitterPosition, h);
            }
            time += chunk;
            elapsed += chunk;
            if (time >= duration)
            {
                if (!looping)
                {
                    time = duration;
                    return;
                }
                time -= duration;
                if (time < 0f) time = 0f;
            }
        }
    }

    /// <summary>The repetitions of a burst due in [from, to) of the cycle.</summary>
    void EmitBurst(in ParticleBurst burst, float from, float to, float elapsedAtFrom, in StepContext ctx, Vector3 emitterPosition, float h)
    {
        if (burst.Count <= 0) return;
        float interval = burst.Interval > 0f ? burst.Interval : 0.01f;
        int cycles = burst.Cycles > 0 ? burst.Cycles : int.MaxValue;
        float first = burst.Time;
        int lo = from <= first ? 0 : (int)MathF.Ceiling((from - first) / interval);
        for (int i = lo; i < cycles; i++)
        {
            float at = first + i * interval;
            if (at >= to || at >= duration) break;
            if (at < from) continue;
            for (int k = 0; k < burst.Count; k++) EmitAtMoment(in ctx, emitterPosition, elapsedAtFrom + (at - from), h);
        }
    }

    void EmitAtMoment(in StepContext ctx, Vector3 emitterPosition, float atInStep, float h)
    {
        if (count >= maxParticles) return;
        float f = h > 0f ? atInStep / h : 1f;
        // Where the emitter was when this particle was due, relative to where it is now.
        var lag = ctx.World ? Vector3.Lerp(lastEmitterPosition, emitterPosition, f) - emitterPosition : Vector3.Zero;
        int i = Spawn(in ctx.LocalToWorld, lag);
        float lived = h - atInStep;
        if (i >= 0 && lived > 0f && !Move(ref particles[i], lived, in ctx)) RemoveAt(i);
    }

    /// <summary>Adds one particle from the shape, offset in the world by <paramref name="worldOffset"/>; its index, or -1 when the budget is full.</summary>
    int Spawn(in Matrix4x4 m, Vector3 worldOffset)
    {
        if (count >= maxParticles) return -1;
        EnsureCapacity();
        SampleShape(out var pos, out var dir);
        bool world = simulationSpace == ParticleSimulationSpace.World;
        if (world)
        {
            pos = Vector3.Transform(pos, m) + worldOffset;
            var wd = Vector3.TransformNormal(dir, m);
            float l = wd.Length();
            dir = l > 1e-12f ? wd / l : dir;
        }
        int index = count++;
        particles[index] = new Particle
        {
            position = pos,
            velocity = dir * startSpeed.Sample(ref rng),
            lifetime = MathF.Max(1e-4f, startLifetime.Sample(ref rng)),
            size = MathF.Max(0f, startSize.Sample(ref rng)),
            color = startColor,
        };
        return index;
    }

    void SampleShape(out Vector3 pos, out Vector3 dir)
    {
        switch (shape)
        {
            case ParticleShape.Circle:
            {
                float a = ParticleRandom.Value(ref rng) * MathF.Tau;
                float r = shapeRadius * MathF.Sqrt(ParticleRandom.Value(ref rng));
                dir = new Vector3(MathF.Cos(a), MathF.Sin(a), 0f);
                pos = dir * r;
                return;
            }
            case ParticleShape.Sphere:
            {
                float z = ParticleRandom.Signed(ref rng);
                float a = ParticleRandom.Value(ref rng) * MathF.Tau;
                float s = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
                dir = new Vector3(s * MathF.Cos(a), s * MathF.Sin(a), z);
                pos = dir * (shapeRadius * MathF.Cbrt(ParticleRandom.Value(ref rng)));
                return;
            }
            case ParticleShape.Cone:
            {
                float u = ParticleRandom.Signed(ref rng);
                float angle = u * shapeAngle * (MathF.PI / 180f);
                pos = new Vector3(u * shapeRadius, 0f, 0f);
                dir = new Vector3(MathF.Sin(angle), MathF.Cos(angle), 0f);
                return;
            }
            case ParticleShape.Box:
                pos = new Vector3(
                    ParticleRandom.Signed(ref rng) * shapeBoxSize.X * 0.5f,
                    ParticleRandom.Signed(ref rng) * shapeBoxSize.Y * 0.5f,
                    ParticleRandom.Signed(ref rng) * shapeBoxSize.Z * 0.5f);
                dir = Vector3.UnitY;
                return;
            case ParticleShape.Edge:
                pos = new Vector3(ParticleRandom.Signed(ref rng) * shapeRadius, 0f, 0f);
                dir = Vector3.UnitY;
                return;
            default:
            {
                float a = ParticleRandom.Value(ref rng) * MathF.Tau;
                pos = Vector3.Zero;
                dir = new Vector3(MathF.Cos(a), MathF.Sin(a), 0f);
                return;
            }
        }
    }

    /// <summary>A sub-emitter's particles, from its shape around a world point.</summary>
    void EmitAt(Vector3 worldPoint, int number)
    {
        if (destroyed || number <= 0 || !IsActiveAndEnabled) return;
        var m = Transform.LocalToWorldMatrix;
        var offset = worldPoint - m.Translation;
        bool world = simulationSpace == ParticleSimulationSpace.World;
        var localOffset = !world && Matrix4x4.Invert(m, out var inv) ? Vector3.TransformNormal(offset, inv) : Vector3.Zero;
        for (int i = 0; i < number; i++)
        {
            int index = Spawn(in m, world ? offset : Vector3.Zero);
            if (index < 0) break;
            if (!world) particles[index].position += localOffset;
        }
    }

    void FireSubEmitters(SubEmitterTrigger trigger, Vector3 worldPoint)
    {
        for (int i = 0; i < subEmitters.Count; i++)
        {
            var s = subEmitters[i];
            if (s.Trigger == trigger && s.Emitter) s.Emitter.EmitAt(worldPoint, s.Count);
        }
    }

    // ---- storage ----------------------------------------------------------------------------

    /// <summary>Smallest particle array made; most systems (a spear's trail, a burst of blood) never need more.</summary>
    internal const int FirstCapacity = 16;

    /// <summary>
    /// Room for one more particle: the array grows by doubling, up to the budget, so a system that only
    /// ever holds a few particles never pays for the whole budget.
    /// </summary>
    void EnsureCapacity()
    {
        if (count < particles.Length) return;
        Reallocate(Math.Min(maxParticles, Math.Max(FirstCapacity, particles.Length * 2)));
    }

    /// <summary>
    /// What the settings can hold at once: a lifetime's worth of the emission rate and every burst,
    /// within the budget. A copy reserves it when it is made, so a copy made ahead of play (a pooled
    /// spear, a level's enemies) does not grow its array during play.
    /// </summary>
    internal int ExpectedPeak()
    {
        // A tenth more for the frame in which the oldest have not yet ended while new ones come.
        double peak = emissionEnabled ? Math.Ceiling(Math.Max(0f, emissionRate) * Math.Max(0f, startLifetime.Max) * 1.1) + 1 : 0;
        foreach (var b in bursts) peak += (double)b.Count * Math.Max(1, b.Cycles);
        return (int)Math.Clamp(peak, Math.Min(FirstCapacity, maxParticles), maxParticles);
    }

    void Reallocate(int capacity)
    {
        var next = new Particle[capacity];
        int keep = Math.Min(count, capacity);
        Array.Copy(particles, next, keep);
        particles = next;
        count = keep;
    }

    /// <summary>Carries the live particles into the other space, so switching spaces moves nothing on screen.</summary>
    void ConvertParticles(ParticleSimulationSpace to)
    {
        if (count == 0) return;
        var m = Transform.LocalToWorldMatrix;
        if (to == ParticleSimulationSpace.Local && !Matrix4x4.Invert(m, out m)) return;
        for (int i = 0; i < count; i++)
        {
            ref var p = ref particles[i];
            p.position = Vector3.Transform(p.position, m);
            p.velocity = Vector3.TransformNormal(p.velocity, m);
        }
    }

    /// <summary>The world box around the live particles, their sizes included.</summary>
    internal Bounds WorldBounds()
    {
        if (count == 0) return new Bounds(Transform.Position, Vector3.Zero);
        Vector3 lo = new(float.PositiveInfinity), hi = new(float.NegativeInfinity);
        float largest = 0f;
        bool world = simulationSpace == ParticleSimulationSpace.World;
        var m = world ? Matrix4x4.Identity : Transform.LocalToWorldMatrix;
        for (int i = 0; i < count; i++)
        {
            ref readonly var p = ref particles[i];
            var w = world ? p.position : Vector3.Transform(p.position, m);
            lo = Vector3.Min(lo, w);
            hi = Vector3.Max(hi, w);
            if (p.size > largest) largest = p.size;
        }
        float grow = largest * MathF.Max(1f, endSizeFactor) * 0.5f;
        var pad = new Vector3(grow, grow, 0f);
        return Bounds.FromMinMax(lo - pad, hi + pad);
    }
}
