/*
 * Turns JSON text into a file-shape object, reporting failures as a ContentException that holds a
 * single problem. Read fetches the text and hands it to Parse, which can also be called directly
 * with text already in memory.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Kaldrix.Content.Data;

/// <summary>Reads a data file into its file shape; a syntax or type fault becomes a <see cref="ContentException"/>.</summary>
internal static class JsonFiles
{
    /// <summary>
    /// Disallow makes a misspelt key an error instead of a silently missing value; Strict refuses
    /// numbers written as strings, such as "12".
    /// </summary>
    private static readonly JsonSerializerOptions Options = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        NumberHandling = JsonNumberHandling.Strict,
    };

    public static T Read<T>(string path, string displayName) where T : class
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ContentException(new[] { new ContentProblem(displayName, "file", "", $"cannot be read ({e.Message})") });
        }
        return Parse<T>(text, displayName);
    }

    public static T Parse<T>(string text, string displayName) where T : class
    {
        try
        {
            // The JSON literal null deserialises to null and is reported here; zero-length text
            // raises JsonException and goes to the catch below.
            return JsonSerializer.Deserialize<T>(text, Options)
                   ?? throw new ContentException(new[] { new ContentProblem(displayName, "file", "", "is empty") });
        }
        catch (JsonException e)
        {
            // A path such as "$.cars[2].mass" is shown as "cars[2].mass".
            string where = e.Path is { Length: > 0 } p ? p.TrimStart('$', '.') : "file";
            // LineNumber counts from zero, hence the + 1.
            string line = e.LineNumber is long l ? $" (line {l + 1})" : "";
            string message = e.Message;
            // The library appends path and position to its message; they are cut off because the
            // entry text already carries them.
            int cut = message.IndexOf(" Path:", StringComparison.Ordinal);
            if (cut > 0) message = message[..cut];
            throw new ContentException(new[] { new ContentProblem(displayName, where + line, "", message) });
        }
    }
}
