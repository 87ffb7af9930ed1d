using System.Numerics;
using Kavel.Engine;
using Kavel.Game.Tests.Enemies;
using Kavel.Game.Tests.Player;

namespace Kavel.Game.Tests.Managers;

public class ExecutionOrderTests
{
    /// <summary>Every type that must run ahead of another within one pass, as the game's frame is laid out.</summary>
    public static TheoryData<Type, Type> RunsBefore => new()
    {
        { typeof(Preloading), typeof(Loading) },
        { typeof(StageManager), typeof(AM) },
        { typeof(StageManager), typeof(StartPointsAdjuster) },
        { typeof(StageManager), typeof(NewSpawnManager) },
        { typeof(MapManager), typeof(TolvaShop) },
        { typeof(TolvaBossPlayer), typeof(TolvaBoss) },
        { typeof(CameraMenu), typeof(CutsceneManager) },
        { typeof(Game.Kavel), typeof(Game.Player) },
        { typeof(Game.Player), typeof(PM) },
        { typeof(PM), typeof(HUD) },
        { typeof(HUD), typeof(AM) },
    };

    [Theory]
    [MemberData(nameof(RunsBefore))]
    public void The_game_registers_its_execution_order(Type first, Type then)
    {
        GameFixture.Start();
        Assert.True(ExecutionOrder.Of(first) < ExecutionOrder.Of(then), $"{first.Name} runs before {then.Name}");
        // The table's own pairs hold too, so the two lists cannot drift apart silently.
        Assert.All(GameExecutionOrder.Pairs, p => Assert.True(ExecutionOrder.Of(p.First) < ExecutionOrder.Of(p.Then), $"{p.First.Name} before {p.Then.Name}"));
    }

    [Fact]
    public void The_spear_in_hand_collapses_in_the_frame_after_a_hit_box_death()
    {
        var level = new HeroLevel();
        GM.setMode("normal");
        GM.setState("play");
        var zombie = EnemyFixture.Make<Enemy>("WurstZombie");
        level.Host.RunFrame();
        zombie.Transform.Position = new Vector3(9000f, 3000f, 0f);
        var part = zombie.Transform.Children.Select(c => c.GameObject).First(g => g.CompareTag("Enemy") && g.GetComponent<Collider2D>() is not null);
        level.Hero.Transform.Find("KillColliders/1_R")!.GameObject.GetComponent<DeathCollider>()!.AdditionalTriggerEnter2D(part.GetComponent<Collider2D>()!);

        // The spear reads the frame first, so it still sees play; the hero then resolves the death.
        level.Host.RunFrame();
        Assert.Equal(GM.States.death, GM.state);
        Assert.False(level.Spear.isCollapsed);
        level.Host.RunFrame();
        Assert.True(level.Spear.isCollapsed);
    }
}
