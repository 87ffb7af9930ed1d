using System.Numerics;

namespace Kavel.Engine;

/// <summary>
/// The authored states of a clip animator: each state is a clip with a length, keys on properties of
/// the animator's object tree (by relative path, "" for the object itself) and clip events that call a
/// method by name on the animator's object. Triggers move to a state, from one state or from any. One
/// instance is shared by every copy of an object (a data asset), so build it once:
/// <code>
/// new AnimatorController("Popup")
///     .State("morezol", 0.3f, c => c.Scale("", (0f, Vector3.Zero), (0.3f, Vector3.One)))
///     .State("morezolexit", 0.2f, c => c.Scale("", (0f, Vector3.One), (0.2f, Vector3.Zero)).Event(0.2f, "Closed"))
///     .Transition("Close", "morezolexit");
/// </code>
/// The first state is the default one (played when the animator is switched on) unless another is named.
/// Mistakes (a repeated state, a transition to an unknown state) are logged and left out.
/// </summary>
public sealed class AnimatorController : DataAsset
{
    internal readonly List<AnimatorClip> states = new();
    internal readonly List<AnimatedProperty> properties = new();
    internal readonly List<(string trigger, string? from, AnimatorClip to)> transitions = new();
    readonly HashSet<string> triggers = new(StringComparer.Ordinal);
    string? defaultState;

    public AnimatorController(string name) => Name = name;

    /// <summary>Adds a state. A non-looping state holds its last pose at the end, or goes on to <paramref name="next"/>.</summary>
    public AnimatorController State(string stateName, float length, Action<ClipBuilder>? build = null, bool loop = false, string? next = null)
    {
        if (FindState(stateName) is not null) return Fault($"the state \"{stateName}\" is listed twice");
        if (!(length >= 0f) || float.IsInfinity(length)) return Fault($"the state \"{stateName}\" has the length {length}");
        var clip = new AnimatorClip(stateName, length, loop, next);
        if (build is not null) build(new ClipBuilder(this, clip));
        clip.Seal();
        states.Add(clip);
        return this;
    }

    /// <summary>The trigger moves to <paramref name="toState"/>: from any state, or only from <paramref name="fromState"/>.</summary>
    public AnimatorController Transition(string trigger, string toState, string? fromState = null)
    {
        var to = FindState(toState);
        if (to is null) return Fault($"the trigger \"{trigger}\" leads to the unknown state \"{toState}\"");
        triggers.Add(trigger);
        transitions.Add((trigger, fromState, to));
        return this;
    }

    public AnimatorController DefaultState(string stateName)
    {
        defaultState = stateName;
        return this;
    }

    /// <summary>
    /// The states and triggers of a selectable ("Normal", "Highlighted", "Pressed", "Disabled", and any
    /// <paramref name="extra"/> such as "NoZOL"): each trigger leads to the state of its name. States
    /// already written keep their clips; missing ones are empty.
    /// </summary>
    public AnimatorController Selectable(params string[] extra)
    {
        foreach (var name in (string[])["Normal", "Highlighted", "Pressed", "Disabled", .. extra])
        {
            if (FindState(name) is null) State(name, 0f);
            if (!triggers.Contains(name)) Transition(name, name);
        }
        return this;
    }

    public IReadOnlyList<AnimatorClip> States => states;

    public AnimatorClip? FindState(string stateName)
    {
        foreach (var s in states)
            if (s.Name == stateName) return s;
        return null;
    }

    public AnimatorClip? Default => (defaultState is not null ? FindState(defaultState) : null) ?? (states.Count > 0 ? states[0] : null);

    public bool HasTrigger(string trigger) => triggers.Contains(trigger);

    /// <summary>The state a trigger leads to from <paramref name="current"/>: a transition from that state first, else one from any.</summary>
    internal AnimatorClip? Target(string trigger, AnimatorClip? current)
    {
        AnimatorClip? any = null;
        foreach (var (t, from, to) in transitions)
        {
            if (t != trigger) continue;
            if (from is null) any ??= to;
            else if (current is not null && from == current.Name) return to;
        }
        return any;
    }

    internal int PropertyIndex(AnimatedProperty p)
    {
        for (int i = 0; i < properties.Count; i++)
            if (properties[i].SameAs(p)) return i;
        properties.Add(p);
        return properties.Count - 1;
    }

    internal AnimatorController Fault(string what)
    {
        Log.Error($"Animator \"{Name}\": {what}; left out");
        return this;
    }

    public override string ToString() => Name;
}

internal enum PropertyKind { Position, Scale, Active, Float, Color }

/// <summary>One animated property of the object tree: where it is, and how it is read and written.</summary>
internal sealed class AnimatedProperty(string path, PropertyKind kind, Delegate? setter, Delegate? getter)
{
    public readonly string Path = path;
    public readonly PropertyKind Kind = kind;
    public readonly Delegate? Setter = setter;
    public readonly Delegate? Getter = getter;
    /// <summary>Value used as the initial pose when there is no getter: the first key written for it.</summary>
    public Vector4 FirstKey;

    public bool SameAs(AnimatedProperty o) => Path == o.Path && Kind == o.Kind && Equals(Setter, o.Setter);
}

/// <summary>Keys of one property in one clip. All values are held as four floats (x; x, y, z; r, g, b, a; 0 or 1).</summary>
internal sealed class ClipCurve(int property, float[] times, Vector4[] values, bool stepped)
{
    public readonly int Property = property;
    public readonly float[] Times = times;
    public readonly Vector4[] Values = values;
    public readonly bool Stepped = stepped;

    public Vector4 Evaluate(float time)
    {
        var times = Times;
        int n = times.Length;
        if (time <= times[0]) return Values[0];
        if (time >= times[n - 1]) return Values[n - 1];
        int i = 1;
        while (times[i] < time) i++;
        if (Stepped) return times[i] == time ? Values[i] : Values[i - 1];
        float t0 = times[i - 1], span = times[i] - t0;
        return Vector4.Lerp(Values[i - 1], Values[i], span > 0f ? (time - t0) / span : 1f);
    }
}

/// <summary>A clip event: a method called by name on the animator's object at a time of the clip.</summary>
internal sealed class ClipEvent(float time, string method, Action<GameObject> send)
{
    public readonly float Time = time;
    public readonly string Method = method;
    public readonly Action<GameObject> Send = send;
}

/// <summary>A state of an animator: its clip.</summary>
public sealed class AnimatorClip
{
    internal readonly List<ClipCurve> curves = new();
    internal readonly List<ClipEvent> eventList = new();
    internal ClipCurve[] curveArray = [];
    internal ClipEvent[] events = [];

    internal AnimatorClip(string name, float length, bool loop, string? next)
    {
        Name = name;
        Length = length;
        Loop = loop;
        Next = next;
    }

    public string Name { get; }
    public float Length { get; }
    public bool Loop { get; }
    /// <summary>The state that follows when this one ends (not looping), or null to hold the last pose.</summary>
    public string? Next { get; }

    internal void Seal()
    {
        curveArray = curves.ToArray();
        events = eventList.OrderBy(e => e.Time).ToArray();
    }

    public override string ToString() => Name;
}

/// <summary>Writes the keys and events of one clip.</summary>
public sealed class ClipBuilder
{
    readonly AnimatorController controller;
    readonly AnimatorClip clip;

    internal ClipBuilder(AnimatorController controller, AnimatorClip clip)
    {
        this.controller = controller;
        this.clip = clip;
    }

    /// <summary>Local position keys of the object at <paramref name="path"/>.</summary>
    public ClipBuilder Position(string path, params (float time, Vector3 value)[] keys) =>
        Add(new AnimatedProperty(path, PropertyKind.Position, null, null), keys.Select(k => (k.time, new Vector4(k.value, 0f))), false);

    /// <summary>Local scale keys of the object at <paramref name="path"/>.</summary>
    public ClipBuilder Scale(string path, params (float time, Vector3 value)[] keys) =>
        Add(new AnimatedProperty(path, PropertyKind.Scale, null, null), keys.Select(k => (k.time, new Vector4(k.value, 0f))), false);

    /// <summary>Active-flag keys of the object at <paramref name="path"/> (each holds until the next).</summary>
    public ClipBuilder Active(string path, params (float time, bool value)[] keys) =>
        Add(new AnimatedProperty(path, PropertyKind.Active, null, null), keys.Select(k => (k.time, new Vector4(k.value ? 1f : 0f))), true);

    /// <summary>
    /// Keys of a float written through <paramref name="set"/> (an alpha, a fill amount); <paramref name="get"/>
    /// reads the initial value for a rebind (without it the first key stands for the initial value).
    /// </summary>
    public ClipBuilder Float(string path, Action<GameObject, float> set, Func<GameObject, float>? get, params (float time, float value)[] keys) =>
        Add(new AnimatedProperty(path, PropertyKind.Float, set, get), keys.Select(k => (k.time, new Vector4(k.value))), false);

    public ClipBuilder Float(string path, Action<GameObject, float> set, params (float time, float value)[] keys) => Float(path, set, null, keys);

    /// <summary>Keys of a colour written through <paramref name="set"/> (a tint, a text colour).</summary>
    public ClipBuilder Color(string path, Action<GameObject, Color> set, Func<GameObject, Color>? get, params (float time, Color value)[] keys) =>
        Add(new AnimatedProperty(path, PropertyKind.Color, set, get), keys.Select(k => (k.time, new Vector4(k.value.R, k.value.G, k.value.B, k.value.A))), false);

    public ClipBuilder Color(string path, Action<GameObject, Color> set, params (float time, Color value)[] keys) => Color(path, set, null, keys);

    /// <summary>Calls the method of that name (taking nothing) on the animator's object when the clip passes <paramref name="time"/>.</summary>
    public ClipBuilder Event(float time, string method) => AddEvent(time, method, go => go.SendMessage(method));

    public ClipBuilder Event(float time, string method, int argument) => AddEvent(time, method, go => go.SendMessage(method, argument));
    public ClipBuilder Event(float time, string method, float argument) => AddEvent(time, method, go => go.SendMessage(method, argument));
    public ClipBuilder Event(float time, string method, string argument) => AddEvent(time, method, go => go.SendMessage(method, argument));
    public ClipBuilder Event(float time, string method, bool argument) => AddEvent(time, method, go => go.SendMessage(method, argument));

    ClipBuilder AddEvent(float time, string method, Action<GameObject> send)
    {
        if (!(time >= 0f && time <= clip.Length)) controller.Fault($"the event \"{method}\" of \"{clip.Name}\" lies at {time}, outside 0 to {clip.Length}");
        else clip.eventList.Add(new ClipEvent(time, method, send));
        return this;
    }

    ClipBuilder Add(AnimatedProperty property, IEnumerable<(float time, Vector4 value)> keys, bool stepped)
    {
        var sorted = keys.OrderBy(k => k.time).ToArray();
        if (sorted.Length == 0) return this;
        int index = controller.PropertyIndex(property);
        var shared = controller.properties[index];
        if (ReferenceEquals(shared, property)) shared.FirstKey = sorted[0].value;
        clip.curves.Add(new ClipCurve(index, sorted.Select(k => k.time).ToArray(), sorted.Select(k => k.value).ToArray(), stepped));
        return this;
    }
}
