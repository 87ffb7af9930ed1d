using Kavel.Engine;

namespace Kavel.Game;

/// <summary>
/// A one-line label that stays inside its box in every language: when its text or font changes, the
/// font size steps down from the designed one until the text fits on one line (never below two thirds).
/// </summary>
public sealed class FitLabel : Behaviour
{
    const float Step = 0.95f, Smallest = 2f / 3f;

    [NotCopied] TextGraphic? label;
    [NotCopied] string? fitted;
    [NotCopied] Font? fittedFont;
    [NotCopied] float designed;

    protected override void LateUpdate() => Fit();

    /// <summary>Fits now (the layout is worked out at once); nothing to do while text and font are as last fitted.</summary>
    public void Fit()
    {
        // Found on the first fit: a label on a hidden panel is made long before it first shows.
        label ??= GetComponent<TextGraphic>();
        if (label is null) return;
        if (designed <= 0f) designed = label.FontSize;
        if (designed <= 0f) return;
        if (ReferenceEquals(label.Text, fitted) && ReferenceEquals(label.Font, fittedFont)) return;
        fitted = label.Text;
        fittedFont = label.Font;
        label.FontSize = designed;
        float width = GetComponent<RectTransform>()?.Rect.Width ?? float.MaxValue;
        while (label.FontSize > designed * Smallest && (label.LineCount > 1 || label.PreferredWidth > width))
            label.FontSize *= Step;
    }
}
