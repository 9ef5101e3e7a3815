/*
 * Holds an edited string and mirrors it into a text component and a placeholder. A click asks the
 * event system for focus, and SetFocused records the change and reports the end of an edit. Typed
 * input and assigned text both go through SetText, which applies the limit, stores, redraws and
 * then notifies. ShowText derives the display from the stored text, focus and caret phase, so it
 * has to run after any of these change.
 */
namespace Engine;

/// <summary>What an input field accepts.</summary>
public enum InputContentType
{
    Standard,
    IntegerNumber,
    DecimalNumber,
    Alphanumeric,

    /// <summary>Any text, shown as dots.</summary>
    Password,
}

/// <summary>
/// A single-line text entry: a touch focuses it, typed characters go in (filtered by
/// <see cref="contentType"/>, up to <see cref="characterLimit"/>), Backspace deletes, Return or a touch
/// elsewhere ends the edit. The placeholder shows while the text is empty.
/// </summary>
public sealed class InputField : Selectable
{
    const float CaretBlink = 0.5f;

    [SerializeField] string m_Text = string.Empty;
    [SerializeField] Text? m_TextComponent;
    [SerializeField] Graphic? m_Placeholder;
    [SerializeField] int m_CharacterLimit;
    [SerializeField] InputContentType m_ContentType;
    public readonly UIEvent<string> onValueChanged = new();
    public readonly UIEvent<string> onEndEdit = new();
    bool caretShown;

    public string text
    {
        get => m_Text;
        set => SetText(value, true);
    }

    public Text? textComponent
    {
        get => m_TextComponent;
        set
        {
            m_TextComponent = value;
            ShowText();
        }
    }

    public Graphic? placeholder
    {
        get => m_Placeholder;
        set
        {
            m_Placeholder = value;
            ShowText();
        }
    }

    /// <summary>Most characters the field takes; 0 for no limit.</summary>
    public int characterLimit
    {
        get => m_CharacterLimit;
        // Lowering the limit leaves the current text alone; SetText cuts it the next time it runs.
        set => m_CharacterLimit = Math.Max(0, value);
    }

    public InputContentType contentType
    {
        get => m_ContentType;
        set => m_ContentType = value;
    }

    public bool isFocused { get; private set; }

    public void SetTextWithoutNotify(string value) => SetText(value, false);

    /// <summary>Focuses the field so typing goes into it.</summary>
    public void ActivateInputField()
    {
        if (!IsInteractable())
            return;
        EventSystem.Require().Focus(this);
    }

    /// <summary>Ends the edit (the end-edit listeners run).</summary>
    public void DeactivateInputField()
    {
        // Only the field that holds the focus may clear it, so disabling an unfocused field does
        // not end another field's edit.
        if (EventSystem.current?.focused == this)
            EventSystem.current.Focus(null);
    }

    protected override void OnEnable() => ShowText();

    protected override void OnDisable() => DeactivateInputField();

    internal override void PointerClick() => ActivateInputField();

    internal void SetFocused(bool focused)
    {
        // Repeated calls with the same state stop here, so the end-edit listeners run once per
        // edit.
        if (isFocused == focused)
            return;
        isFocused = focused;
        ShowText();
        if (!focused)
            onEndEdit.Invoke(m_Text);
    }

    /// <summary>Applies what was typed this frame.</summary>
    internal void Type(string typed, bool backspace)
    {
        var next = m_Text;
        // Backspace goes first and frees room: with limit 3, "abc" plus Backspace and "d" gives
        // "abd".
        if (backspace && next.Length > 0)
            next = next[..^1];
        foreach (var c in typed)
        {
            if (m_CharacterLimit > 0 && next.Length >= m_CharacterLimit)
                break;
            // The check sees the text built so far, so typing "1.2.3" into an empty decimal field
            // gives "1.23".
            if (Accepts(c, next))
                next += c;
        }

        SetText(next, true);
    }

    /// <summary>Blinks the caret while focused.</summary>
    internal void Tick()
    {
        // One cycle lasts 1 second: at 3.2 the remainder 0.2 shows the caret, at 3.7 the remainder
        // 0.7 hides it.
        var show = isFocused && Time.unscaledTime % (2f * CaretBlink) < CaretBlink;
        if (show != caretShown)
        {
            caretShown = show;
            ShowText();
        }
    }

    /// <summary>
    /// Filters typed characters only; text assigned from code skips it.
    /// </summary>
    bool Accepts(char c, string current) => m_ContentType switch
    {
        InputContentType.IntegerNumber => char.IsAsciiDigit(c) || (c == '-' && current.Length == 0),
        InputContentType.DecimalNumber => char.IsAsciiDigit(c) || (c == '-' && current.Length == 0) || (c == '.' && !current.Contains('.')),
        InputContentType.Alphanumeric => char.IsAsciiLetterOrDigit(c),
        _ => !char.IsControl(c),
    };

    void SetText(string? value, bool notify)
    {
        value ??= string.Empty;
        if (m_CharacterLimit > 0 && value.Length > m_CharacterLimit)
            value = value[..m_CharacterLimit];
        // Compared after the cut, so with limit 3 assigning "abcd" over "abc" notifies nobody.
        if (value == m_Text)
            return;
        m_Text = value;
        ShowText();
        if (notify)
            onValueChanged.Invoke(value);
    }

    void ShowText()
    {
        if (m_TextComponent != null && m_TextComponent)
        {
            var shown = m_ContentType == InputContentType.Password ? new string('•', m_Text.Length) : m_Text;
            m_TextComponent.supportRichText = false;
            // The caret and the dots exist only in the component; m_Text keeps the real
            // characters.
            m_TextComponent.text = caretShown && isFocused ? shown + "|" : shown;
        }

        // Focus hides the placeholder even while the text is empty.
        if (m_Placeholder != null && m_Placeholder)
            m_Placeholder.enabled = m_Text.Length == 0 && !isFocused;
    }
}
