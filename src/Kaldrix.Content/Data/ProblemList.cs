/*
 * Gathers faults for one data file and supplies the checks that find them. Each check returns a
 * usable value whether or not it recorded a fault, so a reader can go through the whole file
 * without branching on errors. The reader must call ThrowIfAny before it trusts the values, since
 * a fallback looks just like real data.
 */
using System.Numerics;

namespace Kaldrix.Content.Data;

/// <summary>Collects the faults of one file while it is read, with small checks that name the field.</summary>
internal sealed class ProblemList
{
    private readonly List<ContentProblem> _problems = new();

    public ProblemList(string file) => File = file;

    public string File { get; }
    public int Count => _problems.Count;
    /// <summary>
    /// A live view of the list, so faults added later show up in it.
    /// </summary>
    public IReadOnlyList<ContentProblem> Items => _problems;

    public void Add(string entry, string field, string message) => _problems.Add(new ContentProblem(File, entry, field, message));

    /// <summary>
    /// The copied problems keep the File they were recorded with, which may differ from this list's
    /// own.
    /// </summary>
    public void Merge(ProblemList other) => _problems.AddRange(other._problems);

    public void ThrowIfAny()
    {
        // Copies to an array, so the exception's problems stay fixed if more are added here
        // afterwards.
        if (_problems.Count > 0) throw new ContentException(_problems.ToArray());
    }

    /// <summary>
    /// For values without limits, such as flags and seeds; the caller picks the fallback.
    /// </summary>
    public T Require<T>(string entry, string field, T? value, T fallback) where T : struct
    {
        if (value is null) { Add(entry, field, "is missing"); return fallback; }
        return value.Value;
    }

    public string RequireText(string entry, string field, string? value)
    {
        if (string.IsNullOrWhiteSpace(value)) { Add(entry, field, "is missing or empty"); return ""; }
        return value;
    }

    /// <summary>
    /// Both limits are allowed values. A missing value gives min and an outlying one the nearest
    /// limit: 1.5 with limits 0 to 1 is reported and returned as 1.
    /// </summary>
    public float Range(string entry, string field, float? value, float min, float max)
    {
        if (value is null) { Add(entry, field, "is missing"); return min; }
        // NaN compares false with both limits, so it needs the separate IsFinite test.
        if (!float.IsFinite(value.Value) || value < min || value > max)
        {
            Add(entry, field, $"must be between {min:0.###} and {max:0.###}, got {value.Value:0.###}");
            return Math.Clamp(float.IsFinite(value.Value) ? value.Value : min, min, max);
        }
        return value.Value;
    }

    public int Range(string entry, string field, int? value, int min, int max)
    {
        if (value is null) { Add(entry, field, "is missing"); return min; }
        if (value < min || value > max)
        {
            Add(entry, field, $"must be between {min} and {max}, got {value.Value}");
            return Math.Clamp(value.Value, min, max);
        }
        return value.Value;
    }

    /// <summary>
    /// Missing or unreadable text is reported and gives (255, 0, 255), so the caller still has a
    /// colour to carry on with.
    /// </summary>
    public Engine.Color32 Colour(string entry, string field, string? hex)
    {
        if (hex is null) { Add(entry, field, "is missing"); return new Engine.Color32(255, 0, 255); }
        if (!Engine.Color.TryParseHex(hex, out var c)) { Add(entry, field, $"is not a colour like \"#rrggbb\", got \"{hex}\""); return new Engine.Color32(255, 0, 255); }
        return Engine.Color32.FromColor(c);
    }

    public Vector3 Vector(string entry, string field, float[]? xyz)
    {
        if (xyz is null) { Add(entry, field, "is missing"); return Vector3.Zero; }
        // The length is tested first, so the three reads below cannot run past the array.
        if (xyz.Length != 3 || !xyz.All(float.IsFinite)) { Add(entry, field, "must be three numbers [x, y, z]"); return Vector3.Zero; }
        return new Vector3(xyz[0], xyz[1], xyz[2]);
    }

    /// <summary>
    /// Ignores case when matching names. On a fault it returns default, the member with value 0,
    /// which is a real member for enums that start at 0.
    /// </summary>
    public TEnum Enum<TEnum>(string entry, string field, string? value) where TEnum : struct, System.Enum
    {
        if (value is null) { Add(entry, field, "is missing"); return default; }
        // TryParse also accepts numerals, so "1" would pass as a defined member; the int.TryParse
        // test turns it away and files must use names.
        if (!System.Enum.TryParse<TEnum>(value, ignoreCase: true, out var result) || !System.Enum.IsDefined(result) || int.TryParse(value, out _))
        {
            // Lists the allowed names with a lower-case first letter, so Hatchback is shown as
            // "hatchback".
            Add(entry, field, $"must be one of {string.Join(", ", System.Enum.GetNames<TEnum>().Select(n => char.ToLowerInvariant(n[0]) + n[1..]))}, got \"{value}\"");
            return default;
        }
        return result;
    }
}
