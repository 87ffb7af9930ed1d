using Kavel.Engine;

namespace Kavel.Game;

/// <summary>
/// Display switches of the level camera, kept from the recording of trailers: the HUD shows its popups
/// and the camera its god reactions, shakes and death view only while these say so. Nothing changes
/// them after the first frame, so play always has all of them.
/// </summary>
public class Record : Behaviour
{
    [NotCopied] public bool hudActive, scoreActive, tolvagodActive;
    [NotCopied] public bool movementState;
    [NotCopied] public float lastTimescale;

    protected override void Start()
    {
        hudActive = true;
        scoreActive = true;
        tolvagodActive = true;
        movementState = false;
        lastTimescale = 1f;
    }
}
