namespace Kavel.Engine;

/// <summary>
/// Advances the live particle systems and trails at frame step 7, in the order they were switched on.
/// Each system reports its collisions right after its own step. Systems and trails switched on during
/// the pass wait for the next frame; those switched off leave at once.
/// </summary>
internal static class ParticleSystemRunner
{
    static readonly List<ParticleSystem?> systems = new(64);
    static readonly List<TrailRenderer?> trails = new(16);
    static bool systemHoles, trailHoles;
    static bool stepping;

    internal static IReadOnlyList<ParticleSystem?> Systems => systems;

    /// <summary>Systems made in this run so far: each takes the next to seed its random stream.</summary>
    static long streams;

    internal static long NextStreamIndex() => ++streams;

    internal static void Add(ParticleSystem ps)
    {
        if (ps.registryIndex >= 0) return;
        ps.registryIndex = systems.Count;
        systems.Add(ps);
    }

    internal static void Remove(ParticleSystem ps)
    {
        int i = ps.registryIndex;
        if (i < 0 || i >= systems.Count || !ReferenceEquals(systems[i], ps)) return;
        systems[i] = null;
        ps.registryIndex = -1;
        systemHoles = true;
        if (!stepping) Compact();
    }

    internal static void Add(TrailRenderer trail)
    {
        if (trail.runnerIndex >= 0) return;
        trail.runnerIndex = trails.Count;
        trails.Add(trail);
    }

    internal static void Remove(TrailRenderer trail)
    {
        int i = trail.runnerIndex;
        if (i < 0 || i >= trails.Count || !ReferenceEquals(trails[i], trail)) return;
        trails[i] = null;
        trail.runnerIndex = -1;
        trailHoles = true;
        if (!stepping) Compact();
    }

    internal static void Step()
    {
        float scaled = Time.ScaledDeltaTime, unscaled = Time.UnscaledDeltaTime;
        stepping = true;
        try
        {
            int n = systems.Count;
            for (int i = 0; i < n; i++)
            {
                var ps = systems[i];
                if (ps is null) continue;
                try { ps.AutoStep(scaled, unscaled); }
                catch (Exception e) { Safe.Report(ps, "particle step", e); }
            }
            n = trails.Count;
            double now = Time.ScaledClock;
            for (int i = 0; i < n; i++)
            {
                var t = trails[i];
                if (t is null) continue;
                try { t.Tick(now); }
                catch (Exception e) { Safe.Report(t, "trail step", e); }
            }
        }
        finally
        {
            stepping = false;
            Compact();
        }
    }

    /// <summary>Drops the empty slots, keeping the order.</summary>
    static void Compact()
    {
        if (systemHoles)
        {
            int k = 0;
            for (int i = 0; i < systems.Count; i++)
            {
                var ps = systems[i];
                if (ps is null) continue;
                ps.registryIndex = k;
                systems[k++] = ps;
            }
            systems.RemoveRange(k, systems.Count - k);
            systemHoles = false;
        }
        if (trailHoles)
        {
            int k = 0;
            for (int i = 0; i < trails.Count; i++)
            {
                var t = trails[i];
                if (t is null) continue;
                t.runnerIndex = k;
                trails[k++] = t;
            }
            trails.RemoveRange(k, trails.Count - k);
            trailHoles = false;
        }
    }

    internal static void Reset()
    {
        foreach (var ps in systems)
            if (ps is not null) ps.registryIndex = -1;
        foreach (var t in trails)
            if (t is not null) t.runnerIndex = -1;
        systems.Clear();
        trails.Clear();
        systemHoles = trailHoles = false;
        stepping = false;
        streams = 0;
    }
}
