/*
 * Checks how mouse and touch input become clicks, hover events, button states and the selection.
 * Each test makes a UiFixture and an event system, lays out a canvas, scripts input, and compares
 * logged strings, a button's state or the selected object. ui.Click and ui.MoveMouse take effect
 * by themselves, while input queued through ui.Input needs the host to run a frame. Positions are
 * screen pixels from the bottom left: at 1920 by 1080, an offset of (0, 100) from the centre is
 * (960, 640).
 */
using System.Numerics;
using Kavel.Engine;

namespace Kavel.Engine.Tests.UI;

public class PointerTests
{
    sealed class Recorder : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
    {
        /// <summary>
        /// Static, so recorders on different objects write one shared sequence. It outlives a test,
        /// so a test that uses it clears it first.
        /// </summary>
        public static readonly List<string> Calls = new();
        public void OnPointerEnter(PointerEventData e) => Calls.Add($"{Name} enter");
        public void OnPointerExit(PointerEventData e) => Calls.Add($"{Name} exit");
        public void OnPointerDown(PointerEventData e) => Calls.Add($"{Name} down");
        public void OnPointerUp(PointerEventData e) => Calls.Add($"{Name} up");
        public void OnPointerClick(PointerEventData e) => Calls.Add($"{Name} click");
    }

    [Fact]
    public void A_scripted_press_and_release_over_a_button_clicks_it()
    {
        var ui = new UiFixture();
        UiFixture.EventSystem();
        var canvas = UiFixture.Canvas();
        var log = new List<string>();
        // Centred on (960, 640), the button covers x 810 to 1110 and y 600 to 680; (1000, 620) is
        // inside and (960, 300) below it.
        var resume = UiFixture.Button(canvas.Transform, "Resume", new Vector2(0f, 100f), new Vector2(300f, 80f), log);
        ui.Host.RunFrame();

        ui.Click(960f, 640f);
        Assert.Equal(["Resume click"], log);

        // Outside, and pressed inside but released outside: no click.
        ui.Click(960f, 300f);
        // Press and release go in separate frames, so the pointer leaves while the button is held
        // down.
        ui.Input.MoveMouse(960f, 640f).MouseDown();
        ui.Host.RunFrame();
        ui.Input.MoveMouse(100f, 100f).MouseUp();
        ui.Host.RunFrame();
        Assert.Equal(["Resume click"], log);

        // Pressed outside, released over it: no click either.
        ui.Input.MoveMouse(100f, 100f).MouseDown();
        ui.Host.RunFrame();
        ui.Input.MoveMouse(960f, 640f).MouseUp();
        ui.Host.RunFrame();
        Assert.Single(log);

        // A longer press through the helper's script works the same; the listeners can all go.
        ui.Input.Click(1000f, 620f, frames: 5);
        // Seven frames reach past the five-frame press to its release.
        ui.Host.RunFrames(7);
        Assert.Equal(2, log.Count);
        // This also drops the listener that logs "Resume click", so the count stays at 2.
        resume.OnClick.RemoveAllListeners();
        ui.Click(960f, 640f);
        Assert.Equal(2, log.Count);
    }

    [Fact]
    public void Only_interactable_buttons_click_and_a_failing_listener_does_not_stop_the_others()
    {
        var ui = new UiFixture();
        UiFixture.EventSystem();
        var canvas = UiFixture.Canvas();
        var log = new List<string>();
        var reload = UiFixture.Button(canvas.Transform, "Reload", Vector2.Zero, new Vector2(200f, 200f), log);
        reload.Interactable = false;
        ui.Click(960f, 540f);
        Assert.Empty(log);

        reload.Interactable = true;
        // The button's own flag is true again; now an ancestor forbids it, and IsInteractable
        // takes both into account.
        var group = canvas.GameObject.AddComponent<CanvasGroup>();
        group.Interactable = false;
        ui.Click(960f, 540f);
        Assert.Empty(log);
        Assert.False(reload.IsInteractable());

        group.Interactable = true;
        // Listeners run in the order added: the logging one, the throwing one, then "after". The
        // exception ends up in the log as an error instead of leaving the click.
        reload.OnClick.AddListener(() => throw new InvalidOperationException("boom"));
        reload.OnClick.AddListener(() => log.Add("after"));
        ui.Click(960f, 540f);
        Assert.Equal(["Reload click", "after"], log);
        Assert.Contains(Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("boom"));
    }

    [Fact]
    public void The_topmost_element_takes_the_pointer_and_clicks_reach_the_button_under_its_label()
    {
        var ui = new UiFixture();
        UiFixture.EventSystem();
        var back = UiFixture.Canvas("Back", sortingOrder: 0);
        var front = UiFixture.Canvas("Front", sortingOrder: 5);
        var log = new List<string>();
        // Reaches up to y = 590 only, so the click at (960, 700) passes it and lands on
        // BackButton, which reaches 740.
        UiFixture.Button(front.Transform, "FrontButton", Vector2.Zero, new Vector2(100f, 100f), log);
        // Made later but on a canvas drawn under the other.
        UiFixture.Button(back.Transform, "BackButton", Vector2.Zero, new Vector2(400f, 400f), log);
        // Covers x 1060 to 1160, within BackButton's 760 to 1160; as the later sibling it lies on
        // top there.
        var later = UiFixture.Button(back.Transform, "LaterSibling", new Vector2(150f, 0f), new Vector2(100f, 100f), log);
        // The label covers the whole button, so the pointer hits the label and the click has to
        // climb to its parent.
        var label = UiFixture.TextElement<Text>(later.Transform, "Go", new Vector2(100f, 100f));
        ui.Click(960f, 540f);
        ui.Click(1110f, 540f);
        ui.Click(960f, 700f);
        Assert.Equal(["FrontButton click", "LaterSibling click", "BackButton click"], log);

        // Through an element that does not block, and through a group that does not.
        label.RaycastTarget = false;
        // Takes the whole front canvas out of hit testing, so the centre now belongs to
        // BackButton. At (1110, 540) the button's own image takes the hit in place of its label.
        front.GameObject.AddComponent<CanvasGroup>().BlocksRaycasts = false;
        log.Clear();
        ui.Click(960f, 540f);
        ui.Click(1110f, 540f);
        Assert.Equal(["BackButton click", "LaterSibling click"], log);
    }

    [Fact]
    public void Buttons_on_a_camera_canvas_are_hit_where_they_show_also_under_a_rolled_camera()
    {
        var ui = new UiFixture(1280, 720);
        UiFixture.EventSystem();
        var camera = new GameObject("Main Camera").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(40f, -3f, -10f);
        var hud = UiFixture.Canvas("HUD", CanvasRenderMode.ScreenSpaceCamera, camera);
        var log = new List<string>();
        // The right edge is 60 units in from the canvas edge and the width is 80, so the centre is
        // 60 + 40 = 100 units in.
        var image = UiFixture.Image(hud.Transform, "PauseTouch", new Vector2(1f, 1f), new Vector2(-60f, -60f), new Vector2(80f, 80f));
        image.GameObject.AddComponent<Button>().OnClick.AddListener(() => log.Add("pause"));
        ui.Host.RunFrame();
        var at = UiFixture.Center(image);
        // A unit is 720 / 1080 of a pixel here, so 100 units are 66.67 pixels and x is 1213.33.
        Assert.Equal(1280f - 100f * 720f / 1080f, at.X, 2);
        ui.Click(at.X, at.Y);
        // Half the button is about 26.7 pixels wide, so this click misses; the two log entries
        // come from the clicks before and after it.
        ui.Click(at.X - 100f, at.Y);
        // The canvas turns with the camera, so the button keeps its screen point.
        camera.Transform.EulerAngles = new Vector3(0f, 0f, 180f);
        ui.Host.RunFrame();
        ui.Click(at.X, at.Y);
        Assert.Equal(["pause", "pause"], log);
    }

    [Fact]
    public void Enter_exit_press_release_and_click_come_in_order_up_the_hierarchy()
    {
        var ui = new UiFixture();
        UiFixture.EventSystem();
        var canvas = UiFixture.Canvas();
        Recorder.Calls.Clear();
        // The panel covers x 660 to 1260 and the icon, its child, 910 to 1010, so (1200, 540) is
        // on the panel alone.
        var panel = UiFixture.Image(canvas.Transform, "Panel", new Vector2(0.5f), Vector2.Zero, new Vector2(600f, 400f));
        panel.GameObject.AddComponent<Recorder>();
        var icon = UiFixture.Image(panel.Transform, "Icon", new Vector2(0.5f), Vector2.Zero, new Vector2(100f, 100f));
        icon.GameObject.AddComponent<Recorder>();
        // Added after the Recorder on the same object, so its entry follows the recorder's for
        // each event.
        var trigger = icon.GameObject.AddComponent<EventTrigger>();
        trigger.Add(EventTriggerType.PointerEnter, () => Recorder.Calls.Add("trigger enter"))
            .Add(EventTriggerType.PointerExit, () => Recorder.Calls.Add("trigger exit"))
            .Add(EventTriggerType.PointerDown, () => Recorder.Calls.Add("trigger down"));
        trigger.PointerClick.AddListener(() => Recorder.Calls.Add("trigger click"));

        ui.MoveMouse(1200f, 540f); // on the panel only
        ui.MoveMouse(960f, 540f); // onto the icon: the panel stays entered
        ui.Click(960f, 540f);
        ui.MoveMouse(1200f, 540f); // back to the panel
        ui.MoveMouse(10f, 10f); // off everything
        // The panel's enter and exit enclose the rest, since moving onto a child does not leave
        // the parent. Down, up and click stop at the icon, which handles them. No trigger listens
        // for the release, so "Icon up" stands alone.
        Assert.Equal(
        [
            "Panel enter",
            "Icon enter", "trigger enter",
            "Icon down", "trigger down",
            "Icon up", "Icon click", "trigger click",
            "Icon exit", "trigger exit",
            "Panel exit",
        ], Recorder.Calls);
    }

    [Fact]
    public void The_first_finger_taps_buttons_and_leaves_them_when_lifted()
    {
        var ui = new UiFixture();
        UiFixture.EventSystem();
        var canvas = UiFixture.Canvas();
        var log = new List<string>();
        var pause = UiFixture.Button(canvas.Transform, "PauseTouch", new Vector2(800f, 400f), new Vector2(100f, 100f), log);
        // The id is 3, yet this is the first finger because no other is down. It lands on the
        // button's centre, (960 + 800, 540 + 400).
        ui.Input.Touch(3, 1760f, 940f);
        ui.Host.RunFrame();
        Assert.Equal(SelectionState.Pressed, pause.CurrentState);
        ui.Input.Lift(3);
        ui.Host.RunFrame();
        Assert.Equal(["PauseTouch click"], log);
        Assert.Equal(SelectionState.Highlighted, pause.CurrentState); // selected by the press
        // Normal after this shows that the lifted finger no longer hovers; only the selection kept
        // the highlight.
        EventSystem.Current!.ClearSelection();
        Assert.Equal(SelectionState.Normal, pause.CurrentState);
    }

    [Fact]
    public void Switching_the_pointer_module_off_stops_pointer_events_and_ends_the_hover()
    {
        var ui = new UiFixture();
        var es = UiFixture.EventSystem();
        var module = es.PointerInputModule!;
        var canvas = UiFixture.Canvas();
        Recorder.Calls.Clear();
        var log = new List<string>();
        var map = UiFixture.Button(canvas.Transform, "Map", Vector2.Zero, new Vector2(200f, 100f), log);
        map.GameObject.AddComponent<Recorder>();
        // Hover without a press leaves the button unselected, so its state can fall back to Normal
        // when the hover ends.
        ui.MoveMouse(960f, 540f);
        Assert.Equal(["Map enter"], Recorder.Calls);

        // As the game switches to a pad: event system off, module off, event system on.
        es.Enabled = false;
        module.Enabled = false;
        es.Enabled = true;
        // No frame has run since the switch, so the exit was sent during these assignments, and
        // just once.
        Assert.Equal(["Map enter", "Map exit"], Recorder.Calls);
        Assert.Equal(SelectionState.Normal, map.CurrentState);
        ui.Click(960f, 540f);
        // Still over the button, which covers x 860 to 1060, so a working module would have sent
        // an enter.
        ui.MoveMouse(900f, 540f);
        Assert.Empty(log);
        Assert.Equal(2, Recorder.Calls.Count);

        // And back to the pointer.
        es.Enabled = false;
        module.Enabled = true;
        es.Enabled = true;
        ui.Click(960f, 540f);
        Assert.Equal(["Map click"], log);

        // No event system, or one switched off: nothing either.
        es.Enabled = false;
        ui.Click(960f, 540f);
        Assert.Single(log);
    }

    [Fact]
    public void The_selection_is_read_set_and_cleared_and_pad_or_keys_neither_move_nor_submit_it()
    {
        var ui = new UiFixture();
        var es = UiFixture.EventSystem();
        var canvas = UiFixture.Canvas();
        var log = new List<string>();
        // Reload lies above the centre and Map below, so the down key and the stick at -1 point
        // from the selected button to the other.
        var reload = UiFixture.Button(canvas.Transform, "Reload", new Vector2(0f, 100f), new Vector2(200f, 80f), log);
        var map = UiFixture.Button(canvas.Transform, "Map", new Vector2(0f, -100f), new Vector2(200f, 80f), log);
        Assert.Same(es, EventSystem.Current);
        Assert.Null(es.CurrentSelectedGameObject);

        es.SetSelectedGameObject(reload.GameObject);
        Assert.Same(reload.GameObject, es.CurrentSelectedGameObject);
        Assert.True(reload.IsSelected);
        Assert.Equal(SelectionState.Highlighted, reload.CurrentState);

        ui.Input.AttachPad().HoldPad(PadControl.Action1, 2).Hold(Key.Enter, 2).Hold(Key.DownArrow, 2).SetStick(0f, -1f);
        ui.Host.RunFrames(5);
        Assert.Same(reload.GameObject, es.CurrentSelectedGameObject);
        Assert.Empty(log);

        // Selecting one button takes the highlight off the other at once, without a frame.
        map.Select();
        Assert.Same(map.GameObject, es.CurrentSelectedGameObject);
        Assert.Equal(SelectionState.Normal, reload.CurrentState);

        // Pressing on empty space clears the selection; pressing a button selects it.
        ui.Click(200f, 200f);
        Assert.Null(es.CurrentSelectedGameObject);
        ui.Click(960f, 640f);
        Assert.Same(reload.GameObject, es.CurrentSelectedGameObject);

        // A destroyed selection reads as none.
        EngineObject.Destroy(reload.GameObject);
        // The selection is read only after a frame, so the test leaves open what it is right after
        // Destroy.
        ui.Host.RunFrame();
        Assert.Null(es.CurrentSelectedGameObject);
        es.SetSelectedGameObject(map.GameObject);
        es.ClearSelection();
        Assert.Null(es.CurrentSelectedGameObject);
    }
}
