using Kavel.Engine;

namespace Kavel.Game;

/// <summary>The shootable trigger prop (tag "Trigger"). What the thrown spear reaches of it; its looks and sounds come with the props.</summary>
public class TriggerUniversal : Behaviour
{
    /// <summary>Told "TriggerHit" in turn when the trigger is struck; set by its creator.</summary>
    public GameObject? source;

    /// <summary>Received by name when a spear or a power strikes the trigger.</summary>
    public void TriggerHit()
    {
    }
}
