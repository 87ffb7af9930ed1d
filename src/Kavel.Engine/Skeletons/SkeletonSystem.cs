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
                    if (s.destroyed || !s.Enabled || !s.GameObject.activeInHierarchy) continue;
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
                if (f.destroyed || !f.Enabled || !f.GameObject.activeInHierarchy) continue;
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
