using Kavel.Engine;

namespace Kavel.Game.Tests.Player;

/// <summary>A level loaded headless with its hero past the "level start" animation, ready to throw.</summary>
sealed class HeroLevel
{
    public HeadlessHost Host { get; }
    public Game.Player Hero { get; }
    public Game.Kavel Spear { get; }

    public HeroLevel(string level = "Level_1.1", int stage = 1, bool ready = true)
    {
        Host = GameFixture.Start(level);
        GM.Current!.setStageId(stage);
        Host.RunFrame();
        Hero = Utils.Player!.GetComponent<Game.Player>()!;
        Spear = Utils.Kavel!.GetComponent<Game.Kavel>()!;
        if (ready) Assert.True(Host.RunUntil(() => !Spear.levelStartAnimation && Spear.canRelease, 600));
    }

    /// <summary>Lets a throw fly past the view's edges, for tests that follow the whole arc.</summary>
    public void WithoutViewEdges() => CameraScript.camS!.ActivateOffScreenColliers(false);

    /// <summary>Puts the aim at once where it should be, with no smoothing left to do.</summary>
    public void Aim(float degrees)
    {
        Spear.angleInHandDesired = Spear.angleInHandLast = Spear.angleInHand = degrees;
        Host.RunFrame();
    }
}
