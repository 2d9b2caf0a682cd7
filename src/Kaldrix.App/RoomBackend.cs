using System.Globalization;
using Kaldrix.Engine;
using Kaldrix.Engine.Diagnostics;
using Kaldrix.Game.Multiplayer;
using Kaldrix.Game.Platform;
using Kaldrix.Online.Rooms;
using Kaldrix.Server.Rooms;

namespace Kaldrix.App;

/// <summary>
/// The room server of one run: the one given by <c>--rooms</c>, or else one started inside the game on
/// 127.0.0.1:5056. When that port is taken (another game on this machine runs it), the game joins that
/// one, so two games started side by side meet in the same lobby. Dispose stops what it started.
/// </summary>
public sealed class RoomBackend : IDisposable
{
    /// <summary>Environment variable holding the room server's connection key (empty is allowed on loopback only).</summary>
    public const string KeyVariable = "KALDRIX_ROOMS_KEY";

    public const string Problem = "--rooms needs HOST:PORT of a room server, e.g. rooms.example.com:5056";

    private readonly RoomServer? _server;
    private readonly NetworkRoomService _service;

    private RoomBackend(RoomServer? server, NetworkRoomService service)
    {
        _server = server;
        _service = service;
    }

    /// <summary>Starts or finds the room server and gives the game its service.</summary>
    public static RoomBackend Connect(GameHost host, AppOptions options)
    {
        string key = Environment.GetEnvironmentVariable(KeyVariable) ?? "";
        RoomServer? server = null;
        RoomServiceSettings settings;
        if (options.Rooms is { } given && TryParse(given, out string hostName, out int port))
            settings = new RoomServiceSettings(hostName, port, key);
        else
        {
            try
            {
                server = RoomServer.Start(new RoomServerOptions { ConnectionKey = key, Log = Log.Warning });
                // Said on the first frame, so a bad command line's message stays the first thing printed.
                var endPoint = server.EndPoint;
                host.Post(() => Log.Info($"Room server at udp {endPoint}."));
            }
            catch (InvalidOperationException)
            {
                host.Post(() => Log.Info($"Port {RoomServerOptions.DefaultPort} is taken: using the room server already running on this machine."));
            }
            settings = new RoomServiceSettings("127.0.0.1", server?.Port ?? RoomServerOptions.DefaultPort, key);
        }
        // Without a server of its own the game still keeps the transport's notes to its log, summed up.
        if (server is null) TransportLog.Add(new LogSummary(Log.Warning));
        var service = new NetworkRoomService(settings, host);
        RoomServices.Use(service);
        return new RoomBackend(server, service);
    }

    /// <summary>Reads "HOST:PORT" (an IPv4 address or a host name, and a port 1–65535).</summary>
    public static bool TryParse(string? text, out string host, out int port)
    {
        host = "";
        port = 0;
        if (string.IsNullOrWhiteSpace(text)) return false;
        int colon = text.LastIndexOf(':');
        if (colon <= 0 || colon == text.Length - 1) return false;
        host = text[..colon].Trim();
        if (host.Length == 0 || host.Any(c => char.IsWhiteSpace(c) || c is '/' or '@' or ':')) return false;
        return int.TryParse(text[(colon + 1)..], NumberStyles.None, CultureInfo.InvariantCulture, out port) && port is > 0 and <= 65535;
    }

    public void Dispose()
    {
        RoomServices.Clear();
        _service.Dispose();
        _server?.Dispose();
    }
}
