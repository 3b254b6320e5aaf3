using System.Globalization;

namespace Slowfire.Util;

/// <summary>
/// A large non-negative amount: a fixed-point mantissa (nine fraction digits) times a power of 1000.
/// The quantity is (<see cref="value"/> / 10^9) × 1000^<see cref="step"/>; every arithmetic operation
/// normalises to a mantissa in [1, 1000), while the constructors and <see cref="Parse"/> keep what they get.
/// </summary>
public struct MegaNumber : IEquatable<MegaNumber>
{
    /// <summary>Mantissa in units of 10^-9.</summary>
    public ulong value;

    /// <summary>Power of 1000.</summary>
    public ushort step;

    private static readonly ulong[] pow1000 =
    {
        1UL, 1_000UL, 1_000_000UL, 1_000_000_000UL, 1_000_000_000_000UL, 1_000_000_000_000_000UL,
        1_000_000_000_000_000_000UL,
    };

    private const ushort precision = 3;

    /// <summary>The mantissa is clamped to 999.999 and scaled in single precision, so only about seven digits survive.</summary>
    public MegaNumber(float value, ushort step)
    {
        float mantissa = MathF.Min(MathF.Abs(value), 999.999f);
        float scaled = mantissa * pow1000[precision];
        this.value = (ulong)scaled;
        this.step = step;
    }

    private MegaNumber(string s)
    {
        string[] parts = s.Split('_');
        value = ulong.Parse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture);
        step = ushort.Parse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture);
    }

    /// <summary>Reads the "{value}_{step}" text of <see cref="ToString"/>.</summary>
    public static MegaNumber Parse(string s)
    {
        ArgumentNullException.ThrowIfNull(s);
        return new MegaNumber(s);
    }

    public static MegaNumber zero => default;

    /// <summary>The mantissa truncated to three decimals; the step is not applied.</summary>
    public readonly float floatValue =>
        (float)(value / pow1000[precision]) + (float)(value % pow1000[precision] / pow1000[2]) / 1000f;

    public readonly int currentStep => step;

    public override readonly string ToString() =>
        string.Format(CultureInfo.InvariantCulture, "{0}_{1}", value, step);

    public void Add(MegaNumber megaNumber)
    {
        MegaNumber big = this, small = megaNumber;
        if (this < megaNumber)
        {
            big = megaNumber;
            small = this;
        }
        int d = big.step - small.step;
        if (d >= pow1000.Length)
        {
            this = big;
            return;
        }
        big.value += small.value / pow1000[d];
        big.Fixed();
        this = big;
    }

    /// <summary>Saturates at zero: never goes below nothing.</summary>
    public void subtract(MegaNumber megaNumber)
    {
        if (step < megaNumber.step || (step == megaNumber.step && value <= megaNumber.value))
        {
            this = zero;
            return;
        }
        int d = step - megaNumber.step;
        if (d >= pow1000.Length) return;
        value -= megaNumber.value / pow1000[d];
        Fixed();
    }

    public void multiply(double v)
    {
        while (v > 1000)
        {
            step++;
            v /= 1000;
        }
        value = (ulong)(value * v);
        Fixed();
    }

    public void divide(double v)
    {
        value = (ulong)(value / v);
        Fixed();
    }

    /// <summary>Brings the mantissa into [1, 1000) by moving whole groups of three digits between mantissa and step.</summary>
    private void Fixed()
    {
        if (value == 0)
        {
            step = 0;
            return;
        }
        int g = 0;
        while (true)
        {
            if (g + 1 >= pow1000.Length) return; // 10^18 or more: out of the table's range, left as it is
            if (value / pow1000[g + 1] == 0) break;
            g++;
        }
        if (g == precision) return;
        if (g > precision)
        {
            step = (ushort)(step + (g - precision));
            value /= pow1000[g - precision];
            return;
        }
        int shift = precision - g;
        if (step < shift)
        {
            this = zero;
            return;
        }
        step = (ushort)(step - shift);
        value *= pow1000[shift];
    }

    public static MegaNumber operator +(MegaNumber a, MegaNumber b)
    {
        a.Add(b);
        return a;
    }

    public static MegaNumber operator -(MegaNumber a, MegaNumber b)
    {
        a.subtract(b);
        return a;
    }

    public static MegaNumber operator *(MegaNumber a, float v)
    {
        a.multiply(v);
        return a;
    }

    public static MegaNumber operator *(float v, MegaNumber a)
    {
        a.multiply(v);
        return a;
    }

    public static MegaNumber operator /(MegaNumber a, float v)
    {
        a.divide(v);
        return a;
    }

    // Steps are compared before mantissas, so the order is meaningful for normal-form operands.
    public static bool operator <(MegaNumber a, MegaNumber b) =>
        a.step < b.step || (a.step == b.step && a.value < b.value);

    public static bool operator >(MegaNumber a, MegaNumber b) =>
        a.step > b.step || (a.step == b.step && a.value > b.value);

    public static bool operator ==(MegaNumber a, MegaNumber b) => !(a < b) && !(b < a);
    public static bool operator !=(MegaNumber a, MegaNumber b) => !(a == b);
    public static bool operator >=(MegaNumber a, MegaNumber b) => a > b || a == b;
    public static bool operator <=(MegaNumber a, MegaNumber b) => a < b || a == b;

    public readonly bool Equals(MegaNumber other) => value == other.value && step == other.step;
    public override readonly bool Equals(object? obj) => obj is MegaNumber other && Equals(other);
    public override readonly int GetHashCode() => HashCode.Combine(value, step);
}
