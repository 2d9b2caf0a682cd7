using System.Text.Json;
using System.Text.RegularExpressions;

namespace Kaldrix.Game.FrontEnd.Links;

/// <summary>
/// Addresses and ids behind the menu's link buttons, read from content/settings/links.json and checked
/// when read, so a bad file disables the links instead of opening something unexpected.
/// </summary>
public sealed partial record LinkSettings(string FeedbackAddress, string PackageName, string PhotoProfileUser, string VideoChannelUrl)
{
    /// <summary>Path of the file below the content folder.</summary>
    public const string RelativePath = "settings/links.json";

    /// <summary>The video link must end so that the service asks the visitor to subscribe.</summary>
    public const string SubscribeSuffix = "/?sub_confirmation=1";

    private const int MaxLength = 512;

    /// <summary>Parses and validates the file's text.</summary>
    /// <exception cref="FormatException">The text is not valid JSON, a field is missing or a value fails its check.</exception>
    public static LinkSettings Parse(string json)
    {
        ArgumentNullException.ThrowIfNull(json);
        JsonElement root;
        try
        {
            using var doc = JsonDocument.Parse(json);
            root = doc.RootElement.Clone();
        }
        catch (JsonException e)
        {
            throw new FormatException($"Link settings are not valid JSON: {e.Message}", e);
        }
        if (root.ValueKind != JsonValueKind.Object) throw new FormatException("Link settings must be a JSON object.");

        var settings = new LinkSettings(
            Field(root, "feedbackAddress"),
            Field(root, "packageName"),
            Field(root, "photoProfileUser"),
            Field(root, "videoChannelUrl"));
        settings.Validate();
        return settings;
    }

    /// <summary>Reads the file under <paramref name="contentRoot"/>.</summary>
    /// <exception cref="FormatException">The file is missing or invalid.</exception>
    public static LinkSettings Load(string contentRoot)
    {
        ArgumentNullException.ThrowIfNull(contentRoot);
        string path = Path.Combine(contentRoot, RelativePath);
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new FormatException($"Link settings could not be read from {path}: {e.Message}", e);
        }
        return Parse(text);
    }

    private void Validate()
    {
        if (!MailAddress().IsMatch(FeedbackAddress)) throw new FormatException("feedbackAddress is not a plain e-mail address.");
        if (!Package().IsMatch(PackageName)) throw new FormatException("packageName is not a dotted store identifier.");
        if (!UserName().IsMatch(PhotoProfileUser)) throw new FormatException("photoProfileUser may hold only letters, digits, '.' and '_' (1–30).");
        if (!Uri.TryCreate(VideoChannelUrl, UriKind.Absolute, out var uri) || uri.Scheme != Uri.UriSchemeHttps
            || !VideoChannelUrl.EndsWith(SubscribeSuffix, StringComparison.Ordinal) || !LinkPolicy.IsAllowed(VideoChannelUrl))
            throw new FormatException($"videoChannelUrl must be an https address ending in \"{SubscribeSuffix}\".");
    }

    private static string Field(JsonElement root, string name)
    {
        if (!root.TryGetProperty(name, out var value) || value.ValueKind != JsonValueKind.String)
            throw new FormatException($"Link settings need the text field \"{name}\".");
        string text = value.GetString()!;
        if (text.Length == 0 || text.Length > MaxLength) throw new FormatException($"\"{name}\" must hold 1 to {MaxLength} characters.");
        return text;
    }

    [GeneratedRegex(@"^[A-Za-z0-9._%+-]+@[A-Za-z0-9-]+(\.[A-Za-z0-9-]+)+$")]
    private static partial Regex MailAddress();

    [GeneratedRegex(@"^[A-Za-z][A-Za-z0-9_]*(\.[A-Za-z][A-Za-z0-9_]*)+$")]
    private static partial Regex Package();

    [GeneratedRegex(@"^[A-Za-z0-9._]{1,30}$")]
    private static partial Regex UserName();
}
