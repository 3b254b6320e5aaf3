using System.Collections;
using System.Globalization;

namespace Slowfire.Engine;

/// <summary>
/// A dynamically typed JSON value: object (members in insertion order), array, string,
/// 32-bit integer, 64-bit integer, double, boolean or null. Reference semantics: a value
/// handed around is shared, not copied.
/// <para>
/// A value made with <c>new JsonData()</c> is unset (<see cref="JsonType.None"/>): it reads as
/// empty, becomes an Object on its first member set and an Array on its first <see cref="Add"/>,
/// and writes as "{}".
/// </para>
/// <para>
/// Conversions out are strict about kind, except that integers widen: an Int reads as int,
/// long, float or double; a Long as long, float or double; a Double only as float or double.
/// Anything else throws <see cref="InvalidCastException"/>.
/// </para>
/// </summary>
public sealed partial class JsonData : IEnumerable<JsonData>, IEquatable<JsonData>
{
    private JsonType mType;
    private OrderedDictionary<string, JsonData>? mMembers;
    private List<JsonData>? mElements;
    private string? mString;
    private long mInteger;
    private double mDouble;
    private bool mBoolean;

    /// <summary>An unset value; see the class remarks.</summary>
    public JsonData() { }

    public JsonData(int value) { mType = JsonType.Int; mInteger = value; }
    public JsonData(long value) { mType = JsonType.Long; mInteger = value; }
    public JsonData(double value) { mType = JsonType.Double; mDouble = value; }
    public JsonData(float value) : this((double)value) { }
    public JsonData(bool value) { mType = JsonType.Boolean; mBoolean = value; }

    /// <summary>A string value; a null string makes a JSON null.</summary>
    public JsonData(string? value)
    {
        if (value is null) mType = JsonType.Null;
        else { mType = JsonType.String; mString = value; }
    }

    private JsonData(JsonType type)
    {
        mType = type;
        if (type == JsonType.Object) mMembers = new OrderedDictionary<string, JsonData>();
        else if (type == JsonType.Array) mElements = new List<JsonData>();
    }

    /// <summary>A new JSON null.</summary>
    public static JsonData Null => new(JsonType.Null);

    /// <summary>A new, empty JSON object.</summary>
    public static JsonData NewObject() => new(JsonType.Object);

    /// <summary>A new, empty JSON array.</summary>
    public static JsonData NewArray() => new(JsonType.Array);

    public JsonType GetJsonType() => mType;

    public bool IsObject => mType == JsonType.Object;
    public bool IsArray => mType == JsonType.Array;
    public bool IsString => mType == JsonType.String;
    public bool IsInt => mType == JsonType.Int;
    public bool IsLong => mType == JsonType.Long;
    public bool IsDouble => mType == JsonType.Double;
    public bool IsBoolean => mType == JsonType.Boolean;
    public bool IsNull => mType == JsonType.Null;

    // ---- conversions in ----

    public static implicit operator JsonData(int value) => new(value);
    public static implicit operator JsonData(long value) => new(value);
    public static implicit operator JsonData(double value) => new(value);
    public static implicit operator JsonData(float value) => new(value);
    public static implicit operator JsonData(bool value) => new(value);
    public static implicit operator JsonData(string? value) => new(value);

    // ---- conversions out ----

    public static explicit operator int(JsonData data)
    {
        if (data.mType != JsonType.Int) throw data.CastError("int");
        return (int)data.mInteger;
    }

    public static explicit operator long(JsonData data)
    {
        if (data.mType is not (JsonType.Int or JsonType.Long)) throw data.CastError("long");
        return data.mInteger;
    }

    public static explicit operator double(JsonData data) => data.mType switch
    {
        JsonType.Double => data.mDouble,
        JsonType.Int or JsonType.Long => data.mInteger,
        _ => throw data.CastError("double"),
    };

    public static explicit operator float(JsonData data) => (float)(double)data;

    public static explicit operator string(JsonData data)
    {
        if (data.mType != JsonType.String) throw data.CastError("string");
        return data.mString!;
    }

    public static explicit operator bool(JsonData data)
    {
        if (data.mType != JsonType.Boolean) throw data.CastError("bool");
        return data.mBoolean;
    }

    private InvalidCastException CastError(string target) =>
        new($"A JSON value of kind {mType} cannot be read as {target}.");

    // ---- object members ----

    /// <summary>
    /// Member by name. Reading a missing member throws <see cref="KeyNotFoundException"/>;
    /// setting adds the member at the end or replaces it in place (a null value stores JSON null).
    /// </summary>
    public JsonData this[string key]
    {
        get
        {
            ArgumentNullException.ThrowIfNull(key);
            if (mMembers is not null && mMembers.TryGetValue(key, out var value)) return value;
            throw new KeyNotFoundException($"The JSON value has no member \"{key}\".");
        }
        set
        {
            ArgumentNullException.ThrowIfNull(key);
            EnsureKind(JsonType.Object);
            mMembers![key] = value ?? Null;
        }
    }

    /// <summary>Whether this is an object with the member; false for any other kind.</summary>
    public bool ContainsKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return mMembers is not null && mMembers.ContainsKey(key);
    }

    /// <summary>The member when this is an object that has it; false for any other kind.</summary>
    public bool TryGetValue(string key, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out JsonData? value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (mMembers is not null) return mMembers.TryGetValue(key, out value);
        value = null;
        return false;
    }

    /// <summary>Removes the member; false when it is absent or this is not an object.</summary>
    public bool Remove(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return mMembers is not null && mMembers.Remove(key);
    }

    /// <summary>Member names in order; empty for an unset value.</summary>
    public IReadOnlyList<string> Keys
    {
        get
        {
            if (mType == JsonType.None) return [];
            RequireKind(JsonType.Object, "Keys");
            return [.. mMembers!.Keys];
        }
    }

    /// <summary>Members in order; empty for an unset value.</summary>
    public IEnumerable<KeyValuePair<string, JsonData>> Members
    {
        get
        {
            if (mType == JsonType.None) return [];
            RequireKind(JsonType.Object, "Members");
            return mMembers!;
        }
    }

    // ---- array elements (and object members by position) ----

    /// <summary>Array element, or an object's member value, by position.</summary>
    public JsonData this[int index]
    {
        get
        {
            if (mElements is not null) return mElements[index];
            if (mMembers is not null) return mMembers.GetAt(index).Value;
            throw new InvalidOperationException($"A JSON value of kind {mType} has no elements.");
        }
        set
        {
            value ??= Null;
            if (mElements is not null) mElements[index] = value;
            else if (mMembers is not null) mMembers.SetAt(index, value);
            else throw new InvalidOperationException($"A JSON value of kind {mType} has no elements.");
        }
    }

    /// <summary>Appends an element (a null value appends JSON null); an unset value becomes an array.</summary>
    public void Add(JsonData? value)
    {
        EnsureKind(JsonType.Array);
        mElements!.Add(value ?? Null);
    }

    public void RemoveAt(int index)
    {
        RequireKind(JsonType.Array, "RemoveAt");
        mElements!.RemoveAt(index);
    }

    /// <summary>Number of members or elements; 0 for an unset value.</summary>
    public int Count => mType switch
    {
        JsonType.Object => mMembers!.Count,
        JsonType.Array => mElements!.Count,
        JsonType.None => 0,
        _ => throw new InvalidOperationException($"A JSON value of kind {mType} has no count."),
    };

    /// <summary>Removes every member or element; the kind stays.</summary>
    public void Clear()
    {
        mMembers?.Clear();
        mElements?.Clear();
    }

    /// <summary>Array elements, or an object's member values, in order.</summary>
    public IEnumerator<JsonData> GetEnumerator()
    {
        if (mElements is not null) return mElements.GetEnumerator();
        if (mMembers is not null) return mMembers.Values.GetEnumerator();
        if (mType == JsonType.None) return Enumerable.Empty<JsonData>().GetEnumerator();
        throw new InvalidOperationException($"A JSON value of kind {mType} cannot be enumerated.");
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    private void EnsureKind(JsonType kind)
    {
        if (mType == JsonType.None)
        {
            mType = kind;
            if (kind == JsonType.Object) mMembers = new OrderedDictionary<string, JsonData>();
            else mElements = new List<JsonData>();
        }
        else if (mType != kind)
        {
            throw new InvalidOperationException($"A JSON value of kind {mType} cannot be used as {kind}.");
        }
    }

    private void RequireKind(JsonType kind, string operation)
    {
        if (mType != kind) throw new InvalidOperationException($"{operation} needs a JSON {kind}, not {mType}.");
    }

    // ---- text ----

    /// <summary>
    /// The text form: a string's own text, numbers in invariant culture (a double in its shortest
    /// round-trip form, so 2.0 reads "2"), "true"/"false", "null"; objects and arrays as <see cref="ToJson"/>.
    /// </summary>
    public override string ToString() => mType switch
    {
        JsonType.String => mString!,
        JsonType.Int or JsonType.Long => mInteger.ToString(CultureInfo.InvariantCulture),
        JsonType.Double => mDouble.ToString("R", CultureInfo.InvariantCulture),
        JsonType.Boolean => mBoolean ? "true" : "false",
        JsonType.Null => "null",
        _ => ToJson(),
    };

    // ---- equality by value (Int and Long compare as integers; object member order is ignored) ----

    public bool Equals(JsonData? other)
    {
        if (other is null) return false;
        if (ReferenceEquals(this, other)) return true;
        bool integral = mType is JsonType.Int or JsonType.Long;
        bool otherIntegral = other.mType is JsonType.Int or JsonType.Long;
        if (integral || otherIntegral) return integral && otherIntegral && mInteger == other.mInteger;
        if (mType != other.mType) return false;
        switch (mType)
        {
            case JsonType.String: return mString == other.mString;
            case JsonType.Double: return mDouble.Equals(other.mDouble);
            case JsonType.Boolean: return mBoolean == other.mBoolean;
            case JsonType.Array: return mElements!.SequenceEqual(other.mElements!);
            case JsonType.Object:
                if (mMembers!.Count != other.mMembers!.Count) return false;
                foreach (var (key, value) in mMembers)
                {
                    if (!other.mMembers.TryGetValue(key, out var otherValue) || !value.Equals(otherValue)) return false;
                }
                return true;
            default: return true; // None, Null
        }
    }

    public override bool Equals(object? obj) => obj is JsonData other && Equals(other);

    public override int GetHashCode() => mType switch
    {
        JsonType.Int or JsonType.Long => HashCode.Combine(JsonType.Long, mInteger),
        JsonType.String => HashCode.Combine(mType, mString),
        JsonType.Double => HashCode.Combine(mType, mDouble),
        JsonType.Boolean => HashCode.Combine(mType, mBoolean),
        JsonType.Array or JsonType.Object => HashCode.Combine(mType, Count),
        _ => mType.GetHashCode(),
    };
}
