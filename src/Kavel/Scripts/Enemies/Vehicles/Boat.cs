/*
 * Sails an enemy vehicle across the stage and turns hits on its crew into damage. Update moves it
 * each frame from speed and killedPinguins, both of which HitVehicle changes. The second hit
 * zeroes speed, so tweens and timed destruction take over the motion.
 */
using Kavel.Engine;

namespace Kavel.Game;

/// <summary>
/// The boat: sails in on a water stage with two penguin steersmen. The first hit slows it, the second
/// sinks it with its crew over 8 to 12 seconds.
/// </summary>
public sealed class Boat : Opponent
{
    public SkeletonAnimation? boatSkeleton;
    public GameObject? pinguin1, pinguin2;
    public float speed = 70f;
    public int killedPinguins;

    protected override void Start()
    {
        enemy = GameObject;
        // Must precede the next line: Place is what assigns enemySkeleton.
        VehiclePlacement.Place(this);
        boatSkeleton = enemySkeleton;
        pinguin1 = Transform.Find("PinguinPosition1/PinguinViking_1")?.GameObject;
        pinguin2 = Transform.Find("PinguinPosition2/PinguinViking_2")?.GameObject;
        SetSortingOrder();
    }

    protected override void Update()
    {
        if (Transform.Position.Y < -1200f)
        {
            Destroy(GameObject);
            return;
        }
        // Forwards is minus Right, so the rotation set by Place, including the half turn for side
        // "L", decides the heading.
        if (GM.state is GM.States.play or GM.States.moveStage && killedPinguins <= 1 && speed > 0f)
            Transform.Position -= Transform.Right * (speed * Time.DeltaTime);
        if (GM.state == GM.States.death && boatSkeleton is not null) boatSkeleton.TimeScale = 0f;
    }

    /// <summary>A steersman was hit: the first slows the boat, the second sinks it.</summary>
    public void HitVehicle()
    {
        // Keeps the count from before this hit: 0 slows, 1 sinks, and later hits only raise the
        // counter.
        int before = killedPinguins++;
        if (before == 0)
        {
            // The default 70 becomes 42.
            speed *= 0.6f;
            if (boatSkeleton is not null) boatSkeleton.TimeScale = 0.6f;
        }
        else if (before == 1)
        {
            float t = Rng.Range(8f, 12f);
            if (boatSkeleton is not null) boatSkeleton.TimeScale = 0f;
            speed = 0f;
            // With t = 8 the tilt ends at 8 s, the sinking and removal at 10 s.
            Tween.MoveY(GameObject, Transform.Position.Y - 150f, t + 2f).Ease(Ease.OutSine);
            Tween.RotateZ(GameObject, -70f, t).Ease(Ease.OutSine);
            Destroy(GameObject, t + 2f);
            foreach (var (pinguin, tilt) in new[] { (pinguin1, 10f), (pinguin2, 15f) })
            {
                if (pinguin == null) continue;
                Tween.MoveLocalX(pinguin!, pinguin!.Transform.LocalPosition.X + 150f, 10f).Ease(Ease.OutSine);
                Tween.RotateLocalZ(pinguin, pinguin.Transform.LocalEulerAngles.Z + tilt, t).Ease(Ease.OutSine);
                Destroy(pinguin, t + 2f);
            }
        }
    }
}
