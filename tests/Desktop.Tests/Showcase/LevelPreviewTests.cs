/*
 * Replaces the MaxLevel setting in the shipped global table, registers the level previews and
 * counts the scenes. Values beyond the shipped level rows must stop at 60 scenes, and a negative
 * one must give none.
 */
using Slowfire.Config;
using Slowfire.Desktop.Showcase;
using Slowfire.Engine;

namespace Slowfire.Desktop.Tests.Showcase;

public sealed class LevelPreviewTests : EngineTestBase
{
    [Theory]
    [InlineData("30", 60)]
    [InlineData("12", 24)]
    [InlineData("2000000000", 60)]
    [InlineData("1e30", 60)]
    [InlineData("-5", 0)]
    public void Register_MakesTwoScenesPerLevelRowShipped_WhateverMaxLevelSays(string maxLevel, int scenes)
    {
        Assert.NotNull(LevelInfoTemplate.Tem("Lv0030")); // the shipped tables are loaded before one is replaced
        string shipped = File.ReadAllText(Path.Combine(Application.dataPath, "Resources", "GlobalTemplate.txt"));
        try
        {
            GlobalTemplate.SetSerializeCsv(shipped.Replace("MaxLevel%^%30", "MaxLevel%^%" + maxLevel));
            var table = new Dictionary<string, Action>();
            LevelPreview.Register(table);
            Assert.Equal(scenes, table.Count);
            // With two scenes per level, half the count is the highest level: 24 scenes end at
            // "12".
            if (scenes > 0) Assert.Contains(LevelPreview.StartPrefix + (scenes / 2).ToString("D2"), table.Keys);
        }
        finally
        {
            // The table is static, so the shipped text goes back even after a failed assertion.
            GlobalTemplate.SetSerializeCsv(shipped);
        }
    }
}
