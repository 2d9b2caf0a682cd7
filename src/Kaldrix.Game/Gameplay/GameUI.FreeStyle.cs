using System.Globalization;
using System.Numerics;
using Kaldrix.CarPhysics;
using Kaldrix.Engine;
using Kaldrix.Engine.Animation;
using Kaldrix.Game.Gameplay.FreeStyle;
using Kaldrix.Game.RaceAI;
using Kaldrix.Game.Vehicles;

namespace Kaldrix.Game.Gameplay;

// FreeStyle: the thief chase, target runs, the speed camera and the police chase with its arrest bar.
public sealed partial class GameUI
{
    /// <summary>Animator state the collected-star picture plays.</summary>
    public const string StarState = "Star";

    /// <summary>Arrest bar, 0 to 1; full ends the game.</summary>
    public float policeTime;

    /// <summary>Catch bar of a thief chase, 0 to 1.</summary>
    public float theifTime;

    /// <summary>The FreeStyle widgets.</summary>
    public PoliceModeUI policeUI = new();

    /// <summary>The street traffic the chases look at (the scene's traffic manager unless replaced); none means no police and no thieves.</summary>
    public IFreeStyleTraffic? traffic = TrafficRoles.Scene;

    /// <summary>Metres the player's car has driven in this run (a car put back somewhere is not counted as driving there).</summary>
    public float distanceMeters;

    /// <summary>Police cars that have come within <see cref="PoliceMeetRadius"/> of the player's car in this run.</summary>
    public int policeMet;

    /// <summary>Jobs and zones completed in this run: targets reached, thieves caught, drift, 360 and dance zones.</summary>
    public int activitiesCompleted;

    /// <summary>A police car this close to the player's car has been met (the distance at which one may give chase).</summary>
    public const float PoliceMeetRadius = Traffic.TrafficAIVehicle.ChaseStartDistance;

    private const float PoliceLookSeconds = 0.5f;
    private const float LargestFrameMove = 30f;
    private readonly HashSet<GameObject> _policeSeen = new();
    private float _policeLookTimer;
    private Vector3? _lastCarPosition;

    /// <summary>Raised once a run is over by arrest (the results then show).</summary>
    public event Action<GameUI>? Arrested;

    private Collider[] _nearby = new Collider[256];
    private float _shownSpeed = float.NaN;

    /// <summary>Police cars exist in the scene.</summary>
    public bool PoliceActive => (traffic?.PoliceCount ?? 0) > 0;

    /// <summary>Starts (the job panel's button) or stops a thief chase.</summary>
    public void CatuchTheif(bool value)
    {
        PlayFade();
        if (PlayerProps?.PoliceLight is { } light) light.SetActive(value);
        policeUI.TheifArrested?.SetActive(value);
        CatuchingTheif = value;
        policeUI.exitButton?.SetActive(value);
        policeUI.topArrow?.GameObject.SetActive(value);
        policeUI.topArrowTarget = null;
        if (value) policeUI.CatchTheifPanel?.SetActive(false);
        else theifTime = 0f;
        ScaleFill(policeUI.TheifFill, theifTime);
    }

    /// <summary>Starts (the job panel's button) or stops a target run.</summary>
    public void GoTargetPoint(bool value)
    {
        PlayFade();
        policeUI.topArrowTarget = null;
        policeUI.topArrow?.GameObject.SetActive(value);
        if (PlayerProps?.Box is { } box) box.SetActive(value);
        TargetPoint = value;
        policeUI.exitButton?.SetActive(value);
        if (value) policeUI.PlacePanel?.SetActive(false);
        else if (AIControl.manage is { } control)
            foreach (var point in control.TargetPoints) point.SetActive(false);
    }

    /// <summary>The exit button: ends the dance, the thief chase or the target run that runs.</summary>
    public void ExitDance()
    {
        if (panels.gamePlay.carDance)
        {
            CarDance(false);
            MoveDanceZone(withStar: false);
        }
        if (CatuchingTheif) CatuchTheif(false);
        if (TargetPoint) GoTargetPoint(false);
        policeUI.exitButton?.SetActive(false);
    }

    /// <summary>The trigger of the active target point was reached; paid only while no police car exists.</summary>
    public void TargetPointReached(GameObject point)
    {
        if (PoliceActive) return;
        GoTargetPoint(false);
        currentStarts += FreeStyleRules.TargetStars;
        totalFSCoins += FreeStyleRules.TargetCoins;
        activitiesCompleted++;
        ShowDriftStar();
        point.SetActive(false);
    }

    /// <summary>A speed camera flashed the player's car.</summary>
    public void SpeedCameraFlash(float speed)
    {
        policeUI.CameraTrafficTimer = FreeStyleRules.CameraFlashSeconds;
        LasttotalDriftCoins += (int)speed;
    }

    /// <summary>
    /// Makes the buffer of the thief and police searches big enough for every collider of the city now
    /// and as many again, so the first search in a crowded street does not grow it mid-drive.
    /// </summary>
    private void SizeNearbyBuffer()
    {
        int colliders = GameObject.Host?.Physics.ColliderCount ?? 0;
        if (_nearby.Length < 2 * colliders) _nearby = new Collider[2 * colliders];
    }

    private void FreeStyleStep()
    {
        float dt = Time.DeltaTime;
        gameStarted = true;
        var car = AIControl.CurrentVehicle;
        if (CatuchingTheif && car is not null) ThiefStep(car, dt);
        if (TargetPoint) TargetStep(dt);
        if (panels.gamePlay.carDance) DanceStep(dt);
        playtime += dt;
        if (car is not null) KeepRunLog(car, dt);
        if (Stars is not null) SetText(Stars, ref _shownStars, currentStarts);
        SetText(panels.gamePlay.driftCoins, ref _shownDriftCoins, totalDriftCoins);
        SpeedCameraStep(car, dt);
        PoliceStep(car, dt);
    }

    private void ThiefStep(CarController car, float dt)
    {
        var target = policeUI.topArrowTarget;
        Vector3 here = car.Transform.Position;
        if (target is null)
        {
            if (traffic is null) return;
            int n = Physics.OverlapSphereNonAlloc(here, FreeStyleRules.ThiefSearchRadius, _nearby);
            // A city holds many colliders within 200 m: the buffer grows until it holds them all.
            while (n == _nearby.Length)
            {
                _nearby = new Collider[_nearby.Length * 2];
                n = Physics.OverlapSphereNonAlloc(here, FreeStyleRules.ThiefSearchRadius, _nearby);
            }
            for (int i = 0; i < n; i++)
            {
                var hit = _nearby[i];
                if (!hit.CompareTag(FreeStyleRules.VehicleTag)) continue;
                var root = hit.Transform.Root.GameObject;
                if (!traffic.IsThief(root)) continue;
                traffic.SetThiefing(root, true);
                policeUI.topArrow?.GameObject.SetActive(true);
                policeUI.topArrowTarget = root.Transform;
                break;
            }
            Array.Clear(_nearby, 0, n);
            return;
        }

        TurnArrow(target, dt);
        var bar = policeUI.TheifArrested;
        if (Vector3.Distance(here, target.Position) < FreeStyleRules.ChaseRadius)
        {
            bar?.SetActive(true);
            theifTime = Mathf.MoveTowards(theifTime, 1f, dt / FreeStyleRules.CatchSeconds);
            ScaleFill(policeUI.TheifFill, theifTime);
            if (theifTime < 1f) return;
            totalFSCoins += FreeStyleRules.ThiefCoins;
            currentStarts += FreeStyleRules.ThiefStars;
            activitiesCompleted++;
            ShowDriftStar();
            traffic?.MakeEmpty(target.GameObject);
            CatuchTheif(false);
        }
        else if (theifTime != 0f)
        {
            theifTime = Mathf.MoveTowards(theifTime, 0f, dt / FreeStyleRules.CatchSeconds);
            ScaleFill(policeUI.TheifFill, theifTime);
            if (theifTime == 0f) bar?.SetActive(false);
        }
    }

    private void KeepRunLog(CarController car, float dt)
    {
        Vector3 here = car.Transform.Position;
        if (_lastCarPosition is { } last)
        {
            float moved = Vector3.Distance(last with { Y = 0f }, here with { Y = 0f });
            if (moved < LargestFrameMove) distanceMeters += moved;
        }
        _lastCarPosition = here;

        _policeLookTimer -= dt;
        if (_policeLookTimer > 0f) return;
        _policeLookTimer = PoliceLookSeconds;
        int n = Physics.OverlapSphereNonAlloc(here, PoliceMeetRadius, _nearby);
        for (int i = 0; i < n; i++)
        {
            var root = _nearby[i].Transform.Root.GameObject;
            if (root.GetComponent<Traffic.TrafficAIVehicle>() is { vehicleStatus: Traffic.VehicleStatus.Police } && _policeSeen.Add(root)) policeMet++;
        }
        Array.Clear(_nearby, 0, n);
    }

    private void TargetStep(float dt)
    {
        if (policeUI.topArrowTarget is { } target)
        {
            TurnArrow(target, dt);
            return;
        }
        var points = AIControl.manage?.TargetPoints;
        if (points is null || points.Length == 0) return;
        var point = points[RandomSource.Next(Math.Min(FreeStyleRules.TargetChoices, points.Length))];
        point.SetActive(true);
        policeUI.topArrowTarget = point.Transform;
        policeUI.topArrow?.GameObject.SetActive(true);
    }

    /// <summary>Turns the arrow toward the target on the ground plane.</summary>
    private void TurnArrow(Transform target, float dt)
    {
        if (policeUI.topArrow is not { } arrow) return;
        Vector3 to = target.Position - arrow.Position;
        to.Y = 0f;
        if (to.LengthSquared() < 1e-6f) return;
        arrow.Rotation = Quat.Nlerp(arrow.Rotation, Quat.LookRotation(Vector3.Normalize(to)), Mathf.Clamp01(FreeStyleRules.ArrowTurnRate * dt));
    }

    private void SpeedCameraStep(CarController? car, float dt)
    {
        var ui = policeUI;
        if (ui.CameraTrafficTimer != 0f)
        {
            ui.CameraTraffic?.SetActive(true);
            float speed = MathF.Round(car?.speed ?? 0f);
            if (ui.TrafficCameraTopSpeed is { } text && speed != _shownSpeed)
            {
                _shownSpeed = speed;
                text.Value = speed.ToString("0", CultureInfo.InvariantCulture);
            }
            ui.TrafficCameraUI?.SetActive(true);
            ui.CameraTrafficUITimer = FreeStyleRules.CameraDisplaySeconds;
            ui.CameraTrafficTimer = Mathf.MoveTowards(ui.CameraTrafficTimer, 0f, dt);
            return;
        }
        SetShown(ui.CameraTraffic, false);
        if (ui.CameraTrafficUITimer != 0f)
        {
            SetShown(ui.TrafficCameraUI, true);
            ui.CameraTrafficUITimer = Mathf.MoveTowards(ui.CameraTrafficUITimer, 0f, dt);
        }
        else
        {
            SetShown(ui.TrafficCameraUI, false);
        }
    }

    private void PoliceStep(CarController? car, float dt)
    {
        var ui = policeUI;
        int count = traffic?.PoliceCount ?? 0;
        if (count == 0)
        {
            SetShown(ui.policeLights, false);
            SetShown(ui.policeArrested, false);
            Drifting();
            return;
        }
        SetShown(ui.policeLights, true);
        // Drifting does not run while police exist, so the score it keeps would miss what the run earns
        // meanwhile (a caught thief, speed cameras) and an arrest would not pay it.
        totalDriftCoins = LasttotalDriftCoins + totalEarnCoins + totalFSCoins;
        bool near = false;
        if (car is not null)
        {
            Vector3 here = car.Transform.Position;
            for (int i = 0; i < count; i++)
            {
                if (Vector3.Distance(here, traffic!.PolicePosition(i)) >= FreeStyleRules.ChaseRadius) continue;
                near = true;
                SetShown(ui.policeArrested, true);
                policeTime = Mathf.MoveTowards(policeTime, 1f, dt / FreeStyleRules.ArrestFillSeconds);
                ScaleFill(ui.arrestedFill, policeTime);
                if (policeTime >= 1f)
                {
                    bool first = !gameFinished;
                    GameFinished();
                    if (first) Arrested?.Invoke(this);
                }
            }
        }
        if (!near && policeTime != 0f)
        {
            policeTime = Mathf.MoveTowards(policeTime, 0f, dt * FreeStyleRules.ArrestDrainRate);
            ScaleFill(ui.arrestedFill, policeTime);
            if (policeTime == 0f) SetShown(ui.policeArrested, false);
        }
        else if (!near && policeTime == 0f)
        {
            SetShown(ui.policeArrested, false);
        }

        // While police exist no drift scores.
        var hud = panels.gamePlay;
        driftAmount = 0;
        _driftUIGroup ??= hud.driftUI.GetComponent<Engine.UI.CanvasGroup>();
        if (_driftUIGroup is not null) _driftUIGroup.Alpha = 0f;
        hud.driftWheelBar.FillAmount = 0f;
        hud.driftWheel.Transform.LocalRotation = Quaternion.Identity;
        ClearDriftText();
    }

    /// <summary>Zone tries when a completed drift zone or 360 zone moves.</summary>
    public const int DriftZoneTries = 100, Drift360ZoneTries = 50;

    /// <summary>A zone's drift count at which it is completed.</summary>
    public const float DriftZoneComplete = 1000f;

    /// <summary>The FreeStyle half of the drift bookkeeping: bars hidden while a chase runs, completed zones move and pay a star.</summary>
    private void DriftZoneBookkeeping(CarController car)
    {
        var ui = policeUI;
        if (CatuchingTheif || TargetPoint || PoliceActive)
        {
            SetShown(ui.driftBarRoot, false);
            SetShown(ui.drift360BarRoot, false);
        }
        var control = AIControl.manage;
        if (car.driftingZone >= DriftZoneComplete)
        {
            var zone = control is null ? null : ZonePlacement.PlaceAway(control.DriftZonePoints, car.Transform.Position, DriftZoneTries, RandomSource);
            if (control is not null) control.DriftZoneTarget = zone;
            Point(minimapPoints.DriftZone, zone);
            CompleteZone(ui.driftBar, ui.driftBarRoot);
            car.canDriftZone = false;
            car.driftingZone = 0f;
        }
        if (car.driftingZone360 >= DriftZoneComplete)
        {
            var zone = control is null ? null : ZonePlacement.PlaceAway(control.Drift360ZonePoints, car.Transform.Position, Drift360ZoneTries, RandomSource);
            if (control is not null) control.Drift360ZoneTarget = zone;
            Point(minimapPoints.Drift360Zone, zone);
            CompleteZone(ui.drif360Bar, ui.drift360BarRoot);
            car.canDrift360 = false;
            car.driftingZone360 = 0f;
        }
        if (car.canDriftZone || car.canDrift360) SetShown(carDriftingUI, true);
    }

    private void CompleteZone(Engine.UI.Image? bar, GameObject? root)
    {
        currentStarts += 1;
        activitiesCompleted++;
        SetShown(carDriftingUI, false);
        ShowDriftStar();
        ScaleFill(bar, 0f);
        SetShown(root, false);
    }

    private void ScaleDriftZoneBars(CarController car)
    {
        ScaleFill(policeUI.driftBar, car.driftingZone / DriftZoneComplete);
        ScaleFill(policeUI.drif360Bar, car.driftingZone360 / DriftZoneComplete);
    }

    /// <summary>The mini-map's zone markers follow the first zones of the run.</summary>
    private void PointFreeStyleMarkers()
    {
        var control = AIControl.manage;
        Point(minimapPoints.DriftZone, control?.DriftZoneTarget);
        Point(minimapPoints.Drift360Zone, control?.Drift360ZoneTarget);
        Point(minimapPoints.danceZone, control?.DanceTarget);
    }

    private static void Point(MiniMapMarker? marker, GameObject? target)
    {
        if (marker is null) return;
        marker.target = target?.Transform;
        // The mini-map maps the area of a racing line; without one a marker would only sit in its middle.
        SetShown(marker.GameObject, target is not null && AIControl.manage?.firstAINode is not null);
    }

    /// <summary>The result texts of a FreeStyle run.</summary>
    private void ShowFreeStyleResult()
    {
        var ui = policeUI;
        if (ui.playTime is not null) ui.playTime.Value = "TIME :  " + FormatSeconds(playtime);
        if (ui.coins is not null) ui.coins.Value = "SCORE :  <color=yellow>" + totalDriftCoins.ToString(CultureInfo.InvariantCulture) + "</color>";
        if (ui.stars is not null) ui.stars.Value = "STARS :  <color=yellow>" + currentStarts.ToString(CultureInfo.InvariantCulture) + "</color>";
    }

    /// <summary>Shows the collected-star picture and plays its animation.</summary>
    public void ShowDriftStar()
    {
        if (driftStar is null) return;
        driftStar.SetActive(true);
        driftStar.GetComponent<Animator>()?.Play(StarState);
    }

    private void PlayFade()
    {
        var fade = panels.gameStart.FadeBackGround;
        if (fade?.Controller?.DefaultState is { } state) fade.Play(state);
    }

    private static VehicleProperties? PlayerProps => AIControl.CurrentVehicle?.GetComponent<VehicleProperties>();

    private static void ScaleFill(Engine.UI.Image? fill, float value)
    {
        if (fill is null) return;
        var scale = fill.Transform.LocalScale;
        if (scale.X == value) return;
        fill.Transform.LocalScale = new Vector3(value, 1f, 1f);
    }

    private static void SetShown(GameObject? obj, bool shown)
    {
        if (obj is not null && obj.ActiveSelf != shown) obj.SetActive(shown);
    }
}
