/*
 * Covers the links the game hands to the desktop: how the feedback mail is escaped and built,
 * which links LinkPolicy lets through, and how DesktopLinkOpener starts its program. The opener
 * tests write a small shell script into a temporary directory and judge by the files it leaves
 * behind. The remaining tests check that LinkSettings rejects values that would not give a usable
 * link, and that a link reward is paid once per stored key.
 */
using System.Diagnostics;
using Kaldrix.Engine.Storage;
using Kaldrix.Game.FrontEnd.Links;
using Kaldrix.Game.PlayerData;

namespace Kaldrix.Game.Tests.FrontEnd;

public class LinkTests
{
    /// <summary>
    /// Text is escaped as UTF-8 bytes, so "é" becomes the two escapes %C3%A9. The slash is escaped
    /// while the underscore stays, and a literal plus becomes %2B.
    /// </summary>
    [Theory]
    [InlineData("FEEDBACK/TQ_2", "FEEDBACK%2FTQ_2")]
    [InlineData("two words", "two%20words")]
    [InlineData("a+b", "a%2Bb")]
    [InlineData("line\nbreak", "line%0Abreak")]
    [InlineData("é&=?", "%C3%A9%26%3D%3F")]
    [InlineData("", "")]
    public void Escaping_encodes_bytes_and_writes_spaces_as_percent_20(string text, string expected) =>
        Assert.Equal(expected, MailText.Escape(text));

    [Fact]
    public void The_feedback_mail_carries_model_and_system_between_the_separators()
    {
        string link = MailText.FeedbackLink("team@kaldrix.example", "Test Box 3", "Linux 6.1 x64");
        Assert.StartsWith("mailto:team@kaldrix.example?subject=FEEDBACK%2FTQ_2&body=Please%20Enter%20your%20message%20here%0A%0A", link);
        // Turning %3A back into a colon lets the check pass whether or not the colons after Model
        // and OS are escaped.
        Assert.Contains("________%0A%0APlease%20Do%20Not%20Modify%20This%0A%0AModel:%20Test%20Box%203%0A%0AOS:%20Linux%206.1%20x64%0A%0A________", link.Replace("%3A", ":"));
        Assert.DoesNotContain(' ', link);
        // In a mailto link a plus sign is a literal plus and not a space, so spaces written that
        // way would show up in the message.
        Assert.DoesNotContain('+', link);
        Assert.True(LinkPolicy.IsAllowed(link));
    }

    /// <summary>
    /// The scheme is matched without regard to case, but web links need the two slashes and mailto
    /// needs an address. Spaces, line breaks and non-ASCII letters are refused anywhere in the
    /// link, and null gives false instead of an exception.
    /// </summary>
    [Theory]
    [InlineData("https://www.example.com/@kd/?sub_confirmation=1", true)]
    [InlineData("http://example.com", true)]
    [InlineData("mailto:a@b.example?subject=x", true)]
    [InlineData("market://details?id=com.kaldrix.drift", true)]
    [InlineData("instagram://user?username=kaldrix", true)]
    [InlineData("HTTPS://example.com", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("/usr/bin/xterm", false)]
    [InlineData("--help", false)]
    [InlineData("https://example.com/a b", false)]
    [InlineData("https://example.com/\nx", false)]
    [InlineData("https://exämple.com", false)]
    [InlineData("https:example.com", false)]
    [InlineData("mailto:", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void Only_the_schemes_the_game_builds_may_be_opened(string? link, bool allowed) =>
        Assert.Equal(allowed, LinkPolicy.IsAllowed(link));

    [Fact]
    public void The_opener_gets_the_link_as_one_untouched_argument_without_a_shell()
    {
        using var dir = new TempDir();
        string record = Path.Combine(dir.Path, "args.txt");
        string marker = Path.Combine(dir.Path, "pwned");
        string script = Path.Combine(dir.Path, "opener.sh");
        // The script writes the number of arguments on one line and the first argument on the
        // next, so both splitting and rewriting of the link would show.
        File.WriteAllText(script, $"#!/bin/sh\nprintf '%s\\n' \"$#\" \"$1\" > '{record}'\n");
        MakeExecutable(script);

        // Holds shell syntax that would create the marker file if a shell ever evaluated the link.
        // ${IFS} takes the place of a space, since LinkPolicy refuses a link with a real one.
        string link = $"https://example.com/x;touch${{IFS}}{marker};$(touch${{IFS}}{marker})`id`&a=1|b";
        Assert.True(new DesktopLinkOpener(script).Open(link));

        // The script runs in its own process, so the test polls for up to five seconds. It waits
        // for both lines because the file exists before its content is complete.
        Assert.True(SpinWait.SpinUntil(() => File.Exists(record) && File.ReadAllLines(record).Length == 2, 5000));
        var lines = File.ReadAllLines(record);
        Assert.Equal("1", lines[0]);
        Assert.Equal(link, lines[1]);
        Assert.False(File.Exists(marker));
    }

    [Fact]
    public void A_refused_link_never_starts_the_opener()
    {
        using var dir = new TempDir();
        string record = Path.Combine(dir.Path, "ran");
        string script = Path.Combine(dir.Path, "opener.sh");
        File.WriteAllText(script, $"#!/bin/sh\ntouch '{record}'\n");
        MakeExecutable(script);

        Assert.False(new DesktopLinkOpener(script).Open("file:///etc/passwd"));
        // A started script would need a moment to create its file; checking at once could pass
        // although the opener had run.
        Thread.Sleep(200);
        Assert.False(File.Exists(record));
    }

    /// <summary>
    /// A program that cannot be started gives the same false as a refused link, so callers have one
    /// failure result to handle.
    /// </summary>
    [Fact]
    public void A_missing_opener_program_is_reported_not_thrown() =>
        Assert.False(new DesktopLinkOpener("/nonexistent/opener").Open("https://example.com"));

    [Fact]
    public void The_shipped_link_settings_are_valid()
    {
        var settings = LinkSettings.Load(RepoPaths.Content);
        Assert.EndsWith(LinkSettings.SubscribeSuffix, settings.VideoChannelUrl);
        // Builds links from the configured values and runs them through the policy, so a settings
        // edit that would lead to a refused link fails here.
        Assert.True(LinkPolicy.IsAllowed("instagram://user?username=" + settings.PhotoProfileUser));
        Assert.True(LinkPolicy.IsAllowed("market://details?id=" + settings.PackageName));
    }

    private static void MakeExecutable(string path)
    {
        // A newly written file has no execute permission, so this must run before the opener is
        // used. On Windows the script tests fail with this message.
        if (OperatingSystem.IsWindows()) throw new PlatformNotSupportedException("The opener script is a POSIX shell script.");
        else File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
    }

    private const string Good = """{"feedbackAddress":"a@b.example","packageName":"com.k.d","photoProfileUser":"kd_1","videoChannelUrl":"https://v.example/@kd/?sub_confirmation=1"}""";

    /// <summary>
    /// After the two inputs that are not a JSON object, each case breaks one field: a missing
    /// address, extra query text in the address, package or user, a video link without https, one
    /// without the subscribe suffix, and a number where a string belongs.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("[]")]
    [InlineData("""{"packageName":"com.k.d","photoProfileUser":"kd","videoChannelUrl":"https://v.example/?sub_confirmation=1"}""")]
    [InlineData("""{"feedbackAddress":"a@b.example?cc=x@y.example","packageName":"com.k.d","photoProfileUser":"kd","videoChannelUrl":"https://v.example/?sub_confirmation=1"}""")]
    [InlineData("""{"feedbackAddress":"a@b.example","packageName":"com.k.d&x=1","photoProfileUser":"kd","videoChannelUrl":"https://v.example/?sub_confirmation=1"}""")]
    [InlineData("""{"feedbackAddress":"a@b.example","packageName":"com.k.d","photoProfileUser":"kd&x","videoChannelUrl":"https://v.example/?sub_confirmation=1"}""")]
    [InlineData("""{"feedbackAddress":"a@b.example","packageName":"com.k.d","photoProfileUser":"kd","videoChannelUrl":"http://v.example/?sub_confirmation=1"}""")]
    [InlineData("""{"feedbackAddress":"a@b.example","packageName":"com.k.d","photoProfileUser":"kd","videoChannelUrl":"https://v.example/channel"}""")]
    [InlineData("""{"feedbackAddress":1,"packageName":"com.k.d","photoProfileUser":"kd","videoChannelUrl":"https://v.example/?sub_confirmation=1"}""")]
    public void Bad_link_settings_are_rejected_with_a_message(string json) =>
        Assert.Throws<FormatException>(() => LinkSettings.Parse(json));

    [Fact]
    public void Good_link_settings_parse() =>
        Assert.Equal("kd_1", LinkSettings.Parse(Good).PhotoProfileUser);

    [Fact]
    public void A_missing_settings_file_is_a_format_error()
    {
        using var dir = new TempDir();
        // The directory is empty, and the missing file surfaces as the same exception type as
        // malformed content, so callers need only one catch.
        Assert.Throws<FormatException>(() => LinkSettings.Load(dir.Path));
    }

    [Fact]
    public void A_link_reward_is_claimed_once_and_any_stored_value_counts_as_paid()
    {
        var store = PreferenceStore.InMemory();
        Assert.True(SocialReward.TryClaim(store, PrefKeys.Instagram));
        Assert.Equal("True", store.GetString(PrefKeys.Instagram));
        Assert.False(SocialReward.TryClaim(store, PrefKeys.Instagram));

        // The presence of the key decides, not its content, so even an empty entry blocks the
        // payment.
        store.SetString(PrefKeys.Youtube, "");
        Assert.False(SocialReward.TryClaim(store, PrefKeys.Youtube));
    }
}
