namespace Kavel.Engine;

public enum SelectionState { Normal, Highlighted, Pressed, Disabled }

public enum SelectableTransition
{
    /// <summary>Animator triggers when the object has an animator with states, else a colour tint.</summary>
    Auto,
    None,
    ColorTint,
    Animation,
}

/// <summary>The tints of a colour transition, multiplied into the target graphic's colour.</summary>
[CopyByValue]
public sealed class ColorBlock
{
    public Color Normal = Color.White;
    public Color Highlighted = new(0.96f, 0.96f, 0.96f);
    public Color Pressed = new(0.78f, 0.78f, 0.78f);
    public Color Disabled = new(0.78f, 0.78f, 0.78f, 0.5f);
    public float Multiplier = 1f;

    public Color For(SelectionState state) => state switch
    {
        SelectionState.Highlighted => Highlighted,
        SelectionState.Pressed => Pressed,
        SelectionState.Disabled => Disabled,
        _ => Normal,
    } * Multiplier;
}

/// <summary>
/// Base of the elements a player can press and select. Its state is Disabled when it is not
/// interactable (itself or through a canvas group), Pressed while a press it took is held over it,
/// Highlighted while the pointer is over it or it is the event system's selection, Normal otherwise.
/// Each change of state is shown at once: by the animator trigger of the state's name ("Normal",
/// "Highlighted", "Pressed", "Disabled") when the object has an animator, otherwise by tinting the
/// target graphic (its own image or text unless set).
/// </summary>
public abstract class Selectable : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler
{
    /// <summary>The animator trigger of each state, by <see cref="SelectionState"/>.</summary>
    public static IReadOnlyList<string> TriggerNames { get; } = ["Normal", "Highlighted", "Pressed", "Disabled"];

    bool interactable = true;
    SelectableTransition transition = SelectableTransition.Auto;
    Graphic? targetGraphic;
    ColorBlock colors = new();

    [NotCopied] bool pointerInside, pointerDown;
    [NotCopied] SelectionState shown;
    [NotCopied] bool shownOnce;
    [NotCopied] bool recheck;
    [NotCopied] internal int registryIndex = -1;

    public bool Interactable
    {
        get => interactable;
        set
        {
            if (interactable == value) return;
            interactable = value;
            Refresh();
        }
    }

    public SelectableTransition Transition
    {
        get => transition;
        set
        {
            transition = value;
            Refresh(force: true);
        }
    }

    /// <summary>The graphic a colour transition tints; the image or text on this object unless set.</summary>
    public Graphic? TargetGraphic
    {
        get => targetGraphic ? targetGraphic : GetComponent<Graphic>();
        set
        {
            var old = TargetGraphic;
            targetGraphic = value;
            if (old is not null && old != TargetGraphic) old.tint = Color.White;
            Refresh(force: true);
        }
    }

    public ColorBlock Colors
    {
        get => colors;
        set
        {
            colors = value ?? new ColorBlock();
            Refresh(force: true);
        }
    }

    /// <summary>Interactable, and no canvas group above forbids it.</summary>
    public bool IsInteractable() => interactable && CanvasGroup.At(GameObject).Interactable;

    public SelectionState CurrentState =>
        !IsInteractable() ? SelectionState.Disabled
        : pointerDown && pointerInside ? SelectionState.Pressed
        : pointerInside || IsSelected ? SelectionState.Highlighted
        : SelectionState.Normal;

    /// <summary>True while this object is the current event system's selection.</summary>
    public bool IsSelected => EventSystem.Current is { } es && es.CurrentSelectedGameObject == GameObject;

    /// <summary>Makes this the event system's selection.</summary>
    public void Select() => EventSystem.Current?.SetSelectedGameObject(GameObject);

    /// <summary>The transition a state change plays now.</summary>
    public SelectableTransition EffectiveTransition
    {
        get
        {
            if (transition != SelectableTransition.Auto) return transition;
            var animator = GetComponent<Animator>();
            return animator is not null && animator.Controller is not null ? SelectableTransition.Animation : SelectableTransition.ColorTint;
        }
    }

    // ---- pointer ----------------------------------------------------------------------------

    void IPointerEnterHandler.OnPointerEnter(PointerEventData eventData)
    {
        pointerInside = true;
        Refresh();
    }

    void IPointerExitHandler.OnPointerExit(PointerEventData eventData)
    {
        pointerInside = false;
        Refresh();
    }

    void IPointerDownHandler.OnPointerDown(PointerEventData eventData)
    {
        pointerDown = true;
        Refresh();
    }

    void IPointerUpHandler.OnPointerUp(PointerEventData eventData)
    {
        pointerDown = false;
        Refresh();
    }

    /// <summary>The pointer went away without its events (the event system or its module switched off).</summary>
    internal void ClearPointer()
    {
        if (!pointerInside && !pointerDown) return;
        pointerInside = pointerDown = false;
        Refresh();
    }

    // ---- transitions ------------------------------------------------------------------------

    /// <summary>Shows the current state if it changed (or always, when forced).</summary>
    internal void Refresh(bool force = false)
    {
        if (!engineAwake || IsDestroyed || !IsActiveAndEnabled) return;
        var state = CurrentState;
        if (!force && shownOnce && state == shown) return;
        shown = state;
        shownOnce = true;
        Show(state);
    }

    void Show(SelectionState state)
    {
        var graphic = TargetGraphic;
        switch (EffectiveTransition)
        {
            case SelectableTransition.Animation:
                if (graphic is not null) graphic.tint = Color.White;
                var animator = GetComponent<Animator>();
                if (animator is not null && animator.IsActiveAndEnabled) animator.SetTrigger(TriggerNames[(int)state]);
                break;
            case SelectableTransition.ColorTint:
                if (graphic is not null) graphic.tint = colors.For(state);
                break;
            default:
                if (graphic is not null) graphic.tint = Color.White;
                break;
        }
    }

    /// <summary>Once a frame: states that depend on things outside (canvas groups) and a pending re-show after enabling.</summary>
    internal void FrameCheck()
    {
        if (!IsActiveAndEnabled) return;
        bool force = recheck;
        recheck = false;
        Refresh(force);
    }

    internal override void EngineAwake() => UiSystem.Add(this);

    internal override void EngineEnable()
    {
        shownOnce = false;
        Refresh();
        // An animator enabled after this component starts its default state; show ours again next frame.
        recheck = true;
    }

    internal override void EngineDisable()
    {
        // The selection stays with the event system; the pointer's hold on this element ends.
        pointerInside = pointerDown = false;
        var graphic = TargetGraphic;
        if (graphic is not null && EffectiveTransition == SelectableTransition.ColorTint) graphic.tint = Color.White;
    }

    internal override void EngineDestroy() => UiSystem.Remove(this);
}

/// <summary>A selectable that calls its click listeners when pressed and released over it while interactable.</summary>
public class Button : Selectable, IPointerClickHandler
{
    readonly UiEvent onClick = new();

    public UiEvent OnClick => onClick;

    void IPointerClickHandler.OnPointerClick(PointerEventData eventData)
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        onClick.Invoke();
    }
}
