using System.Numerics;

namespace Kaldrix.Online.Rooms;

/// <summary>A networked object of the room: its id, its owner's number, the template it was made from and its first pose.</summary>
public sealed record NetworkObjectInfo(int Id, int OwnerActor, string Template, Vector3 Position, Quaternion Rotation,
    IReadOnlyDictionary<string, RoomValue> Data);
