namespace Kavel.Engine;

/// <summary>
/// A skeleton on an object, animated by its <see cref="AnimationState"/> once a frame (frame step 7,
/// scaled time, so it stands at time scale 0). The skeleton is made from the data asset on creation
/// (or on first use, for an object that was never active); copies of a template share the asset and
/// make their own skeleton; a clone of a live object takes over its pose and tracks, not its handlers.
/// It draws through the <see cref="MeshRenderer"/> on its object (enabled, sorting layer and order,
/// bounds for visibility), which is added when the object has none; drawing reads the posed skeleton
/// beside it. A disabled component stands but is still drawn while its renderer is enabled.
/// </summary>
public sealed partial class SkeletonAnimation : Behaviour
{
    /// <summary>The shared data asset; set in templates and scenes.</summary>
    public SkeletonDataAsset? skeletonDataAsset;
    /// <summary>Skin made current on creation (empty: none, attachments come from the default skin).</summary>
    public string initialSkinName = "";
    /// <summary>Animation set on track 0 on creation (empty: none).</summary>
    public string animationName = "";
    public bool loop;
    /// <summary>The state's time scale on creation.</summary>
    public float timeScale = 1f;
    /// <summary>
    /// Poses the bones every frame, seen or not (the default). Off, a skeleton far outside the main camera's
    /// view keeps its last pose: its animations still run and fire their events, and the pose catches up
    /// when it comes near the view again, so a crowd waiting off screen costs its timing, not its drawing.
    /// </summary>
    public bool updateWhenInvisible = true;

    [NotCopied] Skeleton? skeleton;
    [NotCopied] AnimationState? state;

    /// <summary>Builds the component for a data asset by name (templates and tests).</summary>
    public SkeletonAnimation Use(string dataName) => Use(SkeletonDataAsset.Get(dataName));

    public SkeletonAnimation Use(SkeletonDataAsset asset)
    {
        skeletonDataAsset = asset;
        if (skeleton is not null) Initialize(overwrite: true);
        return this;
    }

    public SkeletonDataAsset? SkeletonDataAsset => skeletonDataAsset;

    public Skeleton Skeleton
    {
        get
        {
            if (skeleton is null) Initialize(overwrite: false);
            return skeleton!;
        }
    }

    public AnimationState AnimationState
    {
        get
        {
            if (state is null) Initialize(overwrite: false);
            return state!;
        }
    }

    /// <summary>Speed of this skeleton's animations; the state's time scale.</summary>
    public float TimeScale
    {
        get => AnimationState.TimeScale;
        set => AnimationState.TimeScale = value;
    }

    public bool IsInitialized => skeleton is not null;

    /// <summary>
    /// Makes the skeleton and its state from the data asset, applying the initial skin and animation.
    /// Without <paramref name="overwrite"/> an existing skeleton is kept.
    /// </summary>
    public void Initialize(bool overwrite)
    {
        if (skeleton is not null && !overwrite) return;
        var data = skeletonDataAsset?.GetSkeletonData() ?? SkeletonData.Empty("");
        // Its followers move over to the new skeleton.
        if (skeleton is not null) SkeletonSystem.PoseChanged(skeleton);
        skeleton = new Skeleton(data, this);
        state = new AnimationState(skeleton) { TimeScale = timeScale };
        if (!string.IsNullOrEmpty(initialSkinName) && skeleton.SetSkin(initialSkinName)) skeleton.SetSlotsToSetupPose();
        if (!string.IsNullOrEmpty(animationName)) state.SetAnimation(0, animationName, loop);
        FitRendererBounds();
    }

    /// <summary>
    /// The renderer's box: the set-up pose's bones (starts and tips) with a margin of a quarter of its
    /// size, so an animated pose rarely leaves it. Visibility tests read it; drawing does not clip to it.
    /// </summary>
    void FitRendererBounds()
    {
        var bones = skeleton!.Bones;
        if (bones.Count == 0 || GetComponent<MeshRenderer>() is not { } r) return;
        var min = new System.Numerics.Vector2(float.MaxValue);
        var max = new System.Numerics.Vector2(float.MinValue);
        foreach (var bone in bones)
        {
            var start = new System.Numerics.Vector2(bone.WorldX, bone.WorldY);
            var tip = bone.GetTip();
            min = System.Numerics.Vector2.Min(min, System.Numerics.Vector2.Min(start, tip));
            max = System.Numerics.Vector2.Max(max, System.Numerics.Vector2.Max(start, tip));
        }
        var margin = System.Numerics.Vector2.Max((max - min) * 0.25f, new System.Numerics.Vector2(1f));
        r.SetLocalBounds(min - margin, max + margin);
    }

    // ---- renderer facts ---------------------------------------------------------------------

    /// <summary>The mesh renderer this skeleton draws through (added to the object when it has none).</summary>
    public MeshRenderer Renderer
    {
        get
        {
            var r = GetComponent<MeshRenderer>() ?? GameObject.AddComponent<MeshRenderer>();
            BindRenderer(r);
            return r;
        }
    }

    public bool RendererEnabled
    {
        get => Renderer.Enabled;
        set => Renderer.Enabled = value;
    }

    public string SortingLayerName
    {
        get => Renderer.SortingLayerName;
        set => Renderer.SortingLayerName = value;
    }

    public int SortingOrder
    {
        get => Renderer.SortingOrder;
        set => Renderer.SortingOrder = value;
    }

    // ---- engine side ------------------------------------------------------------------------

    /// <summary>" on /Path" for log lines, or nothing for a component that is not attached.</summary>
    internal string WhereForLog
    {
        get
        {
            try { return $" on {GameObject.Path}"; }
            catch (InvalidOperationException) { return ""; }
        }
    }

    internal override void EngineAwake()
    {
        bool fresh = skeleton is null;
        _ = Renderer;
        Initialize(overwrite: false);
        if (!fresh) FitRendererBounds();
        SkeletonSystem.Register(this);
    }

    internal override void EngineDestroy()
    {
        UnbindRenderer();
        SkeletonSystem.Unregister(this);
    }

    internal override void EngineCloned(Component original)
    {
        var from = (SkeletonAnimation)original;
        if (from.skeleton is null || from.GameObject.IsTemplate) return;
        Initialize(overwrite: true);
        CopyPose(from.skeleton, skeleton!);
        state!.CopyTracksFrom(from.state!);
    }

    static void CopyPose(Skeleton from, Skeleton to)
    {
        if (from.Skin is { } skin) to.SetSkin(skin.Name);
        to.Color = from.Color;
        for (int i = 0; i < from.Bones.Count && i < to.Bones.Count; i++)
            to.Bones[i].Pose(from.Bones[i].X, from.Bones[i].Y, from.Bones[i].Rotation);
        for (int i = 0; i < from.Slots.Count && i < to.Slots.Count; i++)
        {
            to.Slots[i].Color = from.Slots[i].Color;
            to.Slots[i].SetAttachment(from.Slots[i].AttachmentName);
        }
        var order = new List<Slot>(from.DrawOrder.Count);
        foreach (var slot in from.DrawOrder) order.Add(to.Slots[slot.Data.Index]);
        to.SetDrawOrder(order);
        to.MarkWorldDirty();
    }

    /// <summary>One frame: the state advances by the scaled step times its time scale, then poses the bones.</summary>
    internal void EngineStep(float scaledDelta, in Bounds nearView, bool viewKnown)
    {
        var s = state;
        if (s is null) return;
        float delta = scaledDelta * s.TimeScale;
        if (!(delta > 0f)) return;
        s.Update(delta);
        if (updateWhenInvisible || !viewKnown || boundRenderer is not { } r || !r.TryGetCullingBounds(out var bounds) || bounds.Overlaps2D(nearView)) s.Apply();
    }
}
