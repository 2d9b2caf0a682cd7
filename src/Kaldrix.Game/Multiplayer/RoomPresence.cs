using Kaldrix.Game.Account;
using Kaldrix.Game.FrontEnd;
using Kaldrix.Game.Platform;

namespace Kaldrix.Game.Multiplayer;

/// <summary>The room as the account screens see it: whether a name is taken there, and re-publishing a changed name.</summary>
public sealed class RoomPresence(IRoomService service) : IRoomPresence
{
    public bool IsConnected => service.IsConnected;

    public bool IsNameUsed(string name) => MainMenu.checkSameNameOnPlayersList(service, name);

    public void PublishName() => MainMenu.manage?.OnNetworkPlayerNameChanged();
}
