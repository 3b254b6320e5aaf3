namespace Slowfire.Config;

/// <summary>
/// A message made of text rows: the field holds ","-separated <see cref="StringTemplate"/> keys,
/// resolved while this table is parsed (a later text-table change does not reach rows already built).
/// </summary>
public sealed class MessageTemplate : CsvTemplate<MessageTemplate>
{
    /// <summary>The referenced text rows in order; a key with no text row gives a null entry.</summary>
    public List<StringTemplate?> textList = new();

    /// <summary>The first entry of <see cref="textList"/>, or null when it is empty.</summary>
    public StringTemplate? text => textList.Count > 0 ? textList[0] : null;

    protected override int ColumnCount => 1;

    protected override void Read(string[] fields)
    {
        foreach (var piece in fields[1].Split(','))
            if (piece.Length > 0)
                textList.Add(StringTemplate.Tem(piece));
    }
}
