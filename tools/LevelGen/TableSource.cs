namespace Slowfire.Tools.LevelGen;

/// <summary>
/// The editable source of a table: one row per line, fields separated by tabs, "#" lines and blank
/// lines ignored, "\n" in a field standing for a line break.
/// </summary>
public static class TableSource
{
    public static List<string[]> Read(string path)
    {
        var rows = new List<string[]>();
        var lineNo = 0;
        foreach (var line in File.ReadLines(path))
        {
            lineNo++;
            if (line.Length == 0 || line.StartsWith('#')) continue;
            var fields = line.Split('\t').Select(f => f.Replace("\\n", "\n", StringComparison.Ordinal)).ToArray();
            if (fields[0].Length == 0) throw new InvalidDataException($"{path}:{lineNo}: a row needs a key");
            rows.Add(fields);
        }
        return rows;
    }
}
