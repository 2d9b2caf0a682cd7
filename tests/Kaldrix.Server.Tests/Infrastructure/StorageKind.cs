/*
 * Names the databases that TestBackend.StartAsync can run a test on.
 */
namespace Kaldrix.Server.Tests.Infrastructure;

public enum StorageKind { Sqlite, Postgres }
