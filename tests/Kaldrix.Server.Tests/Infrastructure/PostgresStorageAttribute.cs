using System.Reflection;
using Xunit.Sdk;

namespace Kaldrix.Server.Tests.Infrastructure;

/// <summary>
/// Runs a theory once on a fresh PostgreSQL database; skipped, saying why, when KALDRIX_TEST_PG does not
/// name a server (./test starts one).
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

    public override IEnumerable<object[]> GetData(MethodInfo testMethod) => [[StorageKind.Postgres]];
}
