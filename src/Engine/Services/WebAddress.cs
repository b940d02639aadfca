namespace Kerbside.Engine;

/// <summary>
/// The one rule for the addresses the game opens or probes: an absolute http or https address
/// with a host, no user name or password, no whitespace, control characters, quotes,
/// backslashes or backticks, and at most <see cref="MaxLength"/> characters. The link opener
/// refuses anything else, and the settings reader refuses it on reading (keeping the default),
/// so a setting can never name a link that then does nothing.
/// </summary>
public static class WebAddress
{
    /// <summary>Longest address, characters.</summary>
    public const int MaxLength = 2048;

    /// <summary>What the rule asks for, for messages.</summary>
    public const string Rule = "a plain http or https address with a host, no user name or password, no spaces, quotes or backticks, at most 2,048 characters";

    public static bool IsSafe(string? url)
    {
        if (string.IsNullOrEmpty(url) || url.Length > MaxLength) return false;
        foreach (char c in url)
            if (char.IsWhiteSpace(c) || char.IsControl(c) || c is '"' or '\'' or '\\' or '`') return false;
        if (!url.StartsWith("http://", StringComparison.OrdinalIgnoreCase) && !url.StartsWith("https://", StringComparison.OrdinalIgnoreCase))
            return false;
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)) return false;
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps) return false;
        if (string.IsNullOrEmpty(uri.Host) || uri.UserInfo.Length > 0) return false;
        return true;
    }
}
