namespace Kavel.Engine;

/// <summary>
/// The one random source of the run (xoshiro128**), seedable so that a headless run with the same
/// seed and input is the same run.
/// </summary>
public static class Rng
{
    static uint s0, s1, s2, s3;

    static Rng() => Seed(Environment.TickCount);

    public static int CurrentSeed { get; private set; }

    public static void Seed(int seed)
    {
        CurrentSeed = seed;
        ulong x = (ulong)(uint)seed;
        s0 = (uint)SplitMix(ref x);
        s1 = (uint)SplitMix(ref x);
        s2 = (uint)SplitMix(ref x);
        s3 = (uint)SplitMix(ref x);
    }

    static ulong SplitMix(ref ulong x)
    {
        ulong z = x += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    static uint NextUInt()
    {
        uint result = uint.RotateLeft(s1 * 5, 7) * 9;
        uint t = s1 << 9;
        s2 ^= s0;
        s3 ^= s1;
        s1 ^= s2;
        s0 ^= s3;
        s2 ^= t;
        s3 = uint.RotateLeft(s3, 11);
        return result;
    }

    /// <summary>A float in [0, 1).</summary>
    public static float Value() => (NextUInt() >> 8) * (1f / (1 << 24));

    /// <summary>A float from a to b, both ends possible.</summary>
    public static float Range(float a, float b) => a + (b - a) * ((NextUInt() >> 8) * (1f / ((1 << 24) - 1)));

    /// <summary>A whole number from a to b inclusive.</summary>
    public static int RangeInclusive(int a, int b) => a >= b ? a : a + (int)Below((uint)(b - a) + 1);

    /// <summary>A whole number from a (inclusive) to b (exclusive); a when the range is empty.</summary>
    public static int RangeExclusive(int a, int b) => a >= b ? a : a + (int)Below((uint)(b - a));

    /// <summary>True with probability p.</summary>
    public static bool Chance(float p) => Value() < p;

    /// <summary>An index from 0 to count - 1.</summary>
    public static int Index(int count) => count <= 0 ? 0 : (int)Below((uint)count);

    /// <summary>A text of <paramref name="length"/> characters drawn from <paramref name="alphabet"/>.</summary>
    public static string Chars(string alphabet, int length)
    {
        if (alphabet.Length == 0 || length <= 0) return "";
        return string.Create(length, alphabet, static (span, a) =>
        {
            for (int i = 0; i < span.Length; i++) span[i] = a[Index(a.Length)];
        });
    }

    // Unbiased: rejects the top slice that would favour low values.
    static uint Below(uint bound)
    {
        if (bound == 0) return 0;
        uint threshold = (uint)(-(int)bound) % bound;
        while (true)
        {
            uint r = NextUInt();
            if (r >= threshold) return r % bound;
        }
    }
}
