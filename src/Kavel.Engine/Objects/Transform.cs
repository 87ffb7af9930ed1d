using System.Numerics;

namespace Kavel.Engine;

/// <summary>
/// Position, rotation and scale of an object, local to its parent. World values are derived through a
/// cached matrix that is rebuilt only when this transform or an ancestor changed. A rotation of 180°
/// about the vertical axis mirrors the subtree (the matrix flips x), which the renderer draws as is.
/// </summary>
public sealed class Transform : Component
{
    Vector3 localPosition;
    Quaternion localRotation = Quaternion.Identity;
    Vector3 localScale = Vector3.One;
    internal Transform? parent;
    internal readonly List<Transform> children = new();
    Matrix4x4 localToWorld = Matrix4x4.Identity;
    bool worldDirty = true;

    internal Transform() { }

    // ---- local pose -------------------------------------------------------------------------

    public Vector3 LocalPosition
    {
        get => localPosition;
        set { localPosition = value; MarkDirty(); follower?.OwnPoseSet(); }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set { localRotation = value; MarkDirty(); follower?.OwnPoseSet(); }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set { localScale = value; MarkDirty(); follower?.OwnPoseSet(); }
    }

    /// <summary>
    /// The bone follower on this object, told whenever this transform's own pose is set (an ancestor's
    /// move is not this pose): with nothing new to follow it need not look at the transform at all.
    /// </summary>
    internal BoneFollower? follower;

    /// <summary>The live colliders on this object, told when its world matrix changes, so a physics step looks only at those that moved.</summary>
    internal Collider2D? colliders;

    public Vector3 LocalEulerAngles
    {
        get => Euler.FromQuaternion(localRotation);
        set => LocalRotation = Euler.ToQuaternion(value);
    }

    // ---- world pose -------------------------------------------------------------------------

    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            if (worldDirty) RebuildWorld();
            return localToWorld;
        }
    }

    public Matrix4x4 WorldToLocalMatrix => Matrix4x4.Invert(LocalToWorldMatrix, out var inv) ? inv : Matrix4x4.Identity;

    public Vector3 Position
    {
        get => LocalToWorldMatrix.Translation;
        set => LocalPosition = parent is null ? value : parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get => parent is null ? localRotation : Quaternion.Multiply(parent.Rotation, localRotation);
        set => LocalRotation = parent is null ? value : Quaternion.Multiply(Quaternion.Inverse(parent.Rotation), value);
    }

    public Vector3 EulerAngles
    {
        get => Euler.FromQuaternion(Rotation);
        set => Rotation = Euler.ToQuaternion(value);
    }

    /// <summary>World scale as a vector (the product of the scales up the hierarchy).</summary>
    public Vector3 LossyScale => parent is null ? localScale : parent.LossyScale * localScale;

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);
    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorldMatrix);

    /// <summary>
    /// A world point in this transform's local space. Undone step by step rather than through the inverse
    /// matrix, so a scale of 0 on one axis (flat objects) leaves the other axes exact; that axis reads 0.
    /// </summary>
    public Vector3 InverseTransformPoint(Vector3 world)
    {
        var p = parent is null ? world : parent.InverseTransformPoint(world);
        p = Vector3.Transform(p - localPosition, Quaternion.Conjugate(localRotation));
        return new Vector3(DivOrZero(p.X, localScale.X), DivOrZero(p.Y, localScale.Y), DivOrZero(p.Z, localScale.Z));
    }

    static float DivOrZero(float a, float b) => b == 0f ? 0f : a / b;

    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    /// <summary>Turns about the local forward (view) axis by <paramref name="degrees"/>.</summary>
    public void RotateAroundForward(float degrees) =>
        LocalRotation = Quaternion.Multiply(localRotation, Euler.ToQuaternion(0, 0, degrees));

    /// <summary>Turns by Euler angles about the local axes.</summary>
    public void Rotate(Vector3 degrees) =>
        LocalRotation = Quaternion.Normalize(Quaternion.Multiply(localRotation, Euler.ToQuaternion(degrees)));

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    void MarkDirty()
    {
        if (worldDirty) return;
        worldDirty = true;
        for (var c = colliders; c is not null; c = c.nextOnTransform) c.WorldMoved();
        for (int i = 0; i < children.Count; i++) children[i].MarkDirty();
    }

    void RebuildWorld()
    {
        var local = Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(localPosition);
        localToWorld = parent is null ? local : local * parent.LocalToWorldMatrix;
        worldDirty = false;
        worldVersion++;
    }

    int worldVersion;

    /// <summary>Changes whenever the world matrix does (this transform's or an ancestor's pose), so what is worked out from it can be kept until then.</summary>
    internal int WorldVersion
    {
        get
        {
            if (worldDirty) RebuildWorld();
            return worldVersion;
        }
    }

    // ---- hierarchy --------------------------------------------------------------------------

    public Transform? Parent
    {
        get => parent;
        set => SetParent(value, true);
    }

    public Transform Root
    {
        get
        {
            var t = this;
            while (t.parent is not null) t = t.parent;
            return t;
        }
    }

    public int ChildCount => children.Count;

    /// <summary>Room for <paramref name="count"/> children, made now: for an object that play puts things under (a spear sticking in a body).</summary>
    public void ReserveChildren(int count)
    {
        if (children.Capacity < count) children.Capacity = count;
    }

    public Transform GetChild(int index) => children[index];

    public IReadOnlyList<Transform> Children => children;

    public int GetSiblingIndex() => parent is null ? 0 : parent.children.IndexOf(this);

    /// <summary>
    /// Moves this transform under <paramref name="newParent"/> (null: the scene root). With
    /// <paramref name="worldPositionStays"/> the world pose is kept, otherwise the local pose.
    /// </summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (ReferenceEquals(newParent, parent)) return;
        for (var t = newParent; t is not null; t = t.parent)
        {
            if (t != this) continue;
            Log.Error($"Cannot put {GameObject.Path} under its own child {newParent!.GameObject.Path}");
            return;
        }

        Vector3 pos = default, scale = default;
        Quaternion rot = default;
        if (worldPositionStays) { pos = Position; rot = Rotation; scale = LossyScale; }

        var oldScene = Root.GameObject.scene;
        if (parent is null) oldScene?.roots.Remove(GameObject);
        else parent.children.Remove(this);

        parent = newParent;
        PhysicsSystem.HierarchyChanged();
        if (newParent is null)
        {
            // A detached object stays in the scene of its former root (so a kept child stays kept).
            GameObject.scene = oldScene ?? SceneManager.SceneForNewRoot();
            GameObject.scene.roots.Add(GameObject);
        }
        else
        {
            GameObject.scene = null;
            newParent.children.Add(this);
        }

        if (worldPositionStays) SetWorldPose(pos, rot, scale);
        else
        {
            MarkDirtyForce();
            follower?.OwnPoseSet(); // the same local pose under another parent
        }

        var go = GameObject;
        if (!go.isTemplate)
            Lifecycle.PropagateActive(go, go.activeSelf && (newParent is null || newParent.GameObject.activeInHierarchy));
    }

    /// <summary>Sets the local pose so that the world pose becomes the one given (scale as far as the parents allow).</summary>
    internal void SetWorldPose(Vector3 position, Quaternion rotation, Vector3 lossyScale)
    {
        var parentScale = parent?.LossyScale ?? Vector3.One;
        localScale = new Vector3(SafeDiv(lossyScale.X, parentScale.X), SafeDiv(lossyScale.Y, parentScale.Y), SafeDiv(lossyScale.Z, parentScale.Z));
        localRotation = parent is null ? rotation : Quaternion.Multiply(Quaternion.Inverse(parent.Rotation), rotation);
        localPosition = parent is null ? position : parent.InverseTransformPoint(position);
        MarkDirtyForce();
        follower?.OwnPoseSet();
    }

    static float SafeDiv(float a, float b) => b == 0f ? a : a / b;

    /// <summary>Attaches under a parent at construction, before the object has any callbacks.</summary>
    internal void SetParentRaw(Transform newParent)
    {
        parent = newParent;
        PhysicsSystem.HierarchyChanged();
        newParent.children.Add(this);
        worldDirty = true;
    }

    /// <summary>
    /// Moves under <paramref name="newParent"/> (null: a root of the active scene) keeping the local pose,
    /// without callbacks: for a kept copy put back together while it and the moved object are switched off.
    /// </summary>
    internal void MoveSwitchedOff(Transform? newParent)
    {
        if (ReferenceEquals(newParent, parent)) return;
        if (parent is null) GameObject.scene?.roots.Remove(GameObject);
        else parent.children.Remove(this);
        parent = newParent;
        PhysicsSystem.HierarchyChanged();
        if (newParent is null)
        {
            GameObject.scene = SceneManager.SceneForNewRoot();
            GameObject.scene.roots.Add(GameObject);
        }
        else
        {
            GameObject.scene = null;
            newParent.children.Add(this);
        }
        MarkDirtyForce();
    }

    internal void SetLocalPose(Vector3 position, Quaternion rotation, Vector3 scale)
    {
        localPosition = position;
        localRotation = rotation;
        localScale = scale;
        MarkDirtyForce();
    }

    internal void CopyLocalPose(Transform from)
    {
        localPosition = from.localPosition;
        localRotation = from.localRotation;
        localScale = from.localScale;
        MarkDirtyForce();
    }

    void MarkDirtyForce()
    {
        worldDirty = false;
        MarkDirty();
    }

    /// <summary>
    /// The descendant at a slash-separated relative path ("KavelFollower/Kavel"), inactive children
    /// included; null when a step is missing.
    /// </summary>
    public Transform? Find(string path)
    {
        var current = this;
        int start = 0;
        while (start <= path.Length)
        {
            int slash = path.IndexOf('/', start);
            int end = slash < 0 ? path.Length : slash;
            if (end > start)
            {
                var segment = path.AsSpan(start, end - start);
                Transform? next = null;
                foreach (var child in current.children)
                {
                    if (!child.destroyed && segment.SequenceEqual(child.GameObject.Name)) { next = child; break; }
                }
                if (next is null) return null;
                current = next;
            }
            if (slash < 0) break;
            start = slash + 1;
        }
        return current;
    }

    /// <summary>The direct child with that name, or null.</summary>
    public Transform? FindChild(string name)
    {
        foreach (var child in children)
            if (!child.destroyed && child.GameObject.Name == name) return child;
        return null;
    }

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t.parent)
            if (t == other) return true;
        return false;
    }
}
