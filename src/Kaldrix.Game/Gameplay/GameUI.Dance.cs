using System.Numerics;
using Kaldrix.CarPhysics;
using Kaldrix.Engine;
using Kaldrix.Engine.Audio;
using Kaldrix.Game.Gameplay.Dance;
using Kaldrix.Game.Gameplay.FreeStyle;
using Kaldrix.Game.RaceAI;
using Kaldrix.Game.Vehicles;

namespace Kaldrix.Game.Gameplay;

// The car dance: starting and ending it, streak sounds, completion and the decaying dance bar.
public sealed partial class GameUI
{
    /// <summary>Dance bar, 0 to 100.</summary>
    public float danceValue;

    /// <summary>Hit/miss streak: up by one per hit, down by one per miss.</summary>
    public int danceTrue;

    /// <summary>Raised when a dance completes (bar past 95) with the new dance zone, or none.</summary>
    public event Action<GameUI>? DanceCompleted;

    /// <summary>The scene is a FreeStyle run.</summary>
    public bool IsFreeStyle => Mode == GameMode.FreeStyle;

    /// <summary>Starts (a "DanceZone" volume) or stops the car dance.</summary>
    public void CarDance(bool value)
    {
        PlayFade();
        dancePanel?.SetActive(value);
        controllerButtons?.SetActive(!value);
        rpmPanel?.SetActive(!value);
        minimap?.SetActive(!value);
        if (myCarCamera is not null) myCarCamera.cameraMode = value ? CameraMode.CINEMATIC : CameraMode.TPS;
        panels.gamePlay.carDance = value;
        policeUI.exitButton?.SetActive(value || CatuchingTheif || TargetPoint);
        if (value)
        {
            Time.TimeScale = 1f;
            return;
        }
        danceValue = 0f;
        ScaleFill(policeUI.danceBar, 0f);
        if (AIControl.CurrentVehicle is { } car && car.GetComponent<VehicleProperties>() is { } vp)
        {
            CarCustomization.SetFrontSuspensionsDistances(car, vp.currentSupFront / VehicleProperties.SuspensionScale);
            CarCustomization.SetRearSuspensionsDistances(car, vp.currentSupRear / VehicleProperties.SuspensionScale);
        }
    }

    /// <summary>
    /// Hides every dance zone and shows one more than 100 m from the car (none when 50 draws fail); a
    /// completed dance also pays a star.
    /// </summary>
    public void MoveDanceZone(bool withStar)
    {
        var control = AIControl.manage;
        if (control is not null)
        {
            Vector3 here = AIControl.CurrentVehicle?.Transform.Position ?? Vector3.Zero;
            var zone = ZonePlacement.PlaceAway(control.DancePoints, here, DanceRules.ZoneTries, RandomSource);
            if (zone is not null) control.DanceTarget = zone;
            Point(minimapPoints.danceZone, zone);
        }
        if (!withStar) return;
        activitiesCompleted++;
        currentStarts += 1;
        ShowDriftStar();
    }

    /// <summary>Call-outs of a hit streak and of a run of misses.</summary>
    public const string StreakCallOut = "ON THE BEAT!", MissCallOut = "OFF THE BEAT";

    private void DanceCallOut(string text)
    {
        var callOut = panels.gamePlay.drift360;
        callOut.GameObject.SetActive(true);
        callOut.Value = text;
        callOut.GetComponent<Engine.Animation.Animator>()?.Play(CallOutState);
    }

    private void DanceStep(float dt)
    {
        if (danceTrue > DanceRules.StreakLength || danceTrue < -DanceRules.StreakLength)
        {
            bool good = danceTrue > 0;
            PlayRandom(good ? sounds.positiveSounds : sounds.negativeSounds, panels.gamePlay.driftWheel.GetComponent<AudioSource>());
            DanceCallOut(good ? StreakCallOut : MissCallOut);
            danceTrue = 0;
        }
        if (danceValue > DanceRules.CompleteValue)
        {
            CarDance(false);
            MoveDanceZone(withStar: true);
            DanceCompleted?.Invoke(this);
        }
        danceValue = Math.Clamp(danceValue, 0f, DanceRules.MaxValue);
        danceValue = Mathf.Lerp(danceValue, 0f, Mathf.Clamp01(DanceRules.DecayRate * dt));
        ScaleFill(policeUI.danceBar, danceValue / DanceRules.MaxValue);
    }
}
