/*
 * Checks real screen prefabs for two things a player notices: buttons with a graphic that takes
 * raycasts, and texts that fit their boxes. Both tests build their screens through
 * OpenEveryScreen. The text test lays out each label again with metrics read from the font file
 * and collects the problems, so one run reports them all. The language is shared static state: it
 * must be set before the screens are built and is put back in Dispose.
 */
using Slowfire.App;
using Slowfire.Config;
using Slowfire.Engine;
using Slowfire.UI;

namespace Slowfire.Game.Tests.Screens;

/// <summary>What every screen template must give a player: texts that fit in both languages, buttons that can be hit.</summary>
public class ScreenTemplateTests : UiTest
{
    private static readonly string FontFile =
        Path.Combine(Application.dataPath, "Resources", "Fonts", "NotoSansSC-Bold-Subset.ttf");

    public override void Dispose()
    {
        ConfigManager.SetLanguageOverride(null);
        ConfigManager.Reset();
        base.Dispose();
    }

    private List<GameObject> OpenEveryScreen()
    {
        GameManager.getInstance();
        var screens = new List<GameObject>
        {
            FinishLayer.Create(Pop, () => { }, () => { }).gameObject,
            RebornLayer.Create(Adapter, () => { }, () => { }).gameObject,
            DieLayer.Create(Pop, () => { }, () => { }).gameObject,
            PauseLayer.Create(Adapter, () => { }, () => { }).gameObject,
            Tip(),
        };
        Tips.Show(StringTemplate.Tem("@3001")!.text);
        screens.Add(Tips.sLastTips!.gameObject);
        return screens;
    }

    [Fact]
    public void EveryButton_HasAGraphicThePointerCanHit()
    {
        var buttons = OpenEveryScreen().SelectMany(s => s.GetComponentsInChildren<CustomButton>(true)).ToList();

        // Assert.All passes on an empty list, so this minimum keeps the test from succeeding when
        // the screens yield no buttons.
        Assert.True(buttons.Count >= 12, $"only {buttons.Count} buttons");
        Assert.All(buttons, b => Assert.True(
            b.GetComponentsInChildren<Graphic>(true).Any(g => g.raycastTarget),
            $"\"{b.name}\" under \"{b.transform.parent?.name}\" cannot be tapped"));
    }

    [Theory]
    [InlineData("english")]
    [InlineData("chinese")]
    public void EveryScreenText_FitsItsBox(string language)
    {
        ConfigManager.SetLanguageOverride(language);
        ConfigManager.Reset();
        var metrics = new FontFileMetrics(FontFile);
        var screens = OpenEveryScreen();

        var problems = new List<string>();
        int checkedTexts = 0;
        foreach (var label in screens.SelectMany(s => s.GetComponentsInChildren<Text>(true)))
        {
            string text = label.text;
            if (text.Length == 0) continue;
            checkedTexts++;
            if (text.StartsWith('@')) problems.Add($"{label.name}: key {text} was not filled");
            // Runes keep a surrogate pair together as one character; spaces and control characters
            // need no glyph.
            foreach (var r in text.EnumerateRunes())
                if (r.Value > ' ' && !metrics.Has(r.Value)) problems.Add($"{label.name}: the font has no '{r}'");
            var rect = label.rectTransform.rect;
            var layout = TextGenerator.Layout(text, label.Settings, rect, metrics);
            // Wrapping swallows spaces and line feeds, so both sides are compared without them;
            // what still differs was cut off.
            string drawn = string.Concat(layout.Lines.Select(l => l.Text)).Replace(" ", "");
            if (drawn != text.Replace(" ", "").Replace("\n", "")) problems.Add($"{label.name}: \"{text}\" is cut to \"{drawn}\"");
            if (layout.Height > rect.height + 0.01f || layout.Lines.Any(l => l.Width > rect.width + 0.01f))
                problems.Add($"{label.name}: \"{text}\" needs more than {rect.width}x{rect.height} at size {layout.FontSize}");
            // A piece of a line that is no whole word of the text was split: "again" drawn as "ag"
            // and "ain" fails twice. Wide characters may break anywhere, so pieces holding one are
            // exempt.
            foreach (var line in layout.Lines)
                if (line.Text.Split(' ').Any(w => w.Length > 0 && !text.Split(' ', '\n').Contains(w) && !IsWideText(w)))
                    problems.Add($"{label.name}: a word of \"{text}\" is broken across lines");
        }

        Assert.True(checkedTexts >= 20, $"only {checkedTexts} texts checked");
        Assert.Empty(problems);
    }

    private static bool IsWideText(string s) => s.EnumerateRunes().Any(r => TextGenerator.IsWide(r.Value));

    private GameObject Tip()
    {
        // The prefab's label is filled by hand here, because instantiating it alone runs no game
        // code that would choose a text.
        var tip = Slowfire.Util.KdUtils.Instantiate("UI/Prefabs/GameScene/DropedGunTip", Adapter)!;
        tip.GetComponentInChildren<Text>()!.text = StringTemplate.Tem("@2004")!.text;
        return tip;
    }
}
