namespace Slowfire.Config;

/// <summary>Named configuration numbers ("MaxLevel", "OffLineCoinMax", "RedpacketCount").</summary>
public sealed class GlobalTemplate : CsvTemplate<GlobalTemplate>
{
    /// <summary>The number; users truncate it where they need an int.</summary>
    public float value;

    protected override int ColumnCount => 1;

    protected override void Read(string[] fields) => value = CsvField.ToFloat(fields[1]);
}
