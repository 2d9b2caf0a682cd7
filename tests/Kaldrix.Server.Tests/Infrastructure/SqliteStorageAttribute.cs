using System.Reflection;
using Xunit.Sdk;

namespace Kaldrix.Server.Tests.Infrastructure;

/// <summary>Runs a theory once on a fresh SQLite database in a temporary folder.</summary>
public sealed class SqliteStorageAttribute : DataAttribute
{
    public override IEnumerable<object[]> GetData(MethodInfo testMethod) => [[StorageKind.Sqlite]];
}
