using Kaldrix.Engine;

namespace Kaldrix.App;

/// <summary>Turns its object slowly about the vertical axis.</summary>
internal sealed class Turntable : Behaviour
{
    public float DegreesPerSecond { get; set; } = 12f;

    protected override void Update() => Transform.Rotate(new System.Numerics.Vector3(0f, DegreesPerSecond * Time.DeltaTime, 0f));
}
