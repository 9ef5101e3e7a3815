namespace Platform.Attribution;

/// <summary>The attribution SDK: in-app events with text values, and the host it reports to.</summary>
public static class AttributionSdk
{
    public const string Sdk = "attribution";

    /// <summary>The SDK's standard host.</summary>
    public const string DefaultHost = "appsflyersdk.com";

    static volatile string host = DefaultHost;

    public static string Host => host;

    /// <summary>Reports to a custom host: the prefix (may be empty) joined to the name with a dot.</summary>
    public static void SetHost(string hostPrefixName, string hostName)
    {
        host = string.IsNullOrEmpty(hostPrefixName) ? hostName : hostPrefixName + "." + hostName;
        PlatformCallLog.Record(Sdk, "SetHost", ("hostPrefixName", hostPrefixName), ("hostName", hostName));
    }

    public static void SendEvent(string eventName, Dictionary<string, string>? eventValues) =>
        PlatformCallLog.Record(Sdk, "SendEvent", ("name", eventName), ("values", eventValues ?? new Dictionary<string, string>()));

    /// <summary>Back to the standard host, when a host ends.</summary>
    public static void ResetStatics() => host = DefaultHost;
}

/// <summary>The mediation network that served a paid impression.</summary>
public enum MediationNetwork
{
    AppLovinMax,
    GoogleAdMob,
    Custom,
}

/// <summary>One paid impression's revenue.</summary>
public sealed class AdRevenueData
{
    public AdRevenueData(string monetizationNetwork, MediationNetwork mediationNetwork, string currencyIso4217Code, double eventRevenue)
    {
        MonetizationNetwork = monetizationNetwork;
        MediationNetwork = mediationNetwork;
        CurrencyIso4217Code = currencyIso4217Code;
        EventRevenue = eventRevenue;
    }

    public string MonetizationNetwork { get; }

    public MediationNetwork MediationNetwork { get; }

    public string CurrencyIso4217Code { get; }

    public double EventRevenue { get; }
}

/// <summary>The attribution SDK's ad-revenue connector.</summary>
public static class AdRevenueConnector
{
    public const string Sdk = "attribution.adrevenue";

    public static void LogAdRevenue(AdRevenueData adRevenueData, Dictionary<string, string>? additionalParameters) =>
        PlatformCallLog.Record(
            Sdk,
            "LogAdRevenue",
            ("monetizationNetwork", adRevenueData.MonetizationNetwork),
            ("mediationNetwork", adRevenueData.MediationNetwork.ToString()),
            ("revenue", adRevenueData.EventRevenue),
            ("currency", adRevenueData.CurrencyIso4217Code),
            ("parameters", additionalParameters ?? new Dictionary<string, string>()));
}
