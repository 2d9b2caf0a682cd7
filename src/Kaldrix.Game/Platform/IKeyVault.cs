namespace Kaldrix.Game.Platform;

/// <summary>Keeps one secret key outside the preference file.</summary>
public interface IKeyVault
{
    string Name { get; }

    /// <summary>The stored key, or null when there is none (or it cannot be read).</summary>
    byte[]? Load();

    /// <summary>Stores <paramref name="key"/>; false when the vault refused.</summary>
    bool Save(byte[] key);

    void Delete();
}
