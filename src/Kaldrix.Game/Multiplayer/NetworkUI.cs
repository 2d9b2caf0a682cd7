using Kaldrix.Engine;
using Kaldrix.Engine.UI;
using UiText = Kaldrix.Engine.UI.Text;

namespace Kaldrix.Game.Multiplayer;

/// <summary>The online lobby's panel objects.</summary>
public sealed class NetPanels
{
    public GameObject? Menu, Mode, Settings, Ready, Join, EnterPassword, Loading, Log;
}

/// <summary>Widgets and state of the online lobby.</summary>
public sealed class NetworkUI
{
    public NetPanels Panels { get; } = new();

    /// <summary>Container of the room-list rows.</summary>
    public Transform? infoList;

    /// <summary>Room-list row template (inactive), carrying a <see cref="RoomListEntry"/>.</summary>
    public GameObject? roomInfo;

    /// <summary>The master's slide-to-start control.</summary>
    public SlideControl? StartGameButton;

    public GameObject? WaitForPlayers;
    public UiText? TiltMasterClient, loadingText, logText, roomName, playersNum;
    public InputField? roomNameInput, roomPassword, roomEnterPassword;
    public Dropdown? maxPlayersDrop;

    /// <summary>One picture per garage car, indexed by the "PlayerCar" property.</summary>
    public List<Sprite> Cars { get; } = [];

    /// <summary>One text and one car image per player slot.</summary>
    public List<UiText> playerStatus { get; } = [];
    public List<Image> playerCar { get; } = [];

    /// <summary>The row drawn behind each slot; shown and hidden with the slot's text.</summary>
    public List<GameObject> playerSlotRows { get; } = [];

    /// <summary>The room whose password is being asked for.</summary>
    public Online.Rooms.RoomInfo? myCacheInfo;

    /// <summary>The room being set up is a drift room.</summary>
    public bool driftModeT;

    public Toggle? privateT;
    public GameObject? passowrdUI;
    public Image? levelUISettings, levelUIReady;

    /// <summary>One picture per level.</summary>
    public List<Sprite> LevelSprites { get; } = [];

    public UiText? levelTextUISettings, levelTextUIReady;
}
