using System.Numerics;
using System.Text.Json;

namespace Kaldrix.Online.Laps;

/// <summary>
/// What the lap board knows of a track: its checkpoints (the racing line's nodes "1".."N" in driving
/// order, each with the way it faces) and how far from a node's centre a car can pass it.
/// </summary>
public sealed class LapCourse
{
    public LapCourse(int scene, float passRadius, IReadOnlyList<Vector3> nodes, IReadOnlyList<Vector2> forwards)
    {
        if (nodes.Count < 3 || nodes.Count != forwards.Count) throw new ArgumentException("a course needs three or more nodes, each with its direction");
        Scene = scene;
        PassRadius = passRadius;
        Nodes = nodes;
        Forwards = forwards;
    }

    public int Scene { get; }

    /// <summary>Largest horizontal distance from a node at which a car on the track can pass it, metres.</summary>
    public float PassRadius { get; }

    /// <summary>Node positions; node number n is entry n - 1.</summary>
    public IReadOnlyList<Vector3> Nodes { get; }

    /// <summary>Horizontal driving direction at each node (x, z).</summary>
    public IReadOnlyList<Vector2> Forwards { get; }

    public int NodeCount => Nodes.Count;

    /// <summary>The node after <paramref name="node"/> in driving order (N is followed by 1).</summary>
    public int Next(int node) => node % NodeCount + 1;
}

/// <summary>The courses of every Drift/Race track, shipped with the server and the game alike.</summary>
public static class LapCourses
{
    public const string ResourceName = "Kaldrix.Online.Laps.lap-courses.json";

    private static readonly Lazy<IReadOnlyDictionary<int, LapCourse>> All = new(Load);

    /// <summary>The course of a track's scene; null for a scene that is no Drift/Race track.</summary>
    public static LapCourse? ForScene(int scene) => All.Value.TryGetValue(scene, out var course) ? course : null;

    public static IEnumerable<LapCourse> Courses => All.Value.Values.OrderBy(c => c.Scene);

    private static IReadOnlyDictionary<int, LapCourse> Load()
    {
        using var stream = typeof(LapCourses).Assembly.GetManifestResourceStream(ResourceName)
            ?? throw new InvalidOperationException($"The resource {ResourceName} is missing from {typeof(LapCourses).Assembly.GetName().Name}.");
        return Parse(stream);
    }

    public static IReadOnlyDictionary<int, LapCourse> Parse(Stream json)
    {
        var files = JsonSerializer.Deserialize(json, LapCourseJsonContext.Default.CourseFileArray) ?? [];
        var courses = new Dictionary<int, LapCourse>();
        foreach (var f in files)
        {
            var nodes = f.Nodes.Select(n => new Vector3(n[0], n[1], n[2])).ToArray();
            var forwards = f.Nodes.Select(n => new Vector2(n[3], n[4])).ToArray();
            courses[f.Scene] = new LapCourse(f.Scene, f.PassRadius, nodes, forwards);
        }
        return courses;
    }

    /// <summary>Writes courses in the resource's format (the content tests regenerate it from the tracks).</summary>
    public static string Format(IEnumerable<LapCourse> courses)
    {
        var files = courses.OrderBy(c => c.Scene).Select(c => new CourseFile
        {
            Scene = c.Scene,
            PassRadius = MathF.Round(c.PassRadius, 2),
            Nodes = c.Nodes.Select((n, i) => new[]
            {
                MathF.Round(n.X, 2), MathF.Round(n.Y, 2), MathF.Round(n.Z, 2),
                MathF.Round(c.Forwards[i].X, 4), MathF.Round(c.Forwards[i].Y, 4),
            }).ToArray(),
        }).ToArray();
        return JsonSerializer.Serialize(files, LapCourseJsonContext.Default.CourseFileArray);
    }

    internal sealed class CourseFile
    {
        public int Scene { get; set; }
        public float PassRadius { get; set; }
        public float[][] Nodes { get; set; } = [];
    }
}

[System.Text.Json.Serialization.JsonSourceGenerationOptions(PropertyNamingPolicy = System.Text.Json.Serialization.JsonKnownNamingPolicy.CamelCase)]
[System.Text.Json.Serialization.JsonSerializable(typeof(LapCourses.CourseFile[]))]
internal sealed partial class LapCourseJsonContext : System.Text.Json.Serialization.JsonSerializerContext;
