using System.Diagnostics.CodeAnalysis;
using System.Globalization;

namespace DrivingSchool.Platform.App;

/// <summary>
/// Decides which addresses the game may hand to the system. The opener runs another program with the address,
/// so anything that is not plainly a web page is refused: other schemes (file:, javascript:, custom
/// handlers), relative addresses, and any white space, control or invisible formatting character, which could
/// make the address shown differ from the address opened.
/// </summary>
public static class UrlValidator
{
    /// <summary>Checks <paramref name="url"/>.</summary>
    /// <param name="uri">The parsed address when accepted; its canonical form is what gets opened.</param>
    /// <param name="reason">Why it was refused, for the log; empty when accepted.</param>
    public static bool TryValidate(string? url, [NotNullWhen(true)] out Uri? uri, out string reason)
    {
        uri = null;
        if (string.IsNullOrEmpty(url))
        {
            reason = "the address is empty";
            return false;
        }
        foreach (var c in url)
        {
            if (!char.IsWhiteSpace(c) && !char.IsControl(c) &&
                char.GetUnicodeCategory(c) != UnicodeCategory.Format) continue;
            reason = $"the address contains the character U+{(int)c:X4}";
            return false;
        }
        if (!Uri.TryCreate(url, UriKind.Absolute, out var parsed))
        {
            reason = "the address is not absolute";
            return false;
        }
        if (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps)
        {
            reason = $"the scheme '{parsed.Scheme}' is not http or https";
            return false;
        }
        if (string.IsNullOrEmpty(parsed.Host))
        {
            reason = "the address has no host";
            return false;
        }
        uri = parsed;
        reason = "";
        return true;
    }

    /// <summary>True when <paramref name="url"/> would be opened.</summary>
    public static bool IsAllowed(string? url) => TryValidate(url, out _, out _);
}
