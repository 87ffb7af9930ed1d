using System.Numerics;

namespace Kavel.Engine;

public enum AnimatorUpdateMode
{
    /// <summary>Scaled time: stands at time scale 0.</summary>
    Normal,
    /// <summary>Real time: goes on at any time scale (menus, the pause screen, the loading card).</summary>
    UnscaledTime,
}

/// <summary>
/// Plays the states of an <see cref="AnimatorController"/> on its object tree, once a frame (frame step
/// 7, after the skeletons). Play and triggers change the state at once; the pose is written in the next
/// step. Clip events call a method by name on this object (as a message) when the state's time passes
/// them. A state that reached its end holds its last pose and stops writing, so game code may change
/// those properties afterwards. Switched on (or enabled), the animator starts its default state from
/// the beginning. <see cref="Rebind"/> puts every property the controller animates back to the value
/// it had when the animator first bound. There is one layer: any layer number plays on it. Unknown
/// states and triggers are logged once per animator and change nothing.
/// </summary>
public sealed class Animator : Behaviour
{
    public AnimatorController? controller;
    public AnimatorUpdateMode updateMode = AnimatorUpdateMode.Normal;

    [NotCopied] AnimatorClip? current;
    [NotCopied] float time;
    [NotCopied] int loops;
    [NotCopied] bool startEventsFired;
    [NotCopied] bool playing;
    [NotCopied] bool needsApply;
    [NotCopied] Binding[]? bindings;
    [NotCopied] AnimatorController? boundTo;
    [NotCopied] HashSet<(string, string)>? reported;

    struct Binding
    {
        public Transform? Target;
        public bool Missing;
        public Vector4 Initial;
    }

    public AnimatorController? Controller
    {
        get => controller;
        set
        {
            controller = value;
            bindings = null;
            current = null;
            playing = false;
            if (engineAwake) StartDefault();
        }
    }

    public AnimatorUpdateMode UpdateMode
    {
        get => updateMode;
        set => updateMode = value;
    }

    /// <summary>The current state's name, or null before any state played.</summary>
    public string? CurrentStateName => current?.Name;

    /// <summary>Seconds into the current state (inside the loop for a looping one).</summary>
    public float StateTime => current is null ? 0f : time;

    /// <summary>The current state's time as a fraction of its length (past 1 for loops gone round).</summary>
    public float NormalizedTime => current is null || current.Length <= 0f ? 0f : loops + time / current.Length;

    public float CurrentStateLength => current?.Length ?? 0f;

    /// <summary>True while the current state advances (false when it ended, was stopped, or none plays).</summary>
    public bool IsPlaying => playing;

    public bool IsInState(string stateName) => current is not null && current.Name == stateName;

    /// <summary>The length of a state's clip in seconds; an unknown state is logged once and gives 0.</summary>
    public float GetStateLength(string stateName)
    {
        var clip = controller?.FindState(stateName);
        if (clip is not null) return clip.Length;
        Report("state", stateName);
        return 0f;
    }

    /// <summary>Plays a state from its beginning; a state already playing goes on undisturbed.</summary>
    public void Play(string stateName) => Play(stateName, 0, float.NegativeInfinity);

    /// <summary>Plays a state on the layer from <paramref name="normalizedTime"/> of its length (0 to 1).</summary>
    public void Play(string stateName, int layer, float normalizedTime = float.NegativeInfinity)
    {
        var clip = controller?.FindState(stateName);
        if (clip is null)
        {
            Report("state", stateName);
            return;
        }
        bool given = !float.IsNegativeInfinity(normalizedTime);
        if (!given && clip == current && playing) return;
        Enter(clip, given ? MathF.Max(0f, normalizedTime) : 0f);
    }

    /// <summary>Follows the transition of that trigger from the current state (or from any state).</summary>
    public void SetTrigger(string trigger)
    {
        var c = controller;
        if (c is null || !c.HasTrigger(trigger))
        {
            Report("trigger", trigger);
            return;
        }
        var target = c.Target(trigger, current);
        if (target is null || target == current) return;
        Enter(target, 0f);
    }

    /// <summary>Halts the current state where it is; Play or a trigger starts again.</summary>
    public void Stop() => playing = false;

    /// <summary>Every animated property back to its initial value, and the default state from the beginning.</summary>
    public void Rebind()
    {
        EnsureBound();
        var c = controller;
        if (c is null || bindings is null) return;
        for (int i = 0; i < bindings.Length; i++)
        {
            ref var b = ref bindings[i];
            b.Target = null;
            b.Missing = false;
            Resolve(c.properties[i], ref b);
            if (b.Target is not null) Write(c.properties[i], b.Target, b.Initial);
        }
        StartDefault();
    }

    // ---- engine side ------------------------------------------------------------------------

    internal override void EngineAwake() => AnimatorSystem.Register(this);

    internal override void EngineDestroy() => AnimatorSystem.Unregister(this);

    internal override void EngineEnable() => StartDefault();

    void StartDefault()
    {
        EnsureBound();
        var d = controller?.Default;
        if (d is null)
        {
            current = null;
            playing = false;
            return;
        }
        Enter(d, 0f);
    }

    void Enter(AnimatorClip clip, float normalizedTime)
    {
        EnsureBound();
        current = clip;
        startEventsFired = false;
        if (clip.Loop)
        {
            loops = (int)MathF.Floor(normalizedTime);
            time = (normalizedTime - loops) * clip.Length;
        }
        else
        {
            loops = 0;
            time = MathF.Min(normalizedTime, 1f) * clip.Length;
        }
        playing = true;
        needsApply = true;
    }

    /// <summary>One frame: advance, fire the events passed, write the pose; go on to the next state at the end.</summary>
    internal void EngineStep()
    {
        if (!playing || current is null) return;
        float delta = updateMode == AnimatorUpdateMode.UnscaledTime ? Time.UnscaledDeltaTime : Time.ScaledDeltaTime;
        if (!(delta > 0f))
        {
            if (needsApply) ApplyPose();
            return;
        }
        var clip = current;
        // Each pass ends at a loop end or at the clip's end; a long frame over a short loop takes several.
        for (int guard = 0; guard < 1000; guard++)
        {
            float length = clip.Length;
            float to = time + delta;
            if (to < length)
            {
                FireEvents(clip, time, to);
                if (current == clip) time = to;
                break;
            }
            FireEvents(clip, time, length);
            if (current != clip || !playing) return;
            delta = to - length;
            if (clip.Loop && length > 0f)
            {
                // Round again; the next pass calls the events at the loop's start, even with no time left.
                loops++;
                time = 0f;
                startEventsFired = false;
                continue;
            }
            time = length;
            ApplyPose();
            playing = false;
            var next = clip.Next is null ? null : controller?.FindState(clip.Next);
            if (clip.Next is not null && next is null) Report("state", clip.Next);
            if (next is null) return;
            current = clip = next;
            time = 0f;
            loops = 0;
            startEventsFired = false;
            playing = true;
        }
        if (current == clip && playing) ApplyPose();
    }

    /// <summary>Calls the events whose time lies in (from, to] of the clip, and those at its start once per loop.</summary>
    void FireEvents(AnimatorClip clip, float from, float to)
    {
        var list = clip.events;
        bool withStart = from <= 0f && !startEventsFired;
        if (from <= 0f) startEventsFired = true;
        for (int i = 0; i < list.Length; i++)
        {
            float t = list[i].Time;
            if (t < from || (t == from && !withStart)) continue;
            if (t > to) break;
            try { list[i].Send(GameObject); }
            catch (Exception e) { Safe.Report(this, $"clip event {list[i].Method}", e); }
            if (current != clip || !playing || destroyed) return;
        }
    }

    void ApplyPose()
    {
        needsApply = false;
        var clip = current;
        var c = controller;
        if (clip is null || c is null) return;
        EnsureBound();
        float t = time;
        var curves = clip.curveArray;
        for (int i = 0; i < curves.Length; i++)
        {
            var curve = curves[i];
            ref var b = ref bindings![curve.Property];
            var property = c.properties[curve.Property];
            if (b.Target is null || !b.Target)
            {
                if (b.Missing) continue;
                Resolve(property, ref b);
                if (b.Target is null) continue;
            }
            Write(property, b.Target, curve.Evaluate(t));
        }
    }

    static void Write(AnimatedProperty p, Transform target, Vector4 v)
    {
        switch (p.Kind)
        {
            case PropertyKind.Position: target.LocalPosition = new Vector3(v.X, v.Y, v.Z); break;
            case PropertyKind.Scale: target.LocalScale = new Vector3(v.X, v.Y, v.Z); break;
            case PropertyKind.Active: target.GameObject.SetActive(v.X >= 0.5f); break;
            case PropertyKind.Float: ((Action<GameObject, float>)p.Setter!)(target.GameObject, v.X); break;
            case PropertyKind.Color: ((Action<GameObject, Color>)p.Setter!)(target.GameObject, new Color(v.X, v.Y, v.Z, v.W)); break;
        }
    }

    /// <summary>Finds the objects the controller animates and takes their current values as the initial pose.</summary>
    void EnsureBound()
    {
        var c = controller;
        if (c is null)
        {
            bindings = null;
            boundTo = null;
            return;
        }
        if (bindings is not null && boundTo == c && bindings.Length == c.properties.Count) return;
        boundTo = c;
        bindings = new Binding[c.properties.Count];
        for (int i = 0; i < bindings.Length; i++)
        {
            var p = c.properties[i];
            ref var b = ref bindings[i];
            Resolve(p, ref b);
            try { b.Initial = b.Target is null ? p.FirstKey : Read(p, b.Target); }
            catch (Exception e)
            {
                b.Initial = p.FirstKey;
                Safe.Report(this, $"reading the initial value at \"{p.Path}\"", e);
            }
        }
    }

    void Resolve(AnimatedProperty p, ref Binding b)
    {
        b.Target = p.Path.Length == 0 ? Transform : Transform.Find(p.Path);
        if (b.Target is not null) return;
        b.Missing = true;
        Report("object at the path", p.Path);
    }

    static Vector4 Read(AnimatedProperty p, Transform target)
    {
        switch (p.Kind)
        {
            case PropertyKind.Position: return new Vector4(target.LocalPosition, 0f);
            case PropertyKind.Scale: return new Vector4(target.LocalScale, 0f);
            case PropertyKind.Active: return new Vector4(target.GameObject.ActiveSelf ? 1f : 0f);
            case PropertyKind.Float:
                return p.Getter is Func<GameObject, float> gf ? new Vector4(gf(target.GameObject)) : p.FirstKey;
            default:
                if (p.Getter is not Func<GameObject, Color> gc) return p.FirstKey;
                var c = gc(target.GameObject);
                return new Vector4(c.R, c.G, c.B, c.A);
        }
    }

    void Report(string kind, string name)
    {
        reported ??= new HashSet<(string, string)>();
        if (!reported.Add((kind, name))) return;
        string where;
        try { where = GameObject.Path; }
        catch (InvalidOperationException) { where = "(detached)"; }
        Log.Error($"Animator \"{controller?.Name ?? "(none)"}\" on {where} has no {kind} \"{name}\"");
    }
}
