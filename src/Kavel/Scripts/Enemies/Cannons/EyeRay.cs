/*
 * Each enable plays the start sound, begins the loop and hides the line, and a delayed call
 * switches the beam on 0.05 s later. From then on Update casts from startPoint through
 * directionPoint each frame and moves both the line and laserHit to the result. Start runs once to
 * pick the sorting for the stage and the parent, which the particles then follow. Disabling undoes
 * what enabling and a shield hit turned on.
 */
using System.Numerics;
using Kavel.Engine;

namespace Kavel.Game;

/// <summary>
/// A laser drawn as a two-point line from its start point towards its direction point, cut off where a
/// ray cast first meets a collider; its end point object, which carries the colliders that hurt, is
/// kept there. It works while its object is active (the eye, the golem, the turrets, the light wall).
/// </summary>
public sealed class EyeRay : Behaviour
{
    /// <summary>Layers 0 and 4: what a laser stops at.</summary>
    public const int RayMask = 1 << 0 | 1 << 4;
    /// <summary>
    /// Both the length of the cast and the length drawn when it meets nothing.
    /// </summary>
    public const float Reach = 3000f;

    public LineRenderer? lineRenderer;
    public Transform? laserHit;
    public Transform? directionPoint;
    public Transform? startPoint;
    public CameraScript? screen;
    /// <summary>
    /// Gates only the moving of the line and end point; the cast, the shield check and the screen
    /// shake run without it.
    /// </summary>
    public bool laserEnabled;
    public bool screenshakeEnabled = true;
    public string source = "";
    /// <summary>
    /// Lets the shield react to this ray once; nothing in this class clears it again, not even a
    /// disable.
    /// </summary>
    public bool shieldHit;

    protected override void Awake() => lineRenderer = GetComponent<LineRenderer>();

    protected override void Start()
    {
        screen = Camera.Main?.GetComponent<CameraScript>();
        string stage = Utils.CurrentLevelStage();
        // The golem's stages hold still under its lasers.
        screenshakeEnabled = stage is not ("5.2_5" or "5.2_6");
        if (lineRenderer is null) return;
        lineRenderer.SortingLayerName = "Foreground";
        lineRenderer.SortingOrder = 999;
        switch (stage)
        {
            case "3.2_5": Sort("Boss", -1); break;
            case "5.2_5" or "5.2_6": Sort("Boss", -11); break;
            case "6.3_5": Sort("Boss", 1); break;
            case "6.3_6": Sort("Boss", 11); break;
        }
        // The parent rules come after the stage switch, so they override it; the wall's rule
        // replaces the layer and keeps the order.
        var parent = Transform.Parent?.GameObject;
        // A turret's ray draws just behind the turret.
        if (parent?.GetComponent<LaserTurret>() is not null && parent.GetComponent<SkeletonAnimation>() is { } turret)
            Sort(turret.Renderer.SortingLayerName, turret.Renderer.SortingOrder - 1);
        if (parent?.GetComponent<TolvaWall>() is not null && stage == "5.2_1")
            lineRenderer.SortingLayerName = "Cutscene";
        // Must come last, since the particles copy the line's final layer and count up from its
        // order: at -11 the start particles get -8 and their sub-emitter -9.
        SortParticles(startPoint?.FindChild("LaserStartParticles"), 3);
        SortParticles(startPoint?.Find("LaserStartParticles/LaserStartParticlesSubEmitter"), 2);
        SortParticles(laserHit?.FindChild("LaserEndParticles"), 3);
    }

    void Sort(string layer, int order)
    {
        lineRenderer!.SortingLayerName = layer;
        lineRenderer.SortingOrder = order;
    }

    void SortParticles(Transform? particles, int above)
    {
        if (particles?.GameObject.GetComponent<ParticleSystem>() is not { } system) return;
        system.Renderer.SortingLayerName = lineRenderer!.SortingLayerName;
        system.Renderer.SortingOrder = lineRenderer.SortingOrder + above;
    }

    protected override void OnEnable()
    {
        Utils.FSound("laser start");
        Utils.FSoundLoopStart("laser loop");
        laserEnabled = false;
        if (lineRenderer is not null) lineRenderer.Enabled = false;
        Invoke(nameof(LaserEnabled), 0.05f);
    }

    protected override void OnDisable()
    {
        // Without this, a ray disabled within its first 0.05 s would still be switched on by the
        // pending call.
        CancelInvoke(nameof(LaserEnabled));
        laserEnabled = false;
        Utils.FSoundLoopStop("laser loop");
        Utils.FSound("laser end");
        if (laserHit?.Find("HitCollider/AdditionalHitCollider")?.GameObject.GetComponent<BoxCollider2D>() is { } extra) extra.Enabled = false;
    }

    public void LaserEnabled()
    {
        laserEnabled = true;
        if (lineRenderer is not null) lineRenderer.Enabled = true;
    }

    protected override void Update()
    {
        if (startPoint is null || directionPoint is null) return;
        if (screenshakeEnabled && GM.state == GM.States.play && screen != null) screen!.DoShake(7f, 0.3f);
        var from = startPoint.Position;
        var direction = directionPoint.Position - from;
        float length = direction.Length();
        // Coinciding points give no direction, and dividing by zero would spoil the positions, so
        // the line and end point stay as they were.
        if (!(length > 0f)) return;
        direction /= length;
        var hit = Physics2D.Raycast(from, direction, Reach, RayMask);
        // On a miss the end lies at full reach: from (0, 0) through (30, 40) the length is 50, the
        // direction (0.6, 0.8) and the end (1800, 2400).
        var end = hit ? new Vector3(hit.Point, 0f) : from + direction * Reach;
        if (hit && !shieldHit && Utils.Kavel?.GetComponent<Kavel>() is { laserShield: { } shield }
            && ReferenceEquals(hit.Collider, shield.GetComponent<PolygonCollider2D>()))
        {
            shieldHit = true;
            Utils.Kavel!.GetComponent<Kavel>()!.LaserShieldHit();
            if (laserHit?.FindChild("LaserEndParticles") is { } particles) particles.Position = laserHit.Position;
            // Stays on until OnDisable turns it off.
            if (laserHit?.Find("HitCollider/AdditionalHitCollider")?.GameObject.GetComponent<BoxCollider2D>() is { } extra) extra.Enabled = true;
        }
        if (!laserEnabled) return;
        if (laserHit is not null) laserHit.Position = new Vector3(end.X, end.Y, 0f);
        if (lineRenderer is not null)
        {
            lineRenderer.PositionCount = 2;
            lineRenderer.SetPosition(0, from);
            lineRenderer.SetPosition(1, new Vector3(end.X, end.Y, 0f));
        }
    }
}
