namespace Kaldrix.Game.FrontEnd.Links;

/// <summary>
/// Which links may leave the game: only the schemes the game itself builds, with no white space or
/// control characters that a desktop opener could misread.
/// </summary>
public static class LinkPolicy
{
    /// <summary>Longest link handed to the desktop.</summary>
    public const int MaxLength = 4096;

    private static readonly string[] Schemes = ["mailto", "http", "https", "market", "instagram"];

    /// <summary>True when <paramref name="link"/> may be opened.</summary>
    public static bool IsAllowed(string? link)
    {
        if (string.IsNullOrEmpty(link) || link.Length > MaxLength) return false;
        foreach (char c in link)
            if (char.IsControl(c) || char.IsWhiteSpace(c) || c > '\u007E') return false;

        int colon = link.IndexOf(':');
        if (colon <= 0) return false;
        string scheme = link[..colon];
        if (!Array.Exists(Schemes, s => string.Equals(s, scheme, StringComparison.OrdinalIgnoreCase))) return false;

        // Web links need a host; the other schemes carry their payload after the colon.
        if (scheme.Equals("http", StringComparison.OrdinalIgnoreCase) || scheme.Equals("https", StringComparison.OrdinalIgnoreCase))
            return Uri.TryCreate(link, UriKind.Absolute, out var uri) && uri.Host.Length > 0 && link[colon..].StartsWith("://", StringComparison.Ordinal);
        return link.Length > colon + 1;
    }
}
