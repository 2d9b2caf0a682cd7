/*
 * Builds the driver as one node with separate body, helmet, hands and visor meshes, so that each
 * takes its own material. Everything is placed from two inputs: the torso, legs and head stack up
 * from the seat, while the hands follow the steering wheel's centre and tilt. The arms join the
 * two, so moving either seat or wheel reshapes them without further changes.
 */
using System.Numerics;
using Kaldrix.Content.Geometry;
using Kaldrix.Content.Models;
using Kaldrix.Engine;

namespace Kaldrix.Content.Cars;

/// <summary>
/// A seated low-poly driver in a helmet whose arms reach the steering wheel at ten to two. The grip points
/// are the nodes "RightHandObj" and "LeftHandObj" on the wheel rim; the hands sit on them.
/// </summary>
public static class DriverGenerator
{
    public static ModelNode Build(Vector3 seat, Vector3 wheelCentre, Quaternion wheelTilt, MaterialSpec suit, MaterialSpec helmet, MaterialSpec skin, MaterialSpec visor)
    {
        var node = new ModelNode("Driver");
        var body = new ShapeBuilder("DriverBody");
        var head = new ShapeBuilder("DriverHelmet");
        var hands = new ShapeBuilder("DriverHands");
        var glass = new ShapeBuilder("DriverVisor");
        var hip = seat + new Vector3(0, 0.1f, 0);
        var chest = hip + new Vector3(0, 0.36f, -0.03f);
        body.Push(hip + new Vector3(0, 0.2f, 0), Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.15f));
        body.ChamferBox(Vector3.Zero, new Vector3(0.38f, 0.44f, 0.22f), 0.06f);
        body.Pop();
        // Thighs forward toward the pedals.
        foreach (float sx in new[] { -0.1f, 0.1f })
            CarBodyGenerator.Beam(body, hip + new Vector3(sx, 0, 0.05f), hip + new Vector3(sx, 0.03f, 0.45f), 0.13f, 0.13f, Vector3.UnitY);
        var neck = chest + new Vector3(0, 0.1f, 0.01f);
        head.Sphere(neck + new Vector3(0, 0.12f, 0.01f), new Vector3(0.125f, 0.135f, 0.135f), 10, 6);
        glass.Push(neck + new Vector3(0, 0.13f, 0.12f), Quaternion.Identity);
        glass.ChamferBox(Vector3.Zero, new Vector3(0.17f, 0.07f, 0.04f), 0.015f);
        glass.Pop();
        var grips = new[] { ("LeftHandObj", -1), ("RightHandObj", 1) };
        foreach (var (name, side) in grips)
        {
            // The angle runs from the top of the wheel, 60 degrees to each side. On a 0.175 radius
            // the right grip is at about (0.152, 0.088) in the wheel's plane, which is two
            // o'clock; the tilt is applied afterwards.
            float angle = side * 60f * MathF.PI / 180f;
            var onRim = new Vector3(MathF.Sin(angle) * 0.175f, MathF.Cos(angle) * 0.175f, -0.01f);
            var grip = wheelCentre + Vector3.Transform(onRim, wheelTilt);
            var shoulder = chest + new Vector3(side * 0.2f, 0.05f, 0);
            // Starting from the midpoint of shoulder and grip, the elbow is pushed outward and
            // down so that the arm bends.
            var elbow = (shoulder + grip) / 2f + new Vector3(side * 0.08f, -0.1f, 0);
            CarBodyGenerator.Beam(body, shoulder, elbow, 0.09f, 0.09f, Vector3.UnitY);
            CarBodyGenerator.Beam(body, elbow, grip, 0.08f, 0.08f, Vector3.UnitY);
            hands.Sphere(grip, new Vector3(0.045f), 6, 4);
            node.Child(name, grip, Quat.LookRotation(Vector3.Transform(Vector3.UnitZ, wheelTilt), Vector3.UnitY));
        }
        node.WithMesh(body.Build(), suit).WithMesh(head.Build(), helmet).WithMesh(hands.Build(), skin).WithMesh(glass.Build(), visor);
        return node;
    }
}
