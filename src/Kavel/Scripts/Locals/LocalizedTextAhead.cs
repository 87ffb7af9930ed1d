using Kavel.Engine;

namespace Kavel.Game;

/// <summary>The localized texts of a screen that is built hidden and first shown in play.</summary>
public static class LocalizedTextAhead
{
    /// <summary>
    /// Writes every localized text under <paramref name="root"/>, hidden ones too, as each would on its
    /// first frame: their layouts get their room now, and a text's first frame in play finds its string
    /// already written.
    /// </summary>
    public static void Write(GameObject root)
    {
        foreach (var text in root.GetComponentsInChildren<LocalizedText>(includeInactive: true))
            if (!text.doNotUseLocals && text.GetLocalsKey() is { } key) text.RequestLocalization(key);
    }
}
