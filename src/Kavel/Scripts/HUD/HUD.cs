using System.Collections;
using Kavel.Engine;

namespace Kavel.Game;

/// <summary>The level overlay. What the stage flow and the level scripts use of it; the overlay itself comes with its own code.</summary>
public sealed class HUD : Behaviour
{
    static HUD? instance;

    public static HUD? Instance
    {
        get
        {
            if (instance == null) instance = FindFirstObjectByType<HUD>();
            return instance;
        }
    }

    /// <summary>The stage a hardcore retry returns to.</summary>
    public int BossStageReached { get; set; } = 1;

    /// <summary>Opens the end-of-level screen after <paramref name="seconds"/>; run on the caller's component.</summary>
    public static IEnumerator EndCoroutine(float seconds)
    {
        yield return new WaitForSeconds(seconds);
        Log.Info("The level is over");
    }

    public void ActivateBossPanel() { }

    internal static void ResetClassValues() => instance = null;
}
