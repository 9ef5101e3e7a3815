/*
 * Covers labels that show localised text and the text helpers behind them. A label is given a key,
 * looks its text up when the host steps its first frame, and then changes whenever SetLanguage is
 * called, until it is destroyed. These tests need a running TextHost, while the formatting and
 * capitalising helpers in the second class are plain static calls.
 */
using Engine;
using Tavric.LocalizationSystem;
using Tavric.LocalizationSystem.LocalizationComponents;

namespace Game.Tests.Text;

public class TextLocalizationTests
{
    static RichTextUILocalization Label(string authored)
    {
        // The Text is added before the localisation component, which works on the Text of its own
        // object.
        var go = new GameObject("Label");
        go.AddComponent<RectTransform>();
        go.AddComponent<Engine.Text>().text = authored;
        return go.AddComponent<RichTextUILocalization>();
    }

    [Fact]
    public void A_label_takes_its_text_at_start_and_follows_language_changes()
    {
        using var host = TextHost.Start();
        var label = Label("typed by the author");
        label.SetKey("ban khong du coin", TextGroup.UI);
        // The label takes its text in this frame, so the key must be set before it. The later
        // language change needs no step: the new text is there as soon as SetLanguage returns.
        host.Host.Step();

        Assert.Equal("Not enough coins", label.text);
        LocalizationManager.SetLanguage("vi");
        Assert.Equal("Bạn không đủ xu", label.text);
    }

    [Fact]
    public void Without_a_language_a_label_keeps_its_text_and_font_and_logs()
    {
        using var host = TextHost.Start(setLanguage: false);
        using var log = Debug.Capture();
        var label = Label("typed by the author");
        label.SetKey("ban khong du coin", TextGroup.UI);
        // Remembered before the first frame, so that the check below can tell whether the failed
        // font lookup replaced it.
        var font = label.textComponent.font;
        host.Host.Step();

        Assert.Equal("typed by the author", label.text);
        Assert.Same(font, label.textComponent.font);
        Assert.True(log.Contains(LogType.Error, "Cannot found group with id: 0"));
        Assert.True(log.Contains(LogType.Error, "Font asset of id 0 is empty"));
    }

    [Fact]
    public void A_destroyed_label_stops_listening()
    {
        using var host = TextHost.Start();
        var label = Label("x");
        label.SetKey("ban khong du coin", TextGroup.UI);
        host.Host.Step();
        // Keeps the Text itself, since the label is about to be destroyed and its last text is
        // still to be read.
        var text = label.textComponent;
        EngineObject.Destroy(label.gameObject);
        host.Host.Step();
        // Opened only after the destroying frame, so it counts just what the language change logs.
        // A label that still listened would alter the text or log an error here.
        using var log = Debug.Capture();

        LocalizationManager.SetLanguage("vi");

        Assert.Equal("Not enough coins", text.text);
        Assert.Equal(0, log.Count(LogType.Error) + log.Count(LogType.Exception));
    }

    [Fact]
    public void Fonts_are_found_by_trimmed_lower_cased_names()
    {
        using var host = TextHost.Start();

        Assert.Equal(0, LocalizationManager.GetFontIdByName("  DEFAULT "));
        Assert.Equal(0, LocalizationManager.GetMaterialIdByName(0, " default"));
        Assert.Equal(-1, LocalizationManager.GetFontIdByName("Comic"));
        // A font id that does not exist gives -1 even though the material name is one that font 0
        // has.
        Assert.Equal(-1, LocalizationManager.GetMaterialIdByName(3, "Default"));
        Assert.NotNull(LocalizationManager.GetRichTextFontAsset(0));
    }
}

public class TextCaseTests
{
    /// <summary>
    /// Format runs first, so {0} is already 5 when words are capitalised. Blanks are kept as they
    /// are, both the leading one and the double one.
    /// </summary>
    [Theory]
    [InlineData("level {0} reached", "Level 5 Reached")]
    [InlineData("two  blanks", "Two  Blanks")]
    [InlineData(" leading", " Leading")]
    [InlineData("", "")]
    public void Camel_capitalises_each_word_after_formatting(string text, string expected) =>
        Assert.Equal(expected, TextLocalization.Camel(TextLocalization.Format(text, ["5"])));

    [Theory]
    [InlineData("étoile filante", "Étoile filante")]
    [InlineData("x", "X")]
    [InlineData("", "")]
    public void Upper_first_touches_only_the_first_letter(string text, string expected) =>
        Assert.Equal(expected, TextLocalization.UpperFirst(text));

    [Fact]
    public void A_broken_format_is_logged_and_the_text_kept()
    {
        using var log = Debug.Capture();

        // One argument fills only {0}, so {1} is out of range and formatting throws. Format logs
        // that exception and returns the text unchanged.
        Assert.Equal("{1} apples", TextLocalization.Format("{1} apples", ["5"]));
        Assert.Equal(1, log.Count(LogType.Exception));
    }
}
