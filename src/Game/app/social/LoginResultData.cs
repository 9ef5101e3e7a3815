using Platform.Social;

namespace Tavric.FacebookSystem;

/// <summary>The outcome of a log-in: whether the player is logged in, and why not.</summary>
public sealed class LoginResultData
{
    public LoginResultData(bool success, SocialLoginResult? result)
    {
        Success = success;
        this.result = result;
    }

    public LoginResultData(bool success, string customError)
    {
        Success = success;
        this.customError = customError;
    }

    /// <summary>The SDK's answer, when it answered.</summary>
    public SocialLoginResult? result { get; }

    public string? customError { get; }

    public bool Success { get; set; }

    /// <summary>The SDK's error text when the SDK answered, else the error given here.</summary>
    public string? Error => result != null ? result.Error : customError;
}
