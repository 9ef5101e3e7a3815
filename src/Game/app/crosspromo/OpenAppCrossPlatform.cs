using System.Globalization;
using Engine;

namespace VantlySDK.CrossAdv;

/// <summary>
/// Opens another app from a promotion: the messaging app with a prepared text, or the store page of an
/// app. Links go through <see cref="Application.OpenURL"/>, which opens web addresses only; on the
/// desktop a messaging or store link is refused there and logged by its scheme alone.
/// </summary>
public static class OpenAppCrossPlatform
{
    public static void OpenSMS(string phoneNumber, string message) =>
        Application.OpenURL(string.Format(CultureInfo.InvariantCulture, "sms:{0}?body={1}", phoneNumber, Uri.EscapeDataString(message)));

    public static void OpenAppMarket(string appId)
    {
        var url = string.Format(CultureInfo.InvariantCulture, "market://details?id={0}", appId);
        Debug.Log("Url: " + url);
        Application.OpenURL(url);
    }
}
