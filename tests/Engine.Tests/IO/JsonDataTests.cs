/*
 * Pins down the JSON value type: how Parse picks a kind from the literal, how containers behave
 * when changed, and what ToJson writes. The kind matters throughout, as it decides which casts,
 * lookups and comparisons succeed. Several tests go from text to value and back, so parser and
 * writer must agree on number kinds, escapes and member order.
 */
using Slowfire.Engine;

namespace Slowfire.Engine.Tests.IO;

public class JsonDataTests
{
    /// <summary>
    /// A literal without point or exponent takes the smallest kind that holds it: 2147483648 is one
    /// over int.MaxValue and becomes Long, and 9223372036854775808 is one over long.MaxValue and
    /// becomes Double. A point or exponent makes a Double even of a whole number. ToString gives
    /// the plain text, so 5.0 reads "5" and strings have no quotes.
    /// </summary>
    [Theory]
    [InlineData("5", JsonType.Int, "5")]
    [InlineData("-2147483648", JsonType.Int, "-2147483648")]
    [InlineData("2147483648", JsonType.Long, "2147483648")]
    [InlineData("3000000000", JsonType.Long, "3000000000")]
    [InlineData("-9223372036854775808", JsonType.Long, "-9223372036854775808")]
    [InlineData("9223372036854775808", JsonType.Double, "9.223372036854776E+18")]
    [InlineData("5.0", JsonType.Double, "5")]
    [InlineData("5e0", JsonType.Double, "5")]
    [InlineData("-1.25E-3", JsonType.Double, "-0.00125")]
    [InlineData("\"5\"", JsonType.String, "5")]
    [InlineData("true", JsonType.Boolean, "true")]
    [InlineData("false", JsonType.Boolean, "false")]
    [InlineData("null", JsonType.Null, "null")]
    [InlineData("  \"caf\\u00e9 \\n\"  ", JsonType.String, "café \n")]
    public void Parse_ClassifiesScalarFromLiteral_ForEachKind(string json, JsonType kind, string text)
    {
        var value = JsonData.Parse(json);
        Assert.Equal(kind, value.GetJsonType());
        Assert.Equal(text, value.ToString());
    }

    /// <summary>
    /// Besides cut or empty text, this covers content after a complete value, a trailing comma, a
    /// leading zero, a number too large for a double (1e400) and an escaped surrogate without its
    /// partner. They share one exception type, so callers need a single catch.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("{\"a\":1")]
    [InlineData("{\"a\":1}x")]
    [InlineData("{\"a\":1} {}")]
    [InlineData("[1,]")]
    [InlineData("{'a':1}")]
    [InlineData("01")]
    [InlineData("1e400")]
    [InlineData("\"\\ud800\"")]
    public void Parse_Throws_OnMalformedText(string json)
    {
        var e = Assert.Throws<FormatException>(() => JsonData.Parse(json));
        Assert.StartsWith("Malformed JSON", e.Message);
    }

    [Fact]
    public void Object_KeepsInsertionOrder_WhenMembersReplacedAndRemoved()
    {
        // The repeated "b" takes the last value, 3, but keeps the place of the first, ahead of
        // "a".
        var obj = JsonData.Parse("{\"b\":1,\"a\":2,\"b\":3}");
        Assert.Equal(["b", "a"], obj.Keys);
        Assert.Equal(3, (int)obj["b"]);

        obj["c"] = "x";
        obj["b"] = 4.5;
        Assert.Equal("{\"b\":4.5,\"a\":2,\"c\":\"x\"}", obj.ToJson());
        // An integer index on an object picks a member by position; replacing "b" has not moved
        // it, so 1 is still "a".
        Assert.Equal(2, (int)obj[1]);

        Assert.True(obj.Remove("b"));
        Assert.False(obj.Remove("b"));
        Assert.Equal("{\"a\":2,\"c\":\"x\"}", obj.ToJson());
        Assert.Equal(["a", "c"], obj.Members.Select(m => m.Key));
    }

    [Fact]
    public void Lookups_ReportMissingMembers_WithoutConvertingKind()
    {
        var obj = JsonData.Parse("{\"a\":null}");
        // A member holding null is present. Only a name that is not there fails, with false from
        // TryGetValue and an exception from the indexer.
        Assert.True(obj.ContainsKey("a"));
        Assert.True(obj["a"].IsNull);
        Assert.False(obj.TryGetValue("z", out _));
        Assert.Throws<KeyNotFoundException>(() => obj["z"]);

        // On a scalar the lookups answer false, but writing, adding and counting throw; a value
        // that has a kind is not turned into a container.
        var text = new JsonData("s");
        Assert.False(text.ContainsKey("a"));
        Assert.False(text.TryGetValue("a", out _));
        Assert.Throws<InvalidOperationException>(() => text["a"] = 1);
        Assert.Throws<InvalidOperationException>(() => text.Add(1));
        Assert.Throws<InvalidOperationException>(() => text.Count);
    }

    [Fact]
    public void Unset_BecomesObjectOrArray_OnFirstUse()
    {
        // A value without a kind reads as an empty object and is written as {}.
        var unset = new JsonData();
        Assert.Equal(JsonType.None, unset.GetJsonType());
        Assert.Equal("{}", unset.ToJson());
        Assert.Equal(0, unset.Count);
        Assert.Empty(unset.Keys);
        Assert.False(unset.ContainsKey("a"));

        // The first write settles the kind: a string key makes an object, Add makes an array, and
        // from then on the other use throws.
        var obj = new JsonData();
        obj["x"] = 1;
        Assert.True(obj.IsObject);
        Assert.Throws<InvalidOperationException>(() => obj.Add(2));

        // The collection initializer calls Add for each element, and a C# null is stored as JSON
        // null.
        var array = new JsonData { 1, "two", null, JsonData.NewObject() };
        Assert.True(array.IsArray);
        Assert.Equal("[1,\"two\",null,{}]", array.ToJson());
        Assert.Equal(["1", "two", "null", "{}"], array.Select(e => e.ToString()));
        // Removal shifts the rest down, so index 0 now means "two", which false replaces.
        array.RemoveAt(0);
        array[0] = false;
        Assert.Equal("[false,null,{}]", array.ToJson());
        Assert.Throws<InvalidOperationException>(() => array["k"] = 1);
    }

    /// <summary>
    /// A whole double keeps its ".0", as "2" would come back as Int. 1E+20 needs none because the
    /// exponent already marks a Double. 5E-324 is the smallest positive double and tests the far
    /// end of the range.
    /// </summary>
    [Theory]
    [InlineData(2.0, "2.0")]
    [InlineData(1.5, "1.5")]
    [InlineData(-0.1, "-0.1")]
    [InlineData(1e20, "1E+20")]
    [InlineData(123456789.125, "123456789.125")]
    [InlineData(5e-324, "5E-324")]
    public void ToJson_WritesDoublesThatReparseExactly(double value, string expected)
    {
        string json = new JsonData(value).ToJson();
        Assert.Equal(expected, json);
        var back = JsonData.Parse(json);
        Assert.True(back.IsDouble);
        Assert.Equal(value, (double)back);
    }

    [Fact]
    public void ToJson_RoundTripsNestedDocument_WithEscapesAndKinds()
    {
        var doc = new JsonData();
        doc["int"] = 7;
        doc["long"] = 3000000000L;
        // 0.25 is exact in binary, so widening the float to a double adds no stray digits to the
        // text.
        doc["float"] = 0.25f;
        doc["text"] = "q\"b\\s/\t\u0001\u2028中文🙂";
        doc["flag"] = true;
        doc["none"] = JsonData.Null;
        doc["list"] = new JsonData { 1, 2.0, new JsonData { ["k"] = "v" } };

        string json = doc.ToJson();
        // Quote, backslash, control characters and U+2028 are escaped; the slash, the Chinese text
        // and the emoji go out as they are.
        Assert.Equal(
            "{\"int\":7,\"long\":3000000000,\"float\":0.25,\"text\":\"q\\\"b\\\\s/\\t\\u0001\\u2028中文🙂\",\"flag\":true,\"none\":null,\"list\":[1,2.0,{\"k\":\"v\"}]}",
            json);
        var back = JsonData.Parse(json);
        Assert.Equal(doc, back);
        // Equality ignores member order, so the text is compared as well to prove the order
        // survived.
        Assert.Equal(json, back.ToJson());
        Assert.True(back["long"].IsLong);
        Assert.True(back["float"].IsDouble);
        Assert.True(back["list"][1].IsDouble);
    }

    [Fact]
    public void ToJson_Throws_OnNonFiniteDouble()
    {
        // JSON has no literal for NaN or infinity; throwing avoids text that Parse would refuse.
        // The second case shows that the check reaches into containers.
        Assert.Throws<InvalidOperationException>(() => new JsonData(double.NaN).ToJson());
        Assert.Throws<InvalidOperationException>(() => new JsonData { double.PositiveInfinity }.ToJson());
    }

    [Fact]
    public void ToJson_ReplacesUnpairedSurrogate_SoTextStaysValidUtf8()
    {
        // Half a surrogate pair has no UTF-8 form, so U+FFFD takes its place.
        Assert.Equal("\"a\uFFFDb\"", new JsonData("a\uD800b").ToJson());
    }

    /// <summary>
    /// Int widens to long and double, and numbers convert to float, but nothing narrows to an
    /// integer: 3000000000 does not fit an int and 5.5 would lose its fraction. Strings are not
    /// parsed as numbers, nor numbers turned into strings or booleans.
    /// </summary>
    [Fact]
    public void Conversions_AreStrictAboutKind_ButWidenIntegers()
    {
        var i = JsonData.Parse("5");
        var l = JsonData.Parse("3000000000");
        var d = JsonData.Parse("5.5");
        Assert.Equal(5, (int)i);
        Assert.Equal(5L, (long)i);
        Assert.Equal(5.0, (double)i);
        Assert.Equal(3000000000L, (long)l);
        Assert.Equal(3e9f, (float)l);
        Assert.Equal(5.5f, (float)d);
        Assert.Equal("5", (string)JsonData.Parse("\"5\""));
        Assert.True((bool)JsonData.Parse("true"));

        Assert.Throws<InvalidCastException>(() => (int)l);
        Assert.Throws<InvalidCastException>(() => (int)d);
        Assert.Throws<InvalidCastException>(() => (long)d);
        Assert.Throws<InvalidCastException>(() => (string)i);
        Assert.Throws<InvalidCastException>(() => (bool)i);
        Assert.Throws<InvalidCastException>(() => (double)JsonData.Parse("\"5\""));
        Assert.Throws<InvalidCastException>(() => (int)JsonData.Null);
    }

    /// <summary>
    /// Member order does not count in objects, but element order does in arrays. Int and Long
    /// compare by number, while 5 and 5.0 differ because Double is a kind of its own.
    /// </summary>
    [Fact]
    public void Equality_ComparesByValue()
    {
        Assert.Equal(JsonData.Parse("{\"a\":[1,2],\"b\":\"x\"}"), JsonData.Parse("{\"b\":\"x\",\"a\":[1,2]}"));
        Assert.Equal(new JsonData(5), new JsonData(5L));
        Assert.NotEqual(new JsonData(5), new JsonData(5.0));
        Assert.NotEqual(new JsonData("5"), new JsonData(5));
        Assert.NotEqual(JsonData.Parse("[1,2]"), JsonData.Parse("[2,1]"));
        Assert.NotEqual(JsonData.Parse("{\"a\":1}"), JsonData.Parse("{\"a\":1,\"b\":1}"));
    }

    [Fact]
    public void SharedValue_SeesChangesThroughEveryReference()
    {
        var root = JsonData.Parse("{\"inner\":{}}");
        // The indexer hands out the node in the tree, not a copy, so a change made through it
        // shows in the root's text.
        var inner = root["inner"];
        inner["x"] = 1;
        Assert.Equal("{\"inner\":{\"x\":1}}", root.ToJson());
    }
}
