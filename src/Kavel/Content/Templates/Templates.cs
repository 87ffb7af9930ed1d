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
        RocketTemplates.Register();
        EnemyTemplates.Register();
        LaserTurretTemplate.Register();
        PowerBallTemplate.Register();
        BossTemplates.Register();
        TeleportPads.Register();
        TolvaBossTemplate.Register();
        TolvaBossPlayerTemplate.Register();
        Level_6_2.Register();
        PropTemplates.Register();
        World4Scenery.Register();
        World3Props.Register();
        AncientEyeTemplate.Register();
        HazardTemplates.Register();
        World2Sounds.Register();
        // Last: the hand-made cues replace those made from the names above.
        GameSounds.Register();
        GameMusic.Register();
    }
}
