/*
 * Pins the results of small static helpers: name hashes, seeded random ranges, bool lists packed
 * into an int, and float comparison. Each test stands alone; only the LRand test sets static
 * generator state, so it seeds before each draw sequence.
 */
using System.Numerics;
using Ovra.Core.Utility;

namespace Ovra.Game.Tests.Core;

public class UtilityTests
{
    [Theory]
    [InlineData("", 371857150)]
    [InlineData("abc", 1099313834)]
    public void Object_name_hash_is_fixed(string name, int hash)
    {
        Assert.Equal(hash, ObjectNameHash.Compute(name));
    }

    [Fact]
    public void Object_name_hash_tells_names_apart()
    {
        Assert.NotEqual(ObjectNameHash.Compute("Level_01"), ObjectNameHash.Compute("Level_02"));
        // The same letters in another order must hash differently, so a plain sum of characters
        // would fail here.
        Assert.NotEqual(ObjectNameHash.Compute("ab"), ObjectNameHash.Compute("ba"));
    }

    [Fact]
    public void LRand_repeats_after_the_same_seed()
    {
        LRand.Init(1234);
        var first = Enumerable.Range(0, 8).Select(_ => (LRand.Range(0, 10), LRand.Range(2f, 3f))).ToArray();
        // Seeding again rewinds the shared generator, so mixed int and float draws must consume it
        // in the same order.
        LRand.Init(1234);
        var second = Enumerable.Range(0, 8).Select(_ => (LRand.Range(0, 10), LRand.Range(2f, 3f))).ToArray();

        Assert.Equal(first, second);
        Assert.All(first, pair =>
        {
            Assert.InRange(pair.Item1, 0, 9);
            Assert.InRange(pair.Item2, 2f, 3f);
        });
    }

    [Fact]
    public void LRand_float_range_scales_the_next_double()
    {
        var expected = new Random(99);
        double next = expected.NextDouble();

        // Minimum plus span times draw: -1 + (3 - -1) * next. The double is narrowed to float
        // before the multiplication, which an exact comparison depends on.
        Assert.Equal(-1f + (4f * (float)next), LRand.Range(new Random(99), -1f, 3f));
    }

    [Fact]
    public void Bool_lists_fold_onto_32_bits()
    {
        var flags = Enumerable.Repeat(false, 33).ToList();
        flags[32] = true;
        // Index 32 wraps to bit 0, so the result is 1.
        Assert.Equal(1, BoolListToIntConverter.ConvertBoolListToInt(flags));

        Assert.Equal(new[] { true, false, true, false, false }, BoolListToIntConverter.ConvertIntToBoolList(5, 5));
        // Reading wraps too: indexes 32 and 33 read bits 0 and 1 of the value 1, giving true,
        // false.
        Assert.Equal(new[] { true, false }, BoolListToIntConverter.ConvertIntToBoolList(1, 34).Skip(32));

        using var pooled = PooledList<bool>.Get();
        pooled.Add(true);
        // The entry already in the list must not survive: 2 is binary 10, so exactly false, true
        // remain.
        BoolListToIntConverter.ConvertIntToBoolList(2, 2, pooled);
        Assert.Equal(new[] { false, true }, pooled);
    }

    [Fact]
    public void FuzzyEqual_is_effectively_exact()
    {
        Assert.False(MathUtility.FuzzyEqual(0.1f, 0.1f + 1e-7f));
        Assert.True(MathUtility.FuzzyEqual(0f, float.Epsilon));
        Assert.True(MathUtility.FuzzyEqual(new Vector3(1, 2, 3), new Vector3(1, 2, 3)));
        Assert.False(MathUtility.FuzzyEqual(new Vector4(1, 2, 3, 4), new Vector4(1, 2, 3, 4.0001f)));
        Assert.True(MathUtility.IsNanOrInfinity(new Vector3(0, float.NaN, 0)));
        Assert.True(MathUtility.IsNanOrInfinity(new Vector3(0, 0, float.NegativeInfinity)));
        Assert.False(MathUtility.IsNanOrInfinity(Vector3.One));
    }
}
