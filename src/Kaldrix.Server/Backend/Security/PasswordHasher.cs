using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Konscious.Security.Cryptography;

namespace Kaldrix.Server.Backend.Security;

/// <summary>
/// Argon2id password hashes in the usual "$argon2id$v=19$m=..,t=..,p=..$salt$hash" form, so each stored
/// hash keeps the cost it was made with.
/// </summary>
internal sealed class PasswordHasher
{
    private const int SaltBytes = 16;
    private const int HashBytes = 32;
    private const string Prefix = "$argon2id$v=19$";

    private readonly PasswordHashOptions _options;
    // Each hash holds its memory cost for its whole run; a gate of one slot per core keeps a burst from
    // exhausting memory. New passwords (registration, reset) may hold at most half the slots, so log-ins
    // always find the other half free however many of those wait; each kind's queue is bounded.
    private readonly SemaphoreSlim _gate = new(Math.Max(1, Environment.ProcessorCount));
    private readonly SemaphoreSlim _newPasswordGate = new(Math.Max(1, Environment.ProcessorCount / 2));
    private int _logInsQueued;
    private int _newPasswordsQueued;
    private readonly string _dummyHash;

    public PasswordHasher(PasswordHashOptions options)
    {
        // Refuses unusable costs at construction rather than at the first log-in. With a
        // parallelism of 4, for example, at least 32 KiB of memory is needed.
        if (options.Parallelism < 1 || options.Iterations < 1 || options.MemoryKiB < 8 * options.Parallelism)
            throw new ArgumentException("Argon2id needs parallelism ≥ 1, iterations ≥ 1 and memory ≥ 8 KiB per lane.");
        _options = options;
        _dummyHash = Encode(new byte[SaltBytes], Compute("unused", new byte[SaltBytes], options), options);
    }

    /// <summary>Hashes a new password; <see cref="HashingBusyException"/> when too many wait already.</summary>
    public async Task<string> HashAsync(string password, CancellationToken ct)
    {
        var salt = RandomNumberGenerator.GetBytes(SaltBytes);
        Enter(ref _newPasswordsQueued);
        try
        {
            await _newPasswordGate.WaitAsync(ct);
            try
            {
                await _gate.WaitAsync(ct);
                try
                {
                    return Encode(salt, Compute(password, salt, _options), _options);
                }
                finally
                {
                    _gate.Release();
                }
            }
            finally
            {
                _newPasswordGate.Release();
            }
        }
        finally
        {
            Interlocked.Decrement(ref _newPasswordsQueued);
        }
    }

    private void Enter(ref int queued)
    {
        if (Interlocked.Increment(ref queued) <= _options.MaxQueued)
            return;
        Interlocked.Decrement(ref queued);
        throw new HashingBusyException();
    }

    /// <summary>Checks a password against a stored hash; a null hash (unknown account) costs the same time and fails.</summary>
    public async Task<bool> VerifyAsync(string password, string? encoded, CancellationToken ct)
    {
        var known = encoded is not null;
        if (!TryDecode(encoded ?? _dummyHash, out var parameters, out var salt, out var expected))
            return false;
        Enter(ref _logInsQueued);
        try
        {
            await _gate.WaitAsync(ct);
            try
            {
                var actual = Compute(password, salt, parameters);
                return CryptographicOperations.FixedTimeEquals(actual, expected) && known;
            }
            finally
            {
                _gate.Release();
            }
        }
        finally
        {
            Interlocked.Decrement(ref _logInsQueued);
        }
    }

    private static byte[] Compute(string password, byte[] salt, PasswordHashOptions parameters)
    {
        var passwordBytes = Encoding.UTF8.GetBytes(password);
        try
        {
            using var argon = new Argon2id(passwordBytes)
            {
                Salt = salt,
                MemorySize = parameters.MemoryKiB,
                Iterations = parameters.Iterations,
                DegreeOfParallelism = parameters.Parallelism,
            };
            return argon.GetBytes(HashBytes);
        }
        finally
        {
            // Clears the UTF-8 copy made here, even when hashing throws; the password string
            // itself cannot be cleared.
            CryptographicOperations.ZeroMemory(passwordBytes);
        }
    }

    private static string Encode(byte[] salt, byte[] hash, PasswordHashOptions p) =>
        string.Create(CultureInfo.InvariantCulture,
            $"{Prefix}m={p.MemoryKiB},t={p.Iterations},p={p.Parallelism}${B64(salt)}${B64(hash)}");

    /// <summary>
    /// Padding is dropped for the stored form: 16 salt bytes give 22 characters instead of 24, and
    /// 32 hash bytes give 43 instead of 44.
    /// </summary>
    private static string B64(byte[] bytes) => Convert.ToBase64String(bytes).TrimEnd('=');

    private static bool TryDecode(string encoded, out PasswordHashOptions parameters, out byte[] salt, out byte[] hash)
    {
        parameters = new PasswordHashOptions();
        salt = hash = [];
        if (!encoded.StartsWith(Prefix, StringComparison.Ordinal))
            return false;
        // After the prefix exactly three parts must remain: costs, salt and hash. Base64 does not
        // use '$', so the split is unambiguous.
        var parts = encoded[Prefix.Length..].Split('$');
        if (parts.Length != 3)
            return false;
        foreach (var pair in parts[0].Split(','))
        {
            // NumberStyles.None accepts plain digits, so signs and spaces are refused. The costs
            // may come in any order, but an unknown name fails the whole string.
            var kv = pair.Split('=');
            if (kv.Length != 2 || !int.TryParse(kv[1], NumberStyles.None, CultureInfo.InvariantCulture, out var v))
                return false;
            switch (kv[0])
            {
                case "m": parameters.MemoryKiB = v; break;
                case "t": parameters.Iterations = v; break;
                case "p": parameters.Parallelism = v; break;
                default: return false;
            }
        }
        try
        {
            salt = FromB64(parts[1]);
            hash = FromB64(parts[2]);
        }
        catch (FormatException)
        {
            return false;
        }
        return hash.Length > 0;
    }

    /// <summary>
    /// Restores the padding that B64 removed by rounding the length up to a multiple of 4: 22 gives
    /// (22 + 3) / 4 * 4 = 24, and 43 gives 44.
    /// </summary>
    private static byte[] FromB64(string text) => Convert.FromBase64String(text.PadRight((text.Length + 3) / 4 * 4, '='));
}

/// <summary>Too many hashes of one kind wait already; the request is refused rather than queued.</summary>
internal sealed class HashingBusyException() : Exception("The password hashing queue is full.");
