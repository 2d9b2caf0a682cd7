using System.Globalization;
using Kaldrix.CarPhysics;
using Kaldrix.Engine;
using Kaldrix.Engine.Animation;
using Kaldrix.Engine.Audio;
using Kaldrix.Engine.UI;
using Kaldrix.Game.RaceAI;

namespace Kaldrix.Game.Gameplay;

// Drift scoring: the physics-step bookkeeping of the player's car and the per-frame points, tiers,
// call-outs and banking.
public sealed partial class GameUI
{
    private const int RawUnitsPerStep = 2;
    private const int FreeDriftUnits = 100;
    private const float CountingSlip = 0.3f;
    private const float DriftingSlip = 0.2f;
    private const float DriftAngleFactor = 0.75f;
    private const float ScoringSpeed = 30f;
    private const float SpinSpeed = 40f;
    private const float DriftZoneFull = 1000f;
    private const float ZoneDecayRate = 5f;
    private const float DriftDecayRate = 0.5f;
    private const float HudFadeRate = 10f;
    private const float FastWheelSpin = -200f;
    private const float SlowWheelSpin = -50f;
    private const float WheelBarScale = 0.7f;
    /// <summary>Animator state of the call-out.</summary>
    public const string CallOutState = "CallOut";

    public int totalFSCoins;
    public int totalDriftCoins;
    public int LasttotalDriftCoins;
    public int totalRaceCoins;
    public int earnCoins;
    public int totalEarnCoins;
    public int driftAmount;

    /// <summary>Multiplier label of the drift in progress, " X 1" to " X 5".</summary>
    public string driftX = DriftTiers.X1;

    /// <summary>Hand-over flag between the physics and the frame half.</summary>
    public bool canDrift;

    /// <summary>Seconds spent on penalty surfaces.</summary>
    public float penaltyTime;

    /// <summary>The car is on grass or sand.</summary>
    public bool carPenalty;

    /// <summary>The car drives against the track.</summary>
    public bool carWrongWay;

    /// <summary>The lap tracker asks the player to brake.</summary>
    public bool carBrakeWarning;

    /// <summary>FreeStyle: a thief chase is running.</summary>
    public bool CatuchingTheif;

    /// <summary>FreeStyle: a target-point run is active.</summary>
    public bool TargetPoint;

    /// <summary>Raised with the call-out text when a drift reaches a new tier.</summary>
    public event Action<string>? CallOut;

    private int _shownEarnCoins = int.MinValue;
    private string? _shownDriftX;
    private CanvasGroup? _driftUIGroup;

    /// <summary>
    /// The physics half, once per physics step of the player's own car outside the semi-arcade preset:
    /// decides whether the step counts and accumulates raw drift units.
    /// </summary>
    /// <param name="car">The player's car.</param>
    /// <param name="sidewaysSlip">Sideways slip of the rear right wheel this step.</param>
    /// <param name="dt">Physics step length.</param>
    public void DriftBookkeeping(CarController car, float sidewaysSlip, float dt)
    {
        float slip = MathF.Abs(sidewaysSlip);
        car.wheelSlip = slip;
        car.driftAngle = car.speed > 1f && car.driftingNow ? sidewaysSlip * DriftAngleFactor : 0f;
        car.driftingNow = slip > DriftingSlip;
        car.driftingZone = Math.Clamp(car.driftingZone, 0f, DriftZoneFull);

        bool freeStyle = Mode == GameMode.FreeStyle;
        if (freeStyle) DriftZoneBookkeeping(car);
        if (freeStyle && !car.canDriftZone && !car.canDrift360)
        {
            // Outside every drift zone nothing scores.
            driftAmount = 0;
            earnCoins = 0;
            canDrift = false;
        }

        bool notFallingBack = car.AIVehicle is not AIVehicle tracker || tracker.driftCoin;
        bool counts = slip > CountingSlip && canDrift && !carPenalty && notFallingBack && !carWrongWay;
        if (counts)
        {
            car.driftTime = Mathf.MoveTowards(car.driftTime, 1f, dt);
            if (freeStyle)
            {
                if (car.canDriftZone && car.speed > ScoringSpeed)
                {
                    driftAmount += RawUnitsPerStep;
                    car.driftingZone += 1f;
                }
                if (car.canDrift360 && car.speed < SpinSpeed)
                {
                    driftAmount += RawUnitsPerStep;
                    car.driftingZone360 += 1f;
                }
            }
            else if (car.speed > ScoringSpeed)
            {
                driftAmount += RawUnitsPerStep;
            }
        }
        else
        {
            car.driftingZone = Mathf.MoveTowards(car.driftingZone, 0f, ZoneDecayRate * dt);
            car.driftingZone360 = Mathf.MoveTowards(car.driftingZone360, 0f, ZoneDecayRate * dt);
            car.driftTime = Mathf.MoveTowards(car.driftTime, 0f, DriftDecayRate * dt);
            if (car.driftTime == 0f)
            {
                driftAmount = 0;
                canDrift = false;
            }
        }
        if (freeStyle) ScaleDriftZoneBars(car);
    }

    /// <summary>The frame half: points, multiplier tiers and call-outs, and banking of a finished drift.</summary>
    public void Drifting()
    {
        float dt = Time.DeltaTime;
        var car = AIControl.CurrentVehicle;
        float driftTime = car?.driftTime ?? 0f;
        var hud = panels.gamePlay;

        float targetAlpha = driftTime != 0f ? 1f : 0f;
        if (driftTime == 0f) canDrift = true;
        _driftUIGroup ??= hud.driftUI.GetComponent<CanvasGroup>();
        if (_driftUIGroup is not null) _driftUIGroup.Alpha = Mathf.Lerp(_driftUIGroup.Alpha, targetAlpha, Mathf.Clamp01(HudFadeRate * dt));

        if (carPenalty) penaltyTime += dt;

        if (driftAmount / 100f > 1f)
        {
            int points = (driftAmount - FreeDriftUnits) / 2;
            float spin = earnCoins < points ? FastWheelSpin : SlowWheelSpin;
            hud.driftWheel.Transform.Rotate(new System.Numerics.Vector3(0f, 0f, dt * spin));
            earnCoins = points;
            ApplyTier();
            ShowDriftPoints();
        }
        else if (canDrift)
        {
            if (totalEarnCoins > 0)
            {
                LasttotalDriftCoins += totalEarnCoins;
                totalEarnCoins = 0;
            }
            earnCoins = 0;
            ClearDriftText();
        }

        totalDriftCoins = LasttotalDriftCoins + totalEarnCoins + totalFSCoins;
        hud.driftWheelBar.FillAmount = Math.Clamp(driftTime / WheelBarScale, 0f, WheelBarScale);
    }

    private void ApplyTier()
    {
        if (DriftTiers.For(earnCoins) is not { } tier) return;
        if (tier.CallOut is null)
        {
            driftX = tier.Label;
        }
        else if (ReferenceEquals(driftX, tier.CallOutWhenLabel) || driftX == tier.CallOutWhenLabel)
        {
            ShowCallOut(tier.CallOut);
            driftX = tier.Label;
        }
        totalEarnCoins = earnCoins * tier.Multiplier;
    }

    private void ShowCallOut(string text)
    {
        var hud = panels.gamePlay;
        PlayRandom(sounds.positiveSounds, hud.driftWheel.GetComponent<AudioSource>());
        hud.drift360.GameObject.SetActive(true);
        hud.drift360.Value = text;
        hud.drift360.GetComponent<Animator>()?.Play(CallOutState);
        CallOut?.Invoke(text);
    }

    private void ShowDriftPoints()
    {
        // The text is rebuilt only when the points or the label change.
        if (earnCoins == _shownEarnCoins && ReferenceEquals(driftX, _shownDriftX)) return;
        _shownEarnCoins = earnCoins;
        _shownDriftX = driftX;
        panels.gamePlay.driftText.Value = earnCoins.ToString(CultureInfo.InvariantCulture) + "<color=white><size=30>" + driftX + "</size></color>";
    }

    private void ClearDriftText()
    {
        if (_shownDriftX is null && _shownEarnCoins == int.MinValue) return;
        _shownEarnCoins = int.MinValue;
        _shownDriftX = null;
        panels.gamePlay.driftText.Value = "";
    }
}
