using System.Text.Json;
using Engine;

namespace VantlySDK.CrossAdv;

/// <summary>The campaign list the cross-promotion service answers with.</summary>
public sealed class CrossAdvRespondModel
{
    public int status;
    public List<CrossAdvRespondData>? data;
    public CrossAdvRespondInfo? info;

    public override string ToString() => CrossAdvJson.Write(this);
}

/// <summary>What the service says the list is for.</summary>
public sealed class CrossAdvRespondInfo
{
    public string? bundle;
    public string? platform;

    public override string ToString() => CrossAdvJson.Write(this);
}

/// <summary>One promoted app: its labels, addresses and media, and what the download made of them.</summary>
public sealed class CrossAdvRespondData
{
    public int id;
    public string? app_key;
    public string? platform;
    public string? title;
    public string? description;
    public string? button_text;
    public string? click_url;
    public string? imp_url;
    public List<string>? creative_video;
    public List<string>? creative_image;

    [System.Text.Json.Serialization.JsonIgnore]
    public List<string> PathImageLocal { get; } = new();

    [System.Text.Json.Serialization.JsonIgnore]
    public List<string> PathVideoLocal { get; } = new();

    [System.Text.Json.Serialization.JsonIgnore]
    public List<string> UrlVideoValid { get; } = new();

    [System.Text.Json.Serialization.JsonIgnore]
    public List<Sprite> Sprites { get; } = new();

    [System.Text.Json.Serialization.JsonIgnore]
    public List<Texture2D> Textures { get; } = new();

    public override string ToString() => CrossAdvJson.Write(this);
}

/// <summary>The JSON form of the campaign classes: fields by name, missing ones at their defaults, unknown ones ignored.</summary>
internal static class CrossAdvJson
{
    static readonly JsonSerializerOptions Options = new() { IncludeFields = true };

    /// <summary>The list in <paramref name="json"/>, or null when it is not a campaign list.</summary>
    public static CrossAdvRespondModel? Read(string json)
    {
        try
        {
            return JsonSerializer.Deserialize<CrossAdvRespondModel>(json, Options);
        }
        catch (JsonException)
        {
            return null;
        }
    }

    public static string Write<T>(T value) => JsonSerializer.Serialize(value, Options);
}
