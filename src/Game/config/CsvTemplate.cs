using Slowfire.App;

namespace Slowfire.Config;

/// <summary>
/// Base of the keyed configuration tables. Each closed type (one per table) has its own static state:
/// the table text, the parsed rows and whether they are parsed, in a holder that <see cref="Slowfire.App.GameRuntime.Reset"/> forgets.
/// The text is handed over by <see cref="ConfigManager"/> and parsed on the first lookup after it was set.
/// Rows are shared, read-only records; a new text replaces them, so callers keep the rows they hold.
/// </summary>
public abstract class CsvTemplate<T> where T : CsvTemplate<T>, new()
{
    public string key = "";

    private sealed class Statics
    {
        public readonly Dictionary<string, T> msData = new();
        public string sCSV = "";
        public bool sInitialized;
        // Dictionary order is not a contract; Lis answers in the order of the table text.
        public readonly List<T> sRowsInOrder = new();
        public int sColumns = -1;
        public string? ParseError;
    }

    private static Statics S => GameRuntime.Slot<Statics>();

    static int Columns => S.sColumns >= 0 ? S.sColumns : (S.sColumns = new T().ColumnCount);

    /// <summary>Number of columns after the key; a row with fewer fields is malformed.</summary>
    protected abstract int ColumnCount { get; }

    /// <summary>Fills the columns from <paramref name="fields"/> (field 0 is the key, already set).</summary>
    protected abstract void Read(string[] fields);

    /// <summary>The error of the last parse, or null when the whole text was read.</summary>
    public static string? ParseError { get => S.ParseError; private set => S.ParseError = value; }

    public static void SetSerializeCsv(string csv)
    {
        S.sCSV = csv ?? "";
        S.sInitialized = false;
    }

    protected static void Serialize()
    {
        if (S.sInitialized) return;
        // Loading first: on the very first access it hands every table its text (which clears the flag);
        // setting the flag afterwards keeps that first access from parsing twice.
        ConfigManager.Initialize();
        S.sInitialized = true;
        S.msData.Clear();
        S.sRowsInOrder.Clear();
        ParseError = null;
        if (S.sCSV.Length == 0) return;

        var rows = S.sCSV.Split(CsvField.RowSeparator);
        for (int i = 0; i < rows.Length; i++)
        {
            var fields = rows[i].Split(CsvField.FieldSeparator);
            var rowKey = fields[0];
            string? error = null;
            if (fields.Length - 1 < Columns)
                error = $"has {fields.Length - 1} of {Columns} columns";
            else if (S.msData.ContainsKey(rowKey))
                error = "repeats a key of an earlier row";
            if (error != null)
            {
                // Rows before this one stay usable; the table is read again only when its text is set anew.
                ParseError = $"{typeof(T).Name}: row {i + 1} (key \"{Shorten(rowKey)}\") {error}; the rows from here on are not loaded";
                ConfigManager.ReportError(ParseError);
                return;
            }
            var row = new T { key = rowKey };
            row.Read(fields);
            S.msData.Add(rowKey, row);
            S.sRowsInOrder.Add(row);
        }
    }

    /// <summary>The row of one text key, found without building a key (rows are read every shot).</summary>
    public static T? Tem(string? key)
    {
        Serialize();
        return S.msData.TryGetValue(key ?? "", out var row) ? row : null;
    }

    /// <summary>The row keyed by the text forms of <paramref name="keys"/> joined by ":", or null.</summary>
    public static T? Tem(params object[] keys)
    {
        if (keys == null || keys.Length == 0)
            throw new ArgumentException("Tem needs at least one key element", nameof(keys));
        Serialize();
        var k = keys.Length == 1 ? CsvField.KeyText(keys[0]) : string.Join(":", keys.Select(CsvField.KeyText));
        return S.msData.TryGetValue(k, out var row) ? row : null;
    }

    /// <summary>
    /// Rows whose key followed by ":" starts with every key element followed by ":" (so "a" selects
    /// a and a:x, not ab), in table order. No elements select every row.
    /// </summary>
    public static List<T> Lis(params object[] keys)
    {
        Serialize();
        if (keys == null || keys.Length == 0) return new List<T>(S.sRowsInOrder);
        var prefix = string.Concat(keys.Select(k => CsvField.KeyText(k) + ":"));
        return S.sRowsInOrder.Where(r => (r.key + ":").StartsWith(prefix, StringComparison.Ordinal)).ToList();
    }

    /// <summary>The whole key-to-row map. Callers must not change it.</summary>
    public static Dictionary<string, T> Dic()
    {
        Serialize();
        return S.msData;
    }

    static string Shorten(string key) => key.Length <= 40 ? key : key[..40] + "…";
}
