using System.Numerics;
using Kaldrix.CarPhysics;
using Kaldrix.Engine;

namespace Kaldrix.CarPhysics.Tests;

/// <summary>A headless game with one car and a driver script called before every physics step.</summary>
internal sealed class CarRig : IDisposable
{
    public const float Dt = 0.02f;

    public GameHost Host { get; }
    public CarController Car { get; }
    internal VehicleBody Body { get; }
    private readonly ScriptRunner _runner;

    private CarRig(GameHost host, CarController car, VehicleBody body, ScriptRunner runner)
    {
        Host = host;
        Car = car;
        Body = body;
        _runner = runner;
    }

    /// <summary>A car on an endless plane integrated by the test body (no physics engine).</summary>
    public static CarRig Flat(CarBehavior behavior, CarSpec? spec = null, float slopeDegrees = 0f)
    {
        spec ??= CarSpec.MidClass;
        var host = HeadlessHost.Create();
        var runnerObject = new GameObject("Driver", host);
        var runner = runnerObject.AddComponent<ScriptRunner>();
        var car = CarFactory.Create(spec, Vector3.Zero, Quaternion.Identity, host);
        car.behaviorOverride = behavior;
        var body = new FlatGroundBody(car.Transform, spec.Mass, spec.BodySize, slopeDegrees);
        car.Body = body;
        var stepper = new GameObject("Stepper", host).AddComponent<FlatGroundStepper>();
        stepper.Bodies.Add(body);
        var rig = new CarRig(host, car, body, runner);
        runner.Rig = rig;
        host.Step(Dt);
        return rig;
    }

    public float Time => (float)Host.Time.FixedTimeAsDouble;

    /// <summary>Forward speed, km/h (negative backwards).</summary>
    public float ForwardSpeed => Vector3.Dot(Body.Velocity, Car.Transform.Forward) * 3.6f;

    /// <summary>Angle between heading and travel on the ground, degrees.</summary>
    public float HeadingToTravel
    {
        get
        {
            var v = Body.Velocity;
            var f = Car.Transform.Forward;
            return VectorMath.SignedAngle(new Vector3(f.X, 0f, f.Z), new Vector3(v.X, 0f, v.Z), Vector3.UnitY);
        }
    }

    /// <summary>Runs physics steps with <paramref name="driver"/> writing the inputs before each one, until it returns false or the time is up.</summary>
    public void Drive(float seconds, Func<CarController, bool> driver)
    {
        _runner.Driver = driver;
        int steps = (int)MathF.Round(seconds / Dt);
        for (int i = 0; i < steps && _runner.Driver is not null; i++) Host.Step(Dt);
        _runner.Driver = null;
    }

    public void Drive(float seconds, Action<CarController> driver) => Drive(seconds, c => { driver(c); return true; });

    public void Dispose() => Host.Dispose();

    /// <summary>Runs before the car in every physics step.</summary>
    internal sealed class ScriptRunner : Behaviour
    {
        public CarRig? Rig;
        public Func<CarController, bool>? Driver;

        protected override void FixedUpdate()
        {
            if (Driver is null || Rig is null) return;
            if (!Driver(Rig.Car)) Driver = null;
        }
    }
}
