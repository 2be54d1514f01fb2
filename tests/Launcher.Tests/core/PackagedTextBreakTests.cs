using Launcher.Config;
using System.Text;
using Engine;
using Engine.UI;

namespace Launcher.Tests.core;

/// <summary>How the packaged texts that carry sizes fall into lines on a narrow label.</summary>
public sealed class PackagedTextBreakTests
{
    [Theory]
    [InlineData(e_language.Simplified)]
    [InlineData(e_language.Tranditional)]
    [InlineData(e_language.English)]
    [InlineData(e_language.Japanese)]
    [InlineData(e_language.Korean)]
    [InlineData(e_language.French)]
    [InlineData(e_language.German)]
    public void The_out_of_space_question_never_parts_a_number_from_its_unit(e_language language)
    {
        EngineRuntime.Start(new RuntimeOptions { Platform = PlatformKind.LinuxEditor, ContentRoot = Path.Combine(AppContext.BaseDirectory, "content") });
        GameData._instance = null;
        GameData.Instance.m_language = language;
        var tables = new SceneObject("main").AddComponent<ConfigManagerLoadr>();
        tables.init();
        string text = tables.get_t_language(HotUpdate.OutOfSpaceText).Replace("{0}", "15", StringComparison.Ordinal).Replace("{1}", "3", StringComparison.Ordinal);

        // Every width from one that holds the longest number and unit to one that holds the whole text.
        for (int width = 8; width <= text.Length; width++)
        {
            List<string> lines = LineBreaker.Lines(text, _ => 1f, width);
            foreach (string line in lines.SkipLast(1))
                Assert.False(line.Length > 0 && char.IsAsciiDigit(line[^1]), language + ", " + width + " wide: " + string.Join(" | ", lines));
        }
    }
}
