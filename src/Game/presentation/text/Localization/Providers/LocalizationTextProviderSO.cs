namespace Tavric.LocalizationSystem.Providers.SO;

/// <summary>The game's text tables: per group, one row per key with a cell per language.</summary>
public sealed class LocalizationTextProviderSO : LocalizationTextProvider
{
    public List<LocalizationTextGroup> listGroup = [];

    /// <summary>Every key of the group with its text in the language; a row without that language gives "".</summary>
    public override Dictionary<string, string> LoadData(LocalizationLanguage language, LocalizationGroup group)
    {
        var texts = new Dictionary<string, string>(StringComparer.Ordinal);
        var source = listGroup.Find(g => g.groupId == group.id);
        if (source == null)
            return texts;

        foreach (var row in source.listRow)
        {
            var cell = row.listColumn.Find(c => c.languageId == language.id);
            texts.TryAdd(row.key, cell?.text ?? string.Empty);
        }

        return texts;
    }
}

[Serializable]
public sealed class LocalizationTextGroup
{
    public int groupId;
    public List<LocalizationTextRow> listRow = [];
}

[Serializable]
public sealed class LocalizationTextRow
{
    public string key = string.Empty;
    public List<LocalizationTextCell> listColumn = [];
}

[Serializable]
public sealed class LocalizationTextCell
{
    public string languageId = string.Empty;
    public string text = string.Empty;
}
