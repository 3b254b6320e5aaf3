/*
 * These tests fix the arithmetic, ordering and text form of MegaNumber. The text is value_step:
 * the value is the mantissa times 10^9, and each step stands for a factor of 1000, so 1500000000_2
 * is 1.5 million. Arithmetic normally brings the mantissa to at least 1 and below 1000, and a
 * result under 1 at step 0 becomes 0_0. Parsing and construction do not normalise, which is why
 * some rows start from unusual forms.
 */
using Slowfire.Util;

namespace Slowfire.Game.Tests.Util;

public class MegaNumberTests
{
    private static MegaNumber P(string s) => MegaNumber.Parse(s);

    /// <summary>
    /// The third row holds the largest ulong and the largest ushort, so both parts must survive at
    /// full width.
    /// </summary>
    [Theory]
    [InlineData("1500000000_2")]
    [InlineData("0_0")]
    [InlineData("18446744073709551615_65535")]
    [InlineData("5_9")] // not normal form: kept as given
    public void Parse_RoundTripsThroughToString_AnyText(string text)
    {
        Assert.Equal(text, P(text).ToString());
        Assert.Equal(P(text), MegaNumber.Parse(P(text).ToString()));
    }

    /// <summary>
    /// The operand with the lower step is scaled down first: 500000000000_1 is 500000000 at step 2,
    /// which makes 2000000000_2 with 1500000000_2. A sum that reaches 10^12 carries:
    /// 1001000000000_0 turns into 1001000000_1.
    /// </summary>
    [Theory]
    [InlineData("1500000000_2", "500000000000_1", "2000000000_2")]
    [InlineData("500000000000_1", "1500000000_2", "2000000000_2")] // order of operands does not matter
    [InlineData("999000000000_0", "2000000000_0", "1001000000_1")]
    [InlineData("1000000000_7", "999000000000_0", "1000000000_7")] // seven steps apart: negligible
    [InlineData("999000000000_0", "1000000000_7", "1000000000_7")]
    [InlineData("1000000000_6", "999000000000_0", "1000000000_6")] // six apart: 999 / 10^18 truncates to nothing
    [InlineData("0_0", "0_0", "0_0")]
    public void Add_GivesNormalisedSum(string a, string b, string expected)
    {
        Assert.Equal(expected, (P(a) + P(b)).ToString());
        // Add changes its receiver, unlike the operator, so both routes are held to the same
        // result.
        MegaNumber inPlace = P(a);
        inPlace.Add(P(b));
        Assert.Equal(expected, inPlace.ToString());
    }

    [Theory]
    [InlineData(2f, 3f, "0_0")]
    [InlineData(2f, 2f, "0_0")]
    [InlineData(3f, 2f, "1000000000_0")]
    public void Subtract_SaturatesAtZero_SmallNumbers(float a, float b, string expected) =>
        Assert.Equal(expected, (new MegaNumber(a, 0) - new MegaNumber(b, 0)).ToString());

    /// <summary>
    /// In the first row, 1 at step 0 is 1000 units at step 2, leaving 1999999000. In the second,
    /// 999000000 at step 1 is below the normal range, so it is multiplied by 1000 and drops to step
    /// 0.
    /// </summary>
    [Theory]
    [InlineData("2000000000_2", "1000000000_0", "1999999000_2")] // 2 million − 1
    [InlineData("1000000000_1", "1000000000_0", "999000000000_0")]
    [InlineData("1000000000_8", "1000000000_0", "1000000000_8")] // seven or more steps apart: unchanged
    [InlineData("1000000000_0", "1000000000_1", "0_0")]
    public void Subtract_GivesNormalisedDifference(string a, string b, string expected) =>
        Assert.Equal(expected, (P(a) - P(b)).ToString());

    /// <summary>
    /// A product may cross several steps at once: 2 × 2500000 is 5 million, hence step 2. It may
    /// also fall: 0.5 at step 1 becomes 500 at step 0.
    /// </summary>
    [Theory]
    [InlineData(1f, 0, 0.5f, "0_0")] // below 1 at step 0 has no normal form
    [InlineData(1f, 1, 0.5f, "500000000000_0")]
    [InlineData(2f, 0, 2500f, "5000000000_1")]
    [InlineData(2f, 0, 2500000f, "5000000000_2")]
    [InlineData(3f, 0, 0f, "0_0")]
    public void Multiply_NormalisesProduct(float mantissa, int step, float factor, string expected)
    {
        var n = new MegaNumber(mantissa, (ushort)step);
        Assert.Equal(expected, (n * factor).ToString());
        Assert.Equal(expected, (factor * n).ToString());
    }

    /// <summary>
    /// 5000 / 10 leaves 500000000 at step 1, which is rewritten as 500000000000_0, while 1 / 4 has
    /// no lower step to go to and becomes 0_0.
    /// </summary>
    [Theory]
    [InlineData("5000000000_1", 2f, "2500000000_1")]
    [InlineData("5000000000_1", 10f, "500000000000_0")]
    [InlineData("1000000000_0", 4f, "0_0")]
    [InlineData("2000000000000000000_0", 1f, "2000000000000000000_0")] // beyond the table: left as it is
    public void Divide_NormalisesQuotient(string a, float divisor, string expected) =>
        Assert.Equal(expected, (P(a) / divisor).ToString());

    [Fact]
    public void Operators_LeaveLeftOperandUntouched()
    {
        MegaNumber a = P("1500000000_2");
        _ = a + P("500000000000_1");
        _ = a * 3f;
        Assert.Equal("1500000000_2", a.ToString());
    }

    [Fact]
    public void Constructor_KeepsSinglePrecisionProduct()
    {
        // Near 5 × 10^11 a float can only hold multiples of 32768, so 500 × 10^9 lands on
        // 499999997952. Computing in double would change this text.
        Assert.Equal("499999997952_1", new MegaNumber(500f, 1).ToString());
        // Mantissas above 999.999 are capped there. The expected text uses the same float product,
        // so it carries the same rounding.
        Assert.Equal(((ulong)(999.999f * 1e9f)).ToString() + "_0", new MegaNumber(5000f, 0).ToString());
        // The sign is dropped, not clamped to zero.
        Assert.Equal(new MegaNumber(12.5f, 2), new MegaNumber(-12.5f, 2));
        Assert.Equal("500000000_3", new MegaNumber(0.5f, 3).ToString()); // not normalised
    }

    [Fact]
    public void FloatValue_TruncatesToThreeDecimalsWithoutStep()
    {
        var n = new MegaNumber(123.456f, 0);
        Assert.Equal(123.456f, n.floatValue, 3);
        Assert.Equal(0, n.currentStep);
        // floatValue is the mantissa alone; a caller needs currentStep as well to know the size.
        Assert.Equal(1.5f, P("1500000000_2").floatValue);
        Assert.Equal(2, P("1500000000_2").currentStep);
        Assert.Equal(1.999, P("1999999999_0").floatValue, 5); // truncated, not rounded
    }

    /// <summary>
    /// The last row compares 500 with 600 in real terms, yet the higher step wins because the value
    /// is looked at only when steps are equal.
    /// </summary>
    [Theory]
    [InlineData("1000000000_1", "999000000000_0", 1)]
    [InlineData("2000000000_1", "1000000000_1", 1)]
    [InlineData("1000000000_1", "1000000000_1", 0)]
    [InlineData("500000000_1", "600000000000_0", 1)] // steps first, even out of normal form
    public void Comparison_OrdersByStepThenValue(string a, string b, int sign)
    {
        MegaNumber x = P(a), y = P(b);
        Assert.Equal(sign > 0, x > y);
        Assert.Equal(sign > 0, y < x);
        Assert.Equal(sign == 0, x == y);
        Assert.Equal(sign != 0, x != y);
        // These two hold for every row because the data always puts the larger or equal number
        // first.
        Assert.True(x >= y);
        Assert.True(y <= x);
        Assert.Equal(sign == 0, x.Equals(y));
        if (sign == 0) Assert.Equal(x.GetHashCode(), y.GetHashCode());
    }

    [Fact]
    public void Comparison_HalfAtStepOneBeatsSixHundred() =>
        Assert.True(new MegaNumber(0.5f, 1) > new MegaNumber(600f, 0));

    [Fact]
    public void Zero_IsZeroValueAndStep() => Assert.Equal("0_0", MegaNumber.zero.ToString());
}
