using Kaldrix.Engine;
using Kaldrix.Engine.Scenes;
using Kaldrix.Game.FrontEnd;
using Kaldrix.Game.FrontEnd.Scenes;
using Kaldrix.Game.Multiplayer;

namespace Kaldrix.App;

/// <summary>
/// Debug scenes: the real menu scene that walks itself into the online lobby, for looking at the lobby
/// panels without clicking. "OnlineLobby" opens the room list; "OnlineHost" makes a two-player drift room
/// and waits in it; "OnlineGuest" joins the first room it finds. Run a host and a guest side by side
/// (the second game uses the first one's room server) to see a room with two players.
/// </summary>
public sealed class OnlineLobbyScene(OnlineLobbyScene.Role role) : ISceneBuilder
{
    public enum Role { Browse, Host, Guest, Regions, Settings }

    public static readonly (int Index, string Name, Role Role)[] Scenes =
    [
        (64, "OnlineLobby", Role.Browse),
        (65, "OnlineHost", Role.Host),
        (66, "OnlineGuest", Role.Guest),
        (67, "OnlineRegions", Role.Regions),
        (68, "OnlineSettings", Role.Settings),
    ];

    public IEnumerable<float> Build(Scene scene)
    {
        foreach (float progress in new MenuSceneBuilder().Build(scene)) yield return progress * 0.95f;
        new GameObject("LobbyDirector").AddComponent<LobbyDirector>().role = role;
        yield return 1f;
    }

    /// <summary>Presses the lobby's buttons in order, one step per condition met.</summary>
    private sealed class LobbyDirector : Behaviour
    {
        public Role role;
        private int _step;
        private float _wait = 0.5f;

        protected override void Update()
        {
            if (MainMenu.manage is not { } menu) return;
            _wait -= Time.DeltaTime;
            if (_wait > 0) return;
            switch (_step)
            {
                case 0:
                    menu.SelectGameMode(3);
                    if (role != Role.Regions) menu.ConnectNetwork(1);
                    Next();
                    break;
                case 1 when role == Role.Regions:
                    break;
                case 1 when menu.rooms is { InLobby: true }:
                    if (role is Role.Host or Role.Settings)
                    {
                        menu.SelectNetworkMode(2);
                        menu.ClickNetworkMode();
                    }
                    else
                    {
                        menu.SelectNetworkMode(1);
                        menu.ClickNetworkMode();
                    }
                    Next();
                    break;
                case 2 when role is Role.Host or Role.Settings:
                    menu.SelectNetworkMode(0);
                    menu.ClickNetworkMode();
                    menu.currentLevel(1);
                    Next();
                    break;
                case 3 when role is Role.Host or Role.Settings:
                    menu.NetworkCurrentPanel(NetworkPanels.Settings);
                    menu.networkUI.roomNameInput?.SetTextWithoutNotify("Sunset Drift");
                    menu.networkUI.maxPlayersDrop?.SetValueWithoutNotify(0);
                    Next();
                    break;
                case 4 when role == Role.Host:
                    menu.CreateGame();
                    Next();
                    break;
                case 2 when role == Role.Guest && menu.rooms is { RoomList.Count: > 0 } rooms:
                    menu.RoomListUpdate();
                    menu.JoinNetworkRoom(rooms.RoomList[0].Name, LobbyText.Joining);
                    Next();
                    break;
            }
        }

        private void Next()
        {
            _step++;
            _wait = 0.5f;
        }
    }
}
