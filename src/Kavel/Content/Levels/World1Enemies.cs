using Kavel.Engine;

namespace Kavel.Game;

/// <summary>
/// World 1's enemies placed by hand until the spawn tables drive the stages: a few of each walking and
/// flying kind per stage, from the right and, later on, from behind.
/// </summary>
public static class World1Enemies
{
    public static readonly StageEnemies.Entry[] Level_1_1 =
    [
        new(1, "WurstZombie", "", 1f), new(1, "Dwarf", "", 4f), new(1, "FlyingFish", "", 7f), new(1, "HipsterGiant", "", 10f),
        new(2, "WurstZombie", "", 1f), new(2, "RedBaron", "", 3f), new(2, "ShepardDragon", "", 6f), new(2, "WurstZombie", "L", 9f),
        new(3, "ArmorGiant", "", 1f), new(3, "Dwarf", "", 3f), new(3, "FlyingFish", "L", 6f), new(3, "ShepardDragon", "", 8f),
        new(4, "SailorGiant", "", 1f), new(4, "RedBaron", "", 4f), new(4, "Dwarf", "L", 6f), new(4, "FlyingFish", "", 8f),
        new(5, "HipsterGiant", "", 1f), new(5, "ArmorGiant", "", 4f), new(5, "ShepardDragon", "L", 6f), new(5, "WurstZombie", "", 8f),
    ];

    /// <summary>Adds the placer of level 1.1's enemies to the scene being built.</summary>
    public static void Build(LevelLayout layout)
    {
        if (layout.LevelId != "1.1") return;
        var placer = new GameObject("HandPlacedEnemies").AddComponent<StageEnemies>();
        placer.entries.AddRange(Level_1_1);
    }
}
