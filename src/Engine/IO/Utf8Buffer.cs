using System.Text;

namespace Slowfire.Engine;

/// <summary>
/// Encodes text as UTF-8 into arrays it keeps, grown to twice what a text needs when it is short, so encoding a
/// text of a size met before makes nothing.
/// </summary>
public sealed class Utf8Buffer
{
    private char[] mChars = [];
    private byte[] mBytes = [];

    /// <summary>The UTF-8 bytes of <paramref name="text"/>, valid until the next call.</summary>
    public ReadOnlySpan<byte> Encode(StringBuilder text)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (mChars.Length < text.Length) mChars = new char[text.Length * 2];
        text.CopyTo(0, mChars, 0, text.Length);
        var chars = mChars.AsSpan(0, text.Length);
        int count = Encoding.UTF8.GetByteCount(chars);
        if (mBytes.Length < count) mBytes = new byte[count * 2];
        return mBytes.AsSpan(0, Encoding.UTF8.GetBytes(chars, mBytes));
    }
}
