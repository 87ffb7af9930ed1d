using System.Numerics;
using Kavel.Engine;

namespace Kavel.Game;

/// <summary>
/// Copies of the power templates kept between uses in a level: a power fired again takes a kept,
/// switched-off copy of its template instead of making a new one, and a copy whose work is done is
/// switched off and kept rather than removed. A taken copy starts as a fresh one would: its
/// components' Start runs again at the next frame, and its trails are empty. What a use changes
/// beyond that (a scale, a colour, a collider switched off) its own component puts back before it
/// gives the copy back. The copies belong to the scene: a load removes them and they are skipped.
/// </summary>
public static class PowerObjectPool
{
    static readonly Dictionary<GameObject, Stack<PowerObjectCopy>> kept = new();

    /// <summary>A copy of the template at the place: a kept one when there is one, else a new one.</summary>
    public static GameObject Take(GameObject template, Vector3 position, Quaternion rotation)
    {
        if (kept.TryGetValue(template, out var stack))
            while (stack.TryPop(out var copy))
            {
                if (copy == null || copy.GameObject == null) continue; // gone with its scene
                var go = copy.GameObject;
                go.Transform.Position = position;
                go.Transform.Rotation = rotation;
                copy.inPool = false;
                go.SetActive(true);
                return go;
            }
        var made = EngineObject.Instantiate(template, position, rotation);
        var mark = made.AddComponent<PowerObjectCopy>();
        mark.template = template;
        mark.behaviours = made.GetComponentsInChildren<Behaviour>(includeInactive: true);
        mark.trails = made.GetComponentsInChildren<TrailRenderer>(includeInactive: true);
        return made;
    }

    /// <summary>Switches the copy off and keeps it for the next use; an object not from the pool is removed.</summary>
    public static void Give(GameObject go)
    {
        if (go == null) return;
        var copy = go.GetComponent<PowerObjectCopy>();
        if (copy is null || copy.template is null)
        {
            EngineObject.Destroy(go);
            return;
        }
        if (copy.inPool) return;
        copy.inPool = true;
        go.SetActive(false);
        foreach (var trail in copy.trails) trail.Clear();
        foreach (var b in copy.behaviours) b.StartAgain();
        if (!kept.TryGetValue(copy.template, out var stack)) kept[copy.template] = stack = new Stack<PowerObjectCopy>();
        stack.Push(copy);
    }

    /// <summary>Copies kept of a template (those still in the scene).</summary>
    public static int KeptCount(GameObject template)
    {
        int n = 0;
        if (kept.TryGetValue(template, out var stack))
            foreach (var copy in stack)
                if (copy != null && copy.GameObject != null) n++;
        return n;
    }

    public static void ResetClassValues() => kept.Clear();
}

/// <summary>Marks a pooled copy: its template, and what is reset when it is given back.</summary>
public sealed class PowerObjectCopy : Behaviour
{
    [NotCopied] public GameObject? template;
    [NotCopied] public List<Behaviour> behaviours = new();
    [NotCopied] public List<TrailRenderer> trails = new();
    [NotCopied] public bool inPool;
}
