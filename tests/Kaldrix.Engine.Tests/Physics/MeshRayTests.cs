/*
 * Casts rays at chosen points of two triangle meshes and compares each hit with geometry worked
 * out independently from the vertex and index arrays. TestMesh builds the arrays, places them in
 * the world as a MeshCollider, and lists Targets: world points with the triangles that may rightly
 * be hit there. The tests start each ray a fixed distance before its target, so the expected
 * distance is known in advance. The main test gathers mismatches into one list, so a single run
 * names all the failing points.
 */
using System.Numerics;
using Kaldrix.Engine;
using PhysicsApi = Kaldrix.Engine.Physics;

namespace Kaldrix.Engine.Tests.Physics;

/// <summary>
/// Rays onto meshes exactly where triangles meet: through shared vertices, along shared edges, and at
/// random points, on a fan around one vertex and on a curved, banked road strip.
/// </summary>
public sealed class MeshRayTests
{
    /// <summary>
    /// Serves as both the distance from ray start to target and the expected hit distance. It is
    /// below the limit of 10 passed to Raycast, so the ray runs on past the target.
    /// </summary>
    private const float Reach = 4f;

    private static readonly Vector3 Down = -Vector3.UnitY;
    /// <summary>
    /// Unit length matters: the origin is found by multiplying the direction by Reach, and that
    /// must equal the distance travelled.
    /// </summary>
    private static readonly Vector3 Slanted = Vector3.Normalize(new Vector3(0.35f, -1f, -0.2f));

    /// <summary>
    /// The strings are keys: the second is resolved by Targets, the third by the switch in the
    /// test. "along the edge" may be paired only with "shared edges", since other targets carry no
    /// edge direction.
    /// </summary>
    public static TheoryData<string, string, string, bool> Cases => new()
    {
        // mesh, where the rays aim, which way they point, whether they hit
        { "fan", "shared vertices", "down", true },
        { "fan", "shared vertices", "slanted", true },
        { "fan", "shared edges", "down", true },
        { "fan", "shared edges", "slanted", true },
        { "fan", "shared edges", "along the edge", true },
        { "fan", "random points", "down", true },
        { "fan", "random points", "slanted", true },
        { "fan", "shared vertices", "up from below", false },
        { "fan", "shared edges", "up from below", false },
        { "fan", "just outside", "down", false },
        { "road", "shared vertices", "down", true },
        { "road", "shared vertices", "slanted", true },
        { "road", "shared edges", "down", true },
        { "road", "shared edges", "slanted", true },
        { "road", "shared edges", "along the edge", true },
        { "road", "random points", "down", true },
        { "road", "random points", "slanted", true },
        { "road", "shared vertices", "up from below", false },
        { "road", "shared edges", "up from below", false },
        { "road", "just outside", "down", false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Rays_where_triangles_meet_hit_the_front_once_with_the_right_distance_and_normal(string meshName, string aim, string way, bool hits)
    {
        using var host = HeadlessHost.Create();
        var mesh = meshName == "fan" ? TestMesh.Fan() : TestMesh.Road();
        var collider = mesh.Build(meshName);
        var failures = new List<string>();

        foreach (var target in mesh.Targets(aim))
        {
            // The last arm serves "up from below", and would also take any misspelt key, whereas
            // an unknown aim throws.
            Vector3 direction = way switch
            {
                "down" => Down,
                "slanted" => Slanted,
                "along the edge" => target.AlongEdge,
                _ => Vector3.UnitY,
            };
            // Stepping back against the direction puts an upward ray's origin 4 units below its
            // target, so it meets the back faces.
            Vector3 origin = target.Point - direction * Reach;
            string where = $"{target.Label} {target.Point}";

            bool found = PhysicsApi.Raycast(origin, direction, out var hit, 10f);
            // Asking for all hits exposes duplicates: a ray through the fan's centre touches seven
            // triangles but must be reported once.
            var all = PhysicsApi.RaycastAll(origin, direction);
            if (!hits)
            {
                if (found || all.Length != 0) failures.Add($"{where}: hit triangle {hit.TriangleIndex}");
                continue;
            }
            // The details of a hit mean nothing after a miss, so the remaining checks are skipped.
            if (!found) { failures.Add($"{where}: missed"); continue; }
            if (hit.Collider != collider) failures.Add($"{where}: hit {hit.Collider.Name}");
            // The tolerance has to allow for float rounding: near x = 812, neighbouring float
            // values are already about 0.00006 apart.
            if (MathF.Abs(hit.Distance - Reach) > 2e-3f) failures.Add($"{where}: distance {hit.Distance}");
            if (Vector3.Distance(hit.Point, target.Point) > 2e-3f) failures.Add($"{where}: point {hit.Point}");
            // Any triangle touching the target is a valid answer. The normal is then compared with
            // that of the triangle reported, because neighbours on the curved road differ; a
            // cosine of 0.9999 allows about 0.8 degrees.
            if (!target.Triangles.Contains(hit.TriangleIndex))
                failures.Add($"{where}: triangle {hit.TriangleIndex}, not one of {string.Join(",", target.Triangles)}");
            else if (Vector3.Dot(hit.Normal, mesh.WorldNormal(hit.TriangleIndex)) < 0.9999f)
                failures.Add($"{where}: normal {hit.Normal}, triangle's {mesh.WorldNormal(hit.TriangleIndex)}");
            if (all.Length != 1) failures.Add($"{where}: RaycastAll reported {all.Length} hits");
        }

        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    [Theory]
    [InlineData(1f, 0f, 0f)]
    [InlineData(-1f, 0f, 0f)]
    [InlineData(0f, 1f, 0f)]
    [InlineData(0f, 0f, 1f)]
    [InlineData(0f, 0f, -1f)]
    [InlineData(0.6f, 0.3f, -0.74f)]
    public void A_fan_facing_any_way_is_hit_at_its_shared_vertex_and_edges_from_the_front_only(float x, float y, float z)
    {
        using var host = HeadlessHost.Create();
        var direction = Vector3.Normalize(new Vector3(x, y, z));
        // The front is turned against the ray, so each cast meets the fan head on. The row (0, 1,
        // 0) needs a fan facing straight down, which takes the half-turn branch of Turn.
        var mesh = TestMesh.Fan(facing: -direction);
        mesh.Build("fan");

        foreach (var target in mesh.Targets("shared vertices").Concat(mesh.Targets("shared edges")))
        {
            Assert.True(PhysicsApi.Raycast(target.Point - direction * Reach, direction, out var hit, 10f), $"{target.Label} missed");
            Assert.Equal(Reach, hit.Distance, 2);
            Assert.True(Vector3.Dot(hit.Normal, -direction) > 0.9999f, $"{target.Label}: normal {hit.Normal}");
            // The same point approached from the opposite side meets only back faces and must not
            // count.
            Assert.False(PhysicsApi.Raycast(target.Point + direction * Reach, -direction, 10f), $"{target.Label} hit from behind");
        }
    }

    /// <summary>An up-facing triangle mesh placed in the world, with the points worth aiming at on it.</summary>
    private sealed class TestMesh
    {
        /// <summary>
        /// Vertices are in local space, and each run of three entries in Triangles indexes one
        /// triangle's corners.
        /// </summary>
        public required Vector3[] Vertices { get; init; }
        public required int[] Triangles { get; init; }
        public required Vector3 Position { get; init; }
        public required Quaternion Rotation { get; init; }

        /// <summary>
        /// Seven triangles of uneven size round one centre vertex, flat, turned and moved off the origin;
        /// its front faces up unless <paramref name="facing"/> says otherwise.
        /// </summary>
        public static TestMesh Fan(Vector3? facing = null)
        {
            // Angles are in degrees and ascending, with gaps of at most 62, the last one back to
            // the first included, so the triangles close the circle without overlapping.
            float[] angles = { 0f, 40f, 95f, 150f, 200f, 262f, 311f };
            float[] radii = { 1.5f, 2.3f, 1.1f, 2.7f, 1.9f, 2.2f, 1.4f };
            var vertices = new List<Vector3> { Vector3.Zero };
            for (int i = 0; i < angles.Length; i++)
            {
                float a = angles[i] * MathF.PI / 180f;
                vertices.Add(new Vector3(MathF.Cos(a) * radii[i], 0f, MathF.Sin(a) * radii[i]));
            }
            var triangles = new List<int>();
            // Index 0 is the centre and 1 to 7 the rim. The modulo closes the ring: the last
            // triangle joins 0, 7 and 1.
            for (int i = 0; i < angles.Length; i++) AddUpFacing(vertices, triangles, 0, 1 + i, 1 + (i + 1) % angles.Length);
            // In a quaternion product the right factor acts first, so the fan is spun by 0.7
            // radians in its own plane and then tilted to its facing.
            return new TestMesh
            {
                Vertices = vertices.ToArray(),
                Triangles = triangles.ToArray(),
                Position = new Vector3(3.3f, 1.7f, -2.1f),
                Rotation = Turn(Vector3.UnitY, facing ?? Vector3.UnitY) * Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.7f),
            };
        }

        /// <summary>
        /// A strip like a generated road: five vertices across (the middle one on the centre line), sixteen
        /// rows along a climbing, banked curve, quads split on alternating diagonals. Placed far out, as a
        /// track piece would be.
        /// </summary>
        public static TestMesh Road()
        {
            const int across = 5, rows = 17;
            const float radius = 40f, step = 0.07f, climb = 0.15f, bank = 0.06f;
            var vertices = new List<Vector3>();
            for (int r = 0; r < rows; r++)
            {
                float t = r * step;
                // The centre line is a circular arc that starts at the origin heading along +x.
                // The last row lies at 16 * 0.07 = 1.12 radians and 2.4 units up.
                var centre = new Vector3(radius * MathF.Sin(t), r * climb, radius * (1f - MathF.Cos(t)));
                // A horizontal unit vector at right angles to the direction of travel, pointing to
                // the inside of the curve.
                var side = new Vector3(-MathF.Sin(t), 0f, MathF.Cos(t));
                for (int c = 0; c < across; c++)
                {
                    // The integer division gives 2, so the offsets run -4.2, -2.1, 0, 2.1, 4.2.
                    // Banking then raises or lowers the outermost vertices by about 0.25.
                    float offset = (c - across / 2) * 2.1f;
                    vertices.Add(centre + side * offset + new Vector3(0f, offset * bank, 0f));
                }
            }
            var triangles = new List<int>();
            for (int r = 0; r + 1 < rows; r++)
                for (int c = 0; c + 1 < across; c++)
                {
                    // i is the vertex at row r, column c, and j the one in the same column of the
                    // next row: r = 1, c = 2 gives 7 and 12.
                    int i = r * across + c, j = i + across;
                    // Even quads are split from i to j + 1, odd ones from j to i + 1. Vertices
                    // inside the strip therefore join eight and four triangles in turn, which
                    // varies the shared-vertex cases.
                    if ((r + c) % 2 == 0)
                    {
                        AddUpFacing(vertices, triangles, i, j, j + 1);
                        AddUpFacing(vertices, triangles, i, j + 1, i + 1);
                    }
                    else
                    {
                        AddUpFacing(vertices, triangles, i, j, i + 1);
                        AddUpFacing(vertices, triangles, i + 1, j, j + 1);
                    }
                }
            return new TestMesh
            {
                Vertices = vertices.ToArray(),
                Triangles = triangles.ToArray(),
                Position = new Vector3(812.4f, 23.9f, -617.3f),
                Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -2.2f),
            };
        }

        // The shortest turn taking `from` onto `to` (half a turn about x when they are opposite).
        private static Quaternion Turn(Vector3 from, Vector3 to)
        {
            float cos = Vector3.Dot(from, to);
            if (cos < -0.9999f) return Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
            var axis = Vector3.Cross(from, to);
            // For parallel vectors the cross product vanishes and cannot be normalised, so no turn
            // is made.
            return axis.LengthSquared() < 1e-12f ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.Acos(cos));
        }

        private static void AddUpFacing(List<Vector3> vertices, List<int> triangles, int a, int b, int c)
        {
            // The corner order decides which side is the front, so b and c are swapped when the
            // normal would point down. The fan's corners 0, 1, 2 give a Y of about -2.2 and are
            // stored as 0, 2, 1.
            bool up = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]).Y > 0f;
            triangles.Add(a);
            triangles.Add(up ? b : c);
            triangles.Add(up ? c : b);
        }

        public MeshCollider Build(string name)
        {
            var go = new GameObject(name);
            go.Transform.Position = Position;
            go.Transform.Rotation = Rotation;
            var collider = go.AddComponent<MeshCollider>();
            collider.SetMesh(Vertices, Triangles);
            // The rays are cast without stepping the host, so the pose just set is handed to
            // physics explicitly.
            PhysicsApi.SyncTransforms();
            return collider;
        }

        /// <summary>
        /// Rotation comes before translation, matching the pose given to the object in Build; scale
        /// is left alone there.
        /// </summary>
        public Vector3 World(Vector3 local) => Vector3.Transform(local, Rotation) + Position;

        public Vector3 WorldNormal(int triangle)
        {
            Vector3 a = Vertices[Triangles[3 * triangle]], b = Vertices[Triangles[3 * triangle + 1]], c = Vertices[Triangles[3 * triangle + 2]];
            // Uses the stored corner order, so the result points out of the front face. A normal
            // is a direction, so Position plays no part.
            return Vector3.Normalize(Vector3.Transform(Vector3.Cross(b - a, c - a), Rotation));
        }

        /// <summary>
        /// Finds the triangles having all the given corners, in any order: one index gives those
        /// round a vertex, two give those along an edge.
        /// </summary>
        private int[] TrianglesWith(params int[] corners) => Enumerable.Range(0, Triangles.Length / 3)
            .Where(t => corners.All(v => Triangles[3 * t] == v || Triangles[3 * t + 1] == v || Triangles[3 * t + 2] == v))
            .ToArray();

        public IEnumerable<Target> Targets(string aim) => aim switch
        {
            "shared vertices" => SharedVertices(),
            "shared edges" => SharedEdges(),
            "random points" => RandomPoints(),
            "just outside" => JustOutside(),
            _ => throw new ArgumentOutOfRangeException(nameof(aim), aim, null),
        };

        private IEnumerable<Target> SharedVertices()
        {
            for (int v = 0; v < Vertices.Length; v++)
            {
                var around = TrianglesWith(v);
                if (around.Length >= 2) yield return new Target($"vertex {v} ({around.Length} triangles)", World(Vertices[v]), around);
            }
        }

        /// <summary>
        /// Neighbouring triangles may list a common edge in opposite directions. Putting the
        /// smaller index first makes (5, 2) and (2, 5) equal, so Distinct keeps one.
        /// </summary>
        private IEnumerable<(int From, int To)> Edges() => Enumerable.Range(0, Triangles.Length / 3)
            .SelectMany(t => new[] { (0, 1), (1, 2), (2, 0) }.Select(e => (Triangles[3 * t + e.Item1], Triangles[3 * t + e.Item2])))
            .Select(e => (Math.Min(e.Item1, e.Item2), Math.Max(e.Item1, e.Item2)))
            .Distinct();

        private IEnumerable<Target> SharedEdges()
        {
            foreach (var (from, to) in Edges())
            {
                var sharing = TrianglesWith(from, to);
                // Two owners mark an inner edge; an outer edge has one and is left to JustOutside.
                if (sharing.Length != 2) continue;
                Vector3 p = World(Vertices[from]), q = World(Vertices[to]);
                Vector3 flat = q - p;
                // Only the horizontal heading is kept. Normalised and weighted 0.6 against a full
                // unit down, it gives a ray about 59 degrees below the horizontal, whatever the
                // edge's length or slope.
                flat.Y = 0f;
                // Falls steeply while running the edge's way, so its path follows the edge seen from above.
                var along = Vector3.Normalize(Vector3.Normalize(flat) * 0.6f + Down);
                // The fractions stay clear of 0 and 1, where the point would be a vertex shared by
                // other triangles too.
                foreach (float f in new[] { 0.25f, 0.5f, 0.8f })
                    yield return new Target($"edge {from}-{to} at {f}", Vector3.Lerp(p, q, f), sharing, along);
            }
        }

        private IEnumerable<Target> RandomPoints()
        {
            // The fixed seed gives the same points on each run, so a reported failure can be
            // repeated.
            var random = new Random(20_240_611);
            for (int i = 0; i < 200; i++)
            {
                int t = random.Next(Triangles.Length / 3);
                float u = random.NextSingle(), v = random.NextSingle();
                // Folds the half of the unit square beyond the diagonal back into the triangle:
                // (0.8, 0.7) becomes (0.2, 0.3). The points stay evenly spread and none is
                // rejected.
                if (u + v > 1f) (u, v) = (1f - u, 1f - v);
                // Keep every barycentric weight at 2 % or more, so the point is inside this triangle alone.
                (u, v) = (0.02f + 0.94f * u, 0.02f + 0.94f * v);
                // u and v weigh b and c, and a gets the rest. At the extreme, where the unshrunk u
                // + v is 1, that rest is 1 - 0.04 - 0.94 = 0.02.
                Vector3 a = Vertices[Triangles[3 * t]], b = Vertices[Triangles[3 * t + 1]], c = Vertices[Triangles[3 * t + 2]];
                yield return new Target($"random {i} in triangle {t}", World(a + (b - a) * u + (c - a) * v), new[] { t });
            }
        }

        /// <summary>Half a centimetre beyond the middle of each outer edge, in the plane of its triangle.</summary>
        private IEnumerable<Target> JustOutside()
        {
            foreach (var (from, to) in Edges())
            {
                var owner = TrianglesWith(from, to);
                if (owner.Length != 1) continue;
                int t = owner[0];
                // Subtracting both edge ends from the sum of the three indices leaves the opposite
                // corner: triangle (0, 2, 1) with edge 1-2 gives 0.
                int third = Triangles[3 * t] + Triangles[3 * t + 1] + Triangles[3 * t + 2] - from - to;
                Vector3 p = World(Vertices[from]), q = World(Vertices[to]), inner = World(Vertices[third]);
                Vector3 mid = (p + q) / 2f, edge = Vector3.Normalize(q - p);
                // Removing the part along the edge leaves the in-plane perpendicular towards the
                // third corner. Going against it leaves the mesh by the shortest way.
                Vector3 inward = inner - p - edge * Vector3.Dot(inner - p, edge);
                yield return new Target($"outside edge {from}-{to}", mid - Vector3.Normalize(inward) * 5e-3f, Array.Empty<int>());
            }
        }
    }

    /// <summary>
    /// Triangles lists the acceptable hits and is empty where a miss is expected. AlongEdge stays a
    /// zero vector unless SharedEdges supplies it.
    /// </summary>
    private sealed record Target(string Label, Vector3 Point, int[] Triangles, Vector3 AlongEdge = default);
}
