using System.Numerics;
using Kavel.Engine;

namespace Kavel.Game.Tests.Stages;

/// <summary>What a level script heard from the stage flow, in order ("StartStageSetup 3", "ChangeStage1").</summary>
sealed class RecordingLevelScript : Behaviour
{
    public readonly List<string> heard = new();
    /// <summary>When set, every stage change is completed this many seconds after its message.</summary>
    public float callBackAfter = -1f;

    protected override void Awake()
    {
        // The kept root hears the reloads; a reloaded copy goes, as a background manager's would.
        if (FindObjectsByType<RecordingLevelScript>().Count > 1) Destroy(GameObject);
        else DontDestroyOnLoad(GameObject);
    }

    public void StartStageSetup(int stage) => heard.Add("StartStageSetup " + stage);
    public void ChangeStage1() => Change("ChangeStage1");
    public void ChangeStage2() => Change("ChangeStage2");
    public void ChangeStage3() => Change("ChangeStage3");
    public void ChangeStage4() => Change("ChangeStage4");
    public void ChangeStage5() => Change("ChangeStage5");
    public void ChangeStage6() => Change("ChangeStage6");

    void Change(string message)
    {
        heard.Add(message);
        if (callBackAfter >= 0f) Invoke(nameof(CallBack), callBackAfter);
    }

    public void CallBack() => Utils.StartPointsAtStage!.GetComponent<StageManager>()!.AfterMoveStage(false);
}

/// <summary>What a copy heard from the spawner, in order.</summary>
sealed class SpawnMessages : Behaviour
{
    public readonly List<string> heard = new();
    public void SetSide(string side) => heard.Add("side " + side);
    public void SetPoolNumber(int number) => heard.Add("pool " + number);
}

/// <summary>
/// A small level "9.1" with five stages and no spawn rows of its own: camera, game state, hero, the stage
/// object with its three components and anchors, and a background root whose script records the stage
/// flow's messages. Tests hand the spawner their rows and templates before the first frame.
/// </summary>
static class StageScene
{
    public const string Level = "9.1";
    public const string Name = "Level_" + Level;

    public static void Register() => SceneManager.Register(Name, Build);

    static void Build()
    {
        var camera = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        camera.Transform.Position = new Vector3(0f, 0f, -10f);
        camera.AddComponent<Camera>().OrthographicSize = 360f;
        camera.AddComponent<CameraScript>();
        var gm = new GameObject("GM");
        gm.AddComponent<StageCreator>();
        gm.AddComponent<GM>();
        new GameObject("BackgroundManager").AddComponent<RecordingLevelScript>();
        var points = new GameObject("StartPointsAtStage");
        points.AddComponent<StageManager>();
        points.AddComponent<SpawnSystem>();
        points.AddComponent<NewSpawnManager>();
        var level = new GameObject(Level, points.Transform);
        for (int stage = 1; stage <= 5; stage++)
        {
            new GameObject("Player" + stage, level.Transform).Transform.Position = new Vector3(stage * 1000f - 400f, -260f, 0f);
            new GameObject("Camera" + stage, level.Transform).Transform.Position = new Vector3(stage * 1000f, stage * 10f, -10f);
        }
        new GameObject("AM").AddComponent<AM>();
        new GameObject("PM").AddComponent<PM>();
        new GameObject("HUD").AddComponent<HUD>();
    }

    /// <summary>A fresh run with the scene loaded and nothing run yet; <paramref name="before"/> runs before the load.</summary>
    public static HeadlessHost Load(Action? before = null)
    {
        var host = GameFixture.Start();
        Register();
        before?.Invoke();
        Assert.True(host.LoadScene(Name));
        return host;
    }

    public static NewSpawnManager Spawner => NewSpawnManager.NSM!;
    public static StageManager Flow => StageManager.Instance!;
    public static RecordingLevelScript Script => GameObject.Find("BackgroundManager")!.GetComponent<RecordingLevelScript>()!;

    /// <summary>An enemy template of that kind: an enemy that records what it is told.</summary>
    public static GameObject Template(string kind)
    {
        var t = GameObject.CreateTemplate(kind);
        t.AddComponent<Enemy>();
        t.AddComponent<SpawnMessages>();
        return t;
    }

    /// <summary>Gives the spawner its templates and rows before its first frame.</summary>
    public static void Give(GameObject[] templates, params EnemySpawn[] spawns)
    {
        GameObject.Find("StartPointsAtStage")!.GetComponent<SpawnSystem>()!.enemiesToSpawn = templates;
        Spawner.enemySpawnData = spawns.ToList();
    }

    public static EnemySpawn Spawn(string entry, int stage, float delay) => new(entry, Level, stage, delay);

    public static List<Enemy> Enemies() => Spawner.enemiesTransform!.GetComponentsInChildren<Enemy>(includeInactive: true);

    public static int Clears() => Log.Entries.Count(e => e.Message.StartsWith(">>>> CHANGE STAGE", StringComparison.Ordinal));
}
