using Kavel.Engine;

namespace Kavel.Game;

/// <summary>
/// The recording switches on the level camera: whether the HUD shows its popup texts and score popups,
/// whether the god reacts to misses, and whether the camera is held for free movement (no shakes, no
/// death view). Nothing changes them after the first frame, so a game always runs with all of it on.
/// </summary>
public sealed class Record : Behaviour
{
    public bool hudActive = true;
    public bool scoreActive = true;
    public bool tolvagodActive = true;
    public bool movementState;
    public float lastTimescale = 1f;

    protected override void Start()
    {
        hudActive = true;
        scoreActive = true;
        tolvagodActive = true;
        lastTimescale = 1f;
    }
}
