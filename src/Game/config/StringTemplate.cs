namespace Slowfire.Config;

/// <summary>A localised text, keyed "@…"; some texts are format strings with "{0}".</summary>
public sealed class StringTemplate : CsvTemplate<StringTemplate>
{
    public string text = "";

    protected override int ColumnCount => 1;

    protected override void Read(string[] fields) => text = fields[1];
}
