/*
 * Plays the states of a small popup controller and reads the outcome from a Fader value, a child
 * object's transform and active flag, and the method calls noted by a Receiver. Play and
 * SetTrigger change the state during the call, while clips write their values and call their
 * events as the host runs frames. Controller() holds the keys and lengths that the expected
 * numbers come from, and Make() puts it on a new object.
 */
using System.Numerics;
using static Kavel.Engine.Tests.Skeletons.SkeletonFixture;

namespace Kavel.Engine.Tests.Skeletons;

public class AnimatorTests
{
    /// <summary>
    /// Starts at 0.3, a value between the clip's end points 0 and 1, so an untouched or restored
    /// Alpha can be told from a finished animation.
    /// </summary>
    sealed class Fader : Behaviour
    {
        public float Alpha = 0.3f;
    }

    /// <summary>
    /// Clip events find these private methods by name, given as a string, so a rename here must be
    /// matched in Controller(). Calls are stamped with unscaled time.
    /// </summary>
    sealed class Receiver : Behaviour
    {
        public readonly List<string> Got = new();
        void Shown(int n) => Got.Add($"Shown {n} @{Time.UnscaledTimeSinceStart}");
        void Closed() => Got.Add($"Closed @{Time.UnscaledTimeSinceStart}");
        void Beat() => Got.Add($"Beat @{Time.UnscaledTimeSinceStart}");
    }

    /// <summary>
    /// A new animator stands in idle. Close is bound to morezol and does nothing from idle, while
    /// Open names no source state. Pulse loops, and intro runs on into it after 0.25 s. The Float
    /// track reaches Alpha through its two lambdas, one writing and one reading.
    /// </summary>
    static AnimatorController Controller() => new AnimatorController("Popup")
        .State("idle", 0f)
        .State("morezol", 0.5f, k => k
            .Scale("Message", (0f, Vector3.Zero), (0.5f, Vector3.One))
            .Float("", (go, v) => go.GetComponent<Fader>()!.Alpha = v, go => go.GetComponent<Fader>()!.Alpha, (0f, 0f), (0.5f, 1f))
            .Event(0.25f, "Shown", 3))
        .State("morezolexit", 0.25f, k => k.Active("Message", (0f, true), (0.25f, false)).Event(0.25f, "Closed"))
        .State("pulse", 0.5f, k => k.Position("Message", (0f, Vector3.Zero), (0.5f, new Vector3(10f, 0f, 0f))).Event(0f, "Beat"), loop: true)
        .State("intro", 0.25f, next: "pulse")
        .Transition("Open", "morezol")
        .Transition("Close", "morezolexit", fromState: "morezol")
        .Selectable("NoZOL");

    static (Animator animator, Fader fader, Receiver receiver, GameObject message) Make()
    {
        var go = new GameObject("Popup");
        var message = new GameObject("Message", go.Transform);
        // No clip holds a scale of 2, so Rebind can be seen to bring it back. It is set before the
        // controller is assigned.
        message.Transform.LocalScale = new Vector3(2f, 2f, 2f);
        var fader = go.AddComponent<Fader>();
        var receiver = go.AddComponent<Receiver>();
        var animator = go.AddComponent<Animator>();
        animator.Controller = Controller();
        return (animator, fader, receiver, message);
    }

    [Fact]
    public void Clip_events_call_methods_by_name_as_the_state_time_passes_them()
    {
        var host = Host();
        var (animator, fader, receiver, message) = Make();
        Assert.True(animator.IsInState("idle"));
        animator.Play("morezol");
        host.Run(0.25f);
        // Half of the 0.5 s state has passed: the event key at 0.25 has just been met and Alpha is
        // half way from 0 to 1.
        Assert.Equal(["Shown 3 @0.25"], receiver.Got);
        Assert.Equal(0.5f, fader.Alpha, 1e-5f);
        host.Run(0.5f);
        Assert.Equal(1f, fader.Alpha);
        Assert.Equal(Vector3.One, message.Transform.LocalScale);
        Assert.False(animator.IsPlaying); // held at its end

        // A looping state calls its start event on every loop; a state may run on into another.
        receiver.Got.Clear();
        animator.Play("intro");
        // The clock stands at 0.75 here. Intro takes 0.25 s, so pulse begins at 1, and its key at
        // 0 fires there and at the loop starts 1.5 and 2.
        host.Run(1.25f);
        Assert.Equal(["Beat @1", "Beat @1.5", "Beat @2"], receiver.Got);
        Assert.True(animator.IsInState("pulse"));
        host.Run(0.125f);
        // 0.125 s into a 0.5 s move to 10 gives 10 * 0.125 / 0.5 = 2.5.
        Assert.Equal(2.5f, message.Transform.LocalPosition.X, 1e-4f);
    }

    [Fact]
    public void Triggers_follow_their_transitions_and_unknown_names_are_logged_once()
    {
        var host = Host();
        var (animator, _, receiver, message) = Make();
        animator.SetTrigger("Close"); // only from "morezol": nothing happens, nothing is logged
        Assert.True(animator.IsInState("idle"));
        animator.SetTrigger("Open");
        Assert.True(animator.IsInState("morezol"));
        host.Run(0.5f);
        animator.SetTrigger("Close");
        host.Run(0.25f);
        Assert.True(animator.IsInState("morezolexit"));
        Assert.False(message.ActiveSelf);
        Assert.Contains(receiver.Got, g => g.StartsWith("Closed", StringComparison.Ordinal));

        // Controller() spells out only NoZOL. The other four names work as triggers too, each
        // leading to the state of the same name.
        foreach (var trigger in new[] { "Normal", "Highlighted", "Pressed", "Disabled", "NoZOL" })
        {
            animator.SetTrigger(trigger);
            Assert.True(animator.IsInState(trigger));
        }

        // Each unknown name is used twice to show that the second use logs nothing, and the
        // animator stays in NoZOL.
        animator.SetTrigger("Shake");
        animator.SetTrigger("Shake");
        animator.Play("wobble");
        animator.Play("wobble");
        Assert.Equal(0f, animator.GetStateLength("wobble"));
        Assert.Equal(0.5f, animator.GetStateLength("morezol"));
        Assert.True(animator.IsInState("NoZOL"));
        Assert.Equal(1, ErrorsContaining("no trigger \"Shake\""));
        Assert.Equal(1, ErrorsContaining("no state \"wobble\""));
        Assert.Contains(Log.Entries, e => e.Message.Contains("Animator \"Popup\" on /Popup", StringComparison.Ordinal));
    }

    [Fact]
    public void A_trigger_or_play_of_the_state_in_progress_does_not_restart_it_but_a_given_time_does()
    {
        var host = Host();
        var (animator, fader, receiver, _) = Make();
        animator.Play("morezol");
        host.Run(0.125f);
        // Open leads to morezol, which is already in progress, so neither call moves the time back
        // from 0.125.
        animator.SetTrigger("Open");
        animator.Play("morezol");
        Assert.Equal(0.125f, animator.StateTime);

        // From half way: the events before that point are not called.
        animator.Play("morezol", 0, 0.5f);
        Assert.Equal(0.5f, animator.NormalizedTime);
        // The Shown key sits at 0.25 s, exactly the point started from, and is not called either.
        // Alpha then reads 0.375 / 0.5 = 0.75.
        host.Run(0.125f);
        Assert.Empty(receiver.Got);
        Assert.Equal(0.75f, fader.Alpha, 1e-5f);

        // Stop freezes the values already written and leaves the animator in its state.
        animator.Stop();
        host.Run(0.25f);
        Assert.Equal(0.75f, fader.Alpha, 1e-5f);
        Assert.True(animator.IsInState("morezol"));
    }

    [Theory]
    [InlineData(AnimatorUpdateMode.Normal, 0.3f)]
    [InlineData(AnimatorUpdateMode.UnscaledTime, 1f)]
    public void At_time_scale_zero_only_unscaled_animators_go_on(AnimatorUpdateMode mode, float alphaAfter)
    {
        var host = Host();
        var (animator, fader, _, _) = Make();
        animator.UpdateMode = mode;
        // The Normal animator writes its frame at time 0, which sets Alpha to 0, and remains
        // playing. The unscaled one runs through the 0.5 s, ends at Alpha 1 and no longer plays.
        Time.TimeScale = 0f;
        animator.Play("morezol", 0, 0f);
        host.Run(0.5f);
        // A scaled animator stands at its first frame once it has written it.
        Assert.Equal(mode == AnimatorUpdateMode.Normal ? 0f : alphaAfter, fader.Alpha);
        Assert.Equal(mode == AnimatorUpdateMode.Normal, animator.IsPlaying);
    }

    [Fact]
    public void Rebind_puts_every_animated_property_back_to_its_initial_value()
    {
        var host = Host();
        var (animator, fader, _, message) = Make();
        animator.Play("morezol");
        host.Run(0.5f);
        animator.SetTrigger("Close");
        host.Run(0.25f);
        // Pulse has no key for Alpha or the active flag, so what morezol and morezolexit wrote
        // remains. Rebind therefore has to undo more than the properties of the current state.
        animator.Play("pulse");
        host.Run(0.25f);
        Assert.False(message.ActiveSelf);
        Assert.Equal(1f, fader.Alpha);

        // Takes effect within the call; no frame runs before the checks.
        animator.Rebind();
        Assert.True(message.ActiveSelf);
        Assert.Equal(new Vector3(2f, 2f, 2f), message.Transform.LocalScale);
        Assert.Equal(Vector3.Zero, message.Transform.LocalPosition);
        Assert.Equal(0.3f, fader.Alpha);
        Assert.True(animator.IsInState("idle"));
    }

    [Fact]
    public void A_finished_state_stops_writing_and_switching_on_starts_the_default_state()
    {
        var host = Host();
        var (animator, fader, _, _) = Make();
        animator.Play("morezol");
        host.Run(1f);
        fader.Alpha = 0.2f; // the game fades it itself afterwards
        host.Run(0.25f);
        Assert.Equal(0.2f, fader.Alpha);

        animator.GameObject.SetActive(false);
        animator.GameObject.SetActive(true);
        Assert.True(animator.IsInState("idle"));
        animator.Enabled = false;
        animator.Play("morezol");
        host.Run(0.25f);
        Assert.Equal(0.2f, fader.Alpha); // a disabled animator stands
        // Enabling returns to idle, although morezol was asked for while the animator was
        // disabled.
        animator.Enabled = true;
        Assert.True(animator.IsInState("idle"));
    }

    [Fact]
    public void Copies_share_the_controller_and_animate_their_own_objects()
    {
        var host = Host();
        var template = GameObject.CreateTemplate("Popup");
        // The clips address a child called Message, so the template gets one before it is copied.
        new GameObject("Message", template.Transform);
        template.AddComponent<Fader>();
        var a = template.AddComponent<Animator>();
        a.controller = Controller();
        var first = EngineObject.Instantiate(template).GetComponent<Animator>()!;
        var second = EngineObject.Instantiate(template).GetComponent<Animator>()!;
        Assert.Same(first.controller, second.controller);
        // Only the first copy is played. A time or value kept in the shared controller would show
        // up in the second one's state or Alpha.
        first.Play("morezol");
        host.Run(0.5f);
        Assert.Equal(1f, first.GetComponent<Fader>()!.Alpha);
        Assert.Equal(0.3f, second.GetComponent<Fader>()!.Alpha);
        Assert.True(second.IsInState("idle"));
    }
}
