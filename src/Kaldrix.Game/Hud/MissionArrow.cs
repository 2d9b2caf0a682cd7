using System.Numerics;
using Kaldrix.CarPhysics;
using Kaldrix.Engine;
using Kaldrix.Game.Gameplay;
using Kaldrix.Game.RaceAI;

namespace Kaldrix.Game.Hud;

/// <summary>
/// The mission arrow floating above the player's car: it follows the car (the game turns it toward the
/// target) and is drawn only from the chase and first-person cameras.
/// </summary>
public sealed class MissionArrow : Behaviour
{
    /// <summary>Height of the arrow above the car's origin, metres.</summary>
    public float height = 2.15f;

    private MeshRenderer? _renderer;
    private float _bob;

    /// <summary>Creates the arrow object (inactive until a chase or run shows it).</summary>
    public static Transform Create()
    {
        var obj = new GameObject("Mission Arrow");
        var model = new GameObject("Arrow Model");
        model.Transform.SetParent(obj.Transform, false);
        // Nose down a little, so the chase camera behind and above sees the chevron, not its edge.
        model.Transform.LocalRotation = System.Numerics.Quaternion.CreateFromAxisAngle(Vector3.UnitX, -18f * MathF.PI / 180f);
        model.Transform.LocalScale = new Vector3(0.8f);
        model.AddComponent<MeshFilter>().Mesh = ArrowMesh();
        var renderer = model.AddComponent<MeshRenderer>();
        renderer.Material = new Material(ShaderNames.Unlit, "Mission Arrow") { MainColor = HudPalette.Accent };
        renderer.CastShadows = false;
        renderer.ReceiveShadows = false;
        obj.AddComponent<MissionArrow>()._renderer = renderer;
        obj.SetActive(false);
        return obj.Transform;
    }

    protected override void LateUpdate()
    {
        var car = AIControl.CurrentVehicle;
        if (car is null) return;
        _bob += Time.DeltaTime;
        Transform.Position = car.Transform.Position + new Vector3(0f, height + 0.12f * MathF.Sin(_bob * 3f), 0f);
        var mode = GameUI.manage?.myCarCamera?.cameraMode ?? CameraMode.TPS;
        bool shown = mode is CameraMode.TPS or CameraMode.FPS;
        if (_renderer is not null && _renderer.Enabled != shown) _renderer.Enabled = shown;
    }

    // A flat chevron arrow pointing along +z, 2.2 m long, with a little thickness so it reads from the side.
    private static Mesh ArrowMesh()
    {
        Vector2[] outline =
        [
            new(0f, 1.2f), new(0.9f, 0.1f), new(0.35f, 0.1f), new(0.35f, -1f),
            new(-0.35f, -1f), new(-0.35f, 0.1f), new(-0.9f, 0.1f),
        ];
        const float half = 0.09f;
        var b = new MeshBuilder();
        int n = outline.Length;
        // Top and bottom faces: a fan from the head's tip covers the head, the shaft is two triangles.
        void Face(float y, Vector3 normal, bool flip)
        {
            int start = b.VertexCount;
            foreach (var p in outline) b.AddVertex(new Vector3(p.X, y, p.Y), normal, new Vector2(p.X, p.Y));
            (int, int, int)[] tris = [(0, 1, 6), (2, 3, 4), (2, 4, 5)];
            foreach (var (i, j, k) in tris)
                if (flip) b.AddTriangle(start + i, start + k, start + j);
                else b.AddTriangle(start + i, start + j, start + k);
        }
        Face(half, Vector3.UnitY, flip: false);
        // Underside and rim darker, so the shape reads without lighting.
        b.VertexColor = new Color32(150, 110, 0);
        Face(-half, -Vector3.UnitY, flip: true);
        b.VertexColor = new Color32(190, 140, 0);
        for (int i = 0; i < n; i++)
        {
            var p = outline[i];
            var q = outline[(i + 1) % n];
            var edge = Vector2.Normalize(q - p);
            var normal = new Vector3(-edge.Y, 0f, edge.X);
            b.AddFlatQuad(new Vector3(p.X, half, p.Y), new Vector3(q.X, half, q.Y), new Vector3(q.X, -half, q.Y), new Vector3(p.X, -half, p.Y), normal, Vector2.Zero, Vector2.One);
        }
        return b.ToMesh("Mission Arrow");
    }
}
