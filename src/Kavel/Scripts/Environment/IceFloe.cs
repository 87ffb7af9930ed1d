using System.Numerics;
using Kavel.Engine;

namespace Kavel.Game;

/// <summary>
/// A floe on world 2's sea, created by the world-2 background manager, which sets its speed. It drifts
/// left and, far out on the left, jumps 10000 to the right to come round again. With speed 0 (while the
/// manager glides the floes during a stage change) it neither drifts nor wraps. It also registers with
/// the scene's objects manager, which moves it a second time each frame.
/// </summary>
public sealed class IceFloe : Behaviour
{
    public const float WrapX = -1000f, Wrap = 10000f;

    public float speed;
    public Transform? thisTransform;

    protected override void Awake() => thisTransform = Transform;

    protected override void OnEnable() => BackgroundObjectsManager.Instance?.iceFloes.Add(this);

    protected override void OnDisable() => BackgroundObjectsManager.Instance?.iceFloes.Remove(this);

    protected override void Update() => Drift(thisTransform!, speed, new Vector3(Wrap, 0f, 0f));

    /// <summary>One frame's drift of a floe at <paramref name="floeSpeed"/>, wrapping by <paramref name="wrap"/>.</summary>
    internal static void Drift(Transform t, float floeSpeed, Vector3 wrap)
    {
        if (floeSpeed == 0f) return;
        t.Position += new Vector3(-floeSpeed * Time.DeltaTime, 0f, 0f);
        if (t.Position.X < WrapX) t.Position += wrap;
    }
}

/// <summary>
/// Moves every ice floe that registered with it, once per frame, on top of the floe's own step. The
/// latest one created is the instance; it is not kept across scene loads.
/// </summary>
public sealed class BackgroundObjectsManager : Behaviour
{
    static BackgroundObjectsManager? instance;

    public static BackgroundObjectsManager? Instance => instance == null ? null : instance;

    public List<IceFloe> iceFloes = new();
    public readonly Vector3 tempVectorIceFloe = new(IceFloe.Wrap, 0f, 0f);

    protected override void Awake()
    {
        instance = this;
        iceFloes = new List<IceFloe>();
    }

    protected override void Update()
    {
        for (int i = 0; i < iceFloes.Count; i++)
        {
            var floe = iceFloes[i];
            if (floe == null) continue;
            IceFloe.Drift(floe.thisTransform ?? floe.Transform, floe.speed, tempVectorIceFloe);
        }
    }

    internal static void ResetClassValues() => instance = null;
}
