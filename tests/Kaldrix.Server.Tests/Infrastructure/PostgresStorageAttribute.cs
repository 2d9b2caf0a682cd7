using System.Reflection;
using Xunit.Sdk;

namespace Kaldrix.Server.Tests.Infrastructure;

/// <summary>
/// Runs a theory on a fresh PostgreSQL database, and once more with the backend's shared state in Redis
/// when KALDRIX_TEST_REDIS names a server; skipped, saying why, when KALDRIX_TEST_PG does not name a server
/// (./test starts both).
/// </summary>
public sealed class PostgresStorageAttribute : DataAttribute
{
    public const string SkipText =
        "PostgreSQL tests need KALDRIX_TEST_PG, a connection string to a server where test databases may be " +
        "created (e.g. Host=127.0.0.1;Port=55432;Username=kaldrix;Database=postgres). ./test starts one.";

    public PostgresStorageAttribute()
    {
        if (string.IsNullOrWhiteSpace(TestBackend.PostgresAdminConnectionString))
            Skip = SkipText;
    }

    public override IEnumerable<object[]> GetData(MethodInfo testMethod) =>
        string.IsNullOrWhiteSpace(TestBackend.RedisConfiguration)
            ? [[StorageKind.Postgres]]
            : [[StorageKind.Postgres], [StorageKind.PostgresRedis]];
}
