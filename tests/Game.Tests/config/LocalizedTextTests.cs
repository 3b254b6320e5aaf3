using Slowfire.Config;
using Slowfire.Engine;
using Slowfire.Game.Tests;

namespace Slowfire.Tests.Config;

[Collection("Config")]
public class LocalizedTextTests : GameTest
{
    readonly TableFixture mTables;

    // After the base has reset the engine: the fixture points the engine at its tables.
    public LocalizedTextTests() =>
        mTables = new TableFixture().With("StringTemplate", TableFixture.Table(["@2009", "LEVEL CLEAR!"], ["@2010", "Every enemy is down"]));

    public override void Dispose()
    {
        mTables.Dispose();
        base.Dispose();
    }

    static Text Label(Transform parent, string name, string designText)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        var t = go.AddComponent<Text>();
        t.text = designText;
        return t;
    }

    [Fact]
    public void Apply_FillsActiveAtNames_AndLeavesTheRest()
    {
        var popup = new GameObject("FinishLayer");
        var title = Label(popup.transform, "@2009", "design");
        var hiddenPanel = new GameObject("Hidden");
        hiddenPanel.transform.SetParent(popup.transform, false);
        var hidden = Label(hiddenPanel.transform, "@2010", "design");
        hiddenPanel.SetActive(false);
        var inner = Label(popup.transform, "Intro@2010", "design");
        var self = popup.AddComponent<Text>();
        popup.name = "@2010";

        LocalizedText.Apply(popup);

        Assert.Equal("LEVEL CLEAR!", title.text);
        Assert.Equal("Every enemy is down", self.text);
        Assert.Equal("design", hidden.text);
        Assert.Equal("design", inner.text);
    }

    [Fact]
    public void Apply_ReportsNameWithoutRow_AndGoesOn()
    {
        var popup = new GameObject("DieLayer");
        var missing = Label(popup.transform, "@2999", "design");
        var after = Label(popup.transform, "@2009", "design");

        LocalizedText.Apply(popup);

        Assert.Equal("design", missing.text);
        Assert.Equal("LEVEL CLEAR!", after.text);
        Assert.Contains(mTables.Errors, e => e.Contains("\"@2999\""));
    }
}
