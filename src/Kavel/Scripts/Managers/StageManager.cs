using Kavel.Engine;

namespace Kavel.Game;

/// <summary>
/// The stage flow on the stage object. This holds its start: the stage the level starts at, the state
/// "play", the camera at the stage's anchor and the hero's default place. Stage changes, the stage
/// cards, the power lessons and the resume point come with the rest of the stage flow.
/// </summary>
public sealed class StageManager : Behaviour
{
    static StageManager? instance;

    public int startStage = 1;
    public bool duplicated;

    public static StageManager? Instance => instance == null ? null : instance;

    protected override void Awake()
    {
        if (instance != null && !ReferenceEquals(instance, this))
        {
            duplicated = true;
            GM.setState("play");
            Destroy(GameObject);
            return;
        }
        instance = this;
        DontDestroyOnLoad(GameObject);
        // The resume point joins with the save records; until then a level starts at its first stage.
        startStage = 1;
        GM.Current?.setStageId(startStage);
        GM.setState("play");
    }

    protected override void Start()
    {
        if (!duplicated) SetupStageGeneral();
    }

    protected override void OnSceneLoaded(string sceneName)
    {
        if (!duplicated && ReferenceEquals(instance, this)) SetupStageGeneral();
    }

    /// <summary>The hero's place for the stage and the camera at the stage's camera anchor.</summary>
    public void SetupStageGeneral()
    {
        SpawnSystem.SS?.SetDefaultPlayerPlace();
        var anchor = Transform.Find(Utils.CurrentLevel() + "/Camera" + (GM.Current?.getStageId() ?? 0));
        var camera = Camera.Main;
        if (anchor is not null && camera is not null) camera.Transform.Position = anchor.Position;
    }

    internal static void ResetClassValues() => instance = null;
}
