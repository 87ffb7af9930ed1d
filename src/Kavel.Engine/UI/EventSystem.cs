namespace Kavel.Engine;

/// <summary>
/// The UI's event system: the current selection and, through its <see cref="PointerInputModule"/>, the
/// pointer's events on UI elements. Each frame (right after the input is read) the mouse (while it is
/// over the window), or the first finger when the mouse is not pressed, is cast into the canvases from
/// the top: the topmost element
/// the pointer can hit gets enter and exit (as do the objects above it in the hierarchy), press,
/// release and click; pressing an interactable selectable selects it, pressing anything else clears
/// the selection. It neither navigates nor submits on pad or keyboard input: the game's own code does
/// that (moving the selection with <see cref="SetSelectedGameObject"/> and acting on it). The first
/// enabled event system on an active object is the current one.
/// Switching the event system or its module off ends the pointer's hover and press at once (exits are
/// sent, no release and no click); the selection stays.
/// </summary>
public sealed class EventSystem : Behaviour
{
    [NotCopied] GameObject? selected;
    [NotCopied] internal int registryIndex = -1;

    /// <summary>The current event system, or null.</summary>
    public static EventSystem? Current => UiSystem.CurrentEventSystem;

    /// <summary>The selected object, or null (also once it was destroyed).</summary>
    public GameObject? CurrentSelectedGameObject => selected ? selected : null;

    /// <summary>Selects <paramref name="target"/> (null clears); the selectables of the old and the new selection show their state.</summary>
    public void SetSelectedGameObject(GameObject? target)
    {
        var old = CurrentSelectedGameObject;
        if (old == target) return;
        selected = target;
        UiSystem.RefreshSelectables(old);
        UiSystem.RefreshSelectables(target);
    }

    public void ClearSelection() => SetSelectedGameObject(null);

    /// <summary>The pointer module on this object, or null.</summary>
    public PointerInputModule? PointerInputModule => GetComponent<PointerInputModule>();

    /// <summary>True when the pointer was over a UI element the pointer can hit, at this frame's dispatch.</summary>
    public bool IsPointerOverGameObject() => UiSystem.PointerOverElement;

    internal override void EngineAwake() => UiSystem.Add(this);
    internal override void EngineDestroy() => UiSystem.Remove(this);
    internal override void EngineDisable() => UiSystem.EndPointer(this);
}

/// <summary>The event system's pointer input: while it is enabled (and the event system too) pointer events reach the UI.</summary>
public sealed class PointerInputModule : Behaviour
{
    internal override void EngineDisable() => UiSystem.EndPointer(GetComponent<EventSystem>());
}
