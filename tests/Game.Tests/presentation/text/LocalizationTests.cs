/*
 * Exercises LocalizationManager, which holds the current language and its text tables, and
 * LocalizationTextProviderSO, which builds one such table. Most tests start a TextHost, whose
 * start-up picks the default language; passing setLanguage: false leaves the manager without one.
 * SetLanguage is the centre of the flow: it normalises the id, loads the tables and then calls the
 * listeners. Listeners come in two kinds, persistent ones and ones that end with their scene.
 */
using Engine;
using Tavric.LocalizationSystem;
using Tavric.LocalizationSystem.Providers.SO;

namespace Game.Tests.Text;

public class LocalizationTests
{
    /// <summary>
    /// A null group calls the overload without a group, which looks in group 0; Description is
    /// group 2.
    /// </summary>
    [Theory]
    [InlineData(null, "0")]
    [InlineData(TextGroup.Description, "2")]
    public void Without_a_language_every_lookup_logs_the_missing_group(TextGroup? group, string loggedId)
    {
        using var host = TextHost.Start(setLanguage: false);
        using var log = Debug.Capture();

        var text = group == null ? LocalizationManager.GetText("ban khong du coin") : LocalizationManager.GetText("ban khong du coin", group.Value);

        Assert.Null(text);
        Assert.Contains("Cannot found group with id: " + loggedId, log.Messages(LogType.Error));
        Assert.Null(LocalizationManager.CurrentLanguageId);
        // With no language loaded, the group lookups fall back as well: -1 for an id and an empty
        // string for a name.
        Assert.Equal(-1, LocalizationManager.GetGroupTextIdByName("UI"));
        Assert.Equal(string.Empty, LocalizationManager.GetGroupTextNameById(0));
    }

    [Fact]
    public void The_game_starts_in_the_default_language()
    {
        using var host = TextHost.Start();

        Assert.Equal("en", LocalizationManager.CurrentLanguageId);
        Assert.Equal("Not enough coins", LocalizationManager.GetText("ban khong du coin"));
        // "vi" is listed first although the game starts in "en", so the default language is not
        // simply the first in the list.
        Assert.Equal(["vi", "en"], LocalizationManager.GetListLanguageId());
        Assert.Equal(2, LocalizationManager.GetGroupTextIdByName("  description "));
        Assert.Equal("Name", LocalizationManager.GetGroupTextNameById(1));
    }

    [Fact]
    public void A_missing_key_logs_in_red_and_gives_null()
    {
        using var host = TextHost.Start();
        using var log = Debug.Capture();

        Assert.Null(LocalizationManager.GetText("no such key", TextGroup.UI));

        // A missing key is logged as Info with red markup, not as an error, so the error count
        // below stays 0. A missing group does log an error.
        Assert.Contains("<color=red>Cannot found text with key: no such key</color>", log.Messages(LogType.Info));
        Assert.Equal(0, log.Count(LogType.Error));
    }

    [Fact]
    public void Switching_language_reloads_the_tables_and_tells_listeners()
    {
        using var host = TextHost.Start();
        var heard = new List<string>();
        LocalizationManager.ListenOnLanguageChangedPersistent(id => heard.Add("persistent " + id));
        LocalizationManager.ListenOnLanguageChanged(id => heard.Add("scene " + id));

        // The id is trimmed and lower-cased before use, so listeners receive "vi" and not the text
        // passed in.
        LocalizationManager.SetLanguage("  VI ");

        Assert.Equal("vi", LocalizationManager.CurrentLanguageId);
        Assert.Equal("Bạn không đủ xu", LocalizationManager.GetText("ban khong du coin"));
        Assert.Equal(["persistent vi", "scene vi"], heard);
    }

    /// <summary>
    /// The id is normalised before it is looked up, so " FR " is reported as "fr". Blank and null
    /// ids get a different error, and in all four cases the current language and its texts stay.
    /// </summary>
    [Theory]
    [InlineData("fr", "No has this language in setting: fr")]
    [InlineData(" FR ", "No has this language in setting: fr")]
    [InlineData("   ", "Cannot change language because languageId empty: ")]
    [InlineData(null, "Cannot change language because languageId empty: ")]
    public void An_unknown_or_empty_language_changes_nothing(string? id, string error)
    {
        using var host = TextHost.Start();
        using var log = Debug.Capture();

        LocalizationManager.SetLanguage(id);

        Assert.True(log.Contains(LogType.Error, error));
        Assert.Equal("en", LocalizationManager.CurrentLanguageId);
        Assert.Equal("Not enough coins", LocalizationManager.GetText("ban khong du coin"));
    }

    [Fact]
    public void Provider_gives_empty_text_for_a_missing_cell_and_an_empty_table_for_a_missing_group()
    {
        var provider = new LocalizationTextProviderSO
        {
            listGroup =
            [
                new LocalizationTextGroup
                {
                    // Each row has a cell for only one language, so loading English finds "bye"
                    // but has no cell for "hello".
                    groupId = 0,
                    listRow =
                    [
                        new LocalizationTextRow { key = "hello", listColumn = [new LocalizationTextCell { languageId = "vi", text = "xin chào" }] },
                        new LocalizationTextRow { key = "bye", listColumn = [new LocalizationTextCell { languageId = "en", text = "bye" }] },
                    ],
                },
            ],
        };
        var english = new LocalizationLanguage("en", "English");

        var ui = provider.LoadData(english, new LocalizationGroup(0, "UI"));

        // The key stays in the table with an empty text, so a missing cell reads differently from
        // a missing key.
        Assert.Equal(string.Empty, ui["hello"]);
        Assert.Equal("bye", ui["bye"]);
        Assert.Empty(provider.LoadData(english, new LocalizationGroup(7, "Other")));
        // The provider compares language ids exactly, so "EN" does not match the "en" cell.
        // Lower-casing is done before this point, in SetLanguage.
        Assert.Equal(string.Empty, provider.LoadData(new LocalizationLanguage("EN", "English"), new LocalizationGroup(0, "UI"))["bye"]);
    }

    [Fact]
    public void Listeners_run_once_per_registration_and_a_throwing_one_does_not_stop_the_rest()
    {
        using var host = TextHost.Start();
        using var log = Debug.Capture();
        var calls = 0;
        // Kept in a variable because the same delegate is needed again to unregister it.
        Action count = () => calls++;
        LocalizationManager.ListenOnLanguageChangedPersistent(() => throw new InvalidOperationException("listener broke"));
        LocalizationManager.ListenOnLanguageChangedPersistent(count);
        LocalizationManager.ListenOnLanguageChangedPersistent(count);

        LocalizationManager.SetLanguage("vi");
        Assert.True(LocalizationManager.UnListenOnLanguageChangedPersistent(count));
        LocalizationManager.SetLanguage("en");

        // The switch to "vi" calls the counter twice, as it is registered twice. Unregistering
        // removes one registration, so "en" adds one more: 2 + 1 = 3.
        Assert.Equal(3, calls);
        Assert.True(log.Contains(LogType.Exception, "listener broke"));
    }

    [Fact]
    public void Scene_bound_listeners_end_with_their_scene_persistent_ones_do_not()
    {
        using var host = TextHost.Start();
        var heard = new List<string>();
        Action scene = () => heard.Add("scene");
        LocalizationManager.ListenOnLanguageChanged(scene);
        LocalizationManager.ListenOnLanguageChangedPersistent(() => heard.Add("persistent"));

        SceneManager.LoadScene(TextHost.OtherSceneName);
        // The language is changed only after two frames, when the new scene has replaced the old
        // one.
        host.Host.Step(2);
        LocalizationManager.SetLanguage("vi");

        Assert.Equal(["persistent"], heard);
        // False means there was nothing left to remove: the registration went with its scene.
        Assert.False(LocalizationManager.UnListenOnLanguageChanged(scene));
        Assert.Null(GameObject.Find("LocalizationEventDispatcher"));
    }
}
