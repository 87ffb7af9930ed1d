namespace Kavel.Engine;

/// <summary>
/// Frame step 7 for skeletons: every active, enabled skeleton's animation state advances (its start,
/// event, complete and end callbacks fire here) in creation order, then every bone follower moves onto
/// its bone, so followers see this frame's pose.
/// </summary>
internal static class SkeletonSystem
{
    static readonly BehaviourList skeletons = new();
    static readonly BehaviourList followers = new();

    public static void Register(SkeletonAnimation s) => skeletons.Add(s);
    public static void Unregister(SkeletonAnimation s) => skeletons.NoteDestroyed();
    public static void Register(BoneFollower f) => followers.Add(f);
    public static void Unregister(BoneFollower f) => followers.NoteDestroyed();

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

        followers.BeginPass();
        try
        {
            for (int i = 0; i < followers.Count; i++)
            {
                var f = (BoneFollower)followers[i];
                // First what the follower itself knows: most rest on a pose that did not change.
                if (f.UpToDate || f.destroyed || !f.enableCalled) continue;
                try { f.EngineFollow(); }
                catch (Exception e) { Safe.Report(f, "bone follow", e); }
            }
        }
        finally { followers.EndPass(); }
    }

    internal static void Reset()
    {
        skeletons.Clear();
        followers.Clear();
        SkeletonDataAsset.ResetCaches();
    }
}
