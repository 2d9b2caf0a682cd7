using System.Security.Cryptography;
using System.Text;

namespace Kaldrix.Game.Platform;

/// <summary>
/// AES-256-GCM with a key kept by an <see cref="IKeyVault"/>. Stored text: "kd1:" + base64 of
/// nonce (12 bytes), tag (16 bytes) and cipher text; the preference key name is bound in as associated
/// data so the value cannot be moved to another key.
/// </summary>
public sealed class AesGcmCredentialStore(IKeyVault vault) : ICredentialStore
{
    private const string Prefix = "kd1:";
    private const int KeyBytes = 32, NonceBytes = 12, TagBytes = 16;
    private static readonly byte[] AssociatedData = Encoding.UTF8.GetBytes("PASSWORD");
    private byte[]? _key;

    public string KeyLocation => vault.Name;

    public string Protect(string password)
    {
        var key = Key(create: true)!;
        var plain = Encoding.UTF8.GetBytes(password);
        var blob = new byte[NonceBytes + TagBytes + plain.Length];
        var nonce = blob.AsSpan(0, NonceBytes);
        RandomNumberGenerator.Fill(nonce);
        using (var aes = new AesGcm(key, TagBytes))
            aes.Encrypt(nonce, plain, blob.AsSpan(NonceBytes + TagBytes), blob.AsSpan(NonceBytes, TagBytes), AssociatedData);
        CryptographicOperations.ZeroMemory(plain);
        return Prefix + Convert.ToBase64String(blob);
    }

    public bool TryUnprotect(string stored, out string password)
    {
        password = "";
        if (!stored.StartsWith(Prefix, StringComparison.Ordinal) || Key(create: false) is not { } key)
            return false;
        byte[] blob;
        try
        {
            blob = Convert.FromBase64String(stored[Prefix.Length..]);
        }
        catch (FormatException)
        {
            return false;
        }
        if (blob.Length < NonceBytes + TagBytes)
            return false;
        var plain = new byte[blob.Length - NonceBytes - TagBytes];
        try
        {
            using var aes = new AesGcm(key, TagBytes);
            aes.Decrypt(blob.AsSpan(0, NonceBytes), blob.AsSpan(NonceBytes + TagBytes), blob.AsSpan(NonceBytes, TagBytes),
                plain, AssociatedData);
        }
        catch (AuthenticationTagMismatchException)
        {
            return false;
        }
        password = Encoding.UTF8.GetString(plain);
        CryptographicOperations.ZeroMemory(plain);
        return true;
    }

    public void Forget()
    {
        vault.Delete();
        if (_key is not null)
            CryptographicOperations.ZeroMemory(_key);
        _key = null;
    }

    private byte[]? Key(bool create)
    {
        if (_key is not null)
            return _key;
        if (vault.Load() is { Length: KeyBytes } loaded)
            return _key = loaded;
        if (!create)
            return null;
        var key = RandomNumberGenerator.GetBytes(KeyBytes);
        // A vault that refuses still leaves this run able to log in; the next start just asks again.
        vault.Save(key);
        return _key = key;
    }
}
