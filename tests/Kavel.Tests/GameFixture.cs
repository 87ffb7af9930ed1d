using Kavel.Engine;

namespace Kavel.Game.Tests;

/// <summary>A fresh headless run of the game: engine and class-wide game values reset, scenes registered.</summary>
static class GameFixture
{
    /// <param name="tutorial">A new hero made for a directly started level meets the tutorial and its power's lesson;
    /// off, the hero has done both, as the tests of the rest of the game need.</param>
    public static HeadlessHost Start(string? scene = null, bool tutorial = false)
    {
        var host = new HeadlessHost();
        GameSetup.ResetClassValues();
        GameSetup.Register();
        DirectLevelStart.SkipTutorial = !tutorial;
        if (scene is not null) Assert.True(host.LoadScene(scene));
        return host;
    }

    /// <summary>
    /// A level loaded directly at <paramref name="stage"/> by a hero of <paramref name="mode"/> in slot 1,
    /// its first frame run; the hero cannot die unless <paramref name="killable"/>.
    /// </summary>
    public static HeadlessHost StartLevelAt(string level, int stage, string mode = "normal", bool killable = false)
    {
        var host = Start();
        StoreHero(mode: mode);
        DirectLevelStart.RequestedStage = stage;
        Assert.True(host.LoadScene("Level_" + level));
        host.RunFrame();
        if (!killable) Utils.Player!.GetComponent<Game.Player>()!.ActivateKillColliders(false);
        return host;
    }

    /// <summary>Stores a hero of the given mode in a slot of the cloud file, as the menu would have made it.</summary>
    public static SlotFields StoreHero(int slot = 1, string mode = "normal", string name = "Ola")
    {
        var hero = DirectLevelStart.NewHero();
        (hero.slot, hero.name, hero.mode) = (slot, name, mode);
        CloudStore.SetString("SaveJson" + slot, SaveGame.ToStoredText(new SavedDataSerialized(hero)));
        return hero;
    }

    /// <summary>The repository these tests were built from.</summary>
    public static string RepositoryRoot { get; } =
        typeof(GameFixture).Assembly.GetCustomAttributes(typeof(System.Reflection.AssemblyMetadataAttribute), false)
            .Cast<System.Reflection.AssemblyMetadataAttribute>().First(a => a.Key == "RepositoryRoot").Value!;

    public static bool Logged(string text, LogLevel level = LogLevel.Info) => Log.Contains(text, level);
}
