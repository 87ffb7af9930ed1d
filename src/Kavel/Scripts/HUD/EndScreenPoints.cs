using Kavel.Engine;

namespace Kavel.Game;

/// <summary>One digit of the end screen's score: it rolls random digits while counting and shows its own once stopped.</summary>
public sealed class EndScreenPoints : Behaviour
{
    public TextGraphic? pointText;
    /// <summary>The character shown once the digit stops.</summary>
    public string digit = "";
    public bool isCounting;

    protected override void Start() => pointText = GetComponent<TextGraphic>();

    protected override void Update()
    {
        if (isCounting && pointText is not null) pointText.Text = DigitText(Rng.RangeExclusive(0, 10));
    }

    static readonly string[] Digits = ["0", "1", "2", "3", "4", "5", "6", "7", "8", "9"];

    static string DigitText(int d) => Digits[d];

    /// <summary>Stops on its own digit.</summary>
    public void Stop()
    {
        isCounting = false;
        pointText ??= GetComponent<TextGraphic>();
        if (pointText is not null) pointText.Text = digit;
    }
}
