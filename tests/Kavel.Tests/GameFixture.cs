using Kavel.Engine;

namespace Kavel.Game.Tests;

/// <summary>A fresh headless run of the game: engine and class-wide game values reset, scenes registered.</summary>
static class GameFixture
{
    public static HeadlessHost Start(string? scene = null)
    {
        var host = new HeadlessHost();
        GameSetup.ResetClassValues();
        GameSetup.Register();
        if (scene is not null) Assert.True(host.LoadScene(scene));
        return host;
    }

    public static bool Logged(string text, LogLevel level = LogLevel.Info) => Log.Contains(text, level);
}
