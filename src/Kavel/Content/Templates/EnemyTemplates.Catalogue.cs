using Kavel.Engine;

namespace Kavel.Game;

// The enemy templates of the later worlds, and the list every level's spawner makes its copies from.
public static partial class EnemyTemplates
{
    /// <summary>The template names of the later worlds' kinds (some kinds have two looks, each its own template).</summary>
    public static readonly string[] LaterKinds =
    [
        "DasWalrus", "DasWalrusSkater", "RocketWalrus", "PinguinViking", "PinguinVikingAlone", "FishAlone",
        "IceBaron", "DiscoBaron", "MechaSnake", "SpinningEye", "Balloon", "Boat",
    ];

    /// <summary>Every enemy template a spawn table may name.</summary>
    public static IEnumerable<string> AllKinds => Kinds.Concat(LaterKinds);

    /// <summary>The templates a level's spawner makes its copies from.</summary>
    public static GameObject[] SpawnTemplates() =>
        AllKinds.Select(k => Resources.Load<GameObject>(PathOf(k))).OfType<GameObject>().ToArray();

    static void RegisterLaterWorlds()
    {
        RegisterWalruses();
        RegisterPinguins();
        RegisterSpecials();
        RegisterBoosts();
        RegisterVehicles();
    }
}
