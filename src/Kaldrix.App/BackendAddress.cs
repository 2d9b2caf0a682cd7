namespace Kaldrix.App;

/// <summary>Checks the <c>--backend</c> value: an absolute http or https address of a server, nothing more.</summary>
public static class BackendAddress
{
    public const string Problem = "--backend needs the server's address, e.g. https://accounts.example.com/ (http or https, no user name, query or fragment)";

    public static bool TryParse(string? text, out Uri address)
    {
        address = null!;
        if (string.IsNullOrWhiteSpace(text) || !Uri.TryCreate(text.Trim(), UriKind.Absolute, out var uri)) return false;
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps) return false;
        if (uri.Host.Length == 0 || uri.UserInfo.Length > 0 || uri.Query.Length > 0 || uri.Fragment.Length > 0) return false;
        // The client resolves routes against the address, so it must end in a slash to keep its path.
        address = uri.AbsolutePath.EndsWith('/') ? uri : new Uri(uri + "/");
        return true;
    }
}
