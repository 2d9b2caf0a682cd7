using System.Buffers.Text;
using System.Security.Cryptography;
using System.Text;

namespace Kaldrix.Server.Backend.Security;

/// <summary>Random bearer and reset tokens. Only their SHA-256 hashes are stored, so a copied database opens no account.</summary>
internal static class SecretTokens
{
    private const int TokenBytes = 32;

    /// <summary>Length of a token's text: 32 bytes in unpadded base64url.</summary>
    public const int TokenLength = 43;

    public static string Create() => Base64Url.EncodeToString(RandomNumberGenerator.GetBytes(TokenBytes));

    public static string Hash(string token) =>
        Convert.ToHexStringLower(SHA256.HashData(Encoding.ASCII.GetBytes(token)));

    /// <summary>True for text that could be a token; anything else is refused before it reaches the database.</summary>
    public static bool LooksLikeToken(string? text) =>
        text is { Length: TokenLength } && text.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_');

    /// <summary>A new account id: 16 upper-case hexadecimal digits.</summary>
    public static string NewAccountId() => Convert.ToHexString(RandomNumberGenerator.GetBytes(8));
}
