/*
 * Turns a tween's linear progress into eased progress, and easing names from content into Ease
 * values. Evaluate is a stateless switch with one closed formula per curve, so it can be called
 * with progress in any order. Parse cleans a name, rewrites it through Aliases and matches it
 * against the enum's own member names. A new member can therefore be parsed at once, but moves
 * linearly until Evaluate has a case for it.
 */
namespace Kavel.Engine;

/// <summary>How a tween's progress maps to its value. Linear is the default.</summary>
public enum Ease : byte
{
    /// <summary>
    /// Comes first, so a zeroed Ease is Linear.
    /// </summary>
    Linear,
    InSine, OutSine, InOutSine,
    InQuad, OutQuad, InOutQuad,
    InCubic, OutCubic, InOutCubic,
    InQuart, OutQuart, InOutQuart,
    InQuint, OutQuint, InOutQuint,
    InExpo, OutExpo, InOutExpo,
    InBack, OutBack, InOutBack,
    InElastic, OutElastic, InOutElastic,
    /// <summary>Out to +1, through −1 and back to 0: the value swings about its start and ends there.</summary>
    Shake,
}

/// <summary>The easing curves: progress t in [0, 1] to eased progress (back and elastic overshoot).</summary>
public static class Easing
{
    const float HalfPi = MathF.PI / 2f;
    /// <summary>
    /// Sets the overshoot: OutBack peaks at about 1.1 near t = 0.58, and InBack dips to about -0.1
    /// near t = 0.42.
    /// </summary>
    const float BackC1 = 1.70158f;
    const float BackC2 = BackC1 * 1.525f;
    const float BackC3 = BackC1 + 1f;
    /// <summary>
    /// Makes one full swing per 0.3 of progress, since the sine's argument runs at 10t.
    /// </summary>
    const float ElasticC4 = 2f * MathF.PI / 3f;
    const float ElasticC5 = 2f * MathF.PI / 4.5f;

    public static float Evaluate(Ease ease, float t)
    {
        switch (ease)
        {
            case Ease.Linear: return t;

            case Ease.InSine: return t >= 1f ? 1f : 1f - MathF.Cos(t * HalfPi);
            case Ease.OutSine: return t >= 1f ? 1f : MathF.Sin(t * HalfPi);
            case Ease.InOutSine: return t >= 1f ? 1f : -(MathF.Cos(MathF.PI * t) - 1f) * 0.5f;

            case Ease.InQuad: return t * t;
            case Ease.OutQuad: { float u = 1f - t; return 1f - u * u; }
            // Both halves give 0.5 at t = 0.5, so the curve has no jump. At t = 0.75 the base is
            // 0.5, giving 1 - 0.25 * 0.5 = 0.875.
            case Ease.InOutQuad: return t < 0.5f ? 2f * t * t : 1f - Pow(-2f * t + 2f, 2) * 0.5f;

            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: return 1f - Pow(1f - t, 3);
            case Ease.InOutCubic: return t < 0.5f ? 4f * t * t * t : 1f - Pow(-2f * t + 2f, 3) * 0.5f;

            case Ease.InQuart: return Pow(t, 4);
            case Ease.OutQuart: return 1f - Pow(1f - t, 4);
            case Ease.InOutQuart: return t < 0.5f ? 8f * Pow(t, 4) : 1f - Pow(-2f * t + 2f, 4) * 0.5f;

            case Ease.InQuint: return Pow(t, 5);
            case Ease.OutQuint: return 1f - Pow(1f - t, 5);
            case Ease.InOutQuint: return t < 0.5f ? 16f * Pow(t, 5) : 1f - Pow(-2f * t + 2f, 5) * 0.5f;

            // The guards pin the ends: the bare power is 2^-10, about 0.001, at t = 0.
            case Ease.InExpo: return t <= 0f ? 0f : t >= 1f ? 1f : MathF.Pow(2f, 10f * t - 10f);
            case Ease.OutExpo: return t >= 1f ? 1f : t <= 0f ? 0f : 1f - MathF.Pow(2f, -10f * t);
            case Ease.InOutExpo:
                if (t <= 0f) return 0f;
                if (t >= 1f) return 1f;
                return t < 0.5f ? MathF.Pow(2f, 20f * t - 10f) * 0.5f : (2f - MathF.Pow(2f, -20f * t + 10f)) * 0.5f;

            case Ease.InBack: return t >= 1f ? 1f : BackC3 * t * t * t - BackC1 * t * t;
            case Ease.OutBack: { if (t <= 0f) return 0f; float u = t - 1f; return 1f + BackC3 * u * u * u + BackC1 * u * u; }
            case Ease.InOutBack:
                if (t <= 0f) return 0f;
                if (t >= 1f) return 1f;
                // Rescales the first half to a in 0 to 1; t = 0.25 gives a = 0.5 and a result of
                // about -0.1.
                if (t < 0.5f) { float a = 2f * t; return a * a * ((BackC2 + 1f) * a - BackC2) * 0.5f; }
                else { float a = 2f * t - 2f; return (a * a * ((BackC2 + 1f) * a + BackC2) + 2f) * 0.5f; }

            case Ease.InElastic:
                if (t <= 0f) return 0f;
                if (t >= 1f) return 1f;
                // The 10.75 shift puts the sine at -1 when t = 1, so the negated product arrives
                // at 1.
                return -MathF.Pow(2f, 10f * t - 10f) * MathF.Sin((10f * t - 10.75f) * ElasticC4);
            case Ease.OutElastic:
                if (t <= 0f) return 0f;
                if (t >= 1f) return 1f;
                return MathF.Pow(2f, -10f * t) * MathF.Sin((10f * t - 0.75f) * ElasticC4) + 1f;
            case Ease.InOutElastic:
                if (t <= 0f) return 0f;
                if (t >= 1f) return 1f;
                return t < 0.5f
                    ? -(MathF.Pow(2f, 20f * t - 10f) * MathF.Sin((20f * t - 11.125f) * ElasticC5)) * 0.5f
                    : MathF.Pow(2f, -20f * t + 10f) * MathF.Sin((20f * t - 11.125f) * ElasticC5) * 0.5f + 1f;

            case Ease.Shake:
                // One full sine: exact zeros at both ends and the middle, so a shake lands where it began.
                if (t <= 0f || t >= 1f || t == 0.5f) return 0f;
                return MathF.Sin(2f * MathF.PI * t);

            // A value cast from outside the enum eases linearly instead of throwing.
            default: return t;
        }
    }

    static float Pow(float x, int n)
    {
        // Starts at x, so n - 1 multiplications follow; n must be at least 1.
        float r = x;
        for (int i = 1; i < n; i++) r *= x;
        return r;
    }

    /// <summary>
    /// The easing named in content ("easeInOutSine", "easeOutBack", "linear", "InOutQuad", "shake"; any
    /// case, long names such as "easeInExponential" too). An unknown name logs an error and gives linear.
    /// </summary>
    public static Ease Parse(string? name)
    {
        // A missing or blank name means linear and logs nothing.
        if (string.IsNullOrWhiteSpace(name)) return Ease.Linear;
        string text = name.Trim();
        // The length check keeps a bare "ease" whole, so text[0] below has a character to read.
        if (text.Length > 4 && text.StartsWith("ease", StringComparison.OrdinalIgnoreCase)) text = text[4..];
        foreach (var (alias, canonical) in Aliases)
            text = text.Replace(alias, canonical, StringComparison.OrdinalIgnoreCase);
        // TryParse also accepts numerals; the digit check makes "3" an error instead of InOutSine.
        if (!char.IsDigit(text[0]) && Enum.TryParse<Ease>(text, ignoreCase: true, out var ease) && Enum.IsDefined(ease))
            return ease;
        Log.Error($"Unknown easing '{name}'");
        return Ease.Linear;
    }

    /// <summary>
    /// Applied after the prefix is cut: "easeInExponential" becomes "InExponential", then "InExpo".
    /// </summary>
    static readonly (string Alias, string Canonical)[] Aliases =
    [
        ("Exponential", "Expo"), ("Quartic", "Quart"), ("Quintic", "Quint"), ("Quadratic", "Quad"),
    ];
}
