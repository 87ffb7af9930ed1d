namespace Kavel.Engine;

/// <summary>
/// Base of what a canvas draws (images, texts): a colour with alpha, and whether the pointer can hit it.
/// The drawn colour is the colour times the selectable tint of its button, if any, with the alpha
/// multiplied by every canvas group above. Elements draw in hierarchy order, parents under children.
/// </summary>
public abstract class Graphic : Behaviour, ITinted
{
    Color color = Color.White;
    bool raycastTarget = true;
    [NotCopied] RectTransform? rect;
    /// <summary>The tint of a selectable's colour transition (white when none).</summary>
    [NotCopied] internal Color tint = Color.White;

    public Color Color
    {
        get => color;
        set
        {
            color = value;
        }
    }

    /// <summary>The colour's alpha.</summary>
    public float Alpha
    {
        get => color.A;
        set => Color = color.WithAlpha(value);
    }

    /// <summary>The pointer hits this element (transparent ones too); false lets it through.</summary>
    public bool RaycastTarget
    {
        get => raycastTarget;
        set => raycastTarget = value;
    }

    public RectTransform RectTransform => rect is not null && !rect.IsDestroyed ? rect : rect = UiSpace.EnsureRect(GameObject);

    /// <summary>The outermost canvas above; null for a world text or an element outside every canvas.</summary>
    public Canvas? Canvas => UiSpace.RootCanvasOf(Transform);

    /// <summary>The colour as drawn: times the transition tint, alpha times the canvas groups above.</summary>
    public Color DrawnColor
    {
        get
        {
            var c = color * tint;
            return c.WithAlpha(c.A * CanvasGroup.AlphaAt(GameObject));
        }
    }

    /// <summary>Enabled, on an active object, and with something to draw.</summary>
    public bool IsDrawn => Enabled && !IsDestroyed && GameObject.ActiveInHierarchy && HasContent;

    /// <summary>False when there is nothing to draw (an empty text).</summary>
    protected internal virtual bool HasContent => true;

    internal override void EngineAwake()
    {
        rect = UiSpace.EnsureRect(GameObject);
    }
}

/// <summary>
/// Fades and gates a whole subtree: its alpha multiplies the alpha of every element below (and of
/// groups below), interactable off makes every selectable below non-interactable, and blocks-raycasts
/// off lets the pointer through all of them. A group that ignores parent groups starts afresh.
/// </summary>
public sealed class CanvasGroup : Behaviour
{
    float alpha = 1f;
    bool interactable = true;
    bool blocksRaycasts = true;
    bool ignoreParentGroups;

    public float Alpha
    {
        get => alpha;
        set => alpha = Math.Clamp(value, 0f, 1f);
    }

    public bool Interactable
    {
        get => interactable;
        set => interactable = value;
    }

    public bool BlocksRaycasts
    {
        get => blocksRaycasts;
        set => blocksRaycasts = value;
    }

    public bool IgnoreParentGroups
    {
        get => ignoreParentGroups;
        set => ignoreParentGroups = value;
    }

    /// <summary>What the groups on and above an object say, together.</summary>
    internal readonly struct State(float alpha, bool interactable, bool blocksRaycasts)
    {
        public readonly float Alpha = alpha;
        public readonly bool Interactable = interactable;
        public readonly bool BlocksRaycasts = blocksRaycasts;

        public static State None => new(1f, true, true);

        /// <summary>This state with the groups on <paramref name="go"/> applied (walking down the tree).</summary>
        public State Under(GameObject go)
        {
            var s = this;
            var list = go.components;
            for (int i = 0; i < list.Count; i++)
            {
                if (list[i] is not CanvasGroup g || g.IsDestroyed || !g.Enabled) continue;
                s = g.ignoreParentGroups
                    ? new State(g.alpha, g.interactable, g.blocksRaycasts)
                    : new State(s.Alpha * g.alpha, s.Interactable && g.interactable, s.BlocksRaycasts && g.blocksRaycasts);
            }
            return s;
        }
    }

    /// <summary>The groups' combined state at an object, walking up from it.</summary>
    internal static State At(GameObject go)
    {
        // Upwards: collect alpha and flags until a group that ignores its parents.
        float a = 1f;
        bool inter = true, blocks = true;
        for (var t = go.Transform; t is not null; t = t.Parent)
        {
            var list = t.GameObject.components;
            bool stop = false;
            for (int i = list.Count - 1; i >= 0; i--)
            {
                if (list[i] is not CanvasGroup g || g.IsDestroyed || !g.Enabled) continue;
                a *= g.alpha;
                inter &= g.interactable;
                blocks &= g.blocksRaycasts;
                if (g.ignoreParentGroups) { stop = true; break; }
            }
            if (stop) break;
        }
        return new State(a, inter, blocks);
    }

    public static float AlphaAt(GameObject go) => At(go).Alpha;
}
