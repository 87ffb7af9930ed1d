using System.Numerics;
using BenchmarkDotNet.Attributes;
using Kavel.Engine;
using Kavel.Game;

namespace Kavel.Bench;

static class BenchLevel
{
    /// <summary>The level's drifting clouds stop coming: each is a new object, which is the scenery's cost, not the measured one's.</summary>
    public static void QuietScenery()
    {
        foreach (var clouds in EngineObject.FindObjectsByType<BackgroundManager1>()) clouds.CancelInvoke();
    }
}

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
        BenchLevel.QuietScenery();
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
        system.CancelInvoke();
        for (int i = 0; i < 600; i++) host.RunFrame();
        int drops = particles.GameObject.GetComponent<ParticleSystem>()!.ParticleCount;
        // Drops end on the floors and the bodies within about half a second, so a steady rain holds a
        // couple of hundred of them; far fewer means it has stopped.
        if (drops < 100) throw new InvalidOperationException($"The rain is not falling ({drops} drops)");
    }

    [Benchmark]
    public void RainFrame() => host.RunFrame();
}

/// <summary>
/// One use of a power in steady play of level 1.1, from the press to the end of its objects: the slot
/// fired and counted, the power's objects made (or taken from the pool), moved and given back. Each
/// case runs its power's whole life in 600 frames; the first use in the level (in the setup) warms
/// everything up.
/// </summary>
public abstract class PowerUseBench
{
    /// <summary>The ten powers, in the order of the table.</summary>
    public static string[] Powers { get; } =
        ["Multiplikation", "TolvaHammer", "TolvaGun", "TolvaRay", "TolvaColumn", "TolvaRein", "TolvaOrb", "TolvaPunkte", "SuperHeiss", "TolvaWall"];

    /// <summary>The split and the hammer act on a thrown spear in flight.</summary>
    public static bool ActsOnSpear(string power) => power is "Multiplikation" or "TolvaHammer";

    HeadlessHost host = null!;
    Kavel.Game.Kavel spear = null!;
    PM pm = null!;
    int slot;

    public abstract string Power { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        GameSetup.ResetClassValues();
        GameSetup.Register();
        host.LoadScene("Level_1.1");
        if (NewSpawnManager.NSM is { } spawner) spawner.Enabled = false;
        pm = PM.Instance!;
        var fields = pm.getAllSlotFields();
        fields.powers.Add(new Power(Power, Power == "TolvaRein" ? 3 : 1));
        switch (pm.powerupShop[Power].GetString("type"))
        {
            case "attack": fields.equippedPowerAttack = Power; slot = 0; break;
            case "uber": fields.equippedPowerUber = Power; slot = 1; break;
            default: fields.equippedPowerDefence = Power; slot = 2; break;
        }
        pm.InitializePowerups();
        for (int i = 0; i < 120; i++) host.RunFrame();
        BenchLevel.QuietScenery();
        GM.setState("play");
        spear = Utils.Kavel!.GetComponent<Kavel.Game.Kavel>()!;
        // The first use in the level makes what the power keeps; the others warm its code up.
        for (int i = 0; i < WarmUpUses; i++)
        {
            PrepareUse();
            Fire();
        }
    }

    /// <summary>Uses in the setup, before any is measured.</summary>
    protected virtual int WarmUpUses => 1;

    /// <summary>
    /// Before each use of the split or the hammer: a spear in flight ahead of the hero, taken as a throw
    /// takes it (standing still for the split; coming down to the floor for the hammer, which strikes it).
    /// </summary>
    public void PrepareUse()
    {
        if (!ActsOnSpear(Power)) return;
        var go = SpearPool.Take(Resources.Load<GameObject>(BulletMovement.TemplatePath)!, Vector3.Zero, Quaternion.Identity);
        var thrown = go.GetComponent<BulletMovement>()!;
        var hero = Utils.Player!.Transform.Position;
        thrown.StartPointX = hero.X + 300f;
        thrown.StartPointY = 300f;
        thrown.state = BulletMovement.Flight;
        if (Power == "TolvaHammer")
        {
            // The hammer's spear comes down ahead of the hero and strikes the floor, as a thrown one does:
            // its use ends with the blast and the spear's end, and the next use takes the spear again.
            float down = -30f * MathF.PI / 180f;
            thrown.velocity = 50f;
            thrown.angleCos = MathF.Cos(down);
            thrown.angleTan = MathF.Tan(down);
            thrown.motion_b = Kavel.Game.Kavel.MotionB(10f, thrown.velocity, thrown.angleCos);
        }
        spear.lastBullet = thrown;
        Utils.Player!.GetComponent<Player>()!.bullets.Add(go);
        host.RunFrame();
    }

    [Benchmark]
    public void Fire()
    {
        pm.ResetCooldown(slot);
        switch (slot)
        {
            case 0: spear.UsePowerAttack(); break;
            case 1: spear.UsePowerUber(); break;
            default: spear.UsePowerDefence(); break;
        }
        for (int i = 0; i < 600; i++) host.RunFrame();
    }

    public void Trace()
    {
        PrepareUse();
        pm.ResetCooldown(slot);
        long b = GC.GetAllocatedBytesForCurrentThread();
        switch (slot)
        {
            case 0: spear.UsePowerAttack(); break;
            case 1: spear.UsePowerUber(); break;
            default: spear.UsePowerDefence(); break;
        }
        var sb = new System.Text.StringBuilder();
        long a = GC.GetAllocatedBytesForCurrentThread();
        sb.Append($"  press {a - b}\n");
        for (int i = 0; i < 600; i++)
        {
            b = GC.GetAllocatedBytesForCurrentThread();
            host.RunFrame();
            a = GC.GetAllocatedBytesForCurrentThread();
            if (a != b) sb.Append($"  f{i} {a - b}\n");
        }
        Console.Write(sb.ToString());
    }

    /// <summary>The same 600 frames without a use: what the level itself allocates meanwhile.</summary>
    public void Idle()
    {
        for (int i = 0; i < 600; i++) host.RunFrame();
    }
}

/// <summary>
/// The eight powers that need no spear in flight, each use measured as it is. An iteration is one use,
/// after forty in the setup that warm the code up, so that the level holds a few dozen uses as a long
/// level would, not the thousand that filling half-second iterations would pile up (every use is kept
/// in the level's records).
/// </summary>
[MemoryDiagnoser, MedianColumn, InvocationCount(1, 1)]
public class PowerFiringBench : PowerUseBench
{
    public static IEnumerable<string> Names => Powers.Where(p => !ActsOnSpear(p));

    // The report's case of a level with the power equipped and not used yet. (A class of its own would
    // inherit the benchmark, and the runner would take it up as one.)
    internal bool FreshLevel { get; init; }

    protected override int WarmUpUses => FreshLevel ? 0 : 40;

    [ParamsSource(nameof(Names))]
    public override string Power { get; set; } = "";
}

/// <summary>
/// The split and the hammer: before each use a fresh spear is put in flight ahead of the hero, outside
/// the measurement (throwing it is not the power's work). Each use is then measured alone, so the
/// figures carry the harness's own few bytes per use and its timings are of colder code.
/// </summary>
[MemoryDiagnoser, MedianColumn]
public class SpearPowerFiringBench : PowerUseBench
{
    public static IEnumerable<string> Names => Powers.Where(ActsOnSpear);

    [ParamsSource(nameof(Names))]
    public override string Power { get; set; } = "";

    [IterationSetup]
    public void BeforeUse() => PrepareUse();
}
