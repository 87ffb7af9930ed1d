namespace Kavel.Game;

/// <summary>One owned power of a save slot. Field order is the stored format.</summary>
public sealed class Power
{
    public string powerName = "";
    public int powerLevel;
    public bool isLearned;

    public Power() { }

    /// <summary>A new power starts not learned.</summary>
    public Power(string name, int level)
    {
        powerName = name;
        powerLevel = level;
    }
}
