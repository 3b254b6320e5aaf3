using System.Globalization;
using System.Text;

namespace Slowfire.Engine;

public sealed partial class JsonData
{
    /// <summary>
    /// Compact JSON text, members in order. A double is written in its shortest round-trip form,
    /// always with a decimal point or exponent (2.0, 1.5, 1E+20) so that it parses back as a Double;
    /// an unset value writes "{}". Non-ASCII text is kept as is; NaN and infinities cannot be
    /// written and throw <see cref="InvalidOperationException"/>.
    /// </summary>
    public string ToJson()
    {
        var sb = new StringBuilder();
        Write(sb);
        return sb.ToString();
    }

    /// <summary>Appends what <see cref="ToJson"/> gives; a builder kept for it makes no strings.</summary>
    public void WriteTo(StringBuilder sb)
    {
        ArgumentNullException.ThrowIfNull(sb);
        Write(sb);
    }

    private void Write(StringBuilder sb)
    {
        switch (mType)
        {
            case JsonType.None: sb.Append("{}"); break;
            case JsonType.Null: sb.Append("null"); break;
            case JsonType.Boolean: sb.Append(mBoolean ? "true" : "false"); break;
            case JsonType.Int:
            case JsonType.Long: AppendInteger(sb, mInteger); break;
            case JsonType.Double: AppendDouble(sb, mDouble); break;
            case JsonType.String: WriteString(sb, mString!); break;
            case JsonType.Array:
                sb.Append('[');
                for (int i = 0; i < mElements!.Count; i++)
                {
                    if (i > 0) sb.Append(',');
                    mElements[i].Write(sb);
                }
                sb.Append(']');
                break;
            case JsonType.Object:
                sb.Append('{');
                bool first = true;
                foreach (var (key, value) in mMembers!)
                {
                    if (!first) sb.Append(',');
                    first = false;
                    WriteString(sb, key);
                    sb.Append(':');
                    value.Write(sb);
                }
                sb.Append('}');
                break;
        }
    }

    // The number writers format on the stack, so a writer that keeps its builder makes no strings.
    internal static void AppendInteger(StringBuilder sb, long value)
    {
        Span<char> text = stackalloc char[24];
        value.TryFormat(text, out int n, default, CultureInfo.InvariantCulture);
        sb.Append(text[..n]);
    }

    internal static void AppendDouble(StringBuilder sb, double value)
    {
        if (!double.IsFinite(value)) throw new InvalidOperationException($"JSON cannot hold the number {value}.");
        Span<char> text = stackalloc char[32];
        value.TryFormat(text, out int n, "R", CultureInfo.InvariantCulture);
        sb.Append(text[..n]);
        if (text[..n].IndexOfAny('.', 'E') < 0) sb.Append(".0");
    }

    internal static void WriteString(StringBuilder sb, string text)
    {
        sb.Append('"');
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            switch (c)
            {
                case '"': sb.Append("\\\""); break;
                case '\\': sb.Append("\\\\"); break;
                case '\n': sb.Append("\\n"); break;
                case '\r': sb.Append("\\r"); break;
                case '\t': sb.Append("\\t"); break;
                case '\b': sb.Append("\\b"); break;
                case '\f': sb.Append("\\f"); break;
                default:
                    // Control characters and the JavaScript line separators are escaped; an unpaired
                    // surrogate has no UTF-8 form and becomes U+FFFD; everything else is written as is.
                    bool paired = char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]);
                    if (paired)
                    {
                        sb.Append(c).Append(text[++i]);
                    }
                    else if (char.IsSurrogate(c))
                    {
                        sb.Append('\uFFFD');
                    }
                    else if (c < 0x20 || c == '\u2028' || c == '\u2029')
                    {
                        sb.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
                    }
                    else
                    {
                        sb.Append(c);
                    }
                    break;
            }
        }
        sb.Append('"');
    }
}
