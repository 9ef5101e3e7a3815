using Engine;

namespace VantlySDK.CrossAdv;

/// <summary>Points a presenter's button at one campaign's click address, dropping the listener of the campaign before.</summary>
internal static class CrossAdvClick
{
    public static void Bind(Button? button, CrossAdvRespondData campaign)
    {
        if (button == null)
            return;
        button.onClick.RemoveAllListeners();
        var url = campaign.click_url;
        button.onClick.AddListener(() =>
        {
            Debug.Log(url ?? "");
            if (!string.IsNullOrEmpty(url))
                Application.OpenURL(url);
        });
    }
}
