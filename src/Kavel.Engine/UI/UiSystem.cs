using System.Numerics;

namespace Kavel.Engine;

/// <summary>
/// The UI's live state: canvases, world texts, selectables and event systems, registered at their
/// engine set-up. At frame step 1, after the input snapshot, it lays the canvases out for the screen
/// and cameras of now, lets selectables catch up on outside changes (canvas groups) and dispatches the
/// pointer's events; the draw list lays out again just before drawing (cameras move during the frame).
/// Nothing here allocates in steady state.
/// </summary>
internal static class UiSystem
{
    internal static readonly List<Canvas> Canvases = new(8);
    internal static readonly List<WorldSdfText> WorldTexts = new(8);
    internal static readonly List<Selectable> Selectables = new(32);
    internal static readonly List<EventSystem> EventSystems = new(2);

    static readonly List<Canvas> sortedCanvases = new(8);
    static readonly List<Graphic> hits = new(64);
    static readonly List<GameObject> hovered = new(16);
    static readonly List<GameObject> chain = new(16);
    static readonly PointerEventData data = new();
    static EventSystem? owner;
    static GameObject? hoverTarget, pressTarget, clickTarget;
    static bool pressing, touchPointer;
    static bool layingOut;
    static Vector2 lastPosition;

    /// <summary>True when the pointer was over a UI element the pointer can hit, at this frame's dispatch.</summary>
    internal static bool PointerOverElement { get; private set; }

    internal static EventSystem? CurrentEventSystem
    {
        get
        {
            for (int i = 0; i < EventSystems.Count; i++)
                if (EventSystems[i].IsActiveAndEnabled) return EventSystems[i];
            return null;
        }
    }

    // ---- registry ---------------------------------------------------------------------------

    public static void Add(Canvas c) => c.registryIndex = SwapRegistry.Add(Canvases, c);
    public static void Remove(Canvas c) => SwapRegistry.Remove(Canvases, c, ref c.registryIndex, static (x, i) => x.registryIndex = i);
    public static void Add(WorldSdfText t) => t.registryIndex = SwapRegistry.Add(WorldTexts, t);
    public static void Remove(WorldSdfText t) => SwapRegistry.Remove(WorldTexts, t, ref t.registryIndex, static (x, i) => x.registryIndex = i);
    public static void Add(Selectable s) => s.registryIndex = SwapRegistry.Add(Selectables, s);
    public static void Remove(Selectable s) => SwapRegistry.Remove(Selectables, s, ref s.registryIndex, static (x, i) => x.registryIndex = i);

    // Event systems keep their order: the first enabled one is the current one.
    public static void Add(EventSystem e)
    {
        EventSystems.Add(e);
        e.registryIndex = 0;
    }

    public static void Remove(EventSystem e)
    {
        EventSystems.Remove(e);
        e.registryIndex = -1;
        if (ReferenceEquals(owner, e)) EndPointer(e);
    }

    // ---- the frame's step -------------------------------------------------------------------

    internal static void Step()
    {
        try
        {
            UpdateLayout();
            int n = Selectables.Count;
            for (int i = 0; i < n && i < Selectables.Count; i++)
            {
                var s = Selectables[i];
                if (!s.IsDestroyed) s.FrameCheck();
            }
            ProcessPointer();
        }
        catch (Exception e)
        {
            Log.Error($"UI step failed: {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
        }
    }

    /// <summary>
    /// Places every root canvas for the screen and its camera, then lays out the active elements below
    /// (with <paramref name="full"/> off, only the trees of canvases whose size changed).
    /// </summary>
    internal static void UpdateLayout(bool full = true)
    {
        if (layingOut) return;
        layingOut = true;
        try
        {
            for (int i = 0; i < Canvases.Count; i++)
            {
                var c = Canvases[i];
                if (c.IsDestroyed || !c.GameObject.ActiveInHierarchy || !c.IsRootCanvas) continue;
                if (c.UpdateRoot() || full) UiSpace.LayOut(c.Transform);
            }
        }
        finally { layingOut = false; }
    }

    /// <summary>Brings positions up to date before one is read: canvases follow their cameras and the screen.</summary>
    internal static void EnsureLayout() => UpdateLayout(full: false);

    internal static void RefreshSelectables(GameObject? go)
    {
        if (go is null || go.IsDestroyed) return;
        var list = go.components;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is Selectable s && !s.IsDestroyed) s.Refresh();
    }

    // ---- canvases in order ------------------------------------------------------------------

    static readonly Comparison<Canvas> canvasOrder = static (a, b) =>
    {
        int c = (a.IsOverlay ? 1 : 0).CompareTo(b.IsOverlay ? 1 : 0);
        if (c != 0) return c;
        c = a.SortingOrder.CompareTo(b.SortingOrder);
        return c != 0 ? c : a.seq.CompareTo(b.seq);
    };

    /// <summary>The drawn root canvases, back to front.</summary>
    internal static List<Canvas> SortedCanvases()
    {
        sortedCanvases.Clear();
        for (int i = 0; i < Canvases.Count; i++)
        {
            var c = Canvases[i];
            if (!c.IsDestroyed && c.IsActiveAndEnabled && c.IsRootCanvas) sortedCanvases.Add(c);
        }
        sortedCanvases.Sort(canvasOrder);
        return sortedCanvases;
    }

    /// <summary>
    /// Walks a canvas tree in drawing order (parents before children, siblings in order) and hands each
    /// drawn graphic with the canvas groups' state at it to <paramref name="visit"/>.
    /// </summary>
    internal static void Walk<TState>(Transform t, Canvas root, CanvasGroup.State groups, ref TState state, WalkVisitor<TState> visit)
    {
        var go = t.GameObject;
        if (go.IsDestroyed || !go.ActiveInHierarchy) return;
        var list = go.components;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is Canvas inner && !ReferenceEquals(inner, root) && !inner.Enabled) return;
        groups = groups.Under(go);
        for (int i = 0; i < list.Count; i++)
            if (list[i] is Graphic g && g.IsDrawn) visit(g, groups, ref state);
        var children = t.Children;
        for (int i = 0; i < children.Count; i++) Walk(children[i], root, groups, ref state, visit);
    }

    internal delegate void WalkVisitor<TState>(Graphic graphic, CanvasGroup.State groups, ref TState state);

    // ---- raycast ----------------------------------------------------------------------------

    static readonly WalkVisitor<int> collectHit = static (Graphic g, CanvasGroup.State groups, ref int _) =>
    {
        if (g.RaycastTarget && groups.BlocksRaycasts) hits.Add(g);
    };

    /// <summary>The topmost element at a screen point (pixels from the bottom left) that the pointer can hit, or null.</summary>
    internal static Graphic? Raycast(Vector2 screen)
    {
        var canvases = SortedCanvases();
        for (int c = canvases.Count - 1; c >= 0; c--)
        {
            var canvas = canvases[c];
            hits.Clear();
            int unused = 0;
            Walk(canvas.Transform, canvas, CanvasGroup.State.None, ref unused, collectHit);
            if (hits.Count == 0) continue;
            var world = UiSpace.ScreenToWorld(canvas, screen);
            for (int i = hits.Count - 1; i >= 0; i--)
            {
                var g = hits[i];
                if (UiSpace.ToLocal(g.Transform, world, out var local) && g.RectTransform.Rect.Contains(local))
                {
                    hits.Clear();
                    return g;
                }
            }
        }
        hits.Clear();
        return null;
    }

    // ---- pointer ----------------------------------------------------------------------------

    static void ProcessPointer()
    {
        var es = CurrentEventSystem;
        var module = es?.PointerInputModule;
        if (es is null || module is null || !module.IsActiveAndEnabled)
        {
            EndPointer(null);
            PointerOverElement = false;
            return;
        }
        if (!ReferenceEquals(owner, es)) EndPointer(null);
        owner = es;

        bool mouse = Input.GetMouseButton(MouseButton.Left) || Input.GetMouseButtonDown(MouseButton.Left) || Input.GetMouseButtonUp(MouseButton.Left);
        Vector2 position;
        bool pressed, released;
        if (!mouse && Input.TouchCount > 0)
        {
            var t = Input.GetTouch(0);
            position = t.Position;
            pressed = t.Phase == TouchPhase.Began;
            released = t.Phase is TouchPhase.Ended or TouchPhase.Canceled;
            touchPointer = true;
        }
        else if (mouse || Input.MousePresent)
        {
            position = Input.MousePosition;
            pressed = Input.GetMouseButtonDown(MouseButton.Left);
            released = Input.GetMouseButtonUp(MouseButton.Left);
            touchPointer = false;
        }
        else
        {
            // No finger and no mouse over the window: nothing is under the pointer.
            PointerOverElement = false;
            Hover(null);
            return;
        }

        data.Delta = position - lastPosition;
        lastPosition = position;
        data.Position = position;
        data.IsTouch = touchPointer;
        data.Used = false;

        var hit = Raycast(position)?.GameObject;
        PointerOverElement = hit is not null;
        data.PointerCurrentRaycast = hit;
        Hover(hit);
        if (pressed) Press(es, hit);
        if (released && pressing) Release(hit);
        // A lifted finger leaves the element it was on.
        if (released && touchPointer) Hover(null);
    }

    /// <summary>Exits for the objects the pointer left, enters for those it came onto (both up the hierarchy to the shared ancestor).</summary>
    static void Hover(GameObject? target)
    {
        if (ReferenceEquals(target, hoverTarget)) return;
        hoverTarget = target;
        chain.Clear();
        for (var t = target?.Transform; t is not null; t = t.Parent) chain.Add(t.GameObject);
        // Exits, deepest first, for what is no longer under the pointer.
        for (int i = 0; i < hovered.Count; i++)
        {
            var go = hovered[i];
            if (chain.Contains(go)) break;
            data.PointerEnter = go;
            Send<IPointerExitHandler>(go, static (h, d) => h.OnPointerExit(d));
        }
        // Enters, deepest first, for what newly is.
        for (int i = 0; i < chain.Count; i++)
        {
            var go = chain[i];
            if (hovered.Contains(go)) break;
            data.PointerEnter = go;
            Send<IPointerEnterHandler>(go, static (h, d) => h.OnPointerEnter(d));
        }
        hovered.Clear();
        hovered.AddRange(chain);
        data.PointerEnter = target;
    }

    static void Press(EventSystem es, GameObject? hit)
    {
        var down = FindHandler<IPointerDownHandler>(hit);
        var click = FindHandler<IPointerClickHandler>(hit);
        // Pressing an interactable selectable selects it; pressing anything else clears the selection.
        GameObject? select = null;
        for (var t = hit?.Transform; t is not null; t = t.Parent)
        {
            var s = t.GameObject.GetComponent<Selectable>();
            if (s is null || !s.IsActiveAndEnabled) continue;
            if (s.IsInteractable()) select = t.GameObject;
            break;
        }
        if (es.CurrentSelectedGameObject != select) es.SetSelectedGameObject(select);
        pressTarget = down ?? click;
        clickTarget = click;
        pressing = true;
        data.PointerPress = pressTarget;
        if (down is not null) Send<IPointerDownHandler>(down, static (h, d) => h.OnPointerDown(d));
    }

    static void Release(GameObject? hit)
    {
        var press = pressTarget;
        var click = clickTarget;
        pressTarget = clickTarget = null;
        pressing = false;
        if (press is not null && !press.IsDestroyed) Send<IPointerUpHandler>(press, static (h, d) => h.OnPointerUp(d));
        if (click is not null && !click.IsDestroyed && ReferenceEquals(FindHandler<IPointerClickHandler>(hit), click))
            Send<IPointerClickHandler>(click, static (h, d) => h.OnPointerClick(d));
        data.PointerPress = null;
    }

    /// <summary>
    /// Ends the pointer's hover and press without a release or click (exits are sent), when
    /// <paramref name="from"/> is the event system dispatching, or always for null.
    /// </summary>
    internal static void EndPointer(EventSystem? from)
    {
        if (from is not null && !ReferenceEquals(from, owner)) return;
        var press = pressTarget;
        pressTarget = clickTarget = null;
        pressing = false;
        data.PointerPress = null;
        if (press is not null && !press.IsDestroyed)
        {
            var list = press.components;
            for (int i = 0; i < list.Count; i++)
                if (list[i] is Selectable s && !s.IsDestroyed) s.ClearPointer();
        }
        Hover(null);
        owner = null;
    }

    internal static void EndPointer() => EndPointer(null);

    /// <summary>The first object from <paramref name="go"/> upwards with an enabled component handling <typeparamref name="T"/>.</summary>
    static GameObject? FindHandler<T>(GameObject? go) where T : class
    {
        for (var t = go?.Transform; t is not null; t = t.Parent)
        {
            var list = t.GameObject.components;
            for (int i = 0; i < list.Count; i++)
                if (list[i] is T && list[i] is Behaviour b && b.IsActiveAndEnabled) return t.GameObject;
        }
        return null;
    }

    /// <summary>Delivers an event to every enabled handler on the object; a failing handler is logged and the rest still hear it.</summary>
    static void Send<T>(GameObject go, Action<T, PointerEventData> call) where T : class
    {
        if (go.IsDestroyed) return;
        var list = go.components;
        int n = list.Count;
        for (int i = 0; i < n && i < list.Count; i++)
        {
            if (list[i] is not T handler || list[i] is not Behaviour b || !b.IsActiveAndEnabled) continue;
            try { call(handler, data); }
            catch (Exception e) { Safe.Report(b, typeof(T).Name, e); }
        }
    }

    internal static void Reset()
    {
        Canvases.Clear();
        WorldTexts.Clear();
        Selectables.Clear();
        EventSystems.Clear();
        sortedCanvases.Clear();
        hits.Clear();
        hovered.Clear();
        chain.Clear();
        owner = null;
        hoverTarget = pressTarget = clickTarget = null;
        pressing = touchPointer = layingOut = false;
        lastPosition = default;
        PointerOverElement = false;
        UiDrawList.Shared.Clear();
        Fonts.Reset();
    }
}
