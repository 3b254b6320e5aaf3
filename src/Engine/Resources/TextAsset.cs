using System.Text;

namespace Slowfire.Engine;

/// <summary>A text or binary file loaded from the resources folder (.txt, .json, .csv, .bytes).</summary>
public sealed class TextAsset : EngineObject
{
    private readonly byte[] mBytes;
    private string? mText;

    public TextAsset(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        mText = text;
        mBytes = Encoding.UTF8.GetBytes(text);
    }

    public TextAsset(byte[] bytes, string name)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        mBytes = bytes;
        this.name = name;
    }

    /// <summary>The content decoded as UTF-8 (a leading byte-order mark is dropped).</summary>
    public string text => mText ??= DecodeUtf8(mBytes);

    /// <summary>The raw content; a copy, so callers cannot change the cached asset.</summary>
    public byte[] bytes => (byte[])mBytes.Clone();

    public long dataSize => mBytes.LongLength;

    public override string ToString() => text;

    private static string DecodeUtf8(byte[] data)
    {
        var span = data.AsSpan();
        if (span.StartsWith(Encoding.UTF8.Preamble)) span = span[Encoding.UTF8.Preamble.Length..];
        return Encoding.UTF8.GetString(span);
    }
}
