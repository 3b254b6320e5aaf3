/*
 * Turns JSON text into a tree of JsonData nodes in one forward pass. Parse hands a single reader
 * by reference to ReadValue, which recurses into objects and arrays and leaves numbers to
 * ReadNumber. ReadValue expects the reader on the first token of a value and leaves it on the
 * last, so the caller's next Read steps past it.
 */
using System.Text;
using System.Text.Json;

namespace Slowfire.Engine;

public sealed partial class JsonData
{
    /// <summary>
    /// Deeper nesting makes the reader throw, which also bounds the recursion of ReadValue.
    /// </summary>
    private const int MaxDepth = 256;

    /// <summary>
    /// Parses one JSON value. Number kinds come from the literal text (see <see cref="JsonType"/>);
    /// an integer beyond 64 bits becomes a Double; a repeated member name keeps its first position
    /// and the last value. Malformed text, including anything after the value, throws
    /// <see cref="FormatException"/> with the position of the fault.
    /// </summary>
    public static JsonData Parse(string json)
    {
        ArgumentNullException.ThrowIfNull(json);
        // The reader rejects a byte order mark, so a leading one is dropped; reported positions
        // count UTF-8 bytes after it, not characters.
        var bytes = Encoding.UTF8.GetBytes(json.StartsWith('\uFEFF') ? json[1..] : json);
        var reader = new Utf8JsonReader(bytes, new JsonReaderOptions { MaxDepth = MaxDepth });
        try
        {
            if (!reader.Read()) throw new FormatException("Malformed JSON: the text holds no value.");
            var root = ReadValue(ref reader);
            // This further Read checks the rest of the text: only white space may follow the
            // value.
            if (reader.Read()) throw new FormatException($"Malformed JSON: unexpected text after the value at byte {reader.TokenStartIndex}.");
            return root;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            // GetString throws InvalidOperationException for an escaped lone surrogate; callers
            // such as AppSettings.Load catch FormatException.
            throw new FormatException($"Malformed JSON: {e.Message}", e);
        }
    }

    private static JsonData ReadValue(ref Utf8JsonReader reader)
    {
        switch (reader.TokenType)
        {
            case JsonTokenType.StartObject:
            {
                var obj = NewObject();
                while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
                {
                    string key = reader.GetString()!;
                    // The result can be ignored, since text cut off after a name makes Read throw.
                    reader.Read();
                    obj.mMembers![key] = ReadValue(ref reader);
                }
                return obj;
            }
            case JsonTokenType.StartArray:
            {
                var array = NewArray();
                while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
                {
                    array.mElements!.Add(ReadValue(ref reader));
                }
                return array;
            }
            case JsonTokenType.String: return new JsonData(reader.GetString()!);
            case JsonTokenType.Number: return ReadNumber(ref reader);
            case JsonTokenType.True: return new JsonData(true);
            case JsonTokenType.False: return new JsonData(false);
            case JsonTokenType.Null: return Null;
            default: throw new FormatException($"Malformed JSON: unexpected {reader.TokenType} at byte {reader.TokenStartIndex}.");
        }
    }

    private static JsonData ReadNumber(ref Utf8JsonReader reader)
    {
        bool fractional = reader.ValueSpan.IndexOfAny((byte)'.', (byte)'e', (byte)'E') >= 0;
        if (!fractional)
        {
            // Narrowest kind first: 2147483647 gives an Int, 2147483648 a Long, and
            // 9223372036854775808 falls through to Double.
            if (reader.TryGetInt32(out int i)) return new JsonData(i);
            if (reader.TryGetInt64(out long l)) return new JsonData(l);
        }
        // A literal such as 1e400 can parse as infinity, which ToJson could not write back.
        if (reader.TryGetDouble(out double d) && double.IsFinite(d)) return new JsonData(d);
        throw new FormatException($"Malformed JSON: the number {Encoding.UTF8.GetString(reader.ValueSpan)} at byte {reader.TokenStartIndex} is out of range.");
    }
}
