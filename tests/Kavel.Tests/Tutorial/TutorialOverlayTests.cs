/*
 * Checks the overlay that teaches newly equipped powers before a stage begins, and the repeating
 * multiplication lesson. Level loads level 1.2, adds and equips the named powers, and runs one
 * frame, in which the overlay either opens or stays away. The tests then follow its timing through
 * the fingers, the prompt and closeTutorialEnabled. The count of pooled enemies tells whether the
 * stage has started: it stays at 0 while a power is being taught.
 */
using Kavel.Engine;

namespace Kavel.Game.Tests.Tutorial;

public class TutorialOverlayTests
{
    /// <summary>Level 1.2 for a hero who has done the tutorial and has just equipped <paramref name="powers"/>, not yet learned.</summary>
    static HeadlessHost Level(bool pad = false, params string[] powers)
    {
        var host = GameFixture.Start("Level_1.2");
        var slot = PM.Instance!.getAllSlotFields();
        foreach (var name in powers)
        {
            slot.powers.Add(new Power(name, 1));
            // The shop's type picks the slot, and a type other than attack or uber lands in
            // defence. Two powers of one type would overwrite each other, so a test of two lessons
            // needs two types.
            switch (PM.Instance!.powerupShop[name].GetString("type"))
            {
                case "attack": slot.equippedPowerAttack = name; break;
                case "uber": slot.equippedPowerUber = name; break;
                default: slot.equippedPowerDefence = name; break;
            }
        }
        // Set before the first frame, because that frame decides whether a lesson opens.
        if (pad) ControllerManager.Instance!.setPad(true);
        host.RunFrame();
        return host;
    }

    /// <summary>
    /// Looked up anew on each use, so after a second Level call it gives the overlay of the new
    /// scene. A copy kept in a local stays with the old one.
    /// </summary>
    static TutorialTouch Overlay => SpawnSystem.SS!.Transform.FindChild("TutorialTouch")!.GameObject.GetComponent<TutorialTouch>()!;

    static string TextOf(GameObject? go) => go!.GetComponent<TextRenderer>()!.Text;

    static int Pooled => NewSpawnManager.NSM!.pooledEnemies.Count;

    [Fact]
    public void Two_new_powers_are_taught_one_after_the_other_each_closed_by_a_tap_after_its_prompt_then_the_stage_starts()
    {
        var host = Level(false, "TolvaHammer", "TolvaOrb");
        var overlay = Overlay;
        Assert.True(overlay.GameObject.ActiveSelf);
        Assert.True(GM.Current!.tutorial);
        Assert.Equal(0, Pooled);

        // At 1.4 seconds the fingers are out but the prompt is not; the 1.2 seconds further down
        // bring it up.
        host.RunSeconds(1.4f);
        Assert.True(overlay.frame!.ActiveSelf);
        Assert.Equal(S_Locals.Localize("txt_TolvaHammerName"), TextOf(overlay.powerName));
        Assert.Equal(S_Locals.Localize("TolvaHammer_activation"), TextOf(overlay.howToUse));
        Assert.True(overlay.fingerLeft!.ActiveSelf && overlay.fingerRight!.ActiveSelf);
        Assert.False(overlay.confirmation!.ActiveSelf);
        // A tap before the prompt does nothing.
        host.Input.Tap(0, 640f, 360f);
        host.RunFrames(2);
        Assert.False(overlay.closeTutorialEnabled);
        host.RunSeconds(1.2f);
        Assert.True(overlay.confirmation!.ActiveSelf);
        Assert.True(overlay.closeTutorialEnabled);
        // The power counts as learned once the prompt is up, before the closing tap.
        Assert.True(PM.Instance!.getAllSlotFields().powers.Single(p => p.powerName == "TolvaHammer").isLearned);

        host.Input.Tap(0, 640f, 360f);
        host.RunFrames(2);
        Assert.False(overlay.closeTutorialEnabled);
        // The frame closes in 1.5 s; the next one's fingers show 1.1 s later: a tap on the hero.
        host.RunSeconds(2.8f);
        Assert.Equal(S_Locals.Localize("txt_TolvaOrbName"), TextOf(overlay.powerName));
        Assert.True(overlay.fingerLeft!.ActiveSelf);
        Assert.False(overlay.fingerRight!.ActiveSelf);
        Assert.Equal(overlay.Transform.FindChild("FingerLeftTapPlayerPower")!.LocalPosition, overlay.fingerLeft!.Transform.LocalPosition);
        Assert.Equal(0, Pooled);
        Assert.True(host.RunUntil(() => overlay.closeTutorialEnabled, 600));
        host.Input.Tap(0, 640f, 360f);
        host.RunSeconds(2f);
        Assert.False(overlay.GameObject.ActiveSelf);
        Assert.False(GM.Current!.tutorial);
        Assert.Equal(GM.States.play, GM.state);
        Assert.True(Pooled > 0);
        Assert.Null(PM.Instance!.getPowerToLearn());
    }

    [Fact]
    public void After_a_new_powers_lesson_the_stage_is_played_as_any_other()
    {
        var host = Level(false, "TolvaHammer");
        var player = new ScriptedPlayer(host);
        // The loop ends on death, on leaving stage 1 or after 7200 frames, two minutes at 60 a
        // second, so a stuck stage fails the check below and does not hang.
        for (int f = 0; f < 60 * 120 && GM.state != GM.States.death && GM.Current!.stageId == 1; f++) player.Frame();
        Assert.True(GameFixture.Logged("Teaching the new power TolvaHammer"));
        Assert.Equal((2, GM.States.play), (GM.Current!.stageId, GM.state));
    }

    [Fact]
    public void A_power_without_a_finger_lesson_still_gets_its_frame_and_with_a_pad_nothing_is_taught()
    {
        var host = Level(false, "TolvaDisk");
        host.RunSeconds(3f);
        Assert.True(Overlay.closeTutorialEnabled);
        // No finger gesture belongs to this power, yet its frame opens and can be closed as usual.
        Assert.False(Overlay.fingerLeft!.ActiveSelf || Overlay.fingerRight!.ActiveSelf);

        Level(true, "TolvaHammer");
        Assert.False(Overlay.GameObject.ActiveSelf);
        Assert.True(Pooled > 0);
    }

    [Fact]
    public void The_multiplication_lesson_repeats_six_seconds_after_each_run_until_it_is_learned()
    {
        var host = Level();
        var overlay = Overlay;
        overlay.GameObject.SetActive(true);
        host.RunFrame();
        overlay.StartRoutine(overlay.ShowFingers("Multiplikation", 0f));
        host.RunFrames(2);
        Assert.True(overlay.fingerLeft!.ActiveSelf && overlay.fingerRight!.ActiveSelf);
        // One run: "touch aim", then "touch" and "touch aim", then "touch" (1.6 + 2.1 + 0.5 s); the fingers fade and the view resets 1.5 s on.
        host.RunSeconds(6f);
        Assert.False(overlay.fingerLeft!.ActiveSelf);
        // The gestures end at 4.2 seconds and the next run starts six later, at 10.2; this check
        // falls at 10.5, just inside it.
        host.RunSeconds(4.5f);
        Assert.True(overlay.fingerLeft!.ActiveSelf);
        overlay.MultiplikationIsLearned();
        // Without the call above, a third run would last from about 20.4 to 24.6 seconds, and this
        // check at 22.5 would find its fingers showing.
        host.RunSeconds(12f);
        Assert.False(overlay.fingerLeft!.ActiveSelf);
    }
}
