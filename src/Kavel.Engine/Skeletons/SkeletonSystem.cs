namespace Kavel.Engine;

/// <summary>
/// Frame step 7 for skeletons: every active, enabled skeleton's animation state advances (its start,
/// event, complete and end callbacks fire here) in creation order, then every bone follower with
/// something new (its skeleton's pose changed, its object's pose was set, it was switched on, or it
/// follows from away from its skeleton's object) moves onto its bone, so followers see this frame's pose.
/// </summary>
internal static class SkeletonSystem
{
    static readonly BehaviourList skeletons = new();

    // The followers with something new to look at: those of skeletons whose pose changed, those whose
    // object's pose was set or that were switched on, and those that look every frame. An idle crowd's
    // followers are not read at all.
    static readonly List<Skeleton> posed = new();
    static readonly List<BoneFollower> toFollow = new(), everyFrame = new();

    public static void Register(SkeletonAnimation s) => skeletons.Add(s);
    public static void Unregister(SkeletonAnimation s) => skeletons.NoteDestroyed();

    /// <summary>A skeleton's pose changed (or it was replaced): its followers look this frame.</summary>
    internal static void PoseChanged(Skeleton s) => posed.Add(s);

    /// <summary>The follower looks this frame.</summary>
    internal static void Follow(BoneFollower f)
    {
        if (f.queued) return;
        f.queued = true;
        toFollow.Add(f);
    }

    internal static void FollowEveryFrame(BoneFollower f)
    {
        if (f.everyFrame) return;
        f.everyFrame = true;
        everyFrame.Add(f);
    }

    internal static void Step()
    {
        float delta = Time.ScaledDeltaTime;
        if (delta > 0f)
        {
            // "Near the view": the main camera's view and half a view more on every side.
            var camera = Camera.Main;
            Bounds near = default;
            if (camera is not null)
            {
                var view = camera.ViewBounds;
                near = new Bounds(view.Center, view.Size * 2f);
            }
            skeletons.BeginPass();
            try
            {
                for (int i = 0; i < skeletons.Count; i++)
                {
                    var s = (SkeletonAnimation)skeletons[i];
                    // Enabled on an active object, known from the component itself (a switched-off twin costs no look at its object).
                    if (s.destroyed || !s.enableCalled) continue;
                    try { s.EngineStep(delta, near, camera is not null); }
                    catch (Exception e) { Safe.Report(s, "animation step", e); }
                }
            }
            finally { skeletons.EndPass(); }
        }

        for (int i = 0; i < posed.Count; i++)
        {
            var list = posed[i].followers;
            // From the end: a follower of a replaced skeleton leaves this list as it looks.
            for (int k = list.Count - 1; k >= 0; k--) if (k < list.Count) Look(list[k]);
        }
        posed.Clear();
        // (A follower's move can ask another to look: the list may grow while it is walked.)
        for (int i = 0; i < toFollow.Count; i++)
        {
            var f = toFollow[i];
            f.queued = false;
            Look(f);
        }
        toFollow.Clear();
        int kept = 0;
        for (int i = 0; i < everyFrame.Count; i++)
        {
            var f = everyFrame[i];
            if (f.destroyed || !f.everyFrame) continue;
            everyFrame[kept++] = f;
            Look(f);
        }
        everyFrame.RemoveRange(kept, everyFrame.Count - kept);
    }

    static void Look(BoneFollower f)
    {
        if (f.destroyed || !f.enableCalled) return;
        try { f.EngineFollow(); }
        catch (Exception e) { Safe.Report(f, "bone follow", e); }
    }

    internal static void Reset()
    {
        skeletons.Clear();
        posed.Clear();
        toFollow.Clear();
        everyFrame.Clear();
        SkeletonDataAsset.ResetCaches();
    }
}
