using System.Numerics;

namespace Kavel.Engine;

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

/// <summary>A finger in this frame. Positions are in the game's screen space (pixels, origin bottom left, y up).</summary>
public readonly record struct Touch(int FingerId, TouchPhase Phase, Vector2 Position, Vector2 DeltaPosition);

/// <summary>
/// The input of the current frame, read by every component: keys, mouse, fingers and virtual buttons,
/// with the edges (down or up this frame) found by comparing this frame's snapshot with the last one.
/// Screen positions are in the game's screen space: pixels, origin at the bottom left, y up, so a
/// finger moving up the screen has a positive delta. On a desktop the left mouse button also drives
/// the touch paths as finger 0, while no real finger is down. A window without focus hears no keys,
/// buttons or fingers (they read as released); the loss and the return of the focus reach the
/// components' focus callback. Nothing here allocates per frame.
/// </summary>
public static class Input
{
    const int MaxTracks = InputSnapshot.MaxTouches * 2;

    struct Track
    {
        public int Id;
        public Vector2 Position;
        public Vector2 Delta;
        public TouchPhase Phase;
        public bool Seen;
    }

    static InputSnapshot current = new();
    static InputSnapshot previous = new();
    static int screenHeight;
    static bool hasFocus = true;

    static readonly Key[] keysDown = new Key[KeyNames.Count];
    static int keysDownCount;
    static bool anyKeyDown;
    static bool anyKey;

    static readonly Track[] tracks = new Track[MaxTracks];
    static int trackCount;
    static readonly Touch[] touches = new Touch[MaxTracks + 1];
    static int touchCount;
    static bool mouseTouchActive;
    static Vector2 mouseTouchPosition;

    static readonly HashSet<string> unknownButtons = new(StringComparer.Ordinal);
    static readonly HashSet<string> unknownKeys = new(StringComparer.Ordinal);
    static bool reportedTouchIndex;
    static bool pollFailing;

    // ---- keyboard ---------------------------------------------------------------------------

    public static bool GetKey(Key key) => current.GetKey(key);
    public static bool GetKeyDown(Key key) => current.GetKey(key) && !previous.GetKey(key);
    public static bool GetKeyUp(Key key) => !current.GetKey(key) && previous.GetKey(key);

    /// <summary>By name ("space", "a", "left ctrl"); an unknown name is logged once and reads false.</summary>
    public static bool GetKey(string keyName) => ParseKey(keyName, out var k) && GetKey(k);
    public static bool GetKeyDown(string keyName) => ParseKey(keyName, out var k) && GetKeyDown(k);
    public static bool GetKeyUp(string keyName) => ParseKey(keyName, out var k) && GetKeyUp(k);

    /// <summary>The keys that went down this frame, in key order.</summary>
    public static ReadOnlySpan<Key> KeysDownThisFrame => keysDown.AsSpan(0, keysDownCount);

    /// <summary>A key or mouse button went down, or a finger touched the screen, this frame.</summary>
    public static bool AnyKeyDown => anyKeyDown;

    /// <summary>Some key is held.</summary>
    public static bool AnyKey => anyKey;

    // ---- mouse ------------------------------------------------------------------------------

    public static bool GetMouseButton(MouseButton button) => current.GetMouseButton(button);
    public static bool GetMouseButtonDown(MouseButton button) => current.GetMouseButton(button) && !previous.GetMouseButton(button);
    public static bool GetMouseButtonUp(MouseButton button) => !current.GetMouseButton(button) && previous.GetMouseButton(button);

    /// <summary>The pointer in the game's screen space.</summary>
    public static Vector2 MousePosition => ToScreen(current.MousePosition);

    /// <summary>A mouse pointer is over the window.</summary>
    public static bool MousePresent => current.MousePresent;

    /// <summary>Wheel movement this frame; positive away from the player.</summary>
    public static float MouseScrollDelta => current.MouseWheel;

    // ---- touches ----------------------------------------------------------------------------

    /// <summary>Fingers of this frame, those that lifted this frame included (phase Ended, once).</summary>
    public static int TouchCount => touchCount;

    public static ReadOnlySpan<Touch> Touches => touches.AsSpan(0, touchCount);

    /// <summary>The touch at <paramref name="index"/>, in the order the fingers came down.</summary>
    public static Touch GetTouch(int index)
    {
        if ((uint)index < (uint)touchCount) return touches[index];
        if (!reportedTouchIndex)
        {
            reportedTouchIndex = true;
            Log.Error($"Touch {index} asked for, but there are {touchCount} touches this frame");
        }
        return default;
    }

    // ---- virtual buttons --------------------------------------------------------------------

    /// <summary>The virtual button is held; an unknown name is logged once and reads false.</summary>
    public static bool GetButton(string buttonName) => FindButton(buttonName) is { } vb && vb.Held;
    public static bool GetButtonDown(string buttonName) => FindButton(buttonName) is { } vb && vb.Held && !vb.WasHeld;
    public static bool GetButtonUp(string buttonName) => FindButton(buttonName) is { } vb && !vb.Held && vb.WasHeld;

    // ---- window -----------------------------------------------------------------------------

    public static bool HasFocus => hasFocus;

    // ---- the frame's step -------------------------------------------------------------------

    /// <summary>Takes this frame's snapshot and works out the edges, the touches, the pads and the virtual buttons.</summary>
    internal static void BeginFrame(IInputSource source)
    {
        (previous, current) = (current, previous);
        current.Clear();
        try
        {
            source.Poll(current);
            pollFailing = false;
        }
        catch (Exception e)
        {
            // Once per run of failures: a broken device would otherwise log every frame.
            if (!pollFailing) Log.Error($"Reading the input devices failed: {e.GetType().Name}: {e.Message}");
            pollFailing = true;
            current.Clear();
        }

        bool hadFocus = hasFocus;
        hasFocus = current.HasFocus;
        if (!hasFocus) current.ReleaseWindowInput();
        if (current.ScreenHeight > 0) screenHeight = current.ScreenHeight;

        UpdateKeys();
        UpdateTouches(lostFocus: hadFocus && !hasFocus);
        InputDevices.Update(current);
        InputBindings.Update(current);
        anyKeyDown = keysDownCount > 0 || AnyMouseButtonDown() || AnyTouchBegan();

        if (hadFocus != hasFocus) DispatchFocus(hasFocus);
    }

    static void UpdateKeys()
    {
        keysDownCount = 0;
        anyKey = false;
        for (int i = 0; i < KeyNames.Count; i++)
        {
            var k = (Key)i;
            if (!current.GetKey(k)) continue;
            anyKey = true;
            if (!previous.GetKey(k)) keysDown[keysDownCount++] = k;
        }
    }

    static bool AnyMouseButtonDown() =>
        GetMouseButtonDown(MouseButton.Left) || GetMouseButtonDown(MouseButton.Right) || GetMouseButtonDown(MouseButton.Middle);

    static bool AnyTouchBegan()
    {
        for (int i = 0; i < touchCount; i++)
            if (touches[i].Phase == TouchPhase.Began) return true;
        return false;
    }

    static void UpdateTouches(bool lostFocus)
    {
        // Fingers reported as ended or cancelled last frame are gone now.
        int w = 0;
        for (int r = 0; r < trackCount; r++)
        {
            if (tracks[r].Phase is TouchPhase.Ended or TouchPhase.Canceled) continue;
            tracks[w] = tracks[r];
            tracks[w].Seen = false;
            w++;
        }
        trackCount = w;

        for (int i = 0; i < current.TouchCount; i++)
        {
            var point = current.GetTouch(i);
            var pos = ToScreen(point.Position);
            int t = FindTrack(point.FingerId);
            if (t >= 0)
            {
                ref var tr = ref tracks[t];
                tr.Delta = pos - tr.Position;
                tr.Phase = tr.Delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved;
                tr.Position = pos;
                tr.Seen = true;
            }
            else if (trackCount < MaxTracks)
            {
                tracks[trackCount++] = new Track { Id = point.FingerId, Position = pos, Phase = TouchPhase.Began, Seen = true };
                Device.HasTouchScreen = true;
            }
        }

        touchCount = 0;
        for (int i = 0; i < trackCount; i++)
        {
            ref var tr = ref tracks[i];
            if (!tr.Seen)
            {
                tr.Phase = lostFocus ? TouchPhase.Canceled : TouchPhase.Ended;
                tr.Delta = Vector2.Zero;
            }
            touches[touchCount++] = new Touch(tr.Id, tr.Phase, tr.Position, tr.Delta);
        }

        UpdateMouseTouch(lostFocus, realTouches: trackCount > 0);
    }

    /// <summary>The left mouse button as finger 0, for the touch-only paths on a desktop.</summary>
    static void UpdateMouseTouch(bool lostFocus, bool realTouches)
    {
        var mouse = MousePosition;
        if (mouseTouchActive)
        {
            if (lostFocus || realTouches)
            {
                mouseTouchActive = false;
                touches[touchCount++] = new Touch(0, TouchPhase.Canceled, mouseTouchPosition, Vector2.Zero);
            }
            else
            {
                var delta = mouse - mouseTouchPosition;
                bool held = current.GetMouseButton(MouseButton.Left);
                var phase = !held ? TouchPhase.Ended : delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved;
                mouseTouchActive = held;
                mouseTouchPosition = mouse;
                touches[touchCount++] = new Touch(0, phase, mouse, delta);
            }
        }
        else if (!realTouches && GetMouseButtonDown(MouseButton.Left))
        {
            mouseTouchActive = true;
            mouseTouchPosition = mouse;
            touches[touchCount++] = new Touch(0, TouchPhase.Began, mouse, Vector2.Zero);
        }
    }

    static int FindTrack(int id)
    {
        for (int i = 0; i < trackCount; i++)
            if (tracks[i].Id == id) return i;
        return -1;
    }

    static Vector2 ToScreen(Vector2 windowPixels) => new(windowPixels.X, screenHeight - windowPixels.Y);

    static void DispatchFocus(bool focus)
    {
        var list = World.AllBehaviours;
        list.BeginPass();
        try
        {
            for (int i = 0; i < list.Count; i++)
            {
                var b = list[i];
                if (b.destroyed || !b.awoken || !b.Enabled || !b.GameObject.activeInHierarchy) continue;
                if (!b.typeInfo.Has(Callbacks.OnApplicationFocus)) continue;
                try { b.CallOnApplicationFocus(focus); }
                catch (Exception e) { Safe.Report(b, "OnApplicationFocus", e); }
            }
        }
        finally { list.EndPass(); }
    }

    static VirtualButton? FindButton(string name)
    {
        if (name is not null && InputBindings.TryGet(name, out var vb)) return vb;
        if (unknownButtons.Add(name ?? "")) Log.Error($"Input button '{name}' is not defined");
        return null;
    }

    static bool ParseKey(string name, out Key key)
    {
        if (KeyNames.TryParse(name, out key)) return true;
        if (unknownKeys.Add(name ?? "")) Log.Error($"Key '{name}' is not a known key name");
        return false;
    }

    /// <summary>A new run: no history, no fingers, no pads; bindings stay unless <paramref name="clearBindings"/>.</summary>
    internal static void Reset(bool clearBindings)
    {
        current.Clear();
        previous.Clear();
        screenHeight = 0;
        hasFocus = true;
        keysDownCount = 0;
        anyKeyDown = anyKey = false;
        trackCount = touchCount = 0;
        mouseTouchActive = false;
        mouseTouchPosition = default;
        unknownButtons.Clear();
        unknownKeys.Clear();
        reportedTouchIndex = false;
        pollFailing = false;
        InputDevices.Reset();
        if (clearBindings) InputBindings.Clear();
        else InputBindings.ResetState();
        Cursor.Reset();
        ScreenSleep.Reset();
    }
}
