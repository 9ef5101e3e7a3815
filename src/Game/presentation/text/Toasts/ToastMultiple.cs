/*
 * Shows text toasts through one persistent object, which is cloned from a template the first time
 * a message or its defaults are needed. The static Show methods reach that object through Instance
 * and end in Show_Core, which writes the message into the object's own message model, clones the
 * model and moves the older clones up. Each clone closes itself after its delay and reports to
 * OnMessageClosed, which destroys it and hides the canvas once none is left. Awake and OnDestroy
 * keep the static reference in step with the living object.
 */
using System.Globalization;
using Engine;
using Tavric.LocalizationSystem;
using Tavric.ViewAnimSystem;

namespace Tavric.ToastSystem;

/// <summary>
/// Short messages stacked over the game: the newest stands at the template's place and older ones move
/// up above it; each closes after its duration. One toast object lives for the whole run.
/// </summary>
public sealed class ToastMultiple : Component
{
    /// <summary>
    /// ToastTemplates builds its registration path from this folder, so the fallback search in
    /// FindTemplate and the stock template move together when it changes.
    /// </summary>
    public const string DefaultFolder = "Tavric/Toast Default";
    const float Spacing = 20f;
    const float MoveDuration = 0.3f;

    [SerializeField] Canvas? m_canvas;
    [SerializeField] Transform? m_container;
    [SerializeField] ViewAnim? m_messageModel;
    [SerializeField] float m_defaultDuration;
    [SerializeField] Color m_defaultTextColor;
    [SerializeField] Color m_defaultBGColor;
    [SerializeField] Text? m_textMessage;
    [SerializeField] Image? m_background;
    readonly List<RectTransform> m_listViewMessageShowing = [];

    static ToastMultiple? m_instance;

    /// <summary>A toast's text, how long it stays before it closes, and its colours.</summary>
    public sealed class Message
    {
        public string message = string.Empty;
        public float duration;
        public Color textColor;
        public Color backgroundColor;
    }

    /// <summary>The toasts now on screen, oldest first.</summary>
    public IReadOnlyList<RectTransform> showing => m_listViewMessageShowing;

    /// <summary>The toast object, when one has been made.</summary>
    internal static ToastMultiple? Current => m_instance;

    static ToastMultiple? Instance
    {
        get
        {
            if (m_instance != null && m_instance)
                return m_instance;
            var template = FindTemplate();
            if (template == null)
            {
                Debug.LogError("No toast template under \"" + DefaultFolder + "\" or in the toast setting; toast not shown");
                return null;
            }

            // The return value is not needed: the clone's Awake stores itself in m_instance, which
            // the next line returns.
            Instantiate(template);
            return m_instance;
        }
    }

    public static void Show(string? message)
    {
        var instance = Instance;
        if (instance == null)
            return;
        var toast = instance.NewMessage(true);
        toast.message = message ?? string.Empty;
        instance.Show_Core(toast);
    }

    /// <summary>
    /// Uses the values as given. A Message made with new has duration 0, while CreateMessage starts
    /// from the toast object's defaults.
    /// </summary>
    public static void Show(Message message) => Instance?.Show_Core(message);

    /// <summary>A message with the defaults, on the default background or on none.</summary>
    public static Message CreateMessage(bool showBG) => Instance?.NewMessage(showBG) ?? new Message();

    public static void Show_L(string keyMessage, TextGroup textGroup) => Show(LocalizationManager.GetText(keyMessage, textGroup));

    /// <summary>The UI text of the key with "{0}", "{1}"… filled in from the arguments.</summary>
    public static void Show_L_UI(string keyMessage, params object[] args)
    {
        var text = LocalizationManager.GetText(keyMessage, TextGroup.UI);
        // Without arguments the text skips string.Format, so braces in it are shown literally.
        if (text == null || args.Length == 0)
        {
            Show(text);
            return;
        }

        try
        {
            Show(string.Format(CultureInfo.InvariantCulture, text, args));
        }
        catch (FormatException e)
        {
            // A text asking for more than it gets, such as "{1}" with one argument, is logged and
            // shown unformatted instead of losing the toast.
            Debug.LogException(e);
            Show(text);
        }
    }

    protected override void Awake()
    {
        if (m_instance != null && m_instance && m_instance != this)
        {
            Debug.Log("<color=red>Chỉ được có 1 Toast Multiple Instance tồn tại ---> Xóa</color>");
            Destroy(gameObject);
            return;
        }

        m_instance = this;
        DontDestroyOnLoad(gameObject);
    }

    protected override void OnDestroy()
    {
        // A duplicate destroyed by Awake also ends here, and must not clear the reference to the
        // toast object that stays.
        if (ReferenceEquals(m_instance, this))
            m_instance = null;
    }

    Message NewMessage(bool showBG) => new()
    {
        duration = m_defaultDuration,
        textColor = m_defaultTextColor,
        backgroundColor = showBG ? m_defaultBGColor : new Color(0f, 0f, 0f, 0f),
    };

    void Show_Core(Message message)
    {
        if (m_canvas == null || m_container == null || m_messageModel == null)
        {
            Debug.LogError("The toast object is missing its canvas, container or message template");
            return;
        }

        m_canvas.gameObject.SetActive(true);
        if (m_textMessage != null)
        {
            // Written to the shared model before it is cloned, so the new toast carries these
            // values while earlier clones keep theirs. Text and colours are set on each call,
            // otherwise those of the previous message would remain.
            m_textMessage.text = message.message ?? string.Empty;
            m_textMessage.color = message.textColor;
        }

        if (m_background != null)
            m_background.color = message.backgroundColor;

        var model = m_messageModel.GetComponent<RectTransform>()!;
        var view = Instantiate(m_messageModel, m_container);
        var rect = view.GetComponent<RectTransform>()!;
        rect.anchoredPosition = model.anchoredPosition;
        // Subscribed before opening, so the close report cannot be missed.
        view.ViewEvent.OnClosed.AddListener(OnMessageClosed);
        view.Open();
        view.CloseDelay(message.duration);

        if (m_listViewMessageShowing.Count > 0)
        {
            // Starts at the top of the stack and steps down, as the list runs oldest first. With
            // the model at -480 and two older toasts 120 high, y is -480 + 2 × 140 = -200 for the
            // oldest, then -340 for the next, leaving -480 to the new one.
            var y = model.anchoredPosition.Y;
            foreach (var older in m_listViewMessageShowing)
                y += older.rect.height + Spacing;
            foreach (var older in m_listViewMessageShowing)
            {
                older.DoAnchorPosY(y, MoveDuration).SetUpdate(true);
                y -= older.rect.height + Spacing;
            }
        }

        // Added after the loops so the new toast is not moved itself, and at the end to keep the
        // oldest-first order they rely on.
        m_listViewMessageShowing.Add(rect);
    }

    void OnMessageClosed(ViewEventData data)
    {
        m_listViewMessageShowing.Remove(data.viewAnim.GetComponent<RectTransform>()!);
        Destroy(data.viewAnim.gameObject);
        // Toasts still showing keep their places here; only the next Show_Core restacks them.
        if (m_listViewMessageShowing.Count == 0 && m_canvas != null)
            m_canvas.gameObject.SetActive(false);
    }

    static ToastMultiple? FindTemplate()
    {
        // The path in the setting wins; an empty path, or one that loads nothing, falls back to
        // the first template in the default folder.
        var path = ToastSetting.Instance?.m_toastMultiple;
        var fromSetting = string.IsNullOrEmpty(path) ? null : Resources.Load<ToastMultiple>(path);
        if (fromSetting != null)
            return fromSetting;
        var defaults = Resources.LoadAll<ToastMultiple>(DefaultFolder);
        return defaults.Length > 0 ? defaults[0] : null;
    }

    /// <summary>Wires a template built in code to its canvas, container and message template.</summary>
    internal void Configure(Canvas canvas, Transform container, ViewAnim messageModel, Text textMessage, Image background)
    {
        m_canvas = canvas;
        m_container = container;
        m_messageModel = messageModel;
        m_textMessage = textMessage;
        m_background = background;
    }

    internal void SetDefaults(float duration, Color textColor, Color backgroundColor)
    {
        m_defaultDuration = duration;
        m_defaultTextColor = textColor;
        m_defaultBGColor = backgroundColor;
    }

    /// <summary>Forgets the toast object and its setting, when a host ends.</summary>
    internal static void ResetStatics()
    {
        // Only drops the references and destroys nothing; the next use looks the template and
        // setting up again.
        m_instance = null;
        ToastSetting.ResetStatics();
    }
}
