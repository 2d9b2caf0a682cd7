namespace Kaldrix.Content;

/// <summary>Where the data files are: the content folder copied beside the program.</summary>
public static class ContentPaths
{
    /// <summary>Set by tests or tools to read another content folder.</summary>
    public static string? Override { get; set; }

    public static string Root => Override ?? Path.Combine(AppContext.BaseDirectory, "content");

    public static string Cars => Path.Combine(Root, "cars.json");
    public static string Parts => Path.Combine(Root, "parts.json");
    public static string TracksFolder => Path.Combine(Root, "tracks");

    /// <summary>The path as shown in messages: relative to the content folder's parent, with forward slashes.</summary>
    public static string Display(string path)
    {
        string parent = Path.GetDirectoryName(Path.GetFullPath(Root)) ?? "";
        string relative = Path.GetRelativePath(parent, Path.GetFullPath(path));
        return relative.Replace('\\', '/');
    }
}
