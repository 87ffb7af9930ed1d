using System.Numerics;
using Kavel.Engine;

namespace Kavel.Game;

// This part: the off-screen and miss colliders, children of the camera, kept on the edges of the view.
public sealed partial class CameraScript
{
    public Transform? offScreenTransform;
    public Transform? rightCollider, leftCollider, bottomCollider;
    public Transform? rightMissCollider, leftMissCollider, bottomMissCollider;
    public Transform? tolvaReinSpawnPoint;
    public Vector3 rightStartPosition, leftStartPosition, bottomStartPosition;
    public Vector3 rightMissStartPosition, leftMissStartPosition, bottomMissStartPosition;
    public Vector3 tolvaReinSpawnStartPosition;

    /// <summary>The colliders' places as authored, for the base view; they are moved from there, never from where they are.</summary>
    void FindOffScreenColliders()
    {
        // A bare camera (a test's, a menu's) has none; a level camera always has them.
        offScreenTransform = Transform.FindChild("OffScreenColliders");
        if (offScreenTransform is null) return;
        Vector3 Find(string name, out Transform? child)
        {
            child = offScreenTransform.FindChild(name);
            if (child is null) Log.Error($"{offScreenTransform.GameObject.Path} has no child {name}");
            return child?.LocalPosition ?? Vector3.Zero;
        }
        rightStartPosition = Find("RightCollider", out rightCollider);
        leftStartPosition = Find("LeftCollider", out leftCollider);
        bottomStartPosition = Find("BottomCollider", out bottomCollider);
        rightMissStartPosition = Find("RightMissCollider", out rightMissCollider);
        leftMissStartPosition = Find("LeftMissCollider", out leftMissCollider);
        bottomMissStartPosition = Find("BottomMissCollider", out bottomMissCollider);
        tolvaReinSpawnStartPosition = Find("TolvaReinSpawnPoint", out tolvaReinSpawnPoint);
    }

    /// <summary>
    /// Moves the side colliders out with the view's width and the bottom ones (and the rain's spawn point)
    /// down with its height; on a camera rolled upside down they are mirrored so they stay on the visible edges.
    /// </summary>
    public void OffColliderDistance()
    {
        var camera = cam != null ? cam! : GetComponent<Camera>();
        if (camera is null || offScreenTransform is null) return;
        float size = camera.OrthographicSize;
        float sx = size / Utils.UniversalCameraSize();
        float sy = size / 360f;
        if (MathF.Abs(Utils.NormalizedRotation(Transform.EulerAngles.Z) - 180f) < 0.001f)
        {
            sx = -sx;
            sy = -sy;
        }
        static void Place(Transform? t, Vector3 authored, float fx, float fy)
        {
            if (t is not null) t.LocalPosition = new Vector3(authored.X * fx, authored.Y * fy, authored.Z);
        }
        Place(rightCollider, rightStartPosition, sx, 1f);
        Place(leftCollider, leftStartPosition, sx, 1f);
        Place(rightMissCollider, rightMissStartPosition, sx, 1f);
        Place(leftMissCollider, leftMissStartPosition, sx, 1f);
        Place(bottomCollider, bottomStartPosition, 1f, sy);
        Place(bottomMissCollider, bottomMissStartPosition, 1f, sy);
        Place(tolvaReinSpawnPoint, tolvaReinSpawnStartPosition, 1f, sy);
    }

    /// <summary>Switches the off-screen colliders and the six colliders under them on or off; the rain's spawn point is left alone.</summary>
    public void ActivateOffScreenColliers(bool option)
    {
        offScreenTransform?.GameObject.SetActive(option);
        Switch(rightCollider, option);
        Switch(leftCollider, option);
        Switch(bottomCollider, option);
        Switch(rightMissCollider, option);
        Switch(leftMissCollider, option);
        Switch(bottomMissCollider, option);

        static void Switch(Transform? collider, bool on) => collider?.GameObject.SetActive(on);
    }
}
