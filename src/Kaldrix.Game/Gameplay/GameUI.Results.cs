/*
 * Closes a finished run by turning its figures into stars and coins, passing them to the account
 * and showing the results panel. GameFinished may be called repeatedly, and the panel's own active
 * state decides whether PayResults still has to run. PayResults picks a result table by mode and
 * ApplyResult stores the outcome in fields, which the prize sum then reads. FreeStyle skips the
 * tables and pays the coins and stars gathered during the run.
 */
using System.Globalization;
using Kaldrix.CarPhysics;
using Kaldrix.Engine.Storage;
using Kaldrix.Game.PlayerData;
using Kaldrix.Game.RaceAI;

namespace Kaldrix.Game.Gameplay;

// The end of a game: stars, prizes, payment and the results panel.
public sealed partial class GameUI
{
    private const int GiftMin = 100;
    private const int GiftMaxExclusive = 500;

    public int trackPrize;
    public int totalPrize;
    public int giftScore;
    /// <summary>
    /// Stars gathered during a FreeStyle run by targets, thieves and zones; the other modes pay
    /// resultStars from their table instead.
    /// </summary>
    public int currentStarts;

    /// <summary>Stars of the finished game (0 to 5).</summary>
    public int resultStars;

    /// <summary>The player's lap tracker, kept for the results.</summary>
    public AIVehicle? AIVehicleScript;

    /// <summary>Raised once when the results have been paid.</summary>
    public event Action<GameUI>? Finished;

    /// <summary>Ends the game: stars and prizes once, the finished state every call.</summary>
    public void GameFinished()
    {
        var hud = panels.gamePlay;
        var results = panels.gameFinish;
        driftAmount = 0;
        hud.driftWheelBar.FillAmount = 0f;
        hud.driftWheel.Transform.LocalRotation = System.Numerics.Quaternion.Identity;
        hud.driftText.Value = "";
        if (myCarCamera is not null) myCarCamera.cameraMode = CameraMode.CINEMATIC;

        // PayResults activates this root, so later calls find it active and cannot pay twice.
        if (!results.root.ActiveSelf)
        {
            PayResults();
            // FreeStyle is left out here; PoliceStep raises Arrested for it, after comparing
            // gameFinished from before the call.
            if (Mode != GameMode.FreeStyle) Finished?.Invoke(this);
        }

        if (AIControl.CurrentVehicle is { } car) car.playerGameFinished = true;
        gameFinished = true;
    }

    private void PayResults()
    {
        var hud = panels.gamePlay;
        var results = panels.gameFinish;
        var mode = Mode;

        // Moves the open earnings into the banked score and clears them, so a later sum of the two
        // does not count them twice.
        LasttotalDriftCoins += totalEarnCoins;
        totalEarnCoins = 0;
        earnCoins = 0;

        // At least one lap, so the penalty division never meets zero.
        int laps = Math.Max(1, AIControl.manage?.laps ?? 1);
        float penaltyPerLap = penaltyTime / laps;
        if (mode != GameMode.FreeStyle)
        {
            AIVehicleScript = PlayerTracker;
            results.yourTime.Value = FormatSeconds(AIVehicleScript?.playerLastTime ?? 0f);
            results.penaltyTime.Value = FormatSeconds(penaltyPerLap);
            results.bestTime.Value = FormatSeconds(AIVehicleScript?.playerBestTime ?? 0f);
            results.normalTime.Value = FormatSeconds(results.stars.normalTime);
        }

        int raceScore = myCarCamera?.playerCar?.playerRaceScore ?? AIControl.CurrentVehicle?.playerRaceScore ?? 0;
        float lastLap = AIVehicleScript?.playerLastTime ?? 0f;
        switch (mode)
        {
            case GameMode.Drift:
                results.DRText.Value = "DRIFT";
                ApplyResult(ResultTables.Drift(totalDriftCoins, results.stars.normalScore, DriftLapScore(raceScore)), storeLevelStar: true);
                break;
            case GameMode.Race:
                results.DRText.Value = "RACE";
                ApplyResult(ResultTables.Race(playerRank, lastLap, results.stars.normalTime, penaltyPerLap, results.levelRank, raceScore), storeLevelStar: true);
                break;
            case GameMode.Networking:
                // Shifts the reference time by the gap between score and normalPoint: time 90,
                // point 10 and score 8 give 88. It changes the stored value, so it must run once
                // per game, and the panel text set above keeps the unshifted time.
                results.stars.normalTime -= results.stars.normalPoint - raceScore;
                if (CarPhysicsSettings.Instance.behaviorType == BehaviorType.SemiArcade)
                {
                    results.DRText.Value = "RACE";
                    ApplyResult(ResultTables.Race(playerRank, lastLap, results.stars.normalTime, penaltyPerLap, results.levelRank, raceScore), storeLevelStar: false);
                }
                else
                {
                    results.DRText.Value = "DRIFT";
                    ApplyResult(ResultTables.OnlineDrift(totalDriftCoins, results.stars.normalScore, raceScore), storeLevelStar: false);
                }
                break;
        }

        hud.root.SetActive(false);
        panels.gamePuased.root.SetActive(false);
        results.root.SetActive(true);

        if (mode == GameMode.FreeStyle)
        {
            ShowFreeStyleResult();
            saveCoin(totalDriftCoins);
            saveStar(currentStarts);
        }
        else
        {
            hud.gameFinishedBar.SetActive(false);
            hud.gameFinishedCD.GameObject.SetActive(false);
            giftScore = RandomSource.Next(GiftMin, GiftMaxExclusive);
            // Needs ApplyResult to have set trackPrize and totalRaceCoins first. With 1200 drift,
            // 300 race, 500 track and a gift of 250 the total is 2250; the gift lies between 100
            // and 499.
            totalPrize = totalDriftCoins + totalRaceCoins + trackPrize + giftScore;
            results.trackPrize.Value = Decimal(trackPrize);
            results.driftPrize.Value = Decimal(totalDriftCoins + totalRaceCoins);
            results.Gift.Value = Decimal(giftScore);
            results.totalPrize.Value = Decimal(totalPrize);
            saveCoin(totalPrize);
        }
        account?.SetPlayerData();
    }

    /// <summary>
    /// The race score of a drift lap counted from its own start. A drift run starts at a random point and
    /// finishes at the node ahead of it; the progress figure counts from node 1, so a run whose finish is
    /// node k would carry k − 1 nodes it never drove into the track prize.
    /// </summary>
    private static int DriftLapScore(int raceScore)
    {
        int finish = AIControl.manage?.firstAINode?.Number ?? 1;
        // Finish node 5 and score 12 give 12 - 4 = 8. int.MinValue passes through unchanged, since
        // subtracting from it would wrap to a large positive score.
        return raceScore == int.MinValue ? raceScore : raceScore - Math.Max(0, finish - 1);
    }

    private void ApplyResult(RaceResult result, bool storeLevelStar)
    {
        trackPrize = result.TrackPrize;
        totalRaceCoins = result.RaceCoins;
        resultStars = result.Stars;
        // Without stars nothing is saved to the account or the level, yet the prizes copied above
        // still count.
        if (result.Stars > 0)
        {
            saveStar(result.Stars);
            if (storeLevelStar) RaiseLevelStar(result.Stars);
        }
        // The float cast keeps the fraction; integer division would show an empty bar for anything
        // below the maximum.
        if (result.FillStars) panels.gameFinish.stars.StarsFill.FillAmount = result.Stars / (float)PrefKeys.MaxLevelStars;
    }

    private void RaiseLevelStar(int stars)
    {
        string key = PrefKeys.LevelStar(Mode, SceneIndex);
        var store = Preferences.Game;
        // A weaker result never lowers the stored stars of this mode and scene.
        if (stars == PrefKeys.MaxLevelStars || stars >= store.GetInt(key)) store.SetInt(key, stars);
    }

    /// <summary>Adds coins to the account.</summary>
    public void saveCoin(int value) => account?.saveCoin(value);

    /// <summary>Adds stars to the account.</summary>
    public void saveStar(int value) => account?.saveStar(value);

    private static string Decimal(int value) => value.ToString(CultureInfo.InvariantCulture);
}
