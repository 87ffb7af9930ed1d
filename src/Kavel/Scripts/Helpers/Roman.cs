using System.Text;

namespace Kavel.Game;

/// <summary>Roman numerals, for the heroes' names on the save slots ("Ragnar II" after one death).</summary>
public static class Roman
{
    public static readonly (int value, string numeral)[] NumberRomanDictionary =
    [
        (1000, "M"), (900, "CM"), (500, "D"), (400, "CD"), (100, "C"), (90, "XC"),
        (50, "L"), (40, "XL"), (10, "X"), (9, "IX"), (5, "V"), (4, "IV"), (1, "I"),
    ];

    /// <summary>The numeral of <paramref name="number"/>, capped at 10000; empty for 0 or less.</summary>
    public static string ToRoman(int number)
    {
        int n = Math.Min(number, 10000);
        var sb = new StringBuilder();
        foreach (var (value, numeral) in NumberRomanDictionary)
        {
            while (n >= value)
            {
                sb.Append(numeral);
                n -= value;
            }
        }
        return sb.ToString();
    }
}
