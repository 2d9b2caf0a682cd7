using System.Numerics;
using Kaldrix.Engine;

namespace Kaldrix.Game.Traffic;

/// <summary>
/// A headless street of traffic for measuring: a long two-way ring road on flat ground with
/// <c>cars</c> traffic cars driving it, each with its driver and ray-cast wheel physics.
/// </summary>
public sealed class TrafficStepMeasurement : IDisposable
{
    private readonly GameHost _host;

    public TrafficStepMeasurement(int cars)
    {
        _host = HeadlessHost.Create();
        var ground = new GameObject("Ground");
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(2000f, 1f, 2000f);

        // A ring long enough that every car has 25 m of road to itself.
        float radius = MathF.Max(60f, cars * 30f / MathF.Tau);
        int count = Math.Max(12, (int)(MathF.Tau * radius / 15f));
        var nodes = new RoadNodeInfo[count];
        for (int i = 0; i < count; i++)
        {
            float a = i * MathF.Tau / count;
            nodes[i] = new RoadNodeInfo(new Vector3(MathF.Cos(a) * radius, 0f, MathF.Sin(a) * radius), 6f);
        }
        var plan = new RoadNetworkInfo { Roads = [new RoadInfo("Ring", RoadMode.TwoWay, nodes) { Closed = true }] };
        var player = new GameObject("Player");
        var network = RoadNetworkBuilder.Build(plan, new TrafficSetup { CreateHumans = false, CreateVehicles = false, Player = player.Transform });
        var template = TrafficCarTemplate.Create("Traffic", new TrafficCarShape());
        var path = network.Roads["Ring"].Transform;
        for (int i = 0; i < cars; i++)
        {
            var node = path.GetChild(i * count / Math.Max(1, cars)).GameObject.GetComponent<TNode>()!;
            var next = node.nextNode!;
            var heading = next.Position - node.Transform.Position;
            var rotation = Quat.LookRotation(heading);
            var car = GameObject.Instantiate(template, node.Transform.Position + Vector3.Transform(new Vector3(4f, 0f, 0f), rotation), rotation);
            var driver = car.GetComponent<TrafficAIVehicle>()!;
            driver.currentNode = node.Transform;
            driver.nextNode = next;
            driver.wayMove = WayMove.Right;
            driver.random = new Random(i);
            // Measured for as long as it runs, wherever the player is.
            car.GetComponent<DestroyFarObject>()!.clearDistance = float.PositiveInfinity;
            car.SetActive(true);
        }
        // Settle onto the springs and get going.
        _host.StepFrames(100, 0.02);
    }

    /// <summary>Runs <paramref name="steps"/> frames of one physics step each.</summary>
    public void Step(int steps) => _host.StepFrames(steps, 0.02);

    public void Dispose() => _host.Dispose();
}
