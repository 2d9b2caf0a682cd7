using System.Numerics;
using Kaldrix.Engine;

namespace Kaldrix.Game.FrontEnd.Scenes;

/// <summary>Turns the garage car slowly on its stand.</summary>
public sealed class Turntable : Behaviour
{
    /// <summary>Degrees per second.</summary>
    public float Speed { get; set; } = 12f;

    protected override void Update() =>
        Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, (Time.UnscaledSeconds * Speed % 360f) * Mathf.Deg2Rad);
}
