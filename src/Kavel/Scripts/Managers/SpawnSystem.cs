using System.Collections;
using Kavel.Engine;

namespace Kavel.Game;

/// <summary>
/// On the stage object: the hero's default place for every stage (facing left, facing right, or
/// turning to both sides), and the first level's tutorial (in its own file). The first one to wake survives scene loads; a later copy removes itself.
/// </summary>
public sealed partial class SpawnSystem : Behaviour
{
    static readonly HashSet<string> MiddleStages =
        ["2.2_5", "3.1_3", "4.1_4", "4.2_2", "4.2_5", "4.2_6", "5.1_4", "5.2_2", "5.2_5", "5.2_6", "6.1_2", "6.1_5", "6.2_2", "6.2_5", "6.3_6"];

    static readonly HashSet<string> RightStages = ["4.1_5", "4.2_4", "5.1_3", "5.1_5", "5.2_1", "6.3_2"];

    static SpawnSystem? ss;

    /// <summary>The surviving instance.</summary>
    public static SpawnSystem? SS => ss == null ? null : ss;

    /// <summary>The enemy templates the spawner makes its copies from.</summary>
    public GameObject[] enemiesToSpawn = [];

    protected override void Awake()
    {
        if (ss != null && !ReferenceEquals(ss, this))
        {
            Destroy(GameObject);
            return;
        }
        ss = this;
        DontDestroyOnLoad(GameObject);
    }

    protected override void OnSceneLoaded(string sceneName)
    {
        if (ReferenceEquals(ss, this)) SetDefaultPlayerPlace();
    }

    public static GM.PlayerPlaces DefaultPlace(string levelStage) =>
        MiddleStages.Contains(levelStage) ? GM.PlayerPlaces.Middle
        : RightStages.Contains(levelStage) ? GM.PlayerPlaces.Right
        : GM.PlayerPlaces.Left;

    public void SetDefaultPlayerPlace() => GM.Current?.setPlayerPlace(DefaultPlace(Utils.CurrentLevelStage()));

    internal static void ResetClassValues() => ss = null;
}
