using Engine;
using Tavric.ViewAnimSystem;

namespace UI;

/// <summary>The password window in front of the debug window: the right code opens "Cheat UI", any text closes it.</summary>
public sealed class AskPassUI : Component
{
    public const string ViewName = "Ask Pass UI";
    public const string CheatViewName = "Cheat UI";

    public ViewAnim? viewAnim;
    public InputField? inputField;
    public Button? buttonConfirm;

    protected override void Start()
    {
        buttonConfirm?.onClick.AddListener(OnConfirm);
        viewAnim?.ViewEvent.OnOpen.AddListener(OnViewOpen);
    }

    /// <summary>Closes the window and, when the typed text is the access code exactly, opens the debug window.</summary>
    public void OnConfirm()
    {
        var typed = inputField ? inputField!.text : string.Empty;
        viewAnim?.Close();
        if (IsAccessCode(typed))
            ViewManager.OpenView(CheatViewName);
    }

    static bool IsAccessCode(string typed)
    {
        var code = DebugAccessSetting.Instance?.accessCode;
        if (string.IsNullOrEmpty(code))
        {
            Debug.LogError("No debug access code is set; the debug window stays shut");
            return false;
        }

        return string.Equals(typed, code, StringComparison.Ordinal);
    }

    // A window opened again starts empty, so a code typed earlier is never left on screen.
    void OnViewOpen(ViewEventData data) => inputField?.SetTextWithoutNotify(string.Empty);
}
