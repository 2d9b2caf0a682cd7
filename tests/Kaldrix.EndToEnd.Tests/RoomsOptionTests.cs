/*
 * Checks that --rooms takes a host and a port. An accepted text is kept as typed and split later
 * by RoomBackend.TryParse, while a refused one already fails in CommandLine.TryParse with
 * RoomBackend.Problem as its message.
 */
using Kaldrix.App;

namespace Kaldrix.EndToEnd.Tests;

public sealed class RoomsOptionTests
{
    [Theory]
    [InlineData("127.0.0.1:5056", "127.0.0.1", 5056)]
    [InlineData("rooms.example.com:7000", "rooms.example.com", 7000)]
    public void A_room_server_address_is_host_and_port(string text, string host, int port)
    {
        Assert.True(CommandLine.TryParse(["--rooms", text], out var options, out string error), error);
        Assert.Equal(text, options.Rooms);
        Assert.True(RoomBackend.TryParse(options.Rooms, out string h, out int p));
        Assert.Equal((host, port), (h, p));
    }

    /// <summary>
    /// The rows lack a host or port, use a port outside 1 to 65535, or add a scheme or user name.
    /// </summary>
    [Theory]
    [InlineData("localhost")]
    [InlineData(":5056")]
    [InlineData("host:")]
    [InlineData("host:0")]
    [InlineData("host:70000")]
    [InlineData("udp://host:5056")]
    [InlineData("user@host:5056")]
    public void Anything_else_is_refused(string text)
    {
        Assert.False(CommandLine.TryParse(["--rooms", text], out _, out string error));
        Assert.Equal(RoomBackend.Problem, error);
    }
}
