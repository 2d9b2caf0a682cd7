using Kaldrix.Engine.UI;
using Kaldrix.Game.Multiplayer;
using Kaldrix.Game.Platform;
using Kaldrix.Game.Vehicles;
using Kaldrix.Game.Vehicles.Network;
using Kaldrix.Online.Rooms;

namespace Kaldrix.Game.FrontEnd;

// Inside a room: the player properties every member publishes, the player list of the Ready panel,
// the master's slot renumbering and the car description of the garage car.
public sealed partial class MainMenu
{
    private static readonly Kaldrix.Engine.Color SlotRow = Kaldrix.Engine.UI.UiPalette.Border.WithAlpha(0.6f);
    private static readonly Kaldrix.Engine.Color OwnSlotRow = Kaldrix.Engine.UI.UiPalette.Secondary.WithAlpha(0.35f);

    private string LocalNetworkName => account?.userDisplayName ?? "";

    /// <summary>One property update with the player's name, car and slot.</summary>
    public void SetCustomProperties(RoomPlayer player, string name, int car, int pos) =>
        _rooms?.SetPlayerProperties(player, new Dictionary<string, RoomValue>
        {
            [RoomKeys.PlayerName] = name,
            [RoomKeys.PlayerCar] = car,
            [RoomKeys.PlayerPos] = pos,
        });

    /// <summary>Publishes the description of a car, all 33 keys in one property update.</summary>
    public void SetNetworkCarVP(RoomPlayer player, float currentBodyColor_r, float currentBodyColor_g, float currentBodyColor_b,
        float currentBodyRef, int currentBodyPaint, float currentRimColor_r, float currentRimColor_g, float currentRimColor_b,
        float currentRimRef, int currentWheelTex, int currentRimPaint, float currentGlassColor_r, float currentGlassColor_g,
        float currentGlassColor_b, float currentGlassColor_a, float currentGlassRef, float currentSmokeColor_r,
        float currentSmokeColor_g, float currentSmokeColor_b, float currentSmokeColor_a, bool currentRandomSmokeColor,
        string currentPlate, float currentSupFront, float currentSupRear, float currentCamberFront, float currentCamberRear,
        float currentDisFront, float currentDisRear, int currentWheel, int currentSpoiller, int currentRoof, int currentHood,
        int currentPattern)
    {
        var table = NetworkCarDescription.Build(currentBodyColor_r, currentBodyColor_g, currentBodyColor_b, currentBodyRef,
            currentBodyPaint, currentRimColor_r, currentRimColor_g, currentRimColor_b, currentRimRef, currentWheelTex,
            currentRimPaint, currentGlassColor_r, currentGlassColor_g, currentGlassColor_b, currentGlassColor_a, currentGlassRef,
            currentSmokeColor_r, currentSmokeColor_g, currentSmokeColor_b, currentSmokeColor_a, currentRandomSmokeColor,
            currentPlate, currentSupFront, currentSupRear, currentCamberFront, currentCamberRear, currentDisFront,
            currentDisRear, currentWheel, currentSpoiller, currentRoof, currentHood, currentPattern);
        _rooms?.SetPlayerProperties(player, table.ToDictionary(p => p.Key, p => p.Value));
    }

    /// <summary>Publishes the garage car's description for the local player.</summary>
    private void PublishGarageCar(RoomPlayer player)
    {
        var vp = currentCarP?.GetComponent<VehicleProperties>()
                 ?? (currentVehicleNumber >= 0 && currentVehicleNumber < vehicleSetting.Count
                     ? vehicleSetting[currentVehicleNumber].vehicle?.GetComponent<VehicleProperties>()
                     : null);
        if (vp is null) return;
        SetNetworkCarVP(player, vp.currentBodyColor.R, vp.currentBodyColor.G, vp.currentBodyColor.B, vp.currentBodyRef,
            vp.currentBodyPaint, vp.currentRimColor.R, vp.currentRimColor.G, vp.currentRimColor.B, vp.currentRimRef,
            vp.currentWheelTex, vp.currentRimPaint, vp.currentGlassColor.R, vp.currentGlassColor.G, vp.currentGlassColor.B,
            vp.currentGlassColor.A, vp.currentGlassRef, vp.currentSmokeColor.R, vp.currentSmokeColor.G, vp.currentSmokeColor.B,
            vp.currentSmokeColor.A, vp.currentRandomSmokeColor, vp.currentPlate, vp.currentSupFront, vp.currentSupRear,
            vp.currentCamberFront, vp.currentCamberRear, vp.currentDisFront, vp.currentDisRear, vp.currentWheel,
            vp.currentSpoiller, vp.currentRoof, vp.currentHood, vp.currentPattern);
    }

    /// <summary>True when another member of the current room goes by <paramref name="name"/> (exact, case-sensitive).</summary>
    public bool checkSameNameOnPlayersList(string name) => checkSameNameOnPlayersList(_rooms, name);

    /// <summary>The same check for any holder of the service (the account screens' room presence).</summary>
    public static bool checkSameNameOnPlayersList(IRoomService? service, string name)
    {
        if (service?.Room is not { } room) return false;
        foreach (var member in room.Players)
            if (!member.IsLocal && member[RoomKeys.PlayerName].AsString == name) return true;
        return false;
    }

    /// <summary>Redraws the Ready panel's slots and the member count.</summary>
    public void UpdatePlayerList()
    {
        var ui = networkUI;
        if (_rooms?.Room is not { } room) return;
        int max = room.MaxPlayers;
        for (int i = 0; i < ui.playerStatus.Count; i++)
        {
            var slot = ui.playerStatus[i];
            slot.GameObject.SetActive(i < max);
            if (i < ui.playerSlotRows.Count) ui.playerSlotRows[i].SetActive(i < max);
            if (i < ui.playerSlotRows.Count && ui.playerSlotRows[i].GetComponent<Image>() is { } row) row.Color = SlotRow;
            if (i < max) slot.Value = LobbyText.EmptySlot(i);
            if (i < ui.playerCar.Count) ui.playerCar[i].Enabled = false;
        }
        foreach (var member in room.Players)
        {
            // A slot outside the list or a car outside the pictures is skipped rather than trusted.
            if (RoomSlots.ShownSlot(member, ui.playerStatus.Count) is not { } p) continue;
            ui.playerStatus[p].Value = LobbyText.Slot(p, member[RoomKeys.PlayerName].AsString!);
            // The player's own row stands out, so a newcomer finds itself at a glance.
            if (member.IsLocal && p < ui.playerSlotRows.Count && ui.playerSlotRows[p].GetComponent<Image>() is { } own) own.Color = OwnSlotRow;
            if (p < ui.playerCar.Count && member[RoomKeys.PlayerCar].TryGetInt(out int car) && (uint)car < (uint)ui.Cars.Count)
            {
                ui.playerCar[p].Sprite = ui.Cars[car];
                ui.playerCar[p].Enabled = true;
            }
        }
        if (ui.playersNum is { } count) count.Value = LobbyText.PlayersCount(room.PlayerCount, max);
    }

    /// <summary>This client made the room: it takes slot 0 and publishes its car.</summary>
    public void OnCreatedRoom()
    {
        if (_rooms?.Room is not { } room || _rooms.LocalPlayer is not { } me) return;
        NetworkCurrentPanel(NetworkPanels.Ready);
        if (networkUI.roomName is { } title) title.Value = LobbyText.RoomName(room.Name);
        if (networkUI.playerStatus.Count > 0) networkUI.playerStatus[0].Value = LocalNetworkName;
        SetCustomProperties(me, LocalNetworkName, currentVehicleNumber, 0);
        ShowLevelPicture(networkUI.levelUIReady, currentLevelNumber);
        if (networkUI.levelTextUIReady is { } label) label.Value = LobbyText.TrackLabel(currentLevelNumber, networkUI.driftModeT);
        PublishGarageCar(me);
    }

    /// <summary>This client entered a room: a taken name sends it back out; otherwise it takes the next slot.</summary>
    public void OnJoinedRoom()
    {
        if (_rooms?.Room is not { } room || _rooms.LocalPlayer is not { } me) return;
        if (checkSameNameOnPlayersList(LocalNetworkName))
        {
            networkUI.Panels.Loading?.SetActive(false);
            networkUI.Panels.Log?.SetActive(true);
            if (networkUI.logText is { } log) log.Value = LobbyText.NameTaken;
            _rooms.LeaveRoom(becomeInactive: true);
            logMode = NetworkPanels.Join;
            return;
        }
        NetworkCurrentPanel(NetworkPanels.Ready);
        bool hasLevel = RoomListEntry.TryLevel(room[RoomKeys.Level], out int level);
        if (hasLevel) ShowLevelPicture(networkUI.levelUIReady, level);
        if (networkUI.levelTextUIReady is { } label)
            label.Value = LobbyText.TrackLabel(hasLevel ? level : 0, room[RoomKeys.Mode].AsString ?? "");
        if (networkUI.roomName is { } title) title.Value = LobbyText.RoomName(room.Name);
        SetCustomProperties(me, LocalNetworkName, currentVehicleNumber, room.PlayerCount - 1);
        PublishGarageCar(me);
        UpdatePlayerList();
        ShowRole();
    }

    private void OnPlayerPropertiesChanged(RoomPlayer player, IReadOnlyDictionary<string, RoomValue> changes) =>
        OnNetworkPlayerPropertiesChanged();

    private void OnPlayerEntered(RoomPlayer player) => OnNetworkPlayerPropertiesChanged();

    private void OnMasterClientSwitched(RoomPlayer player) => ShowRole();

    /// <summary>A member's properties changed: redraw the list and the master's or client's controls.</summary>
    public void OnNetworkPlayerPropertiesChanged()
    {
        UpdatePlayerList();
        ShowRole();
    }

    /// <summary>"MASTER" with the start control once the room is full, or "CLIENT" waiting for the master.</summary>
    private void ShowRole()
    {
        if (_rooms?.Room is not { } room) return;
        var ui = networkUI;
        bool master = _rooms.IsMasterClient;
        bool full = room.PlayerCount >= room.MaxPlayers;
        if (ui.TiltMasterClient is { } role) role.Value = master ? LobbyText.Master : LobbyText.Client;
        if (ui.StartGameButton is { } start && !startingGame)
        {
            bool show = master && full;
            if (start.GameObject.ActiveSelf != show)
            {
                start.GameObject.SetActive(show);
                start.ResetToRest();
            }
        }
        ui.WaitForPlayers?.SetActive(!(master && full));
        if (ui.WaitForPlayers?.GetComponent<Kaldrix.Engine.UI.Text>() is { } wait)
            wait.Value = full && !master ? LobbyText.WaitingForMaster : LobbyText.WaitingForPlayers;
        if (ui.TiltMasterClient?.Transform.Parent?.GameObject.GetComponent<Image>() is { } pill)
            pill.Color = master ? Kaldrix.Engine.UI.UiPalette.Accent : Kaldrix.Engine.UI.UiPalette.Secondary;
    }

    /// <summary>A member left: the master renumbers everybody so the slots stay 0, 1, 2 … without gaps.</summary>
    public void OnNetworkPlayerDisconnected(RoomPlayer player)
    {
        if (_rooms is not { IsMasterClient: true } rooms || rooms.Room is not { } room) return;
        foreach (var (member, slot) in RoomSlots.Renumber(room.Players))
        {
            string name = member[RoomKeys.PlayerName].AsString ?? "";
            SetCustomProperties(member, name, member[RoomKeys.PlayerCar].AsInt, slot);
        }
        UpdatePlayerList();
        ShowRole();
    }

    /// <summary>The account's display name changed: re-publish it while in a room.</summary>
    public void OnNetworkPlayerNameChanged()
    {
        if (_rooms is null) return;
        _rooms.LocalName = LocalNetworkName;
        if (NetworkPanel == NetworkPanels.Ready && _rooms.LocalPlayer is { } me)
        {
            SetCustomProperties(me, LocalNetworkName, currentVehicleNumber, me[RoomKeys.PlayerPos].AsInt);
            UpdatePlayerList();
        }
    }
}
