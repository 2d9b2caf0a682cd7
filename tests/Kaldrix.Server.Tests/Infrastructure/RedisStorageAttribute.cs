using System.Reflection;
using Xunit.Sdk;

namespace Kaldrix.Server.Tests.Infrastructure;

/// <summary>
/// Runs a theory once on a fresh PostgreSQL database with the backend's shared state in Redis; skipped,
/// saying why, unless KALDRIX_TEST_PG and KALDRIX_TEST_REDIS name servers (./test starts both).
/// </summary>
public sealed class RedisStorageAttribute : DataAttribute
{
    public RedisStorageAttribute()
    {
        if (string.IsNullOrWhiteSpace(TestBackend.PostgresAdminConnectionString))
            Skip = PostgresStorageAttribute.SkipText;
        else if (string.IsNullOrWhiteSpace(TestBackend.RedisConfiguration))
            Skip = "Redis tests need KALDRIX_TEST_REDIS, the HOST:PORT of a throw-away redis-server. ./test starts one.";
    }

    public override IEnumerable<object[]> GetData(MethodInfo testMethod) => [[StorageKind.PostgresRedis]];
}
