using Kaldrix.Online.Rooms;

namespace Kaldrix.Game.Multiplayer;

/// <summary>Start slots of a room's members.</summary>
public static class RoomSlots
{
    /// <summary>
    /// Dense slots after someone left, in member order: the master 0, every other member the next
    /// number from 1. Returns each member with its new slot.
    /// </summary>
    public static List<(RoomPlayer Player, int Slot)> Renumber(IReadOnlyList<RoomPlayer> members)
    {
        var result = new List<(RoomPlayer, int)>(members.Count);
        int counter = 0;
        foreach (var member in members)
        {
            if (member.IsMasterClient) result.Add((member, 0));
            else result.Add((member, ++counter));
        }
        return result;
    }

    /// <summary>The slot a member shows in, or null when it has no properties yet or its slot is outside the list.</summary>
    public static int? ShownSlot(RoomPlayer member, int slots)
    {
        if (!member[RoomKeys.PlayerName].TryGetString(out _)) return null;
        if (!member[RoomKeys.PlayerPos].TryGetInt(out int pos) || pos < 0 || pos >= slots) return null;
        return pos;
    }
}
