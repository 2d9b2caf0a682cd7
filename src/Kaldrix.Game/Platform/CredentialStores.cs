namespace Kaldrix.Game.Platform;

/// <summary>Picks where the remembered password's key is kept.</summary>
public static class CredentialStores
{
    /// <summary>
    /// The Secret Service when secret-tool is installed and answers, else a user-only key file in the
    /// data directory's "credentials" folder.
    /// </summary>
    public static ICredentialStore ForDataDirectory(string dataDirectory)
    {
        var secretService = new SecretToolVault(dataDirectory);
        return new AesGcmCredentialStore(secretService.Works() ? secretService : KeyFileVault.InDataDirectory(dataDirectory));
    }
}
