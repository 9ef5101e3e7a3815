using Engine;
using GameDataTable.LevelFailedInfo;
using Tavric.ViewAnimSystem;

namespace UI;

/// <summary>The screen after a lost run: a random tip and a retry button that reloads the same level once.</summary>
public sealed class LevelFailedUI : Component
{
    public ViewAnim? viewAnim;
    public Text? textInfo;
    public Button? buttonRetry;

    public void ButtonRetry_OnClick()
    {
        if (buttonRetry != null)
            buttonRetry.interactable = false;
        UIController.Instance?.ButtonRetry_OnClick();
        viewAnim?.CloseInstant();
    }

    // Bound at wake-up, which comes with the first open, before that open's event fires.
    protected override void Awake()
    {
        viewAnim ??= GetComponent<ViewAnim>();
        buttonRetry?.onClick.AddListener(ButtonRetry_OnClick);
        viewAnim?.ViewEvent.OnOpen.AddListener(OnViewOpen);
    }

    void OnViewOpen(ViewEventData data)
    {
        var tip = LevelFailedInfoTable.GetRandomInfoContent();
        if (textInfo != null && tip != null)
            textInfo.text = tip;
        if (buttonRetry != null)
            buttonRetry.interactable = true;
    }
}
