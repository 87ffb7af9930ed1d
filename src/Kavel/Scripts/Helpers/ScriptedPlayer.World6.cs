using System.Numerics;
using Kavel.Engine;

namespace Kavel.Game;

// This part: world 6. Before any enemy it shoots what disarms a hazard (the triggers of the self-firing
// harpoon world6Guns and the laser world6Turrets, the final head's laser lens while it burns, the charge's trigger
// once the head has arrived), and with no enemy left it throws at the final head's weak point.
public sealed partial class ScriptedPlayer
{
    /// <summary>Set: a death is answered with the retry two seconds later, as a player would (the benchmark's whole runs).</summary>
    public bool RetryAfterDeath { get; init; }

    int deadFrames;

    /// <summary>True while the hero lies dead and a retry is due; the frame then only waits or retries.</summary>
    bool RetryFrame()
    {
        if (!RetryAfterDeath || GM.state != GM.States.death)
        {
            deadFrames = 0;
            return false;
        }
        if (++deadFrames >= 120)
        {
            deadFrames = 0;
            input.Lift(0);
            HUD.Instance?.OnClickRevenge();
        }
        return true;
    }

    readonly List<HarpoonGunAutomatic> world6Guns = new(4);
    TolvaBoss? world6Boss;
    GameObject? world6Hero;

    /// <summary>The hazards of the scene, found again whenever a load has made a new hero.</summary>
    void BindWorld6()
    {
        var hero = Utils.Player;
        if (ReferenceEquals(hero, world6Hero)) return;
        world6Hero = hero;
        world6Guns.Clear();
        world6Guns.AddRange(EngineObject.FindObjectsByType<HarpoonGunAutomatic>());
        world6Boss = GameObject.Find(TolvaBossTemplate.RootName)?.GetComponent<TolvaBoss>();
    }

    static bool InWorld6 => Utils.CurrentEpisode() == "6";

    /// <summary>The point of a hazard to disarm now, nearest first; null when none waits.</summary>
    Vector3? World6Point()
    {
        if (!InWorld6) return null;
        BindWorld6();
        Vector3? best = null;
        for (int i = 0; i < world6Guns.Count; i++) World6Closer(world6Guns[i] != null ? world6Guns[i].trigger : null, ref best);
        if (best is not null) return best;
        var head = world6Boss != null ? world6Boss!.head : null;
        if (head == null || !head!.GameObject.ActiveInHierarchy) return null;
        if (head.LaserOpen) return head.Transform.Find("LaserColliderFollower/LaserCollider")?.Position;
        // The column rises where the charge ends: the trigger waits until the head is there.
        if (head.ChargeOpen && head.chargeHeadTransform is { } end && MathF.Abs(head.Transform.Position.X - end.Position.X) < 5f)
            World6Closer(head.trigger, ref best);
        return best;
    }

    /// <summary>The final head's weak point while it fights and nothing else is to be shot.</summary>
    Vector3? FinalHeadPoint()
    {
        if (!InWorld6 || world6Boss == null || world6Boss!.phase != 1) return null;
        var head = world6Boss.head;
        if (head == null || !head!.GameObject.ActiveInHierarchy || world6Boss.hitsOverallHead <= 0) return null;
        return head.Transform.FindChild("HitPoint")?.Position;
    }

    void World6Closer(GameObject? trigger, ref Vector3? best)
    {
        if (trigger == null || trigger!.GetComponent<TriggerUniversal>() is not { ended: false }) return;
        var p = trigger.Transform.Position;
        var hero = Utils.Player;
        if (hero == null || Camera.Main is not { } camera || MathF.Abs(p.X - camera.Transform.Position.X) > InView) return;
        if (best is null || MathF.Abs(p.X - hero!.Transform.Position.X) < MathF.Abs(best.Value.X - hero.Transform.Position.X)) best = p;
    }
}
