/*
 * Fits JSON values to fields and properties by reflection and assigns them to components that have
 * already been built. ApplyMembers walks the mPending queue, FindMember picks the target by name,
 * and SetMember converts and assigns. ConvertValue dispatches on the JSON kind to the number,
 * string, array and object converters, and the last two call back into it for elements and
 * members. A misfit travels up as an exception and becomes a log line in SetMember, so one bad
 * member does not stop the others. ApplyMembers needs mRefRoot set and the parsed document still
 * open.
 */
using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.Json;

namespace Slowfire.Engine;

/// <summary>A template value that does not fit its member; reported with the source, object and member.</summary>
internal sealed class TemplateValueException(string message) : Exception(message);

// Component members and value conversion.
internal sealed partial class TemplateReader
{
    /// <summary>
    /// DeclaredOnly keeps each query to one level because FindMember climbs the base types itself.
    /// Reflection on a derived type would not return the private fields of its bases.
    /// </summary>
    private const BindingFlags InstanceMembers = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
    /// <summary>
    /// Shared by all readers, so it is touched only under its lock. A null value records a failed
    /// search, which spares repeating it. The key holds the name as written in the JSON.
    /// </summary>
    private static readonly Dictionary<(Type, string), MemberInfo?> sMembers = new();

    /// <summary>
    /// Components are handled in the order they were added and members in JSON order, so a property
    /// setter can see the members written before it but not those after.
    /// </summary>
    private void ApplyMembers()
    {
        foreach (var (comp, entry, objPath) in mPending)
        {
            // Setters run component code, which may have destroyed a component still waiting in
            // the queue.
            if (comp.IsDestroyed) continue;
            foreach (var p in entry.EnumerateObject())
            {
                // AddComponent has already used this key to choose the class. The match is exact,
                // so "Type" would still be looked up as a member.
                if (p.Name == "type") continue;
                string where = $"{mSource}, object '{objPath}', {comp.GetType().Name}.{p.Name}";
                var member = FindMember(comp.GetType(), p.Name);
                if (member is null)
                {
                    Log.Error($"{where}: no such field or settable property.");
                    continue;
                }
                SetMember(comp, member, p.Value, where);
            }
        }
    }

    /// <summary>
    /// Conversion finishes before the assignment starts, so a value that does not fit leaves the
    /// member as it was.
    /// </summary>
    private void SetMember(object target, MemberInfo member, JsonElement value, string where)
    {
        try
        {
            switch (member)
            {
                case FieldInfo f: f.SetValue(target, ConvertValue(value, f.FieldType)); break;
                case PropertyInfo p: p.SetValue(target, ConvertValue(value, p.PropertyType)); break;
            }
        }
        catch (TargetInvocationException e) when (e.InnerException is not null)
        {
            // Reflection wraps what a setter or constructor throws; the inner message is the one
            // that tells the cause.
            Log.Error($"{where}: {e.InnerException.Message}");
        }
        catch (Exception e) when (e is TemplateValueException or InvalidOperationException or FormatException or OverflowException or ArgumentException)
        {
            // JSON getters throw InvalidOperationException for the wrong kind and FormatException
            // for a number out of range, while 300 for a byte ends in OverflowException. Other
            // exception types pass through to the caller.
            Log.Error($"{where}: {e.Message}");
        }
    }

    /// <summary>An instance field (any visibility, not readonly) or a settable property; exact name first, then ignoring case.</summary>
    internal static MemberInfo? FindMember(Type type, string name)
    {
        lock (sMembers)
        {
            if (sMembers.TryGetValue((type, name), out var cached)) return cached;
            // The exact pass covers the whole inheritance chain before case is ignored. For
            // "speed", a base field speed therefore wins over a derived field Speed.
            var found = FindMember(type, name, StringComparison.Ordinal) ?? FindMember(type, name, StringComparison.OrdinalIgnoreCase);
            sMembers[(type, name)] = found;
            return found;
        }
    }

    /// <summary>
    /// Climbs from the most derived type, so a redeclared member hides the base one. The walk stops
    /// before EngineObject, whose own members cannot be set this way.
    /// </summary>
    [UnconditionalSuppressMessage("Trimming", "IL2070", Justification = Reflected.AppTypes)]
    private static MemberInfo? FindMember(Type type, string name, StringComparison cmp)
    {
        for (var t = type; t is not null && t != typeof(EngineObject) && t != typeof(object); t = t.BaseType)
        {
            // Backing fields of auto-properties have '<' in their name; skipping them leaves the
            // property as the way in. At one level, fields win over properties.
            foreach (var f in t.GetFields(InstanceMembers))
                if (!f.IsInitOnly && !f.Name.Contains('<') && string.Equals(f.Name, name, cmp)) return f;
            // SetMethod also reports non-public setters, so a private set qualifies. Indexers are
            // left out because they need an argument.
            foreach (var p in t.GetProperties(InstanceMembers))
                if (p.SetMethod is not null && p.GetIndexParameters().Length == 0 && string.Equals(p.Name, name, cmp)) return p;
        }
        return null;
    }

    /// <summary>Converts a JSON value to <paramref name="type"/>; throws <see cref="TemplateValueException"/> when it does not fit.</summary>
    private object? ConvertValue(JsonElement v, Type type)
    {
        // For an int? member, null stays null and 5 is converted as a plain int, which reflection
        // accepts for the nullable type.
        if (Nullable.GetUnderlyingType(type) is { } inner)
            return v.ValueKind == JsonValueKind.Null ? null : ConvertValue(v, inner);
        switch (v.ValueKind)
        {
            case JsonValueKind.Null:
                // Null for a value type is an error, not a reset to zero.
                if (type.IsValueType) throw Mismatch(v, type);
                return null;
            case JsonValueKind.True:
            case JsonValueKind.False:
                if (type == typeof(bool) || type == typeof(object)) return v.GetBoolean();
                throw Mismatch(v, type);
            case JsonValueKind.Number:
                return ConvertNumber(v, type);
            case JsonValueKind.String:
                return ConvertString(v.GetString()!, type);
            case JsonValueKind.Array:
                return ConvertArray(v, type);
            case JsonValueKind.Object:
                // A string "ref" makes this a reference whatever the target type, and its other
                // keys are not read. With a "ref" of another kind it is treated as plain data.
                if (v.TryGetProperty("ref", out var r) && r.ValueKind == JsonValueKind.String) return ResolveRef(r.GetString()!, type);
                return ConvertObject(v, type);
            default:
                throw Mismatch(v, type);
        }
    }

    private static object ConvertNumber(JsonElement v, Type type)
    {
        // Enum.ToObject does not require a named value, so 3 can stand for the flags 1 and 2
        // combined.
        if (type.IsEnum) return Enum.ToObject(type, v.GetInt64());
        if (type == typeof(LayerMask)) return new LayerMask(v.GetInt32());
        if (type == typeof(float)) return v.GetSingle();
        if (type == typeof(double) || type == typeof(object)) return v.GetDouble();
        if (type == typeof(int)) return v.TryGetInt32(out var i) ? i : throw Mismatch(v, type);
        if (type == typeof(long)) return v.TryGetInt64(out var l) ? l : throw Mismatch(v, type);
        // Takes the remaining numeric primitives, such as byte and short, plus decimal, which does
        // not count as primitive.
        if (type.IsPrimitive && type != typeof(bool) && type != typeof(char) || type == typeof(decimal))
        {
            var d = v.GetDecimal();
            // Convert.ChangeType would round 2.5 to 2 for a byte; this check rejects the fraction
            // instead.
            if (type != typeof(decimal) && decimal.Truncate(d) != d) throw Mismatch(v, type);
            return Convert.ChangeType(d, type, CultureInfo.InvariantCulture);
        }
        throw Mismatch(v, type);
    }

    /// <summary>
    /// The target type decides how the text is read. Text is not parsed for numeric or bool
    /// members, so "5" does not fit an int.
    /// </summary>
    private static object? ConvertString(string s, Type type)
    {
        if (type == typeof(string) || type == typeof(object)) return s;
        if (type.IsEnum)
            return Enum.TryParse(type, s, true, out var e) ? e : throw new TemplateValueException($"'{s}' is not a {type.Name} ({string.Join(", ", Enum.GetNames(type))})");
        if (type == typeof(Color))
            return ColorUtility.TryParseHtmlString(s, out var c) ? c : throw new TemplateValueException($"'{s}' is not a colour (\"#RRGGBB\" or \"#RRGGBBAA\")");
        if (type == typeof(LayerMask)) return new LayerMask(LayerMaskOf(new[] { s }));
        // For loadable types the string is a resource path, and a failed load becomes an error
        // instead of a silent null.
        if (Resources.CanLoad(type))
            return Resources.Load(s, type) ?? throw new TemplateValueException($"no {type.Name} asset at '{s}'");
        throw new TemplateValueException($"a string does not fit {type.Name}");
    }

    /// <summary>
    /// Fixed-size engine types come first and check their element count; then one-dimensional
    /// arrays and exactly List&lt;T&gt; are filled. An empty JSON array gives an empty collection,
    /// not null.
    /// </summary>
    [UnconditionalSuppressMessage("Trimming", "IL2067", Justification = Reflected.ListTypes)]
    private object? ConvertArray(JsonElement v, Type type)
    {
        int n = v.GetArrayLength();
        if (type == typeof(Vector2)) { var f = Floats(v, 2, 2, type); return new Vector2(f[0], f[1]); }
        if (type == typeof(Vector3)) { var f = Floats(v, 3, 3, type); return new Vector3(f[0], f[1], f[2]); }
        if (type == typeof(Vector4)) { var f = Floats(v, 4, 4, type); return new Vector4(f[0], f[1], f[2], f[3]); }
        if (type == typeof(Quaternion))
        {
            // Three numbers are euler degrees, four a raw quaternion (x, y, z, w).
            var f = Floats(v, 3, 4, type);
            // Normalizing lets any non-zero length be written: 0, 0, 0, 2 becomes 0, 0, 0, 1.
            return n == 3 ? Quat.Euler(f[0], f[1], f[2]) : Quaternion.Normalize(new Quaternion(f[0], f[1], f[2], f[3]));
        }
        // With three numbers alpha is 1, so [1, 0.5, 0] is opaque.
        if (type == typeof(Color)) { var f = Floats(v, 3, 4, type); return new Color(f[0], f[1], f[2], n == 4 ? f[3] : 1f); }
        if (type == typeof(Rect)) { var f = Floats(v, 4, 4, type); return new Rect(f[0], f[1], f[2], f[3]); }
        if (type == typeof(LayerMask))
            return new LayerMask(LayerMaskOf(v.EnumerateArray().Select(e => e.GetString() ?? "")));
        if (type.IsArray && type.GetArrayRank() == 1)
        {
            var elem = type.GetElementType()!;
            var arr = Array.CreateInstance(elem, n);
            int i = 0;
            // Recursion handles nested arrays such as int[][]. One bad element throws and so
            // rejects the whole array.
            foreach (var e in v.EnumerateArray()) arr.SetValue(ConvertValue(e, elem), i++);
            return arr;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var elem = type.GetGenericArguments()[0];
            var list = (IList)Activator.CreateInstance(type)!;
            foreach (var e in v.EnumerateArray()) list.Add(ConvertValue(e, elem));
            return list;
        }
        throw Mismatch(v, type);
    }

    /// <summary>
    /// Returns between min and max floats, or throws. Callers index up to min freely and must check
    /// the count before reading further.
    /// </summary>
    private static float[] Floats(JsonElement v, int min, int max, Type type)
    {
        int n = v.GetArrayLength();
        if (n < min || n > max) throw new TemplateValueException($"{type.Name} needs {(min == max ? $"{min}" : $"{min} or {max}")} numbers, got {n}");
        var f = new float[n];
        int i = 0;
        foreach (var e in v.EnumerateArray())
            f[i++] = e.ValueKind == JsonValueKind.Number ? e.GetSingle() : throw new TemplateValueException($"{type.Name} needs numbers, got {e.ValueKind}");
        return f;
    }

    /// <summary>
    /// Each name sets one bit: layers 3 and 5 give 8 | 32 = 40. No names give 0, and one unknown
    /// name rejects the whole mask.
    /// </summary>
    private static int LayerMaskOf(IEnumerable<string> names)
    {
        int mask = 0;
        foreach (var name in names)
        {
            int layer = LayerMask.NameToLayer(name);
            if (layer < 0) throw new TemplateValueException($"unknown layer '{name}'");
            mask |= 1 << layer;
        }
        return mask;
    }

    /// <summary>A plain data class or struct (not an engine object), filled member by member.</summary>
    [UnconditionalSuppressMessage("Trimming", "IL2067", Justification = Reflected.AppTypes)]
    private object ConvertObject(JsonElement v, Type type)
    {
        // Engine objects cannot be written inline; a member of such a type takes a "ref", or a
        // path if the type is loadable.
        if (typeof(EngineObject).IsAssignableFrom(type) || type.IsAbstract || type.IsInterface || type == typeof(string) || type.IsPrimitive)
            throw Mismatch(v, type);
        object target;
        // A private parameterless constructor is enough. Running it means members absent from the
        // JSON keep their initial values.
        try { target = Activator.CreateInstance(type, nonPublic: true)!; }
        catch (MissingMethodException) { throw new TemplateValueException($"{type.Name} has no parameterless constructor"); }
        foreach (var p in v.EnumerateObject())
        {
            // Unlike on a component, an unknown key here throws, so a partly filled object is not
            // assigned.
            var member = FindMember(type, p.Name) ?? throw new TemplateValueException($"{type.Name} has no member '{p.Name}'");
            var value = ConvertValue(p.Value, member is FieldInfo f ? f.FieldType : ((PropertyInfo)member).PropertyType);
            // A struct stays boxed in target, so successive SetValue calls write to the same box
            // and add up.
            if (member is FieldInfo fi) fi.SetValue(target, value);
            else ((PropertyInfo)member).SetValue(target, value);
        }
        return target;
    }

    /// <summary>The object at <paramref name="path"/>, or its transform or component as the member's type asks.</summary>
    private object ResolveRef(string path, Type type)
    {
        var go = FindRef(path) ?? throw new TemplateValueException($"no object at '{path}'");
        // Also true for a member typed object, which therefore receives the GameObject itself.
        if (type.IsAssignableFrom(typeof(GameObject))) return go;
        if (typeof(Component).IsAssignableFrom(type))
            return go.GetComponent(type) ?? throw new TemplateValueException($"object '{path}' has no {type.Name}");
        throw new TemplateValueException($"a reference does not fit {type.Name}");
    }

    private static TemplateValueException Mismatch(JsonElement v, Type type) =>
        new($"{v.ValueKind} value {Shorten(v.GetRawText())} does not fit {type.Name}");

    /// <summary>
    /// Keeps 37 characters plus three dots, so a long value takes 40 in the log.
    /// </summary>
    private static string Shorten(string raw) => raw.Length <= 40 ? raw : raw[..37] + "...";
}
