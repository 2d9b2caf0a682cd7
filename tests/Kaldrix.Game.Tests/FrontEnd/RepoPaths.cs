/*
 * Finds the repository's content folder once, by walking up from the test binaries until a
 * directory holds content/settings, and throws if the root is passed without a match.
 */
namespace Kaldrix.Game.Tests.FrontEnd;

/// <summary>Folders of the repository the tests run in.</summary>
internal static class RepoPaths
{
    public static string Content { get; } = Find();

    private static string Find()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, "content");
            if (Directory.Exists(Path.Combine(candidate, "settings"))) return candidate;
        }
        throw new DirectoryNotFoundException("No content/settings folder above the test binaries.");
    }
}
