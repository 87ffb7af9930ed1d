using Kavel.Engine;

namespace Kavel.Game;

/// <summary>
/// Every scene of the game by name. Each has its GM object; a level scene also has the objects the level
/// services look up by name: "BackgroundManager" with its floor markers, "StartPointsAtStage" with one
/// child per level holding the "Player" and "Camera" anchors of every stage, "SoundManager" and
/// "AudioManager".
/// </summary>
public static class SceneCatalogue
{
    public static readonly string[] MenuScenes = ["Menu", "Story", "Map"];

    public static string LevelScene(string levelId) => "Level_" + levelId;

    public static void Register()
    {
        SceneManager.Register("Start", () =>
        {
            StartScene.Build();
            GameStateObject();
            RunWideServices();
            var audio = new GameObject("AudioManager");
            audio.AddComponent<AudioManager>();
            audio.AddComponent<MusicManager>();
        });
        InterfaceSounds.Register();
        MenuScene.RegisterSkeletons();
        StoryScene.RegisterSkeletons();
        SceneManager.Register("Menu", MenuScene.Build);
        SceneManager.Register("Story", StoryScene.Build);
        ShopTemplate.RegisterSkeletons();
        SceneManager.Register("Map", MapScene.Build);
        TextSheetScene.Register();
        foreach (var layout in LevelLayout.All.Values)
            SceneManager.Register(LevelScene(layout.LevelId), () => BuildLevel(layout));
    }

    /// <summary>
    /// The run-wide services live on root objects of the first scene; every other scene holds copies too,
    /// which remove themselves when the first ones exist, so a scene started directly still has them.
    /// </summary>
    internal static void RunWideServices()
    {
        var input = new GameObject("ControllerManager");
        input.AddComponent<InputDeviceManager>();
        input.AddComponent<ControllerManager>();
        new GameObject("S_Locals").AddComponent<S_Locals>();
        // The music service first: the sound service starts the scene's music when it is created.
        var audio = new GameObject("AudioManager");
        audio.AddComponent<MusicManager>();
        audio.AddComponent<AudioManager>();
    }

    internal static GameObject GameStateObject(bool level = false)
    {
        var gm = new GameObject("GM");
        // The stage creator runs inside GM's creation, so it must be on the object first.
        if (level) gm.AddComponent<StageCreator>();
        gm.AddComponent<GM>();
        return gm;
    }

    internal static Camera MainCamera(float x, float y)
    {
        var go = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        go.Transform.Position = new System.Numerics.Vector3(x, y, -10f);
        var camera = go.AddComponent<Camera>();
        camera.OrthographicSize = 360f;
        return camera;
    }

    /// <summary>The warm-up every scene but the first carries; it runs before the loading screen reads its count.</summary>
    internal static Preloading Warmup() => new GameObject("Preloading").AddComponent<Preloading>();

    static void BuildLevel(LevelLayout layout)
    {
        // The hero is made after the warm-up has run, so its skeleton is listed.
        Warmup().playerSkeletons = [SkeletonDataAsset.Get("Player")];
        var camera = LevelCameraTemplate.Build(layout.CameraAnchor(1));
        BossIntroScenery.AddBlackScreen(camera.GameObject);
        GameStateObject(level: true);
        RunWideServices();

        var background = new GameObject("BackgroundManager");
        var floor = new GameObject("Floor", background.Transform);
        if (Utils.HasSingleFloor(layout.LevelId)) new GameObject("Floor", floor.Transform).Transform.Position = layout.Floor(1);
        else
            for (int stage = 1; stage <= layout.Stages; stage++)
                new GameObject("FloorStage" + stage, floor.Transform).Transform.Position = layout.Floor(stage);

        var points = new GameObject("StartPointsAtStage");
        points.AddComponent<StageManager>();
        points.AddComponent<SpawnSystem>().enemiesToSpawn = EnemyTemplates.SpawnTemplates();
        points.AddComponent<NewSpawnManager>();
        points.AddComponent<StartPointsAdjuster>();
        var level = new GameObject(layout.LevelId, points.Transform);
        for (int stage = 1; stage <= layout.AnchorCount; stage++)
        {
            var hero = new GameObject("Player" + stage, level.Transform).Transform;
            hero.Position = layout.HeroAnchor(stage);
            hero.EulerAngles = new System.Numerics.Vector3(0f, 0f, layout.HeroRotation(stage));
            new GameObject("Camera" + stage, level.Transform).Transform.Position = layout.CameraAnchor(stage);
        }

        PowerStages.Add(layout, level, floor);
        TutorialTemplate.Build(points, layout);

        // A level started on its own takes up slot 1 before the level services read the slot.
        DirectLevelStart.PrepareSlot();

        // The level services; each keeps its first instance across a retry's reload.
        new GameObject("AM").AddComponent<AM>();
        new GameObject("PM").AddComponent<PM>();

        new GameObject("SoundManager");

        HUDTemplate.Build(camera);

        WorldBackgrounds.Build(layout);
        EnemyProps.Build(layout);
        if (LevelDressings.ForLevel.TryGetValue(layout.LevelId, out var dress)) dress(layout);

        EndMenuTemplate.Build();
    }
}
