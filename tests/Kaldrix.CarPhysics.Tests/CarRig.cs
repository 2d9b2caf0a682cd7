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
    public Rigidbody Body { get; }
    private readonly ScriptRunner _runner;

    private CarRig(GameHost host, CarController car, ScriptRunner runner)
    {
        Host = host;
        Car = car;
        Body = car.GetComponent<Rigidbody>()!;
        _runner = runner;
    }

    /// <summary>A car on the proving ground at <paramref name="position"/>, heading along <paramref name="forward"/>.</summary>
    public static CarRig OnProvingGround(CarBehavior behavior, Vector3 position, Vector3 forward, CarSpec? spec = null)
    {
        spec ??= CarSpec.MidClass;
        var host = HeadlessHost.Create();
        host.SceneManager.Register(0, ProvingGroundScene.SceneName, () => new ProvingGroundScene { SpawnCar = false });
        host.SceneManager.LoadSceneNow(0);
        var runner = new GameObject("Driver", host).AddComponent<ScriptRunner>();
        var car = CarFactory.Create(spec, position, Quat.LookRotation(forward, Vector3.UnitY), host);
        car.behaviorOverride = behavior;
        var rig = new CarRig(host, car, runner);
        runner.Rig = rig;
        // Let the car settle on its springs.
        rig.Drive(1f, _ => { });
        return rig;
    }

    /// <summary>On the proving ground at the start of the runway.</summary>
    public static CarRig OnRunway(CarBehavior behavior, CarSpec? spec = null) =>
        OnProvingGround(behavior, ProvingGroundLayout.RunwayStart, ProvingGroundLayout.RunwayDirection, spec);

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
