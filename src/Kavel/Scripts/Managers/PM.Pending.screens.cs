namespace Kavel.Game;

public sealed partial class PM
{
    /// <summary>The equipped power of a type ("attack", "uber", anything else the defence); the slots come with the powers.</summary>
    public string getEquippedPower(string type) => type switch
    {
        "attack" => getAllSlotFields().equippedPowerAttack,
        "uber" => getAllSlotFields().equippedPowerUber,
        _ => getAllSlotFields().equippedPowerDefence,
    };

    /// <summary>The share of a slot's cooldown still to run, 0 to 1; the slots come with the powers.</summary>
    public float getRelativeCooldownTime(int slot) => 0f;

    /// <summary>The retry's restore of every slot; the slots come with the powers.</summary>
    public void LoadPowerupDurationStage()
    {
    }
}
