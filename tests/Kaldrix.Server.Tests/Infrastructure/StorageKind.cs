namespace Kaldrix.Server.Tests.Infrastructure;

/// <summary>Where a test backend keeps its data: SQLite, PostgreSQL, or PostgreSQL with the shared state in Redis.</summary>
public enum StorageKind { Sqlite, Postgres, PostgresRedis }
