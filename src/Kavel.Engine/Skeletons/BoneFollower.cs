using System.Numerics;

namespace Kavel.Engine;

/// <summary>
/// Keeps its object on a bone of a skeleton, after the skeletons have moved (frame step 7) in every
/// frame that brings something new to follow (see <see cref="SkeletonSystem"/>). As a child of the skeleton's object it sets its local position (keeping its own local z) and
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
        Bind(null);
        if (engineAwake && Enabled && GameObject.activeInHierarchy) EngineFollow();
    }

    void Resolve()
    {
        var target = skeletonAnimation;
        if (target is null || !target)
        {
            bone = null;
            Bind(null);
            return;
        }
        var s = target.Skeleton;
        if (boundTo == s) return;
        Bind(s);
        bone = string.IsNullOrEmpty(boneName) ? null : s.FindBone(boneName);
    }

    /// <summary>Follows <paramref name="skeleton"/> from now on: it tells this follower when its pose changes.</summary>
    void Bind(Skeleton? skeleton)
    {
        if (ReferenceEquals(boundTo, skeleton)) return;
        boundTo?.followers.Remove(this);
        boundTo = skeleton;
        skeleton?.followers.Add(this);
    }

    internal override void EngineAwake()
    {
        // The first follower of an object is told when its pose is set; a second one looks every frame.
        var own = Transform;
        if (own.follower is null)
        {
            own.follower = this;
            watched = true;
        }
        SkeletonSystem.Follow(this);
    }

    // Switched on again: whatever changed meanwhile is caught up with.
    internal override void EngineEnable() => SkeletonSystem.Follow(this);

    internal override void EngineDestroy()
    {
        if (ReferenceEquals(Transform.follower, this)) Transform.follower = null;
        Bind(null);
    }

    // Told by its transform when the pose was set; what it sets itself while following is not news.
    [NotCopied] bool watched, following;

    /// <summary>In the skeleton system's list of followers to look this frame.</summary>
    [NotCopied] internal bool queued;

    /// <summary>In the skeleton system's list of followers that look every frame.</summary>
    [NotCopied] internal bool everyFrame;

    internal void OwnPoseSet()
    {
        if (!following) SkeletonSystem.Follow(this);
    }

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
        following = true;
        try
        {
            bool underTarget = own.Parent == target;
            // Away from the skeleton's object its moves count too, and a second follower of an object is
            // not told of its pose: those look every frame.
            if (!underTarget || !watched) SkeletonSystem.FollowEveryFrame(this);
            else everyFrame = false;
            if (underTarget)
            {
                // Under the skeleton's own object the follower moves with it: only a new pose moves it further.
                var skeleton = b.Skeleton;
                skeleton.EnsureWorld();
                // (Unless something else moved it meanwhile: then it is put back on its bone.)
                if (ReferenceEquals(followedBone, b) && followedWorld == skeleton.worldVersion
                    && own.LocalPosition == followedPosition && own.LocalRotation == followedRotation) return;
                if (followPosition) own.LocalPosition = new Vector3(b.WorldX, b.WorldY, own.LocalPosition.Z);
                if (followRotation) own.LocalRotation = Euler.ToQuaternion(0f, 0f, b.WorldRotation);
                (followedBone, followedWorld, followedPosition, followedRotation) = (b, skeleton.worldVersion, own.LocalPosition, own.LocalRotation);
                return;
            }
            if (followPosition)
            {
                var p = target.TransformPoint(new Vector3(b.WorldX, b.WorldY, 0f));
                p.Z = own.Position.Z;
                own.Position = p;
            }
            if (followRotation) own.Rotation = Quaternion.Multiply(target.Rotation, Euler.ToQuaternion(0f, 0f, b.WorldRotation));
        }
        finally { following = false; }
    }
}
