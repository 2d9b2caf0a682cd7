namespace Kaldrix.Server.Backend;

/// <summary>Argon2id cost of new password hashes, and how much hashing may wait at once.</summary>
public sealed class PasswordHashOptions
{
    public int MemoryKiB { get; set; } = 19 * 1024;
    public int Iterations { get; set; } = 2;
    public int Parallelism { get; set; } = 1;

    /// <summary>
    /// Hashes of each kind (log-ins; new passwords from registration and reset) running or waiting at once;
    /// one more is refused as busy instead of queueing without end.
    /// </summary>
    public int MaxQueued { get; set; } = 64;
}
