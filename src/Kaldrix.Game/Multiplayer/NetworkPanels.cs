namespace Kaldrix.Game.Multiplayer;

/// <summary>The online panel being shown. Value 2 is not used; 9 is "no panel change".</summary>
public enum NetworkPanels
{
    OutSide = 0,
    Menu = 1,
    LevelsDrift = 3,
    Settings = 4,
    Ready = 5,
    Join = 6,
    GameMode = 7,
    LevelsRace = 8,
}
