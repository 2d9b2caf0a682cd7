using Kaldrix.Server.Backend.Mail;
using Kaldrix.Server.Backend.Security;
using Kaldrix.Server.Backend.Storage;
using Microsoft.Extensions.Logging;

namespace Kaldrix.Server.Backend;

/// <summary>What the route handlers share: storage, hashing, limits, mail and settings.</summary>
internal sealed class BackendServices(
    BackendOptions options,
    BackendStore store,
    PasswordHasher hasher,
    IRateLimiter limiter,
    ILoginLockout lockout,
    MailQueue mail,
    ILogger logger,
    Func<Uri> publicBaseUrl)
{
    public BackendOptions Options { get; } = options;
    public BackendStore Store { get; } = store;
    public PasswordHasher Hasher { get; } = hasher;
    public IRateLimiter Limiter { get; } = limiter;
    public ILoginLockout Lockout { get; } = lockout;
    /// <summary>The check of uploaded coins and stars; null when switched off.</summary>
    public EconomyRules? Economy { get; } = options.Economy.Enabled ? new(options.Economy) : null;
    public MailQueue Mail { get; } = mail;
    public ILogger Logger { get; } = logger;
    public TimeProvider Clock => Options.Clock;
    public Uri PublicBaseUrl => publicBaseUrl();
    public DateTimeOffset Now => Options.Clock.GetUtcNow();
}
