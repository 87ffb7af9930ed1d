using Kavel.Engine;

namespace Kavel.Game;

/// <summary>
/// One equipped power slot: its power, the cooldown and duration it counts, its state ("ready", "usage",
/// "cooldown", "disabled") and the stage snapshot a retry restores. The HUD's slot object shows it.
/// </summary>
public sealed class Powerup
{
    public const string Ready = "ready", Usage = "usage", Cooldown = "cooldown", Disabled = "disabled";

    public string name;
    public float cooldown;
    public float cooldownTime;
    /// <summary>The stage snapshot of <see cref="cooldownTime"/>: 0 from set-up, restored on a retry.</summary>
    public float cooldownTimeScene;
    public float duration;
    public float durationTime;
    public string mode;
    public bool blinked;
    public bool blinkedDuration1, blinkedDuration2, blinkedDuration3;
    public GameObject? associatedHudObject;
    public string state = Ready;
    /// <summary>The stage snapshot of <see cref="state"/>: "ready" from set-up, restored on a retry.</summary>
    public string stateScene = Ready;

    // The slot's blink overlay and the delegates its fades use, made once so a fade allocates nothing.
    internal Graphic? overlay;
    internal readonly Func<System.Numerics.Vector4> overlayColour;
    internal readonly Action<System.Numerics.Vector4> setOverlayColour;

    public Powerup(string name, float cooldown, string mode, float duration, GameObject? associatedHudObject)
    {
        Set(name, cooldown, mode, duration, associatedHudObject);
        overlayColour = () => overlay is null ? default : (System.Numerics.Vector4)overlay.Color;
        setOverlayColour = c => { if (overlay is not null) overlay.Color = c; };
    }

    /// <summary>Makes the record that of a freshly set-up slot with this power, as the constructor does.</summary>
    [System.Diagnostics.CodeAnalysis.MemberNotNull(nameof(name), nameof(mode))]
    public void Set(string name, float cooldown, string mode, float duration, GameObject? associatedHudObject)
    {
        this.name = name;
        this.cooldown = cooldown;
        this.mode = mode;
        this.duration = duration;
        durationTime = duration;
        cooldownTime = cooldownTimeScene = 0f;
        blinked = blinkedDuration1 = blinkedDuration2 = blinkedDuration3 = false;
        state = stateScene = Ready;
        this.associatedHudObject = associatedHudObject;
        overlay = associatedHudObject?.Transform.FindChild("OverlayBlink")?.GameObject.GetComponent<Graphic>();
    }

    /// <summary>A power that runs for its duration before its cooldown starts.</summary>
    public bool IsDurationPower => mode == "duration";
}
