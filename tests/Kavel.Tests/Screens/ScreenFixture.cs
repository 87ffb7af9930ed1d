using Kavel.Engine;

namespace Kavel.Game.Tests.Screens;

/// <summary>Reaching the interface of a level scene: its loading screen, pause menu and end screen, and a death.</summary>
static class ScreenFixture
{
    public static GameObject InterfaceRoot => GameObject.Find("EndMenu")!;

    public static Loading Loading =>
        (GameObject.Find("Main Menu")?.Transform.Find("EndMenu/Loading") ?? InterfaceRoot.Transform.FindChild("Loading"))!.GameObject.GetComponent<Loading>()!;

    public static Pause Pause => InterfaceRoot.Transform.FindChild("Pause")!.GameObject.GetComponent<Pause>()!;

    public static EndMenu EndMenu => InterfaceRoot.GetComponent<EndMenu>()!;

    public static GameObject? RetryPanel => HUD.Instance!.Transform.FindChild("Revenge")?.GameObject;

    /// <summary>The hero dies as a hit box would kill him: the state "death" and the death on record.</summary>
    public static void Die(string cause = "Wurst")
    {
        AM.Instance!.IncreaseDeathCount(cause);
        GM.setState("death");
    }

    /// <summary>Enemies of the stage that are out and alive (switched on by the spawner).</summary>
    public static int EnemiesOut() =>
        NewSpawnManager.NSM?.enemiesTransform?.GetComponentsInChildren<Enemy>().Count(e => !e.isDead) ?? 0;

    public static int Pooled(int stage) => NewSpawnManager.NSM?.pooledEnemies.Count(p => p.stage == stage && p.enemy != null) ?? 0;

    /// <summary>Clicks the middle of a button of a screen-space interface.</summary>
    public static void Click(HeadlessHost host, GameObject button)
    {
        var at = button.GetComponent<RectTransform>()!.ScreenPosition;
        host.Input.Click(at.X, at.Y);
        host.RunFrame();
        host.RunFrame();
    }

    public static void Press(HeadlessHost host, Key key)
    {
        host.Input.Press(key);
        host.RunFrame();
        host.Input.Release(key);
        host.RunFrame();
    }
}
