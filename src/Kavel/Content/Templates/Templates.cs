/*
 * Fills the game's registries by calling the template classes' Register methods in one fixed
 * order; it has to run before anything loads a template by its path.
 */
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
        GolemTemplate.Register();
        Level_4_2.Register();
        // The final boss takes three registrations. The two that follow hand their Build methods
        // to TolvaBossTemplate.HangPart, the god figure's before the body's, so both add to what
        // this class hangs under the boss's root.
        TolvaBossTemplate.Register();
        TolvaBossPlayerTemplate.Register();
        TolvaBossBodyTemplate.Register();
        Level_6_2.Register();
        PropTemplates.Register();
        World4Scenery.Register();
        World3Props.Register();
        AncientEyeTemplate.Register();
        HazardTemplates.Register();
        World2Sounds.Register();
        World2Props.Register();
        SerpentTemplate.Register();
        BossNameCard.Register();
        World5Scenery.Register();
        DjTrainTemplate.Register();
        // Last: the hand-made cues replace those made from the names above.
        GameSounds.Register();
        GameMusic.Register();
    }
}
