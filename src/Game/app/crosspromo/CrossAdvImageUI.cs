using Engine;

namespace VantlySDK.CrossAdv;

/// <summary>
/// A campaign picture with its name and a button: invisible until its first show, then it moves to the
/// next campaign every 3 s; a click opens the address of the campaign shown last.
/// </summary>
public sealed class CrossAdvImageUI : CrossAdvPresenter
{
    internal const float RotationSeconds = 3f;

    public Image? img_Target;
    public Text? txt_Button;
    public Text? txt_Name;
    public Button? btn_AdClick;
    public CanvasGroup? can_show;
    public float curcool = RotationSeconds;

    internal override bool Present(CrossAdvRespondData campaign)
    {
        if (campaign.Sprites.Count == 0)
            return false;
        var sprite = campaign.Sprites[GameRandom.Range(0, campaign.Sprites.Count)];
        if (img_Target != null)
        {
            img_Target.sprite = sprite;
            img_Target.color = Color.white;
        }

        if (txt_Button != null)
            txt_Button.text = campaign.button_text ?? "";
        if (txt_Name != null)
            txt_Name.text = campaign.title ?? "";
        CrossAdvClick.Bind(btn_AdClick, campaign);
        return true;
    }

    protected internal override void RequestShow()
    {
        if (TryGetHost(out var host))
            host.ShowImage(this);
    }

    protected override void Awake()
    {
        btn_AdClick = GetComponent<Button>();
        can_show = GetComponent<CanvasGroup>();
        SetVisible(can_show, false);
        base.Awake();
    }

    protected override void Update()
    {
        curcool -= Time.deltaTime;
        if (curcool > 0f)
            return;
        curcool = RotationSeconds;
        RequestShow();
    }

    protected override void OnShowSucceeded() => SetVisible(can_show, true);

    protected override void OnShowFailed() => SetVisible(can_show, false);
}
