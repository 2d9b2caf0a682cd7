using Kaldrix.Engine;

namespace Kaldrix.Game.FrontEnd;

/// <summary>
/// What the menu reads and asks of the persistent account controller: the progress it holds for the
/// whole run and its save and reset operations.
/// </summary>
public interface IMenuAccount
{
    /// <summary>The controller's object, which survives scene changes.</summary>
    GameObject GameObject { get; }

    int PlayerCoins { get; set; }
    int PlayerScore { get; set; }
    int PlayerCar { get; set; }
    int NoAds { get; set; }

    /// <summary>Owned-car flags in garage order.</summary>
    bool[] allCars { get; }

    /// <summary>Bought-level flags in level order.</summary>
    bool[] allLevels { get; }

    /// <summary>0 until the menu has been shown once in this run, then 1.</summary>
    int MainMenuLoaded { get; }

    string userDisplayName { get; }
    int userDisplayRank { get; }

    /// <summary>Writes coins, stars and ownership to the store (and the account when logged in).</summary>
    void SetPlayerData();

    /// <summary>Clears in-memory progress and the store.</summary>
    void RestVariables();

    /// <summary>Plays the menu music (the start-up scene enables it after the intro).</summary>
    void EnableMenuMusic();
}
