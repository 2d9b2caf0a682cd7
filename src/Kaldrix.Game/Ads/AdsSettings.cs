using System.Text.Json;
using System.Text.RegularExpressions;

namespace Kaldrix.Game.Ads;

/// <summary>
/// The ad service's application key and the two ad unit ids, read from content/settings/ads.json and
/// checked when read. They are handed to the service only; the key is never logged or shown.
/// </summary>
public sealed partial record AdsSettings(string AppKey, string RewardedAdUnitId, string InterstitialAdUnitId)
{
    /// <summary>Path of the file below the content folder.</summary>
    public const string RelativePath = "settings/ads.json";

    /// <summary>Parses and validates the file's text.</summary>
    /// <exception cref="FormatException">The text is not a JSON object, a field is missing or a value is not an id.</exception>
    public static AdsSettings Parse(string json)
    {
        ArgumentNullException.ThrowIfNull(json);
        try
        {
            using var doc = JsonDocument.Parse(json);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new FormatException("Ad settings must be a JSON object.");
            return new AdsSettings(Field(root, "appKey"), Field(root, "rewardedAdUnitId"), Field(root, "interstitialAdUnitId"));
        }
        catch (JsonException e)
        {
            throw new FormatException($"Ad settings are not valid JSON: {e.Message}", e);
        }
    }

    /// <summary>Reads the file under <paramref name="contentRoot"/>.</summary>
    /// <exception cref="FormatException">The file is missing or invalid.</exception>
    public static AdsSettings Load(string contentRoot)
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
            throw new FormatException($"Ad settings could not be read from {path}: {e.Message}", e);
        }
        return Parse(text);
    }

    /// <summary>Whether <paramref name="value"/> has the shape of a key or ad unit id.</summary>
    public static bool IsId(string? value) => value is not null && Id().IsMatch(value);

    // The key is the app's identity at the ad service; it stays out of logs.
    public override string ToString() => $"AdsSettings {{ RewardedAdUnitId = {RewardedAdUnitId}, InterstitialAdUnitId = {InterstitialAdUnitId} }}";

    private static string Field(JsonElement root, string name)
    {
        if (!root.TryGetProperty(name, out var value) || value.ValueKind != JsonValueKind.String)
            throw new FormatException($"Ad settings need the text field \"{name}\".");
        string text = value.GetString()!;
        if (!IsId(text)) throw new FormatException($"\"{name}\" must be 4 to 64 letters, digits, '-' or '_'.");
        return text;
    }

    [GeneratedRegex(@"^[A-Za-z0-9_-]{4,64}$")]
    private static partial Regex Id();
}
