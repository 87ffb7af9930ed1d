using System.Collections;
using System.Numerics;
using Kavel.Engine;

namespace Kavel.Game;

// This part: the six boss intros, one per world, each started by its level script's move into the boss
// stage. Every intro completes the stage change into the boss stage (the state stays "moveStage"),
// switches the powers off, turns the music to its boss part, darkens the scene (the camera's black
// screen or the background's sky), shows the boss's name card and switches the boss on; the boss's own
// show-off takes over from there. A retry on a boss stage starts no intro: the stage flow sends only
// "StartStageSetup", and the boss notices the retry itself.
public partial class LevelManager
{
    static readonly Color ClearWhite = new(1f, 1f, 1f, 0f);
    static readonly Color Black = new(0f, 0f, 0f, 1f);

    /// <summary>World 1: the king wakes 3 s in, in the darkened hall; play resumes at 14 s.</summary>
    public IEnumerator AfterMoveStageBoss1(float startDelay)
    {
        yield return WaitForSeconds.Of(startDelay);
        AfterMoveStageBoss();
        PM.Instance?.DisableAllPowerups();
        SetMovingObjects();
        SetSorting(player, "Cutscene", 10);
        SetSorting(kavel?.GameObject, "Cutscene", 11);
        PlayHero("idle 1");
        var black = ShowBlackScreen();
        BossMusic();
        if (black is not null)
        {
            FadeBlackScreen(black, 1f, 0f);
            // A second tween clears it again: dark from 1 s to 13 s.
            FadeBlackScreen(black, 0f, 13f);
        }
        BossName();

        yield return WaitForSeconds.Of(3f);
        if (levelBoss == null) AssignLevelBoss();
        SwitchOn(levelBoss?.GetComponent<PinguinVikingKing>(), "PinguinVikingKing of the level's boss object");

        yield return WaitForSeconds.Of(11f);
        PlayHero("idle 2");
        GM.setState("play");
    }

    /// <summary>World 2: the high sky goes black, the serpent rises 5 s in and shakes the view; play at 10 s.</summary>
    public IEnumerator AfterMoveStageBoss2(float startDelay)
    {
        yield return WaitForSeconds.Of(startDelay);
        BossStageStart();
        SetMovingObjects();
        PlayHero("idle 1");
        BossMusic();
        TweenSky("High sky", Black);
        BossName();

        yield return WaitForSeconds.Of(5f);
        SwitchOn(GameObject.Find("SeaSerpent")?.GetComponent<SeaSerpent>(), "SeaSerpent");

        yield return WaitForSeconds.Of(1f);
        var camera = CameraObject;
        if (camera is not null) camera.GetComponent<CameraScript>()?.DoBossShake(15f, 0.08f, camera.Transform.Position);

        yield return WaitForSeconds.Of(4f);
        TweenSky("High sky", Color.White);
        GM.setState("play");
        PlayHero("idle 2");
    }

    /// <summary>World 3: sky and suns fade out, the eye opens 10.5 s in; its own show-off sets play.</summary>
    public IEnumerator AfterMoveStageBoss3(float startDelay)
    {
        yield return WaitForSeconds.Of(startDelay);
        AfterMoveStageBoss();
        // The stage flow already holds "moveStage"; the intro makes sure of it, the eye ends it.
        GM.setState("moveStage");
        PM.Instance?.DisableAllPowerups();
        BossMusic();
        TweenSky("High sky", Black);
        BackgroundManager3.BM3?.TweenSunsAlpha(1f, 0f, 1f);

        yield return WaitForSeconds.Of(4f);
        BossName();

        yield return WaitForSeconds.Of(6.5f);
        TweenSky("High sky", Color.White);
        BackgroundManager3.BM3?.TweenSunsAlpha(0f, 1f, 1f);
        SwitchOn(GameObject.Find("AncientEye")?.GetComponent<AncientEye>(), "AncientEye");
    }

    /// <summary>World 4: black screen and sky go dark, the golem wakes at 7.5 s; its own show-off sets play.</summary>
    public IEnumerator AfterMoveStageBoss4(float startDelay)
    {
        yield return WaitForSeconds.Of(startDelay);
        BossStageStart();
        var black = ShowBlackScreen();
        BossMusic();
        if (black is not null) FadeBlackScreen(black, 1f, 0f);
        TweenSky("Sky", Black);

        yield return WaitForSeconds.Of(1f);
        BossName();

        yield return WaitForSeconds.Of(6.5f);
        if (black is not null) FadeBlackScreen(black, 0f, 0f);
        SwitchOn(GameObject.Find("Golem")?.GetComponent<Golem>(), "Golem");

        yield return WaitForSeconds.Of(10f);
        TweenSky("Sky", Color.White);
    }

    /// <summary>World 5: the black screen only; level 5.2 starts the DJ train's show-off itself at 8 s.</summary>
    public IEnumerator AfterMoveStageBoss5(float startDelay)
    {
        yield return WaitForSeconds.Of(startDelay);
        BossStageStart();
        BossMusic();
        var black = ShowBlackScreen();
        if (black is not null) FadeBlackScreen(black, 1f, 0f);

        yield return WaitForSeconds.Of(1f);
        BossName();

        yield return WaitForSeconds.Of(6.5f);
        if (black is not null) FadeBlackScreen(black, 0f, 0f);
    }

    /// <summary>The final boss: the music turns a second after the dark, the head's show-off starts at 7.5 s.</summary>
    public IEnumerator AfterMoveStageBoss6(float startDelay)
    {
        yield return WaitForSeconds.Of(startDelay);
        BossStageStart();
        var black = ShowBlackScreen();
        if (black is not null) FadeBlackScreen(black, 1f, 0f);

        yield return WaitForSeconds.Of(1f);
        BossMusic();
        BossName();

        yield return WaitForSeconds.Of(6.5f);
        if (black is not null) FadeBlackScreen(black, 0f, 0f);
        var boss = GameObject.Find("TolvaBoss")?.GetComponent<TolvaBoss>();
        if (boss is null) Log.Error("No TolvaBoss in the scene for the final intro");
        else StartRoutine(boss.HeadShowoff(0f));
    }

    // ---- the shared steps -------------------------------------------------------------------

    /// <summary>The stage change completes into the boss stage and the powers go off for the fight.</summary>
    void BossStageStart()
    {
        AfterMoveStageBoss();
        PM.Instance?.DisableAllPowerups();
    }

    static void BossMusic() => MusicManager.Instance?.BossTransition();

    /// <summary>The boss name card 1 s later, and 5 s after it the boss bar.</summary>
    static void BossName()
    {
        var flow = Utils.StartPointsAtStage?.GetComponent<StageManager>();
        flow?.StartRoutine(flow.InstantiateBossName(1f));
    }

    /// <summary>The camera's black screen, switched on and clear; null (logged) when the camera has none.</summary>
    SpriteRenderer? ShowBlackScreen()
    {
        var black = CameraObject?.Transform.FindChild("BlackScreen")?.GetComponent<SpriteRenderer>();
        if (black is null)
        {
            Log.Error("The camera has no BlackScreen for the boss intro");
            return null;
        }
        black.Color = ClearWhite;
        black.GameObject.SetActive(true);
        return black;
    }

    /// <summary>Fades the black screen's colour to white of <paramref name="alpha"/> in 1 s, after <paramref name="delay"/>.</summary>
    static void FadeBlackScreen(SpriteRenderer black, float alpha, float delay) =>
        Tween.Value(black, 1f - alpha, alpha, 1f, a => black.Color = new Color(1f, 1f, 1f, a)).Delay(delay);

    /// <summary>The background's sky object tweens its sprite colour in 1 s; a level without it logs and goes on.</summary>
    void TweenSky(string name, Color to)
    {
        var sky = (background ?? Transform.Root).Find(name)?.GameObject.GetComponent<SpriteRenderer>();
        if (sky is null)
        {
            Log.Error($"No '{name}' under {(background ?? Transform.Root).GameObject.Path} for the boss intro");
            return;
        }
        sky.TweenColor(to, 1f);
    }

    static void SwitchOn(Behaviour? boss, string what)
    {
        if (boss is null) Log.Error($"No {what} to switch on after the boss intro");
        else boss.Enabled = true;
    }

    void PlayHero(string animation)
    {
        if (playerSkeleton is not null && playerSkeleton.AnimationState.HasAnimation(animation))
            playerSkeleton.AnimationState.SetAnimation(0, animation, false);
    }

    static void SetSorting(GameObject? go, string layer, int order)
    {
        var renderer = go?.GetComponent<Renderer>();
        if (renderer is null) return;
        renderer.SortingLayerName = layer;
        renderer.SortingOrder = order;
    }
}
