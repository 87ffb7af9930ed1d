/*
 * Checks the shared random generator: a seed must fix the sequence, and the drawing methods must
 * stay inside their bounds. Rng keeps static state, so Draw reseeds it before reading, and
 * building a HeadlessHost reseeds it too.
 */
namespace Kavel.Engine.Tests.Core;

public class RngTests : CoreTest
{
    static List<float> Draw(int seed)
    {
        Rng.Seed(seed);
        return Enumerable.Range(0, 20).Select(_ => Rng.Value()).ToList();
    }

    [Fact]
    public void The_same_seed_gives_the_same_run()
    {
        Assert.Equal(Draw(7), Draw(7));
        Assert.NotEqual(Draw(7), Draw(8));
        var expected = Draw(7)[0];
        _ = new HeadlessHost(seed: 7); // a run starts from its seed
        Assert.Equal(expected, Rng.Value());
    }

    [Theory]
    [InlineData(0, 3)]
    [InlineData(-2, 2)]
    [InlineData(5, 6)]
    public void Whole_numbers_inclusive_and_exclusive_cover_their_range_and_no_more(int a, int b)
    {
        var inclusive = new HashSet<int>();
        var exclusive = new HashSet<int>();
        // At most five values are possible in these cases, so 2000 draws leave practically no
        // chance of missing one.
        for (int i = 0; i < 2000; i++)
        {
            inclusive.Add(Rng.RangeInclusive(a, b));
            exclusive.Add(Rng.RangeExclusive(a, b));
        }
        // For (-2, 2) the inclusive set is -2 to 2 and the exclusive one -2 to 1.
        Assert.Equal(Enumerable.Range(a, b - a + 1), inclusive.Order());
        Assert.Equal(Enumerable.Range(a, b - a), exclusive.Order());
        // An empty range gives its lower bound instead of failing.
        Assert.Equal(a, Rng.RangeExclusive(a, a));
    }

    [Fact]
    public void Floats_chances_indices_and_characters()
    {
        for (int i = 0; i < 5000; i++)
        {
            // 0.99999994f is the largest float below 1: Value may be 0 but must not reach 1.
            Assert.InRange(Rng.Value(), 0f, 0.99999994f);
            Assert.InRange(Rng.Range(-1f, 1f), -1f, 1f);
            Assert.InRange(Rng.Index(3), 0, 2);
        }
        Assert.Equal(2f, Rng.Range(2f, 2f));
        Assert.All(Enumerable.Range(0, 100), _ => Assert.False(Rng.Chance(0f)));
        Assert.All(Enumerable.Range(0, 100), _ => Assert.True(Rng.Chance(1f)));
        var text = Rng.Chars("AB", 200);
        Assert.Equal(200, text.Length);
        Assert.Equal("AB", string.Concat(text.Distinct().Order()));
    }
}
