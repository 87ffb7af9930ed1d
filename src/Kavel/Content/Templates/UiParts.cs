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
}
