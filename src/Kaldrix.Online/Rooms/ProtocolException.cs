namespace Kaldrix.Online.Rooms;

/// <summary>A packet that does not follow the room protocol; the receiver drops it.</summary>
public sealed class ProtocolException(string message) : Exception(message);
