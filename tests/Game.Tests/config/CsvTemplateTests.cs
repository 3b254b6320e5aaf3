using Slowfire.Config;
using Slowfire.Game.Tests;

namespace Slowfire.Tests.Config;

[Collection("Config")]
public class CsvTemplateTests : GameTest
{
    [Theory]
    [InlineData("Lv{0:D4}", 1, "Lv0001")]
    [InlineData("Lv{0:D4}", 12345, "Lv12345")]
    [InlineData("Gun{0:D3}", 7, "Gun007")]
    public void Tem_FindsRow_ByFormattedKey(string format, int number, string expectedKey)
    {
        using var f = new TableFixture().With("GlobalTemplate", TableFixture.Table(["Lv0001", "1"], ["Lv12345", "2"], ["Gun007", "3"]));
        Assert.Equal(expectedKey, GlobalTemplate.Tem(string.Format(format, number))?.key);
    }

    [Fact]
    public void Tem_JoinsKeyElementsWithColon_AndSingleKeyIsDifferent()
    {
        using var f = new TableFixture().With("GunTemplate", TableFixture.Table(
            ["Gun001", "1", "Pistol", "fire_a", "2001"],
            ["Gun:001", "2", "Shotgun", "fire_b", "2002"],
            ["a:7", "1", "Rifle", "fire_c", "2003"]));
        Assert.Equal("Pistol", GunTemplate.Tem("Gun001")!.src);
        Assert.Equal("Shotgun", GunTemplate.Tem("Gun", "001")!.src);
        Assert.Equal("Rifle", GunTemplate.Tem("a", 7)!.src);
        Assert.Null(GunTemplate.Tem("Gun", 1));
        Assert.Throws<ArgumentException>(() => GunTemplate.Tem());
    }

    [Fact]
    public void Lis_SelectsByWholeKeyPrefix_InTableOrder()
    {
        using var f = new TableFixture().With("GlobalTemplate", TableFixture.Table(
            ["a:x", "1"], ["ab", "2"], ["a", "3"], ["b:a", "4"], ["a:x:y", "5"]));
        Assert.Equal(["a:x", "a", "a:x:y"], GlobalTemplate.Lis("a").Select(r => r.key));
        Assert.Equal(["a:x", "a:x:y"], GlobalTemplate.Lis("a", "x").Select(r => r.key));
        Assert.Equal(5, GlobalTemplate.Lis().Count);
        Assert.Equal(5, GlobalTemplate.Dic().Count);
    }

    [Theory]
    [InlineData("30", 30f)]
    [InlineData("30.9", 30.9f)]
    [InlineData("-2.5", -2.5f)]
    [InlineData("thirty", 0f)]
    [InlineData("3,5", 0f)]
    [InlineData("NaN", 0f)]
    [InlineData("", 0f)]
    public void GlobalTemplate_ValueNeverFails_BadTextReadsZero(string field, float expected)
    {
        using var f = new TableFixture().With("GlobalTemplate", TableFixture.Table(["MaxLevel", field]));
        Assert.Equal(expected, GlobalTemplate.Tem("MaxLevel")!.value);
    }

    [Theory]
    [InlineData("TRUE", true)]
    [InlineData("true", true)]
    [InlineData("False", false)]
    [InlineData("1", false)]
    [InlineData("yes", false)]
    public void SoundTemplate_IsLoop_ReadsOnlyTheWordTrue(string field, bool expected)
    {
        using var f = new TableFixture().With("SoundTemplate", TableFixture.Table(["4004", "Sounds/slow", "0.5", "0.8", field]));
        var row = SoundTemplate.Tem("4004")!;
        Assert.Equal(expected, row.IsLoop);
        Assert.Equal(("Sounds/slow", 0.5f, 0.8f), (row.ClipPath, row.Delay, row.volume));
    }

    [Theory]
    [InlineData("x", 0)]
    [InlineData("2.5", 0)]
    [InlineData(" 3 ", 3)]
    [InlineData("-1", -1)]
    public void GunTemplate_Type_BadTextReadsZero(string field, int expected)
    {
        using var f = new TableFixture().With("GunTemplate", TableFixture.Table(["Gun001", field, "Pistol", "fire", "2001"]));
        Assert.Equal(expected, GunTemplate.Tem("Gun001")!.type);
    }

    [Fact]
    public void Fields_KeepEmptyPieces_AndIgnoreExtraColumns()
    {
        using var f = new TableFixture().With("GunTemplate", "Gun001%^%1%^%%^%fire%^%2001%^%extra%^%more");
        var row = GunTemplate.Tem("Gun001")!;
        Assert.Equal("", row.src);
        Assert.Equal("fire", row.fireName);
        Assert.Equal("2001", row.soundName);
    }

    [Fact]
    public void Fields_KeepLineBreaksSpacesAndQuotes_AsText()
    {
        using var f = new TableFixture().With("StringTemplate", "@1%^% say \"hi\"\nthere %-%@2%^%x");
        Assert.Equal(" say \"hi\"\nthere ", StringTemplate.Tem("@1")!.text);
    }

    [Fact]
    public void MessageTemplate_SkipsEmptyPieces_AndResolvesTextsInOrder()
    {
        using var f = new TableFixture()
            .With("StringTemplate", TableFixture.Table(["@4001", "first"], ["@4002", "second"]))
            .With("MessageTemplate", TableFixture.Table(["notify:nextday", ",@4001,,@4002,"], ["notify:none", ""], ["notify:lost", "@9999,@4002"]));
        var row = MessageTemplate.Tem("notify:nextday")!;
        Assert.Equal(["first", "second"], row.textList.Select(t => t!.text));
        Assert.Equal("first", row.text!.text);
        Assert.Null(MessageTemplate.Tem("notify:none")!.text);
        var lost = MessageTemplate.Tem("notify:lost")!;
        Assert.Equal(2, lost.textList.Count);
        Assert.Null(lost.text);
    }

    [Fact]
    public void SetSerializeCsv_ReplacesRows_OldRowsKeepTheirValues()
    {
        using var f = new TableFixture().With("GlobalTemplate", TableFixture.Table(["Old", "1"]));
        var old = GlobalTemplate.Tem("Old")!;
        GlobalTemplate.SetSerializeCsv(TableFixture.Table(["New", "2"]));
        Assert.Null(GlobalTemplate.Tem("Old"));
        Assert.Equal(2f, GlobalTemplate.Tem("New")!.value);
        Assert.Equal(1f, old.value);
    }

    public static TheoryData<string, string, string> MalformedTables => new()
    {
        { "A%^%1%-%B%-%C%^%3", "GlobalTemplate: row 2 (key \"B\") has 0 of 1 columns", "A" },
        { "A%^%1%-%B%^%2%-%A%^%3", "GlobalTemplate: row 3 (key \"A\") repeats a key of an earlier row", "B" },
        { "A%^%1%-%B%^%2%-%", "GlobalTemplate: row 3 (key \"\") has 0 of 1 columns", "B" },
    };

    [Theory]
    [MemberData(nameof(MalformedTables))]
    public void Serialize_StopsAtMalformedRow_ReportsTableRowAndKey(string text, string expectedError, string lastGoodKey)
    {
        using var f = new TableFixture().With("GlobalTemplate", text);
        Assert.NotNull(GlobalTemplate.Tem(lastGoodKey));
        Assert.Null(GlobalTemplate.Tem("C"));
        Assert.Equal(1f, GlobalTemplate.Tem("A")!.value);
        var error = Assert.Single(f.Errors);
        Assert.StartsWith(expectedError, error);
        Assert.Equal(error, GlobalTemplate.ParseError);

        GlobalTemplate.Dic();
        Assert.Single(f.Errors); // not parsed again until the text is set anew
        GlobalTemplate.SetSerializeCsv("A%^%1");
        GlobalTemplate.Dic();
        Assert.Null(GlobalTemplate.ParseError);
    }
}
