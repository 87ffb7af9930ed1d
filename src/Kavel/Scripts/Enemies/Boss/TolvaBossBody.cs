using System.Collections;
using Kavel.Engine;

namespace Kavel.Game;

/// <summary>The final boss's body. What the controller and the hero's hit box reach of it; the fight comes with the body.</summary>
public class TolvaBossBody : TolvaBoss
{
    // The body has a start-up of its own: the controller's runs only on the root.
    protected override void Start()
    {
    }

    /// <summary>Called by the hero's hit box when the body reaches the hero.</summary>
    public void KillPlayer()
    {
    }

    /// <summary>The body's fight without its show-off; the controller runs it on itself when the level starts at stage 6.</summary>
    public IEnumerator GeneralBodyStart()
    {
        yield break;
    }

    /// <summary>The body's show-off, started by the controller with the level script's delay less a second.</summary>
    public IEnumerator Showoff(float delay)
    {
        yield break;
    }

    /// <summary>A hit on an open hatch, with the body's lowered count.</summary>
    public void HatchHit(int hitsOverall)
    {
    }

    /// <summary>The body's laser collider was shot.</summary>
    public void LaserColliderHitBody()
    {
    }

    /// <summary>One of the body's switches was shot.</summary>
    public void SwitchBodyHit(GameObject switchHit)
    {
    }
}
