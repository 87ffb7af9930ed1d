using Kavel.Engine;

namespace Kavel.Game;

/// <summary>Level 3.1, the desert's slopes and hill: the world-3 background (its ground, light bridge, statue and snake gate) and the level script.</summary>
public static class Level_3_1
{
    public static void Build(LevelLayout layout) => GameObject.Find("BackgroundManager")!.AddComponent<LevelManager_3x1>();
}
