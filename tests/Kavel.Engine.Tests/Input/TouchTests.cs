/*
 * Checks the touch list that each frame builds from the scripted fingers and the left mouse
 * button. A touch starts as Began, goes on as Moved or Stationary and finishes as Ended or
 * Canceled; it is still listed in the frame it finishes and gone in the next. The tests change the
 * script, run a frame and read the list back, through Only for a single touch or Phases for ids
 * and phases in list order.
 */
using System.Numerics;
using Kavel.Engine;

namespace Kavel.Engine.Tests;

public class TouchTests
{
    /// <summary>
    /// Fails unless exactly one touch is listed, so each use checks the count as well.
    /// </summary>
    static Touch Only() => Assert.Single(Input.Touches.ToArray());

    [Fact]
    public void Left_mouse_button_is_finger_zero_through_press_drag_and_release()
    {
        var host = new HeadlessHost();
        host.Input.MoveMouse(100, 200);
        host.RunFrame();
        Assert.Equal(0, Input.TouchCount);

        host.Input.MouseDown();
        host.RunFrame();
        var t = Only();
        Assert.Equal((0, TouchPhase.Began, new Vector2(100, 200)), (t.FingerId, t.Phase, t.Position));

        // The delta is measured from the last frame's position: (110 - 100, 230 - 200) = (10, 30).
        host.Input.MoveMouse(110, 230);
        host.RunFrame();
        t = Only();
        Assert.Equal((TouchPhase.Moved, new Vector2(110, 230), new Vector2(10, 30)), (t.Phase, t.Position, t.DeltaPosition));

        host.RunFrame();
        Assert.Equal(TouchPhase.Stationary, Only().Phase);

        // Move and release fall in one frame: the phase is Ended and not Moved, but the position
        // is the new one.
        host.Input.MoveMouse(120, 240).MouseUp();
        host.RunFrame();
        t = Only();
        Assert.Equal((TouchPhase.Ended, new Vector2(120, 240)), (t.Phase, t.Position));
        Assert.True(Input.GetMouseButtonUp(MouseButton.Left));

        host.RunFrame();
        Assert.Equal(0, Input.TouchCount);
    }

    [Fact]
    public void Other_mouse_buttons_are_no_finger()
    {
        var host = new HeadlessHost();
        host.Input.MouseDown(MouseButton.Right).MouseDown(MouseButton.Middle);
        host.RunFrame();
        Assert.True(Input.GetMouseButtonDown(MouseButton.Right));
        Assert.Equal(0, Input.TouchCount);
    }

    [Fact]
    public void Fingers_keep_their_order_and_report_the_end_once()
    {
        var host = new HeadlessHost();
        // Id 5 lands before id 2, so a list sorted by id would fail below.
        host.Input.Touch(5, 10, 10);
        host.RunFrame();
        host.Input.Touch(2, 50, 50);
        host.RunFrame();
        Assert.Equal([(5, TouchPhase.Stationary), (2, TouchPhase.Began)], Phases());

        host.Input.Lift(5).Touch(2, 60, 50);
        host.RunFrame();
        Assert.Equal([(5, TouchPhase.Ended), (2, TouchPhase.Moved)], Phases());
        Assert.Equal(new Vector2(10, 10), Input.GetTouch(0).Position); // an ended finger keeps its last place

        // Finger 2 moves up from index 1 to index 0, so an index does not follow a finger over
        // frames; the id does.
        host.RunFrame();
        Assert.Equal([(2, TouchPhase.Stationary)], Phases());

        // The same id put down again is a new touch.
        host.Input.Touch(5, 0, 0);
        host.RunFrame();
        Assert.Equal([(2, TouchPhase.Stationary), (5, TouchPhase.Began)], Phases());

        // Two frames are needed: one reports the end, the next drops the touches.
        host.Input.LiftAll();
        host.RunFrames(2);
        Assert.Equal(0, Input.TouchCount);
    }

    [Fact]
    public void A_real_finger_takes_over_from_the_mouse()
    {
        var host = new HeadlessHost();
        host.Input.MoveMouse(1, 1).MouseDown();
        host.RunFrame();
        // The real finger is listed first although the mouse touch is older, and that touch is
        // Canceled, so game code does not take it for a completed click.
        host.Input.Touch(7, 300, 300);
        host.RunFrame();
        Assert.Equal([(7, TouchPhase.Began), (0, TouchPhase.Canceled)], Phases());
        host.RunFrame();
        Assert.Equal([(7, TouchPhase.Stationary)], Phases());

        // A mouse still held after the finger lifts starts nothing; only a fresh press does.
        host.Input.Lift(7);
        host.RunFrames(2);
        Assert.Equal(0, Input.TouchCount);
        // The button has to be seen up for a frame, so that the next press is a new down edge.
        host.Input.MouseUp();
        host.RunFrame();
        host.Input.MouseDown();
        host.RunFrame();
        Assert.Equal([(0, TouchPhase.Began)], Phases());
    }

    [Fact]
    public void Positions_have_the_origin_bottom_left_and_y_up()
    {
        var host = new HeadlessHost();
        // The height sets the flip: the mouse's 20 from the top becomes 720 - 20 = 700, and the
        // finger's 700 becomes 20.
        host.Input.ScreenHeight = 720;
        // Devices report window pixels from the top left.
        host.Input.State.MousePosition = new Vector2(40, 20);
        host.Input.State.AddTouch(1, new Vector2(30, 700));
        host.RunFrame();
        Assert.Equal(new Vector2(40, 700), Input.MousePosition);
        Assert.Equal(new Vector2(30, 20), Input.GetTouch(0).Position);

        // A finger moving up the screen has a positive delta.
        host.Input.Touch(1, 30, 50);
        // Touch takes coordinates with y up, unlike AddTouch on the state, so the delta is 50 - 20
        // = 30.
        host.RunFrame();
        Assert.Equal(new Vector2(0, 30), Input.GetTouch(0).DeltaPosition);
    }

    [Fact]
    public void Tap_lasts_one_frame_and_a_bad_index_reads_empty()
    {
        var host = new HeadlessHost();
        // No Lift is scripted: the tap ends by itself in the second frame.
        host.Input.Tap(0, 5, 5);
        host.RunFrame();
        Assert.Equal(TouchPhase.Began, Only().Phase);
        host.RunFrame();
        Assert.Equal(TouchPhase.Ended, Only().Phase);

        Assert.Equal(default, Input.GetTouch(4));
        Assert.Equal(default, Input.GetTouch(-1));
        Assert.Single(Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("Touch 4"));
    }

    /// <summary>
    /// Stays below TouchCount, since an index out of range would read as an empty touch and log an
    /// error.
    /// </summary>
    static (int, TouchPhase)[] Phases()
    {
        var r = new (int, TouchPhase)[Input.TouchCount];
        for (int i = 0; i < r.Length; i++) r[i] = (Input.GetTouch(i).FingerId, Input.GetTouch(i).Phase);
        return r;
    }
}
