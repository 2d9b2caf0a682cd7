using System.Globalization;
using System.Numerics;
using Kaldrix.CarPhysics;
using Kaldrix.Engine;
using Kaldrix.Game.Gameplay;
using Kaldrix.Game.RaceAI;

namespace Kaldrix.App;

/// <summary>
/// An opt-in read-out of the player's car for drivers outside the process (scripts that play the game
/// through the window's keyboard, see scripts/window-drive.py): with <c>KALDRIX_DRIVE_TELEMETRY</c> set to a
/// file, each level first writes its road (the centre line at one-metre steps) and then one line a frame
/// with the car's pose, motion, inputs and drift score, followed by a line of where the other cars are from
/// the audio listener. It only reads; nothing it writes drives the car.
/// </summary>
public sealed class DriveTelemetry : IDisposable
{
    public const string Variable = "KALDRIX_DRIVE_TELEMETRY";

    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;
    private readonly StreamWriter _out;
    private object? _level;

    private DriveTelemetry(StreamWriter output) => _out = output;

    /// <summary>The writer the environment asks for, or null when it asks for none.</summary>
    public static DriveTelemetry? FromEnvironment()
    {
        if (Environment.GetEnvironmentVariable(Variable) is not { Length: > 0 } path) return null;
        var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.ReadWrite);
        return new DriveTelemetry(new StreamWriter(stream) { AutoFlush = false, NewLine = "\n" });
    }

    /// <summary>Writes this frame's line (and the road when a new level has started).</summary>
    public void Frame(GameHost host)
    {
        var manage = AIControl.manage;
        var car = AIControl.CurrentVehicle;
        if (manage is null || car is null)
        {
            _level = null;
            return;
        }
        if (!ReferenceEquals(manage, _level))
        {
            _level = manage;
            WriteRoad(manage.SceneIndex);
        }
        var t = car.Transform;
        Vector3 p = t.Position, f = t.Forward;
        var body = car.GetComponent<Rigidbody>();
        Vector3 v = body?.Velocity ?? Vector3.Zero;
        float yawRate = body?.AngularVelocity.Y ?? 0f;
        var ui = GameUI.manage;
        var tracker = car.AIVehicle as AIVehicle;
        string state = ui is null ? "none" : ui.gameFinished ? "finished" : ui.gamePaused ? "paused" : ui.gameStarted ? "racing" : "grid";
        _out.Write(string.Format(Inv,
            "f {0} {1:0.000} {2} {3:0.00} {4:0.00} {5:0.00} {6:0.0000} {7:0.0000} {8:0.00} {9:0.00} {10:0.00} {11:0.00} {12:0.000} {13:0.000} {14:0.00} {15:0.00} {16:0.0} {17} {18} ",
            host.Time.FrameCount, host.Time.RealtimeSinceStartupAsDouble, state,
            p.X, p.Y, p.Z, f.X, f.Z, v.X, v.Z, car.speed, car.bodySlipAngle, yawRate,
            car.steerInput, car.gasInput, car.brakeInput, car.handbrakeInput, car.gear, car.direction));
        _out.Write(string.Format(Inv, "{0:0.000} {1} {2} {3} {4} {5} {6} {7:0.00}\n",
            car.driftTime, ui?.earnCoins ?? 0, ui?.totalEarnCoins ?? 0, (ui?.driftX ?? "").Replace(" ", "", StringComparison.Ordinal),
            ui?.totalDriftCoins ?? 0, ui is { carPenalty: true } ? 1 : 0, tracker?.respawns ?? 0, car.engineRPM));
        WriteHearing(host, manage, car);
        _out.Flush();
    }

    /// <summary>Where the other cars are from the ears: "h frame" then distance and side (−1 left to 1 right) of each.</summary>
    private void WriteHearing(GameHost host, AIControl manage, CarController player)
    {
        if (host.Audio.ActiveListener is not { } ears) return;
        var at = ears.Transform.Position;
        var right = ears.Transform.Right;
        _out.Write(string.Format(Inv, "h {0}", host.Time.FrameCount));
        foreach (var other in manage.SpawnedCars)
        {
            if (other is null || other.IsDestroyed || ReferenceEquals(other, player) || !other.GameObject.ActiveInHierarchy) continue;
            var offset = other.Transform.Position - at;
            float distance = offset.Length();
            float side = distance > 1e-3f ? Vector3.Dot(offset / distance, right) : 0f;
            _out.Write(string.Format(Inv, " {0:0.0} {1:0.00}", distance, side));
        }
        _out.Write('\n');
    }

    private void WriteRoad(int scene)
    {
        var tracks = Kaldrix.Content.ContentLibrary.Tracks;
        if (scene < Kaldrix.Content.Data.TrackCatalogue.FirstScene || scene >= Kaldrix.Content.Data.TrackCatalogue.FirstScene + tracks.Plans.Count)
        {
            _out.Write(string.Format(Inv, "road {0} 0 0 0\n", scene));
            return;
        }
        var plan = tracks.ForScene(scene);
        var layout = plan.Layout;
        _out.Write(string.Format(Inv, "road {0} {1:0.000} {2} {3:0.0}\n", scene, layout.Length, layout.Count, plan.Info.RoadWidth));
        for (int i = 0; i < layout.Count; i++)
        {
            var q = layout.Positions[i];
            _out.Write(string.Format(Inv, "p {0:0.000} {1:0.000} {2:0.000} {3:0.00000}\n", q.X, q.Y, q.Z, layout.Curvature[i]));
        }
        _out.Flush();
    }

    public void Dispose() => _out.Dispose();
}
