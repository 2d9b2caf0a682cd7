namespace Kaldrix.Game.Account;

/// <summary>The multiplayer room as the account's name edits see it.</summary>
public interface IRoomPresence
{
    /// <summary>True while connected to the multiplayer service.</summary>
    bool IsConnected { get; }

    /// <summary>True when another member of the current room uses <paramref name="name"/>.</summary>
    bool IsNameUsed(string name);

    /// <summary>Publishes the display name in the current room.</summary>
    void PublishName();
}
