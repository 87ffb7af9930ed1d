using System.Numerics;
using Kavel.Engine;

namespace Kavel.Game;

/// <summary>The small building steps the interface templates share: placed elements, plain images and labels.</summary>
public static class UiParts
{
    public static GameObject Element(string name, GameObject parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var go = new GameObject(name, parent.Transform);
        go.AddComponent<RectTransform>().Place(anchor, position, size);
        return go;
    }

    /// <summary>An image that does not catch the pointer.</summary>
    public static Image Image(GameObject go, Color colour)
    {
        var image = go.AddComponent<Image>();
        image.Color = colour;
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>A label that does not catch the pointer.</summary>
    public static Text Label(GameObject go, string text, float size, Color colour, TextAnchor alignment)
    {
        var label = go.AddComponent<Text>();
        label.Text = text;
        label.FontSize = size;
        label.Color = colour;
        label.Alignment = alignment;
        label.RaycastTarget = false;
        return label;
    }

    /// <summary>The label shows the text of <paramref name="key"/> in the player's language, in that language's font.</summary>
    public static T Localized<T>(this T text, string key) where T : Component
    {
        text.GameObject.AddComponent<LocalizedText>().localsKey = key;
        return text;
    }

    /// <summary>The label's text comes from the game's code; only its font follows the player's language.</summary>
    public static T LanguageFont<T>(this T text) where T : Component
    {
        text.GameObject.AddComponent<LocalizedText>().doNotUseLocals = true;
        return text;
    }

    /// <summary>
    /// A button: a panel that catches the pointer, with its label in the child "Text"; with
    /// <paramref name="localsKey"/> the label reads that text in the player's language.
    /// </summary>
    public static Button Button(string name, GameObject parent, Vector2 anchor, Vector2 position, Vector2 size, string text, float fontSize = 44f,
        string? localsKey = null)
    {
        var go = Element(name, parent, anchor, position, size);
        var panel = Image(go, new Color(0.16f, 0.2f, 0.32f, 0.95f));
        panel.RaycastTarget = true;
        var button = go.AddComponent<Button>();
        button.TargetGraphic = panel;
        var colours = new ColorBlock
        {
            Normal = new Color(0.85f, 0.88f, 0.95f),
            Highlighted = new Color(1f, 0.86f, 0.4f),
            Pressed = new Color(0.75f, 0.6f, 0.25f),
            Disabled = new Color(0.45f, 0.45f, 0.5f, 0.6f),
        };
        button.Colors = colours;
        var label = Label(Element("Text", go, new Vector2(0.5f, 0.5f), Vector2.Zero, size), text, fontSize, Color.White, TextAnchor.MiddleCenter);
        if (localsKey is not null) label.Localized(localsKey);
        else label.LanguageFont();
        return button;
    }

    /// <summary>The scene's event system, with its pointer module, under the root "EventSystem".</summary>
    public static EventSystem EventSystem()
    {
        var go = new GameObject("EventSystem");
        var system = go.AddComponent<EventSystem>();
        go.AddComponent<PointerInputModule>();
        return system;
    }

    /// <summary>A canvas group's alpha and whether it takes clicks, as the interface's fade clips drive them.</summary>
    public static void SetGroup(GameObject go, float alpha, bool interactive)
    {
        if (go.GetComponent<CanvasGroup>() is not { } group) return;
        group.Alpha = alpha;
        group.Interactable = interactive;
        group.BlocksRaycasts = interactive;
    }
}
