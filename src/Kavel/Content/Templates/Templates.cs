namespace Kavel.Game;

/// <summary>Registers every object template of the game under its resource path.</summary>
public static class Templates
{
    public static void Register()
    {
        PlayerDeaths.Register();
        PlayerInput.Register();
        PowerTemplates.Register();
        SpearTemplates.Register();
        PlayerTemplate.Register();
        StageCards.Register();
        TutorialTemplate.Register();
        LevelCameraTemplate.Register();
        EnemyTemplates.Register();
        PowerBallTemplate.Register();
        BossTemplates.Register();
        PropTemplates.Register();
        HazardTemplates.Register();
        World2Sounds.Register();
        World2Props.Register();
        SerpentTemplate.Register();
        // Last: the hand-made cues replace those made from the names above.
        GameSounds.Register();
        GameMusic.Register();
    }
}
