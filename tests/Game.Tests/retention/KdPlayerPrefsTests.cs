/*
 * Exercises a static key-value store held in one JSON object. Typed setters write into it, typed
 * getters return a value only when it is of their own kind and otherwise the caller's default, and
 * ToJson and Serialize carry the whole store to text and back. The tests write through the setters
 * and read back through the getters, the text or sJsonRoot itself. Exact texts such as "{}" match
 * only if the store is empty when a test starts.
 */
using Slowfire.Engine;
using Slowfire.Retention;

namespace Slowfire.Game.Tests.Retention;

public class KdPlayerPrefsTests : GameTest
{
    [Fact]
    public void Getters_ReadOnlyTheirOwnKind()
    {
        KdPlayerPrefs.SetFloat("a", 1.5f);
        KdPlayerPrefs.SetInt("n", 3);
        KdPlayerPrefs.SetString("s", "héllo");

        Assert.Equal(1.5f, KdPlayerPrefs.GetFloat("a"));
        // The key exists but holds a double, so the defaults 7 and "x" come back; 1.5 is neither
        // truncated nor formatted.
        Assert.Equal(7, KdPlayerPrefs.GetInt("a", 7));
        Assert.Equal("x", KdPlayerPrefs.GetString("a", "x"));

        Assert.Equal(3, KdPlayerPrefs.GetInt("n"));
        Assert.Equal(2.5f, KdPlayerPrefs.GetFloat("n", 2.5f)); // an integer is not a double
        Assert.Equal("", KdPlayerPrefs.GetString("n"));

        Assert.Equal("héllo", KdPlayerPrefs.GetString("s"));
        Assert.Equal(0, KdPlayerPrefs.GetInt("s"));
        Assert.Equal(0f, KdPlayerPrefs.GetFloat("s"));

        Assert.Equal(4, KdPlayerPrefs.GetInt("missing", 4));
        Assert.Equal("d", KdPlayerPrefs.GetString("missing", "d"));
    }

    [Fact]
    public void SetFloat_StoresWidenedDouble()
    {
        KdPlayerPrefs.SetFloat("f", 0.1f);
        Assert.True(KdPlayerPrefs.sJsonRoot["f"].IsDouble);
        // 0.1f widens to about 0.100000001, which differs from the double 0.1, so the expected
        // value must start as a float too.
        Assert.Equal((double)0.1f, (double)KdPlayerPrefs.sJsonRoot["f"]);
        Assert.Equal(0.1f, KdPlayerPrefs.GetFloat("f"));
    }

    [Fact]
    public void DeleteKey_KeepsKeyAsNull()
    {
        KdPlayerPrefs.SetInt("n", 3);
        KdPlayerPrefs.SetString("s", "v");
        KdPlayerPrefs.DeleteKey("n");
        // Deleting a key that was never set must not create a null member; the exact text below
        // would show it.
        KdPlayerPrefs.DeleteKey("absent");

        // A null is of no getter's kind, so a deleted key reads like a missing one.
        Assert.Equal(9, KdPlayerPrefs.GetInt("n", 9));
        Assert.Equal(1f, KdPlayerPrefs.GetFloat("n", 1f));
        Assert.Equal("d", KdPlayerPrefs.GetString("n", "d"));
        Assert.Equal("{\"n\":null,\"s\":\"v\"}", KdPlayerPrefs.ToJson());

        KdPlayerPrefs.SetInt("n", 5); // back in its first place
        Assert.Equal("{\"n\":5,\"s\":\"v\"}", KdPlayerPrefs.ToJson());
    }

    [Fact]
    public void ToJson_KeepsFirstSetOrder_AndReplacesInPlace()
    {
        KdPlayerPrefs.SetInt("b", 1);
        KdPlayerPrefs.SetInt("a", 2);
        // The value changes kind from integer to string, yet "b" stays ahead of "a".
        KdPlayerPrefs.SetString("b", "again");
        Assert.Equal("{\"b\":\"again\",\"a\":2}", KdPlayerPrefs.ToJson());
        KdPlayerPrefs.Clear();
        Assert.Equal("{}", KdPlayerPrefs.ToJson());
        Assert.Equal(0, KdPlayerPrefs.GetInt("a"));
    }

    [Fact]
    public void ToJson_NeverUsed_IsEmptyObject() => Assert.Equal("{}", KdPlayerPrefs.ToJson());

    [Fact]
    public void Serialize_RoundTripsEveryKind()
    {
        KdPlayerPrefs.SetInt("i", -42);
        KdPlayerPrefs.SetFloat("whole", 2f);
        KdPlayerPrefs.SetFloat("f", 3.25f);
        KdPlayerPrefs.SetString("s", "名前 \"quoted\"");
        // Leaves a null member, so that the text has to carry a deleted key as well.
        KdPlayerPrefs.DeleteKey("s");
        KdPlayerPrefs.SetString("t", "line\nbreak");
        string text = KdPlayerPrefs.ToJson();

        KdPlayerPrefs.Clear();
        KdPlayerPrefs.Serialize(text);
        Assert.Equal(-42, KdPlayerPrefs.GetInt("i"));
        Assert.Equal(2f, KdPlayerPrefs.GetFloat("whole")); // a float stays a double through text
        Assert.Equal(3.25f, KdPlayerPrefs.GetFloat("f"));
        Assert.Equal("fallback", KdPlayerPrefs.GetString("s", "fallback"));
        Assert.Equal("line\nbreak", KdPlayerPrefs.GetString("t"));
        Assert.Equal(text, KdPlayerPrefs.ToJson());
    }

    [Fact]
    public void Serialize_OutsideText_KeepsParserKinds()
    {
        // The way a number is written decides its kind: 2 is an integer that GetFloat refuses,
        // while 2.0 and 1e3 are doubles. 5000000000 exceeds the int maximum of 2147483647, so
        // GetInt gives its default instead of a wrapped value.
        KdPlayerPrefs.Serialize("{\"n\":2,\"big\":5000000000,\"d\":2.0,\"e\":1e3}");
        Assert.Equal(2, KdPlayerPrefs.GetInt("n"));
        Assert.Equal(-1f, KdPlayerPrefs.GetFloat("n", -1f));
        Assert.Equal(-1, KdPlayerPrefs.GetInt("big", -1)); // 64-bit integer
        Assert.Equal(2f, KdPlayerPrefs.GetFloat("d"));
        Assert.Equal(1000f, KdPlayerPrefs.GetFloat("e"));
    }

    [Fact]
    public void Serialize_NotJson_KeepsPreviousStore()
    {
        KdPlayerPrefs.SetInt("kept", 1);
        // The text has to be parsed before the root is replaced, or a failure would lose "kept".
        Assert.Throws<FormatException>(() => KdPlayerPrefs.Serialize("{not json"));
        Assert.Equal(1, KdPlayerPrefs.GetInt("kept"));
    }

    [Fact]
    public void Serialize_JsonValue_IsShared()
    {
        JsonData mine = JsonData.Parse("{\"x\":1}");
        // This overload adopts the passed object as the root without copying it, so writes show on
        // both sides.
        KdPlayerPrefs.Serialize(mine);
        KdPlayerPrefs.SetInt("y", 2);
        Assert.Equal(2, (int)mine["y"]);
        mine["x"] = 10;
        Assert.Equal(10, KdPlayerPrefs.GetInt("x"));
    }
}
