using System.Numerics;
using Kavel.Engine;

namespace Kavel.Game;

/// <summary>
/// A drifting cloud, created by a world's background manager, which sets its speed. Each world treats it
/// its own way: world 1's clouds drift off to the left and end there, world 3's wrap round within their
/// area, world 6's wrap round the view between the camera's off-screen colliders. Elsewhere it stays put.
/// </summary>
public sealed class Cloud : Behaviour
{
    /// <summary>World 1 ends a cloud left of this x.</summary>
    public const float EndX = -700f;
    /// <summary>World 3 sends a cloud left of this local x back by the wrap.</summary>
    public const float WrapLocalX = -1250f, WrapLocal = 2500f;
    /// <summary>World 6 wraps a cloud this far outside the off-screen colliders.</summary>
    public const float ColliderMargin = 100f;

    public float speed;
    public Transform? leftCameraCollider, rightCameraCollider;
    public Transform? thisTransform;

    string world = "";

    protected override void Awake()
    {
        thisTransform = Transform;
        var camera = Camera.Main?.Transform;
        leftCameraCollider = camera?.Find("OffScreenColliders/LeftCollider");
        rightCameraCollider = camera?.Find("OffScreenColliders/RightCollider");
        world = Utils.CurrentEpisode();
    }

    protected override void Update()
    {
        var t = thisTransform!;
        switch (world)
        {
            case "1":
                MoveLeft(t);
                if (t.Position.X < EndX) Destroy(GameObject);
                break;
            case "3":
                if (speed == 0f) break;
                MoveLeft(t);
                if (t.LocalPosition.X < WrapLocalX) t.LocalPosition += new Vector3(WrapLocal, 0f, 0f);
                break;
            case "6":
                if (speed == 0f) break;
                MoveLeft(t);
                if (leftCameraCollider is not null && rightCameraCollider is not null && t.Position.X < leftCameraCollider.Position.X - ColliderMargin)
                {
                    var p = t.Position;
                    t.Position = new Vector3(rightCameraCollider.Position.X + ColliderMargin, p.Y, p.Z);
                }
                break;
        }
    }

    void MoveLeft(Transform t) => t.Position += new Vector3(-speed * Time.DeltaTime, 0f, 0f);
}
