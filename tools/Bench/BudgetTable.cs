using System.Globalization;

namespace Slowfire.Bench;

/// <summary>Budgets with their measured value, floor and limit, printed as one table at the end.</summary>
internal sealed class BudgetTable
{
    private readonly List<(string name, string measured, string floor, string limit, bool? met)> mRows = new();

    public bool AllMet => mRows.All(r => r.met != false);

    /// <summary>A ratio budget: <paramref name="value"/> against <paramref name="floor"/> must be ≤ <paramref name="maxRatio"/>.</summary>
    public void Ratio(string name, double value, double floor, double maxRatio, string unit)
    {
        double r = value / floor;
        Add(name, $"{F(value)} {unit}", $"{F(floor)} {unit}", $"≤ {F(maxRatio)}× floor (is {F(r)}×)", double.IsFinite(r) ? r <= maxRatio : null);
    }

    public void AtMost(string name, double value, double limit, string unit, string floor = "-") =>
        Add(name, $"{F(value)} {unit}", floor, $"≤ {F(limit)} {unit}", double.IsFinite(value) ? value <= limit : null);

    public void AtLeast(string name, double value, double limit, string unit, string floor = "-") =>
        Add(name, $"{F(value)} {unit}", floor, $"≥ {F(limit)} {unit}", double.IsFinite(value) ? value >= limit : null);

    public void NotMeasured(string name, string why) => Add(name, "not measured", "-", why, null);

    /// <summary>A figure with neither floor nor budget, for the record.</summary>
    public void Info(string name, string measured) => Add(name, measured, "-", "figure only", null);

    /// <summary>A figure shown beside its floor with no budget of its own.</summary>
    public void Figure(string name, double value, double floor, string unit) =>
        Add(name, $"{F(value)} {unit}", $"{F(floor)} {unit} ({F(value / floor)}×)", "figure only", null);

    private void Add(string name, string measured, string floor, string limit, bool? met)
    {
        mRows.Add((name, measured, floor, limit, met));
        Console.WriteLine($"  {name}: {measured} (floor {floor}; budget {limit}) {Verdict(met)}");
    }

    private static string Verdict(bool? met) => met switch { true => "met", false => "MISSED", null => "-" };

    /// <summary>The middle of the finite values (NaN when there are none).</summary>
    public static double Median(IEnumerable<double> values)
    {
        var s = values.Where(double.IsFinite).Order().ToArray();
        return s.Length == 0 ? double.NaN : s[s.Length / 2];
    }

    public static string F(double v) => double.IsNaN(v) ? "n/a" : v.ToString(Math.Abs(v) >= 100 ? "F0" : Math.Abs(v) >= 10 ? "F1" : "F2", CultureInfo.InvariantCulture);

    public void Print(TextWriter w)
    {
        w.WriteLine();
        w.WriteLine("| budget | measured | floor | budget | |");
        w.WriteLine("|---|---|---|---|---|");
        foreach (var r in mRows) w.WriteLine($"| {r.name} | {r.measured} | {r.floor} | {r.limit} | {Verdict(r.met)} |");
    }
}
