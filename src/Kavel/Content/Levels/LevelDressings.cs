namespace Kavel.Game;

/// <summary>
/// What each level scene holds beyond the objects every level has (camera, GM, background root,
/// stage anchors, sound objects): ground, scenery, props, enemy start points. One entry per level that
/// has its own; the builder runs after the common objects exist.
/// </summary>
public static class LevelDressings
{
    public static readonly IReadOnlyDictionary<string, Action<LevelLayout>> ForLevel = new Dictionary<string, Action<LevelLayout>>
    {
        ["1.1"] = Level_1_1.Build,
        ["1.2"] = Level_1_2.Build,
        ["3.1"] = Level_3_1.Build,
        ["3.2"] = Level_3_2.Build,
        ["4.1"] = Level_4_1.Build,
        ["2.1"] = Level_2_1.Build,
        ["2.2"] = Level_2_2.Build,
        ["4.2"] = Level_4_2.Build,
        ["5.1"] = Level_5_1.Build,
        ["5.2"] = Level_5_2.Build,
        ["6.1"] = Level_6_1.Build,
        ["6.2"] = Level_6_2.Build,
        ["6.3"] = Level_6_3.Build,
    };
}
