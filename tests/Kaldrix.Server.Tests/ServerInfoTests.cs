/*
 * Starts a server on SQLite and checks that its root address reports the expected name and a
 * version starting with three dotted numbers.
 */
using Kaldrix.Server.Tests.Infrastructure;

namespace Kaldrix.Server.Tests;

public sealed class ServerInfoTests
{
    [Fact]
    public async Task The_root_address_answers_with_the_servers_name_and_version()
    {
        await using var backend = await TestBackend.StartAsync(StorageKind.Sqlite);

        var info = await backend.NewClient().GetServerInfoAsync();

        Assert.Equal("kaldrix-server", info.Value?.Name);
        Assert.Matches(@"^\d+\.\d+\.\d+", info.Value!.Version);
    }
}
