using Kavel.Engine;

namespace Kavel.Game;

/// <summary>
/// The game's execution order: which component types run ahead of others within one pass (creation
/// during a scene build, first frame, physics step, per frame, after update). Types not listed run at 0.
/// </summary>
public static class GameExecutionOrder
{
    /// <summary>Every pair whose first type must run before the second; the table below keeps them all.</summary>
    public static readonly (Type First, Type Then)[] Pairs =
    [
        // Creation: the warm-up exists before the loading screen it hands the first load to.
        (typeof(Preloading), typeof(Loading)),
        // The stage is known before the level statistics, the anchors and the spawns read it.
        (typeof(StageManager), typeof(AM)),
        (typeof(StageManager), typeof(StartPointsAdjuster)),
        (typeof(StageManager), typeof(NewSpawnManager)),
        // Menus and story: the map before its shop, the final boss's figure before the boss, the menu camera before the cut-scenes.
        (typeof(MapManager), typeof(TolvaShop)),
        (typeof(TolvaBossPlayer), typeof(TolvaBoss)),
        (typeof(CameraMenu), typeof(CutsceneManager)),
        // Per frame in a level: the spear reads input and aims, then the hero resolves the contacts
        // of its spears and hit boxes, then the powers count, the HUD draws and the statistics count.
        (typeof(Kavel), typeof(Player)),
        (typeof(Player), typeof(PM)),
        (typeof(PM), typeof(HUD)),
        (typeof(HUD), typeof(AM)),
    ];

    static readonly (Type Type, int Order)[] Table =
    [
        (typeof(Preloading), -100),
        (typeof(StageManager), -100),
        (typeof(MapManager), -100),
        (typeof(TolvaBossPlayer), -100),
        (typeof(CameraMenu), -100),
        (typeof(Kavel), -40),
        (typeof(Player), -30),
        (typeof(PM), -20),
        (typeof(HUD), -10),
    ];

    /// <summary>Enters the table into the engine; calling it again changes nothing.</summary>
    public static void Register()
    {
        foreach (var (type, order) in Table)
            if (ExecutionOrder.Of(type) != order) ExecutionOrder.Set(type, order);
    }
}
