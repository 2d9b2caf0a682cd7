namespace Kaldrix.Engine.Diagnostics;

/// <summary>
/// Finds where a frame allocates: while <see cref="Enabled"/>, the host charges the managed bytes each
/// behaviour step and each stage of the frame allocates on the main thread to a named site. Off by
/// default, when it costs one flag test per step. Benchmarks switch it on to list the sites. Sites nest
/// (a physics step runs trigger callbacks): each site is charged only the bytes no site inside it took.
/// </summary>
public static class AllocationProbe
{
    private static readonly Dictionary<(string Stage, Type? Type), Site> Sites = new();

    public static bool Enabled { get; set; }

    // Bytes already charged to some site; marks and charges count only what is left, so an outer site
    // does not count again what a site inside it was charged.
    private static long _charged;

    /// <summary>One site's bytes and how many of its calls allocated at all.</summary>
    public sealed class Site
    {
        public long Bytes;
        public long AllocatingCalls;
    }

    /// <summary>The current thread's allocated bytes when probing, else 0.</summary>
    public static long Mark() => Enabled ? GC.GetAllocatedBytesForCurrentThread() - _charged : 0;

    /// <summary>Charges what the thread allocated since <paramref name="mark"/> to a site.</summary>
    public static void Charge(string stage, long mark) => Charge(stage, null, mark);

    /// <summary>Charges what the thread allocated since <paramref name="mark"/> to a stage, or to one component type within it.</summary>
    public static void Charge(string stage, Type? type, long mark)
    {
        if (!Enabled) return;
        long bytes = GC.GetAllocatedBytesForCurrentThread() - _charged - mark;
        if (bytes <= 0) return;
        _charged += bytes;
        Enabled = false;
        long own = GC.GetAllocatedBytesForCurrentThread();
        if (!Sites.TryGetValue((stage, type), out var s)) Sites[(stage, type)] = s = new Site();
        s.Bytes += bytes;
        s.AllocatingCalls++;
        // The probe's own table is nobody's bytes.
        _charged += GC.GetAllocatedBytesForCurrentThread() - own;
        Enabled = true;
    }

    /// <summary>Sites by bytes, most first.</summary>
    public static List<(string Name, Site Site)> Report()
    {
        var list = new List<(string, Site)>();
        foreach (var (key, site) in Sites) list.Add((key.Type is null ? key.Stage : key.Stage + " " + key.Type.Name, site));
        list.Sort(static (a, b) => b.Item2.Bytes.CompareTo(a.Item2.Bytes));
        return list;
    }

    public static void Reset() => Sites.Clear();
}
