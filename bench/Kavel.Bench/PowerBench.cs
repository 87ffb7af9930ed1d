using System.Numerics;
using BenchmarkDotNet.Attributes;
using Kavel.Engine;
using Kavel.Game;

namespace Kavel.Bench;

/// <summary>
/// One headless frame of level 1.1 under the rain of light, in steady play: the rain (sized to the
/// view, stepped in real time, colliding with the floor and the enemies' parts) falls on a full stage
/// of 16 enemies whose parts it touches every frame, and the frame's touches are gathered and
/// resolved once per enemy. The rain is kept falling for the measurement (looping, no end).
/// </summary>
[MemoryDiagnoser, MedianColumn]
public class PowerBench
{
    HeadlessHost host = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        GameSetup.ResetClassValues();
        GameSetup.Register();
        host.LoadScene("Level_1.1");
        if (NewSpawnManager.NSM is { } spawner) spawner.Enabled = false;
        for (int i = 0; i < 120; i++) host.RunFrame();
        GM.setState("play");

        // A stage of standing bodies the drops strike every frame: tagged parts without a head, which
        // the rain gathers and resolves but cannot kill, so every frame does the same work.
        var hero = Utils.Player!.Transform.Position;
        for (int i = 0; i < 16; i++)
        {
            var body = new GameObject("Target_" + i);
            body.Transform.Position = new Vector3(hero.X + 150f + i * 70f, LevelLayout.GroundY + 90f * (i % 3), 0f);
            foreach (var part in (string[])["TorsoCollider", "ShieldCollider"])
            {
                var p = new GameObject(part, body.Transform) { Tag = "Enemy" };
                p.Transform.LocalPosition = new Vector3(0f, part == "TorsoCollider" ? 40f : 110f, 0f);
                p.AddComponent<BoxCollider2D>().Size = new Vector2(50f, 80f);
            }
        }

        var spawn = Camera.Main!.Transform.Find("OffScreenColliders/TolvaReinSpawnPoint")!;
        var rain = EngineObject.Instantiate(Resources.Load<GameObject>(PowerTemplates.RainPath)!, spawn.Position, Quaternion.Identity);
        var particles = rain.Transform.FindChild("TolvaReinParticles")!;
        particles.GameObject.GetComponent<ParticleSystem>()!.Looping = true;
        var system = particles.GameObject.GetComponent<TolvaReinCollisionSystem>()!;
        system.Enabled = true;
        host.RunFrame();
        system.StopAllRoutines();
        for (int i = 0; i < 600; i++) host.RunFrame();
        int drops = particles.GameObject.GetComponent<ParticleSystem>()!.ParticleCount;
        if (drops < 300) throw new InvalidOperationException($"The rain is not falling ({drops} drops)");
    }

    [Benchmark]
    public void RainFrame() => host.RunFrame();
}

/// <summary>
/// One use of a power in steady play of level 1.1, from the press to the end of its objects: the slot
/// fired and counted, the power's objects made, moved and removed. Each case runs its power's whole life.
/// </summary>
[MemoryDiagnoser, MedianColumn]
public class PowerFiringBench
{
    HeadlessHost host = null!;
    Kavel.Game.Kavel spear = null!;
    PM pm = null!;

    [Params("TolvaColumn", "TolvaOrb", "TolvaPunkte")]
    public string Power = "";

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        GameSetup.ResetClassValues();
        GameSetup.Register();
        host.LoadScene("Level_1.1");
        if (NewSpawnManager.NSM is { } spawner) spawner.Enabled = false;
        pm = PM.Instance!;
        var slot = pm.getAllSlotFields();
        slot.powers.Add(new Power(Power, 1));
        if (Power == "TolvaColumn") slot.equippedPowerUber = Power;
        else slot.equippedPowerDefence = Power;
        pm.InitializePowerups();
        for (int i = 0; i < 120; i++) host.RunFrame();
        GM.setState("play");
        spear = Utils.Kavel!.GetComponent<Kavel.Game.Kavel>()!;
        // The first use in the level warms everything up.
        Fire();
    }

    [Benchmark]
    public void Fire()
    {
        int slot = Power == "TolvaColumn" ? 1 : 2;
        pm.ResetCooldown(slot);
        if (slot == 1) spear.UsePowerUber();
        else spear.UsePowerDefence();
        for (int i = 0; i < 600; i++) host.RunFrame();
    }
}
