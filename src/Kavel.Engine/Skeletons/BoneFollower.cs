using System.Numerics;

namespace Kavel.Engine;

/// <summary>
/// Keeps its object on a bone of a skeleton, once a frame after the skeletons have moved (frame step
/// 7). As a child of the skeleton's object it sets its local position (keeping its own local z) and
/// local rotation; elsewhere it sets the world pose, keeping its own world z. An unknown bone is logged
/// once and the object stays where it is.
/// </summary>
public sealed class BoneFollower : Behaviour
{
    public SkeletonAnimation? skeletonAnimation;
    public string boneName = "";
    public bool followPosition = true;
    public bool followRotation = true;

    [NotCopied] Bone? bone;
    [NotCopied] Skeleton? boundTo;

    /// <summary>The skeleton followed; setting it retargets the follower (see <see cref="Reset"/>).</summary>
    public SkeletonAnimation? SkeletonAnimation
    {
        get => skeletonAnimation;
        set
        {
            skeletonAnimation = value;
            Reset();
        }
    }

    public string BoneName
    {
        get => boneName;
        set
        {
            boneName = value ?? "";
            Reset();
        }
    }

    /// <summary>The bone followed, or null when the skeleton or the bone is missing.</summary>
    public Bone? Bone
    {
        get
        {
            Resolve();
            return bone;
        }
    }

    /// <summary>Looks the bone up again (after a retarget or a new skeleton) and moves onto it at once.</summary>
    public void Reset()
    {
        bone = null;
        boundTo = null;
        followedSkeleton = null;
        if (engineAwake && Enabled && GameObject.activeInHierarchy) EngineFollow();
    }

    void Resolve()
    {
        var target = skeletonAnimation;
        if (target is null || !target)
        {
            bone = null;
            boundTo = null;
            return;
        }
        var s = target.Skeleton;
        if (boundTo == s) return;
        boundTo = s;
        bone = string.IsNullOrEmpty(boneName) ? null : s.FindBone(boneName);
    }

    internal override void EngineAwake()
    {
        SkeletonSystem.Register(this);
        // The first follower of an object is told when its pose is set; a second one checks every frame.
        var own = Transform;
        if (own.follower is null)
        {
            own.follower = this;
            watched = true;
        }
    }

    internal override void EngineDestroy()
    {
        SkeletonSystem.Unregister(this);
        if (ReferenceEquals(Transform.follower, this)) Transform.follower = null;
    }

    // Whether this object's transform tells this follower when its pose is set, and whether it was set
    // (by anyone, this follower included) since this follower last put it on its bone.
    [NotCopied] bool watched;
    [NotCopied] bool moved = true;

    internal void OwnPoseSet() => moved = true;

    // The skeleton and the target this follower last followed as a child of the target's object.
    [NotCopied] Skeleton? followedSkeleton;
    [NotCopied] SkeletonAnimation? followedAnimation;

    /// <summary>
    /// Nothing new to follow, known from this follower and its skeleton alone (the frame's pass skips it
    /// without reading its object or transform): the same target and skeleton, no new pose, and the
    /// object's pose not set since.
    /// </summary>
    internal bool UpToDate =>
        watched && !moved && followedSkeleton is { } s && !s.worldDirty && s.worldVersion == followedWorld
        && ReferenceEquals(skeletonAnimation, followedAnimation);

    // The bone and world pose this follower last followed (as a child of the skeleton's object).
    [NotCopied] Bone? followedBone;
    [NotCopied] int followedWorld;
    [NotCopied] Vector3 followedPosition;
    [NotCopied] Quaternion followedRotation;

    internal void EngineFollow()
    {
        Resolve();
        var b = bone;
        if (b is null) return;
        var target = skeletonAnimation!.Transform;
        var own = Transform;
        if (own.Parent == target)
        {
            // Under the skeleton's own object the follower moves with it: only a new pose moves it further.
            var skeleton = b.Skeleton;
            skeleton.EnsureWorld();
            // (Unless something else moved it meanwhile: then it is put back on its bone.)
            if (!(ReferenceEquals(followedBone, b) && followedWorld == skeleton.worldVersion
                && own.LocalPosition == followedPosition && own.LocalRotation == followedRotation))
            {
                if (followPosition) own.LocalPosition = new Vector3(b.WorldX, b.WorldY, own.LocalPosition.Z);
                if (followRotation) own.LocalRotation = Euler.ToQuaternion(0f, 0f, b.WorldRotation);
                (followedBone, followedWorld, followedPosition, followedRotation) = (b, skeleton.worldVersion, own.LocalPosition, own.LocalRotation);
            }
            (followedSkeleton, followedAnimation, moved) = (skeleton, skeletonAnimation, false);
            return;
        }
        followedSkeleton = null; // elsewhere the target's own moves count too: followed every frame
        if (followPosition)
        {
            var p = target.TransformPoint(new Vector3(b.WorldX, b.WorldY, 0f));
            p.Z = own.Position.Z;
            own.Position = p;
        }
        if (followRotation) own.Rotation = Quaternion.Multiply(target.Rotation, Euler.ToQuaternion(0f, 0f, b.WorldRotation));
    }
}
