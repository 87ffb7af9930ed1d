using Kavel.Engine;

namespace Kavel.Game.Tests.Powers;

/// <summary>A level loaded headless with slot 1 owning and equipping the given powers, its hero ready to throw.</summary>
sealed class PowerLevel
{
    public HeadlessHost Host { get; }
    public PM Pm => PM.Instance!;
    public Game.Kavel Spear { get; }
    public Game.Player Hero { get; }

    /// <param name="powers">Power name and level; each is equipped in the slot of its catalogue type.</param>
    public PowerLevel(string level = "Level_1.1", int stage = 1, params (string name, int level)[] powers)
    {
        Host = GameFixture.Start(level);
        Enemies.EnemyFixture.NoSpawns();
        GM.Current!.setStageId(stage);
        Equip(powers);
        Host.RunFrame();
        Hero = Utils.Player!.GetComponent<Game.Player>()!;
        Spear = Utils.Kavel!.GetComponent<Game.Kavel>()!;
        Assert.True(Host.RunUntil(() => !Spear.levelStartAnimation && Spear.canRelease, 600));
        GM.setState("play");
    }

    /// <summary>Owns and equips the powers and rebuilds the slots.</summary>
    public static void Equip(params (string name, int level)[] powers)
    {
        var pm = PM.Instance!;
        var slot = pm.getAllSlotFields();
        foreach (var (name, level) in powers)
        {
            slot.powers.RemoveAll(p => p.powerName == name);
            // Learned already, so no new-power lesson holds the stage back.
            slot.powers.Add(new Power(name, level) { isLearned = true });
            switch (pm.powerupShop[name].GetString("type"))
            {
                case "attack": slot.equippedPowerAttack = name; break;
                case "uber": slot.equippedPowerUber = name; break;
                default: slot.equippedPowerDefence = name; break;
            }
        }
        pm.InitializePowerups();
    }
}
