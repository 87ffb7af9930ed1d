using System.Numerics;

namespace Kavel.Engine;

/// <summary>
/// Headless input: the device state a test or a demo script sets. What is set stays set until changed
/// (a pressed key stays held, a finger stays down), so a script reads "press, run 30 frames, release".
/// Changes take effect in the next frame; <see cref="Hold(Key,int)"/> and <see cref="After"/> queue
/// changes for later frames. Positions are in the game's screen space (pixels, origin bottom left,
/// y up), the same space <see cref="Input"/> reports, so a point a camera gives can be touched as it is.
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    readonly InputSnapshot state = new();
    readonly List<(int Due, Action<ScriptedInput> Change)> scheduled = new();
    int polls;

    public ScriptedInput()
    {
        // The headless screen's height, so script, camera and UI agree on where a point is.
        state.ScreenHeight = Math.Max(1, Screen.Height);
    }

    /// <summary>The window height the script's positions are flipped against.</summary>
    public int ScreenHeight
    {
        get => state.ScreenHeight;
        set => state.ScreenHeight = Math.Max(1, value);
    }

    /// <summary>The raw state handed to the next frame (window pixels, y down), for what the helpers do not cover.</summary>
    public InputSnapshot State => state;

    /// <summary>Frames read so far.</summary>
    public int FramesPolled => polls;

    public void Poll(InputSnapshot into)
    {
        polls++;
        int w = 0;
        int queued = scheduled.Count;
        for (int i = 0; i < scheduled.Count; i++)
        {
            var s = scheduled[i];
            if (i < queued && s.Due <= polls) s.Change(this);
            else scheduled[w++] = s;
        }
        scheduled.RemoveRange(w, scheduled.Count - w);

        into.CopyFrom(state);
        state.MouseWheel = 0f; // a wheel step lasts one frame
    }

    /// <summary>Runs <paramref name="change"/> so that the frame <paramref name="frames"/> frames after the next one sees it.</summary>
    public ScriptedInput After(int frames, Action<ScriptedInput> change)
    {
        scheduled.Add((polls + Math.Max(0, frames) + 1, change));
        return this;
    }

    // ---- keyboard ---------------------------------------------------------------------------

    public ScriptedInput Press(Key key)
    {
        state.SetKey(key, true);
        return this;
    }

    public ScriptedInput Release(Key key)
    {
        state.SetKey(key, false);
        return this;
    }

    /// <summary>Holds the key for the next <paramref name="frames"/> frames, then lets it go.</summary>
    public ScriptedInput Hold(Key key, int frames) => Press(key).After(frames, s => s.Release(key));

    // ---- mouse ------------------------------------------------------------------------------

    public ScriptedInput MoveMouse(float x, float y)
    {
        state.MousePosition = ToWindow(x, y);
        state.MousePresent = true;
        return this;
    }

    public ScriptedInput MouseDown(MouseButton button = MouseButton.Left)
    {
        state.SetMouseButton(button, true);
        state.MousePresent = true;
        return this;
    }

    public ScriptedInput MouseUp(MouseButton button = MouseButton.Left)
    {
        state.SetMouseButton(button, false);
        return this;
    }

    /// <summary>Moves the pointer there and holds the button for <paramref name="frames"/> frames.</summary>
    public ScriptedInput Click(float x, float y, MouseButton button = MouseButton.Left, int frames = 1) =>
        MoveMouse(x, y).MouseDown(button).After(frames, s => s.MouseUp(button));

    /// <summary>One frame of wheel movement.</summary>
    public ScriptedInput Scroll(float delta)
    {
        state.MouseWheel = delta;
        return this;
    }

    // ---- touches ----------------------------------------------------------------------------

    /// <summary>Puts finger <paramref name="fingerId"/> down at (x, y), or moves it there when it is down.</summary>
    public ScriptedInput Touch(int fingerId, float x, float y)
    {
        var pos = ToWindow(x, y);
        int n = state.TouchCount;
        Span<TouchPoint> kept = stackalloc TouchPoint[n];
        bool moved = false;
        for (int i = 0; i < n; i++)
        {
            var t = state.GetTouch(i);
            if (t.FingerId == fingerId) { t = t with { Position = pos }; moved = true; }
            kept[i] = t;
        }
        if (!moved)
        {
            if (!state.AddTouch(fingerId, pos)) Log.Warning($"Scripted touch {fingerId} dropped: {InputSnapshot.MaxTouches} fingers are down");
            return this;
        }
        Refill(kept);
        return this;
    }

    public ScriptedInput Lift(int fingerId)
    {
        int n = state.TouchCount;
        Span<TouchPoint> kept = stackalloc TouchPoint[n];
        int k = 0;
        for (int i = 0; i < n; i++)
        {
            var t = state.GetTouch(i);
            if (t.FingerId != fingerId) kept[k++] = t;
        }
        Refill(kept[..k]);
        return this;
    }

    public ScriptedInput LiftAll()
    {
        Refill([]);
        return this;
    }

    /// <summary>Touches (x, y) with the finger for <paramref name="frames"/> frames, then lifts it.</summary>
    public ScriptedInput Tap(int fingerId, float x, float y, int frames = 1) =>
        Touch(fingerId, x, y).After(frames, s => s.Lift(fingerId));

    void Refill(ReadOnlySpan<TouchPoint> points)
    {
        state.ClearTouches();
        foreach (var p in points) state.AddTouch(p.FingerId, p.Position);
    }

    // ---- pads -------------------------------------------------------------------------------

    public ScriptedInput AttachPad(int slot = 0, string? name = null)
    {
        if (!ValidSlot(slot)) return this;
        var pad = state.Pad(slot);
        pad.Attached = true;
        pad.Name = name ?? $"Scripted Pad {slot + 1}";
        return this;
    }

    public ScriptedInput DetachPad(int slot = 0)
    {
        if (ValidSlot(slot)) state.Pad(slot).Clear();
        return this;
    }

    /// <summary>Holds a pad button (attaching the pad when it is not yet); stick directions are set with <see cref="SetStick"/>.</summary>
    public ScriptedInput PressPad(PadControl button, int slot = 0) => SetPadButton(button, true, slot);

    public ScriptedInput ReleasePad(PadControl button, int slot = 0) => SetPadButton(button, false, slot);

    public ScriptedInput HoldPad(PadControl button, int frames, int slot = 0) =>
        PressPad(button, slot).After(frames, s => s.ReleasePad(button, slot));

    /// <summary>Deflects the left stick (−1 to 1, y up); (0, 0) lets it go.</summary>
    public ScriptedInput SetStick(float x, float y, int slot = 0) =>
        SetPadAxis(PadAxis.LeftX, x, slot).SetPadAxis(PadAxis.LeftY, y, slot);

    public ScriptedInput SetPadAxis(PadAxis axis, float value, int slot = 0)
    {
        if (!Pad(slot, out var pad)) return this;
        pad.SetAxis(axis, value);
        return this;
    }

    ScriptedInput SetPadButton(PadControl button, bool held, int slot)
    {
        if (!PadControls.IsButton(button))
        {
            Log.Error($"{button} is a stick direction, not a pad button; set the stick instead");
            return this;
        }
        if (!Pad(slot, out var pad)) return this;
        pad.SetButton(button, held);
        return this;
    }

    bool Pad(int slot, out PadState pad)
    {
        pad = null!;
        if (!ValidSlot(slot)) return false;
        if (!state.Pad(slot).Attached) AttachPad(slot);
        pad = state.Pad(slot);
        return true;
    }

    static bool ValidSlot(int slot)
    {
        if ((uint)slot < InputSnapshot.MaxPads) return true;
        Log.Error($"Pad slot {slot} does not exist (0 to {InputSnapshot.MaxPads - 1})");
        return false;
    }

    // ---- window and everything ----------------------------------------------------------------

    public ScriptedInput SetFocus(bool hasFocus)
    {
        state.HasFocus = hasFocus;
        return this;
    }

    /// <summary>Lets go of every key, button and finger and centres every stick; pads stay attached.</summary>
    public ScriptedInput ReleaseAll()
    {
        state.ReleaseWindowInput();
        for (int i = 0; i < InputSnapshot.MaxPads; i++)
        {
            var pad = state.Pad(i);
            if (!pad.Attached) continue;
            string name = pad.Name;
            pad.Clear();
            pad.Attached = true;
            pad.Name = name;
        }
        return this;
    }

    Vector2 ToWindow(float x, float y) => new(x, state.ScreenHeight - y);
}
