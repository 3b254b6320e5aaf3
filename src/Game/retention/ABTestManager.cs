using System.Globalization;
using System.Text;
using Slowfire.App;
using Slowfire.Engine;

namespace Slowfire.Retention;

/// <summary>
/// A/B variants: each experiment's index is drawn once per installation (optionally weighted), stored under
/// "abtest_{name}" and read back on later runs while it is still a valid index.
/// </summary>
public static class ABTestManager
{
    private sealed class Statics
    {
        public readonly OrderedDictionary<string, int> functions = new();
    }

    private static Statics S => GameRuntime.Slot<Statics>();

    /// <summary>Experiment name → variant index for this run, in the order first set.</summary>
    public static OrderedDictionary<string, int> functions { get => S.functions; }

    /// <summary>As <see cref="SetWithWeights"/> with <paramref name="variantCount"/> equal weights.</summary>
    public static void Set(string name, int variantCount)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(variantCount);
        SetWithWeights(name, Enumerable.Repeat(1, variantCount).ToArray());
    }

    /// <summary>
    /// Keeps a stored index that is still below the number of weights; otherwise draws one with chance
    /// weight / sum, stores it and saves the store. When the weights sum to 0 the index is the number of weights.
    /// </summary>
    public static void SetWithWeights(string name, int[] weights)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(weights);
        string key = string.Format(CultureInfo.InvariantCulture, "abtest_{0}", name);
        if (Prefs.HasKey(key))
        {
            functions[name] = Prefs.GetInt(key, 0);
            if (functions[name] < weights.Length) return;
        }

        int sum = weights.Sum();
        int r = Rng.Range(0, sum);
        int index = weights.Length, total = 0;
        for (int i = 0; i < weights.Length; i++)
        {
            total += weights[i];
            if (total > r)
            {
                index = i;
                break;
            }
        }
        functions[name] = index;
        Prefs.SetInt(key, index);
        Prefs.Save();
    }

    /// <summary>Sets the index for this run only; nothing is stored.</summary>
    public static void Fixed(string name, int value) => functions[name] = value;

    /// <summary>The index of an experiment set in this run; any other name throws <see cref="KeyNotFoundException"/>.</summary>
    public static int Get(string name) => functions[name];

    /// <summary>"name-index" for every experiment, comma-separated, in the order first set.</summary>
    public static new string ToString()
    {
        var text = new StringBuilder();
        foreach (KeyValuePair<string, int> entry in functions)
            text.AppendFormat(CultureInfo.InvariantCulture, "{0}-{1},", entry.Key, entry.Value);
        if (text.Length > 0) text.Length--;
        return text.ToString();
    }
}
