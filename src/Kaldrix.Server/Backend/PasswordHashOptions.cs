namespace Kaldrix.Server.Backend;

/// <summary>Argon2id cost. Stored hashes carry their own parameters, so raising these later keeps old hashes valid.</summary>
public sealed class PasswordHashOptions
{
    public int MemoryKiB { get; set; } = 19 * 1024;
    public int Iterations { get; set; } = 2;
    public int Parallelism { get; set; } = 1;
}
