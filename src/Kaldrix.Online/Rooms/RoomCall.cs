namespace Kaldrix.Online.Rooms;

/// <summary>A remote call as it arrives: who sent it (from its connection), on which object (0: the scene), its name and arguments.</summary>
public sealed record RoomCall(int SenderActor, int ObjectId, string Name, IReadOnlyList<RoomValue> Arguments);
