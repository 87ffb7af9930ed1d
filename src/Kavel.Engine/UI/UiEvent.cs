using System.Numerics;

namespace Kavel.Engine;

/// <summary>
/// A list of listeners called in the order they were added (a button's click, an event trigger's
/// entry). A listener that throws is logged and the rest still run; listeners added or removed while
/// the event runs take part from the next run. Listeners are code added at run time: a copied object
/// starts with none of its original's (as copies start every delegate afresh).
/// </summary>
[CopyByValue]
public sealed class UiEvent
{
    [NotCopied] readonly CallbackList<Action> listeners = new();

    public int ListenerCount => listeners.Count;

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        listeners.Add(listener);
    }

    /// <summary>Removes one registration of the listener (the last one added).</summary>
    public void RemoveListener(Action listener) => listeners.Remove(listener);

    public void RemoveAllListeners() => listeners.Clear();

    public void Invoke()
    {
        var calls = listeners.BeginFiring(out int n);
        for (int i = 0; i < n; i++)
        {
            try { calls[i](); }
            catch (Exception e)
            {
                var target = calls[i].Target is Component c && c ? c.GameObject.Path : calls[i].Method.DeclaringType?.Name;
                Log.Error($"A UI event listener ({target}.{calls[i].Method.Name}) failed: {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
            }
        }
        listeners.EndFiring(calls);
    }
}

/// <summary>What a pointer event tells its handler.</summary>
public sealed class PointerEventData
{
    /// <summary>The pointer on screen: pixels from the bottom left, y up.</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>Movement since the last frame, in pixels.</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>The topmost element under the pointer (the one the ray hit).</summary>
    public GameObject? PointerCurrentRaycast { get; internal set; }

    /// <summary>The object the pointer is over (the handler of the last enter).</summary>
    public GameObject? PointerEnter { get; internal set; }

    /// <summary>The object that took the press, while pressed.</summary>
    public GameObject? PointerPress { get; internal set; }

    /// <summary>True for a finger, false for the mouse.</summary>
    public bool IsTouch { get; internal set; }

    /// <summary>A handler that sets this stops nothing else; kept for handlers that want to mark the event taken.</summary>
    public bool Used { get; set; }
}

/// <summary>Receives the pointer entering the element (or a child of it).</summary>
public interface IPointerEnterHandler { void OnPointerEnter(PointerEventData eventData); }

/// <summary>Receives the pointer leaving the element and its children.</summary>
public interface IPointerExitHandler { void OnPointerExit(PointerEventData eventData); }

/// <summary>Receives a press (mouse button or finger going down) on the element.</summary>
public interface IPointerDownHandler { void OnPointerDown(PointerEventData eventData); }

/// <summary>Receives the release of a press the element took, wherever the pointer is then.</summary>
public interface IPointerUpHandler { void OnPointerUp(PointerEventData eventData); }

/// <summary>Receives a press and release both on the element.</summary>
public interface IPointerClickHandler { void OnPointerClick(PointerEventData eventData); }

public enum EventTriggerType { PointerEnter, PointerExit, PointerDown, PointerUp, PointerClick }

/// <summary>
/// Pointer events of a UI element bound to listeners: enter, exit, press, release and click. The
/// element must have something the pointer hits (an image or text on it or below it).
/// </summary>
public sealed class EventTrigger : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    readonly UiEvent enter = new(), exit = new(), down = new(), up = new(), click = new();

    public UiEvent PointerEnter => enter;
    public UiEvent PointerExit => exit;
    public UiEvent PointerDown => down;
    public UiEvent PointerUp => up;
    public UiEvent PointerClick => click;

    public UiEvent this[EventTriggerType type] => type switch
    {
        EventTriggerType.PointerEnter => enter,
        EventTriggerType.PointerExit => exit,
        EventTriggerType.PointerDown => down,
        EventTriggerType.PointerUp => up,
        _ => click,
    };

    /// <summary>Adds a listener for one kind of event.</summary>
    public EventTrigger Add(EventTriggerType type, Action listener)
    {
        this[type].AddListener(listener);
        return this;
    }

    void IPointerEnterHandler.OnPointerEnter(PointerEventData eventData) => enter.Invoke();
    void IPointerExitHandler.OnPointerExit(PointerEventData eventData) => exit.Invoke();
    void IPointerDownHandler.OnPointerDown(PointerEventData eventData) => down.Invoke();
    void IPointerUpHandler.OnPointerUp(PointerEventData eventData) => up.Invoke();
    void IPointerClickHandler.OnPointerClick(PointerEventData eventData) => click.Invoke();
}
