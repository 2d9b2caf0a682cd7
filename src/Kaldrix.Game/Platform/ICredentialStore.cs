namespace Kaldrix.Game.Platform;

/// <summary>Turns the remembered password into the text stored under "PASSWORD" and back; that text is never readable.</summary>
public interface ICredentialStore
{
    /// <summary>Where the key lives, for logs: "Secret Service" or "key file".</summary>
    string KeyLocation { get; }

    /// <summary>The encrypted form of <paramref name="password"/>; a fresh nonce each time.</summary>
    string Protect(string password);

    /// <summary>The password back; false when the text was not made with this store's key or was changed.</summary>
    bool TryUnprotect(string stored, out string password);

    /// <summary>Removes the key, so nothing stored before can be read again (used when all data is erased).</summary>
    void Forget();
}
