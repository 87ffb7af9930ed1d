namespace Kavel.Game;

// Members the boss intros and fights call on the music; the music service brings their behaviour.
public sealed partial class MusicManager
{
    /// <summary>Turns the level's music to its boss part (the parameter "Boss" to 1) as an intro darkens the scene.</summary>
    public void BossTransition()
    {
    }

    /// <summary>The same turn when a boss fight starts without its intro, after a retry.</summary>
    public void LevelStartBossTransition()
    {
    }
}
