/*
 * Checks how RoomsCommand.Parse turns arguments and environment lookups into server options, a
 * shard count, Redis sharing or an error. The environment is passed in as a function, so no test
 * touches the real variables of the process. Parsing opens no server here; the last test calls
 * RoomServer.Start directly, where a reachable address without a key is refused.
 */
using System.Net;
using Kaldrix.Server.Rooms;

namespace Kaldrix.Server.Tests.Rooms;

public sealed class RoomsCommandTests
{
    /// <summary>
    /// Answers for the one variable and gives null for any other name, so a Redis password looks
    /// unset too.
    /// </summary>
    private static Func<string, string?> Env(string? key = null) => name => name == "KALDRIX_ROOMS_KEY" ? key : null;

    [Fact]
    public void Without_options_the_server_binds_loopback_on_its_port_and_takes_the_key_from_the_environment()
    {
        var (options, help, error) = RoomsCommand.Parse([], Env("from-env"));
        Assert.Null(error);
        Assert.False(help);
        Assert.Equal((IPAddress.Loopback, RoomServerOptions.DefaultPort, "from-env"), (options.BindAddress, options.Port, options.ConnectionKey));
    }

    [Theory]
    [InlineData(new string[0], 0)]
    [InlineData(new[] { "--shards", "5" }, 5)]
    [InlineData(new[] { "--redis", "cache:6379" }, 1)]
    [InlineData(new[] { "--redis", "cache:6379", "--shards", "2" }, 2)]
    public void Shards_follow_the_cores_unless_asked_or_shared_through_redis(string[] args, int expected)
    {
        // An expected 0 is the mark for RoomShards.DefaultCount. Redis alone brings the count down
        // to 1, while an explicit --shards 2 beside it still gives 2.
        var (_, _, error) = RoomsCommand.Parse(args, Env(), out _, out int shards, out _);
        Assert.Null(error);
        Assert.Equal(expected == 0 ? RoomShards.DefaultCount : expected, shards);
    }

    [Theory]
    [InlineData(new[] { "--bind", "0.0.0.0:6000" }, "0.0.0.0", 6000, 4, 1200, 4800, 32)]
    [InlineData(new[] { "--max-players", "3", "--max-rooms", "10" }, "127.0.0.1", 5056, 3, 10, 4800, 32)]
    [InlineData(new[] { "--max-connections", "9000", "--max-per-address", "5000" }, "127.0.0.1", 5056, 4, 1200, 9000, 5000)]
    public void Options_set_the_address_and_limits(string[] args, string address, int port, int players, int rooms,
        int connections, int perAddress)
    {
        // Each row states all six values, so options left out must keep their defaults: the --bind
        // row changes address and port and still expects 4, 1200, 4800 and 32.
        var (options, _, error) = RoomsCommand.Parse(args, Env());
        Assert.Null(error);
        Assert.Equal((IPAddress.Parse(address), port, players, rooms, connections, perAddress),
            (options.BindAddress, options.Port, options.MaxPlayersPerRoom, options.MaxRooms, options.MaxConnections,
                options.MaxConnectionsPerAddress));
    }

    [Theory]
    [InlineData("--bind", "localhost")]
    [InlineData("--bind", "127.0.0.1")]
    [InlineData("--max-players", "0")]
    [InlineData("--max-players", "99")]
    [InlineData("--max-rooms", "-4")]
    [InlineData("--max-connections", "0")]
    [InlineData("--max-per-address", "many")]
    [InlineData("--regions", ",")]
    [InlineData("--key", "secret")]
    [InlineData("--advertise", "10.0.0.5")]
    [InlineData("--redis-prefix", "other:")]
    [InlineData("--shards", "0")]
    [InlineData("--shards", "many")]
    [InlineData("--redis", "--bind")]
    public void Bad_values_and_a_key_on_the_command_line_are_refused(string option, string value)
    {
        // The environment holds no key, but that alone is no parse error, as the test above shows
        // with the same Env(). The error therefore comes from the option or its value, such as an
        // address without a port, or --bind standing where the value of --redis belongs.
        var (_, _, error) = RoomsCommand.Parse([option, value], Env());
        Assert.NotNull(error);
    }

    [Fact]
    public void Redis_shares_the_rooms_under_the_advertised_address_and_the_password_comes_from_the_environment()
    {
        var environment = new Dictionary<string, string> { ["KALDRIX_REDIS_PASSWORD"] = "from-env" };
        // GetValueOrDefault serves as the lookup and gives null for missing names. No prefix is
        // passed, so the expected "kaldrix:" is the default.
        RoomsCommand.Parse(["--redis", "cache:6379", "--advertise", "10.0.0.5:5056"], environment.GetValueOrDefault, out var sharing);
        Assert.Equal(new RoomsCommand.Sharing("cache:6379", "from-env", "kaldrix:", IPEndPoint.Parse("10.0.0.5:5056")), sharing);
        // Without --redis there is no sharing at all, shown by null and not by an empty Sharing.
        RoomsCommand.Parse([], Env(), out var alone);
        Assert.Null(alone);
    }

    [Fact]
    public void A_server_others_can_reach_refuses_to_start_without_a_key()
    {
        var e = Assert.Throws<InvalidOperationException>(() =>
            RoomServer.Start(new RoomServerOptions { BindAddress = IPAddress.Any, Port = 0, ConnectionKey = "" }));
        Assert.Contains("KALDRIX_ROOMS_KEY", e.Message);
    }
}
