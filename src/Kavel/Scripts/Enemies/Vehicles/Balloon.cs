using System.Numerics;
using Kavel.Engine;

namespace Kavel.Game;

/// <summary>
/// The balloon: floats across the stage bobbing with two penguin steersmen; at a drop point it drops a
/// boost (or a chicken when a boost is already out); near the hero it fires its laser. The first
/// steersman hit slows and lifts it, the second sends it up and away smoking.
/// </summary>
public sealed class Balloon : Opponent
{
    // Made with the copy, so that subscribing at the first frame makes no delegate.
    [NotCopied] readonly Action<TrackEntry> onComplete;

    public Balloon() => onComplete = OnComplete;

    public float speed = 60f;
    public KeyCurve? upMovementCurve;
    public GameObject? chickenPrefab;
    public SkeletonAnimation? balloonSkeleton;
    public int killedPinguins;
    public bool laserStarted;
    public GameObject? ray;
    public GameObject? hit;
    public Vector3 hitStartPosition;
    public GameObject? laserEndParticles;
    public GameObject? laserStartParticles;
    public GameObject? pinguin1, pinguin2;
    public Vector3 pinguin1StartLocalPosition;
    public GameObject? boostPrefab;
    public Boost? boost;

    protected override void Start()
    {
        enemy = GameObject;
        VehiclePlacement.Place(this);
        balloonSkeleton = enemySkeleton;
        Transform.Position += new Vector3(0f, Rng.Range(-15f, 15f), 0f);
        if (balloonSkeleton is not null) balloonSkeleton.AnimationState.Complete += onComplete;
        pinguin1 = Transform.FindChild("PinguinViking_1")?.GameObject;
        pinguin2 = Transform.FindChild("PinguinViking_2")?.GameObject;
        foreach (var p in (GameObject?[])[pinguin1, pinguin2])
            if (p?.GetComponent<PinguinViking>() is { } pinguin) pinguin.inBalloon = true;
        if (pinguin1 is not null) pinguin1StartLocalPosition = pinguin1.Transform.LocalPosition;
        ray = Transform.Find("Laser/Ray")?.GameObject;
        hit = Transform.Find("Laser/Hit")?.GameObject;
        if (hit is not null) hitStartPosition = hit.Transform.Position;
        laserEndParticles = hit?.Transform.FindChild("LaserEndParticles")?.GameObject;
        laserStartParticles = Transform.Find("Laser/LaserHead/RayStart/LaserStartParticles")?.GameObject;
        Bob();
        SetSortingOrder();
    }

    protected override void OnDestroy()
    {
        if (balloonSkeleton is not null) balloonSkeleton.AnimationState.Complete -= onComplete;
    }

    void Bob() => Tween.MoveY(GameObject, Transform.Position.Y - 20f, 2f).Ease(Ease.InOutSine).PingPong();

    bool RayOn => ray is not null && ray.ActiveSelf;

    protected override void Update()
    {
        Transform.Position -= Transform.Right * (speed * Time.DeltaTime);
        if (RayOn && GM.state == GM.States.moveStage) StopLaser();
        if (GM.state == GM.States.death) speed = 0f;
    }

    /// <summary>Its collider reached the hero's box 10: the laser warms up once.</summary>
    public void StartLaserGun()
    {
        if (RayOn || laserStarted || killedPinguins >= 2 || balloonSkeleton is null) return;
        laserStarted = true;
        balloonSkeleton.AnimationState.SetAnimation(1, "before laser fire", false);
        balloonSkeleton.AnimationState.AddAnimation(1, "laser fire", true, 0f);
    }

    /// <summary>Its stop collider reached the hero's box 11: it halts where it is.</summary>
    public void StopBalloon() => speed = 0f;

    /// <summary>Sent by a drop point of the stage.</summary>
    public void DropPointReached() => Invoke(nameof(OpenHatch), Rng.Range(0f, 0.5f));

    public void OpenHatch()
    {
        if (killedPinguins >= 2 || balloonSkeleton is null) return;
        balloonSkeleton.AnimationState.SetAnimation(0, "before hatch open", false);
        balloonSkeleton.AnimationState.AddAnimation(0, "after hatch open", false, 2f);
    }

    void OnComplete(TrackEntry entry)
    {
        switch (entry.Name)
        {
            case "before laser fire" when !RayOn && killedPinguins <= 1:
                foreach (var part in (GameObject?[])[ray, laserStartParticles, laserEndParticles, hit]) part?.SetActive(true);
                break;
            case "before hatch open" when killedPinguins < 2:
                if (GM.Current?.boostOnStage ?? false) DropChicken();
                else DropBoost();
                break;
        }
    }

    void DropChicken()
    {
        var point = Transform.FindChild("InstantiatePointChicken");
        if (chickenPrefab is null || point is null) return;
        var rotation = point.Rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        var chicken = Instantiate(chickenPrefab, point.Position, rotation);
        // Named as a copy of its kind, so the hits know it.
        chicken.Name = Opponent.KindOf(chickenPrefab.Name) + "_Balloon" + poolNumber;
        if (chicken.GetComponent<MeshRenderer>() is { } renderer && GetComponent<MeshRenderer>() is { } own)
        {
            renderer.SortingLayerName = own.SortingLayerName;
            renderer.SortingOrder = own.SortingOrder - 1;
        }
        // Under the spawner's holder, so that the stage waits for it.
        if (NewSpawnManager.NSM?.enemiesTransform is { } holder) chicken.Transform.SetParent(holder.Transform, worldPositionStays: true);
    }

    void DropBoost()
    {
        var point = Transform.FindChild("InstantiatePointBoost");
        if (boostPrefab is null || point is null) return;
        var copy = Instantiate(boostPrefab, point.Position, point.Rotation);
        boost = copy.GetComponent<Boost>();
        if (copy.GetComponent<MeshRenderer>() is { } renderer)
        {
            renderer.SortingLayerName = "Enemy";
            renderer.SortingOrder = 15;
        }
        copy.GetComponent<SkeletonAnimation>()?.AnimationState.SetAnimation(0, "powerup off", false);
        if (boost is null) return;
        boost.Enabled = true;
        // The balloon is not its source: nothing tells the balloon when it is shot.
        StartRoutine(Boost.Drop(boost, 9f));
    }

    void StopLaser()
    {
        speed = 0f;
        foreach (var part in (GameObject?[])[ray, laserStartParticles, laserEndParticles]) part?.SetActive(false);
        if (hit is null) return;
        hit.Transform.Position = hitStartPosition;
        hit.SetActive(false);
    }

    /// <summary>A steersman was hit: the first slows and lifts the balloon, the second sends it away.</summary>
    public void HitVehicle()
    {
        int before = killedPinguins++;
        if (before == 0)
        {
            speed *= 0.65f;
            Tween.CancelAll(GameObject);
            var rise = Tween.MoveY(GameObject, Transform.Position.Y + 55f, 1.5f);
            if (upMovementCurve is not null) rise.Ease(upMovementCurve);
            if (pinguin1 == null || pinguin1!.GetComponent<PinguinViking>() is { isHit: true }) StartRoutine(CloseUp());
        }
        else if (before == 1)
        {
            Tween.CancelAll(GameObject);
            Tween.MoveY(GameObject, Transform.Position.Y + 500f, 6f).Ease(Ease.OutBack);
            Transform.FindChild("BalloonSmoke")?.GameObject.SetActive(true);
            Destroy(GameObject, 25f);
            if (RayOn) StopLaser();
        }
    }

    /// <summary>The second penguin takes the first one's place, then the balloon bobs again.</summary>
    System.Collections.IEnumerator CloseUp()
    {
        yield return WaitForSeconds.Of(1f);
        if (pinguin2 != null && pinguin2!.GetComponent<PinguinViking>() is { isHit: false })
            Tween.MoveLocal(pinguin2, pinguin1StartLocalPosition, 1f);
        yield return WaitForSeconds.Of(0.5f);
        Bob();
    }
}
