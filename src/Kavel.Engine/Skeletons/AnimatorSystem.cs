/*
 * Steps the registered clip animators in list order, checking each one's state only at its turn.
 */
namespace Kavel.Engine;

/// <summary>Frame step 7, after the skeletons: every active, enabled clip animator advances and fires its clip events.</summary>
internal static class AnimatorSystem
{
    static readonly BehaviourList animators = new();

    public static void Register(Animator a) => animators.Add(a);
    /// <summary>
    /// Names no entry to the list; until the entry is gone, Step passes over it by its destroyed
    /// flag.
    /// </summary>
    public static void Unregister(Animator a) => animators.NoteDestroyed();

    internal static void Step()
    {
        animators.BeginPass();
        try
        {
            for (int i = 0; i < animators.Count; i++)
            {
                var a = (Animator)animators[i];
                if (a.destroyed || !a.Enabled || !a.GameObject.activeInHierarchy) continue;
                // Caught per animator, so one that throws is reported and the rest still step.
                try { a.EngineStep(); }
                catch (Exception e) { Safe.Report(a, "animation step", e); }
            }
        }
        finally { animators.EndPass(); }
    }

    internal static void Reset() => animators.Clear();
}
