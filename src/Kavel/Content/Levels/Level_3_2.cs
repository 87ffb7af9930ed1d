using System.Numerics;
using Kavel.Engine;

namespace Kavel.Game;

/// <summary>
/// Level 3.2: the world-3 background with its dunes, lifts and teleporter, the level script, the
/// self-firing harpoon gun of stage 3, and the ancient eye over the high platform of stage 5, switched
/// off until its intro.
/// </summary>
public static class Level_3_2
{
    /// <summary>Where the eye floats over the boss stage's platform.</summary>
    public static readonly Vector3 EyeAt = new(10150f, 120f, 0f);

    public static void Build(LevelLayout layout)
    {
        GameObject.Find("BackgroundManager")!.AddComponent<LevelManager_3x2>();
        HazardTemplates.Place("HarpoonGunAutomatic", layout.Floor(3) + new Vector3(420f, 0f, 0f), left: false, automatic: true);
        var template = Resources.Load<GameObject>(AncientEyeTemplate.Path)!;
        var eye = EngineObject.Instantiate(template, EyeAt, Quaternion.Identity);
        eye.Name = "AncientEye";
    }
}
