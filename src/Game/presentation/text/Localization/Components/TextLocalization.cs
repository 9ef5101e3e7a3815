/*
 * Turns a key and a group id into a label's text. Setting the key or the group, or calling
 * SetParameters, ends in UpdateText, which fetches the text from LocalizationManager, fills in
 * parameters, applies the case rule and writes to the abstract text property that a subclass
 * supplies. Start subscribes to language changes, so a subclass that overrides it must call the
 * base, and OnDestroy ends the subscription.
 */
using System.Globalization;
using System.Text;
using Engine;

namespace Tavric.LocalizationSystem.LocalizationComponents;

/// <summary>
/// A label that takes its text from the text tables by key and group, fills in parameters, applies a
/// letter-case rule and refreshes at every language change. Without a text the label keeps its own.
/// </summary>
public abstract class TextLocalization : Component
{
    [SerializeField] protected bool m_useTextLocalization = true;
    [SerializeField] protected string m_key = string.Empty;
    [SerializeField, LocalizationTextGroupField] protected int m_groupId;
    [SerializeField] protected bool m_updateTextOnStart = true;
    [SerializeField] protected bool m_camel;
    [SerializeField] protected bool m_upperCaseFirstChar;
    [SerializeField] protected string[]? m_parameters;
    /// <summary>
    /// The delegate registered in Start, kept so that the same one can be removed later; null until
    /// Start has run.
    /// </summary>
    Action? languageChanged;

    public string key
    {
        get => m_key;
        set
        {
            m_key = value;
            UpdateText();
        }
    }

    public int groupId
    {
        get => m_groupId;
        set
        {
            m_groupId = value;
            UpdateText();
        }
    }

    public TextGroup group
    {
        get => (TextGroup)m_groupId;
        set => groupId = (int)value;
    }

    public string groupName
    {
        get => LocalizationManager.GetGroupTextNameById(m_groupId);
        set => groupId = LocalizationManager.GetGroupTextIdByName(value);
    }

    public bool useTextLocalization => m_useTextLocalization;

    public abstract string text { get; set; }

    public void SetParameters(object[]? parameters)
    {
        SetParametersNoUpdate(parameters);
        UpdateText();
    }

    /// <summary>Stores the parameters as texts; a null or empty array clears them.</summary>
    public void SetParametersNoUpdate(object[]? parameters) =>
        m_parameters = parameters == null || parameters.Length == 0
            ? null
            : Array.ConvertAll(parameters, p => Convert.ToString(p, CultureInfo.InvariantCulture) ?? string.Empty);

    public void SetKey(string key, object[]? parameters)
    {
        // Written to the field, not the key property, so that the label refreshes once, with key
        // and parameters both new.
        m_key = key;
        SetParameters(parameters);
    }

    public void SetKey(string key, int groupId)
    {
        // The groupId property below does the single refresh. Parameters stay as they were and are
        // used with the new key.
        m_key = key;
        this.groupId = groupId;
    }

    public void SetKey(string key, TextGroup group) => SetKey(key, (int)group);

    public void SetKey(string key, int groupId, object[]? parameters)
    {
        m_key = key;
        m_groupId = groupId;
        SetParameters(parameters);
    }

    public void SetKey(string key, TextGroup group, object[]? parameters) => SetKey(key, (int)group, parameters);

    protected override void Start()
    {
        // The dispatcher's static list would hold this label beyond its scene, hence the removal
        // in OnDestroy. Subscribing does not depend on m_updateTextOnStart: with it off, a later
        // language change still refreshes the label.
        languageChanged = LocalizationManager.ListenOnLanguageChangedPersistent(OnLanguageChanged);
        if (m_updateTextOnStart)
            UpdateText();
    }

    protected override void OnDestroy()
    {
        if (languageChanged != null)
            LocalizationManager.UnListenOnLanguageChangedPersistent(languageChanged);
    }

    public virtual void OnLanguageChanged() => UpdateText();

    public virtual void UpdateText()
    {
        if (!m_useTextLocalization)
            return;
        // The engine's truth test is false for a destroyed component, which a persistent
        // subscription can still call; the label then unsubscribes itself.
        if (!this)
        {
            Debug.Log("<color=red>Element Language này đã bị destroy ---> Remove Action</color>");
            if (languageChanged != null)
                LocalizationManager.UnListenOnLanguageChangedPersistent(languageChanged);
            return;
        }

        if (string.IsNullOrEmpty(m_key))
        {
            Debug.Log("Haven't entered the key for this text component: " + gameObject.name, this);
            return;
        }

        var value = LocalizationManager.GetText(m_key, m_groupId);
        if (value == null)
            return;
        // Without parameters Format is not run, so braces show as written: "{0}" stays "{0}".
        if (m_parameters is { Length: > 0 })
            value = Format(value, m_parameters);
        // m_camel takes precedence when both case rules are on.
        text = m_camel ? Camel(value) : m_upperCaseFirstChar ? UpperFirst(value) : value;
    }

    internal static string Format(string format, string[] parameters)
    {
        try
        {
            // "{0}/{1}" with "3" and "10" gives "3/10"; with only "3" it throws, and the raw
            // "{0}/{1}" is returned. Parameters are already texts, so a number format such as
            // "{0:N2}" has no effect on them.
            return string.Format(CultureInfo.InvariantCulture, format, parameters);
        }
        catch (FormatException e)
        {
            Debug.LogException(e);
            return format;
        }
    }

    // Capitalises the first character and each non-blank character right after a blank.
    internal static string Camel(string value)
    {
        if (value.Length == 0)
            return value;
        var builder = new StringBuilder(value);
        builder[0] = char.ToUpper(builder[0], CultureInfo.CurrentCulture);
        for (var i = 1; i < builder.Length; i++)
        {
            // Other letters keep their case: "new hIGH score" becomes "New HIGH Score".
            if (char.IsWhiteSpace(value[i - 1]) && !char.IsWhiteSpace(value[i]))
                builder[i] = char.ToUpper(value[i], CultureInfo.CurrentCulture);
        }

        return builder.ToString();
    }

    internal static string UpperFirst(string value) =>
        value.Length == 0 ? value : char.ToUpper(value[0], CultureInfo.CurrentCulture) + value[1..];
}
