using System.Text;

namespace Engine;

/// <summary>A web address as a log may show it: no user name or password, and secret query values blanked.</summary>
public static class SafeAddress
{
    public const string Redacted = "[redacted]";

    /// <summary>
    /// The address without its user information; when <paramref name="isSecretName"/> is given, every
    /// query value whose name it picks becomes "[redacted]".
    /// </summary>
    public static string ForLog(Uri uri, Func<string, bool>? isSecretName = null)
    {
        var builder = new UriBuilder(uri) { UserName = string.Empty, Password = string.Empty };
        if (isSecretName != null && builder.Query.Length > 1)
            builder.Query = RedactQuery(builder.Query.AsSpan(1), isSecretName);
        return builder.Uri.AbsoluteUri;
    }

    static string RedactQuery(ReadOnlySpan<char> query, Func<string, bool> isSecretName)
    {
        var text = new StringBuilder(query.Length);
        foreach (var range in query.Split('&'))
        {
            var pair = query[range];
            if (text.Length > 0)
                text.Append('&');
            var equals = pair.IndexOf('=');
            var name = equals < 0 ? pair : pair[..equals];
            if (equals >= 0 && isSecretName(Uri.UnescapeDataString(name.ToString())))
                text.Append(name).Append('=').Append(Redacted);
            else
                text.Append(pair);
        }

        return text.ToString();
    }
}
