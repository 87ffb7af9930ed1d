namespace Kavel.Game;

/// <summary>The record of one won level in a slot. Field order is the stored format.</summary>
public sealed class LevelData
{
    public string name = "";
    public int highscore;
    public int maxMedal;
    // Stored, always 0: the Plus run keeps a list of its own.
    public int highscorePlus;
    public int maxMedalPlus;

    public LevelData() { }

    public LevelData(string name, int highscore, int maxMedal)
    {
        this.name = name;
        this.highscore = highscore;
        this.maxMedal = maxMedal;
    }
}
