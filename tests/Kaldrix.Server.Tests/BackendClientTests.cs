/*
 * Checks how BackendClient handles its connection: a transport failure must come back as a result,
 * and a base address with a path must keep it. Both tests run on SQLite alone.
 */
using Kaldrix.Online.Backend;
using Kaldrix.Server.Tests.Infrastructure;

namespace Kaldrix.Server.Tests;

public sealed class BackendClientTests
{
    [Fact]
    public async Task A_server_that_is_gone_gives_an_error_result_instead_of_an_exception()
    {
        var backend = await TestBackend.StartAsync(StorageKind.Sqlite);
        // Built directly and not with NewClient, because disposing the backend also disposes the
        // clients it handed out.
        using var client = new BackendClient(backend.Server.BaseAddress);
        await backend.DisposeAsync();

        var result = await client.LoginAsync("someone@example.com", TestBackend.Password);

        Assert.False(result.IsSuccess);
        Assert.Equal((0, BackendErrorCodes.ConnectionFailed), (result.StatusCode, result.ErrorCode));
        Assert.Contains("Could not reach the game server", result.Error);
    }

    [Fact]
    public async Task A_base_address_with_a_path_keeps_its_path()
    {
        await using var backend = await TestBackend.StartAsync(StorageKind.Sqlite);
        // With no slash at the end, plain URI resolution would replace the last segment with the
        // request path.
        using var http = new HttpClient { BaseAddress = new Uri(backend.Server.BaseAddress, "kaldrix") };
        using var client = new BackendClient(http);

        var result = await client.SendRecoveryEmailAsync("someone@example.com");

        // The server has no such prefix, so reaching its fallback proves the prefix was kept.
        Assert.Equal((404, BackendErrorCodes.NotFound), (result.StatusCode, result.ErrorCode));
    }
}
