using Kavel.Engine;

namespace Kavel.Game;

/// <summary>Relays an animation's end event to another object as the message "EndMessage" (the credits advance on it).</summary>
public sealed class AnimationEventMessaging : Behaviour
{
    public GameObject? addressed;

    /// <summary>Called by an animation event on this object.</summary>
    public void EndMessage()
    {
        if (addressed != null) addressed!.SendMessage("EndMessage");
    }
}
