/*
 * Checks how a button shows its state, by tinting its graphic or by setting triggers on an
 * animator, and what a copied button keeps. The pointer, the selection, the Interactable flag and
 * a CanvasGroup above the button decide CurrentState; the tests change these and read the result
 * from the draw list, the image's tint or the animator's state name. An animator with a controller
 * makes the transition Animation and leaves the tint alone.
 */
using System.Numerics;
using Kavel.Engine;

namespace Kavel.Engine.Tests.UI;

public class SelectableTests
{
    [Fact]
    public void Without_an_animator_the_state_tints_the_target_graphic()
    {
        var ui = new UiFixture();
        UiFixture.EventSystem();
        var canvas = UiFixture.Canvas();
        var button = UiFixture.Button(canvas.Transform, "Resume", Vector2.Zero, new Vector2(200f, 100f));
        var image = button.GetComponent<Image>()!;
        image.Color = new Color(1f, 0.5f, 0.5f);
        ui.Host.RunFrame();
        Assert.Equal(SelectableTransition.ColorTint, button.EffectiveTransition);
        // Refreshes the draw list on each call, so it gives the colour as drawn now, not at the
        // last frame. It throws if the element is not drawn.
        Color Drawn() => UiDrawList.Refresh().Find("Resume")!.Value.Color;
        Assert.Equal(new Color(1f, 0.5f, 0.5f), Drawn());

        ui.MoveMouse(960f, 540f);
        Assert.Equal(SelectionState.Highlighted, button.CurrentState);
        Assert.Equal(new Color(1f, 0.5f, 0.5f) * button.Colors.Highlighted, Drawn());

        ui.Input.MouseDown();
        ui.Host.RunFrame();
        Assert.Equal(SelectionState.Pressed, button.CurrentState);
        Assert.Equal(new Color(1f, 0.5f, 0.5f) * button.Colors.Pressed, Drawn());
        ui.Input.MouseUp();
        ui.Host.RunFrame();

        // The mouse is still over the button and the press selected it, yet Disabled wins over
        // both, and without a frame.
        button.Interactable = false;
        Assert.Equal(SelectionState.Disabled, button.CurrentState);
        Assert.Equal(0.5f, Drawn().A);
        // The colour the game set is untouched by the tint.
        Assert.Equal(new Color(1f, 0.5f, 0.5f), image.Color);
    }

    [Fact]
    public void With_an_animator_each_state_change_sets_the_trigger_of_its_name()
    {
        var ui = new UiFixture();
        UiFixture.EventSystem();
        var canvas = UiFixture.Canvas();
        var button = UiFixture.Button(canvas.Transform, "Map", Vector2.Zero, new Vector2(200f, 100f));
        var animator = button.GameObject.AddComponent<Animator>();
        // The name passed here gives the controller one more state, with its own trigger, beside
        // the button's own states.
        animator.Controller = new AnimatorController("Button").Selectable("NoZOL");
        ui.Host.RunFrame();
        Assert.Equal(SelectableTransition.Animation, button.EffectiveTransition);
        Assert.Equal("Normal", animator.CurrentStateName);

        ui.MoveMouse(960f, 540f);
        Assert.Equal("Highlighted", animator.CurrentStateName);
        ui.Input.MouseDown();
        ui.Host.RunFrame();
        Assert.Equal("Pressed", animator.CurrentStateName);
        // The pointer ends the frame off the button, so hover no longer explains the highlight.
        ui.Input.MouseUp().MoveMouse(10f, 10f);
        ui.Host.RunFrame();
        Assert.Equal("Highlighted", animator.CurrentStateName); // still selected by the press
        EventSystem.Current!.ClearSelection();
        Assert.Equal("Normal", animator.CurrentStateName);

        // The game's own trigger plays; the button's next change sets its own again.
        animator.SetTrigger("NoZOL");
        Assert.Equal("NoZOL", animator.CurrentStateName);
        button.Interactable = false;
        Assert.Equal("Disabled", animator.CurrentStateName);
        Assert.Equal(Color.White, button.GetComponent<Image>()!.tint);
    }

    [Fact]
    public void A_button_shown_after_being_made_non_interactable_shows_disabled_even_when_its_animator_starts_later()
    {
        var ui = new UiFixture();
        var canvas = UiFixture.Canvas();
        var go = new GameObject("Reload", canvas.Transform);
        // The flag is set while the object is inactive and nothing changes it after activation, so
        // Disabled has to reach the animator without a further state change.
        go.SetActive(false);
        go.AddComponent<Image>();
        var button = go.AddComponent<Button>();
        var animator = go.AddComponent<Animator>();
        animator.Controller = new AnimatorController("Reload").Selectable();
        button.Interactable = false;
        go.SetActive(true);
        ui.Host.RunFrames(2);
        Assert.Equal("Disabled", animator.CurrentStateName);
    }

    [Fact]
    public void A_canvas_group_that_forbids_interaction_disables_the_buttons_below_by_the_next_frame()
    {
        var ui = new UiFixture();
        var canvas = UiFixture.Canvas();
        var panel = new GameObject("Frame", canvas.Transform);
        var button = UiFixture.Button(panel.Transform, "Resume", Vector2.Zero, new Vector2(100f, 100f));
        var group = panel.AddComponent<CanvasGroup>();
        ui.Host.RunFrame();
        Assert.Equal(SelectionState.Normal, button.CurrentState);
        group.Interactable = false;
        // CurrentState takes the group into account when read, while the tint is checked only
        // after the next frame.
        Assert.Equal(SelectionState.Disabled, button.CurrentState);
        ui.Host.RunFrame();
        Assert.Equal(button.Colors.Disabled, button.GetComponent<Image>()!.tint);
    }

    [Fact]
    public void A_copied_button_keeps_its_settings_and_starts_without_the_original_listeners()
    {
        var ui = new UiFixture();
        UiFixture.EventSystem();
        var canvas = UiFixture.Canvas();
        var log = new List<string>();
        var original = UiFixture.Button(canvas.Transform, "Slot", new Vector2(-300f, 0f), new Vector2(100f, 100f), log);
        // Set away from the defaults, so copied settings can be told from fresh ones.
        original.Colors.Pressed = Color.Red;
        original.Interactable = false;
        var copy = EngineObject.Instantiate(original.GameObject, canvas.Transform).GetComponent<Button>()!;
        copy.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(300f, 0f);
        Assert.Equal(0, copy.OnClick.ListenerCount);
        Assert.Equal(1, original.OnClick.ListenerCount);
        Assert.False(copy.Interactable);
        Assert.Equal(Color.Red, copy.Colors.Pressed);
        // The copy has its own colours object, so changing one button's colours leaves the other's
        // alone.
        Assert.NotSame(original.Colors, copy.Colors);
        // The graphic reference points into the copy; otherwise its states would tint the first
        // button.
        Assert.Same(copy.GetComponent<Image>(), copy.TargetGraphic);

        copy.Interactable = true;
        copy.OnClick.AddListener(() => log.Add("copy click"));
        // The copy is at 960 + 300 = 1260. The listener on the first button would have added a
        // second entry.
        ui.Click(1260f, 540f);
        Assert.Equal(["copy click"], log);
    }
}
