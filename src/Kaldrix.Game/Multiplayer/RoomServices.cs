using Kaldrix.Game.Platform;

namespace Kaldrix.Game.Multiplayer;

/// <summary>The run's multiplayer service, set by the application once the room server is reachable.</summary>
public static class RoomServices
{
    /// <summary>The service, or null while the game has none (the lobby then reports a connection error).</summary>
    public static IRoomService? Current { get; private set; }

    /// <summary>Raised on the main loop when <see cref="Current"/> changes.</summary>
    public static event Action? Changed;

    public static void Use(IRoomService service)
    {
        Current = service;
        Changed?.Invoke();
    }

    public static void Clear()
    {
        Current = null;
        Changed?.Invoke();
    }
}
