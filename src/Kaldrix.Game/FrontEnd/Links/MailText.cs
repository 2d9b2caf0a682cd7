using System.Text;

namespace Kaldrix.Game.FrontEnd.Links;

/// <summary>The prepared feedback mail and the escaping of its subject and body.</summary>
public static class MailText
{
    /// <summary>Subject of the feedback mail before escaping.</summary>
    public const string Subject = "FEEDBACK/TQ_2";

    /// <summary>
    /// Percent-encodes the UTF-8 bytes of <paramref name="text"/> with a space first written as "+", then
    /// every "+" replaced by "%20". A "+" in the text itself is already "%2B" by then, so only spaces
    /// become "%20".
    /// </summary>
    public static string Escape(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var output = new StringBuilder(text.Length * 3);
        foreach (byte b in Encoding.UTF8.GetBytes(text))
        {
            char c = (char)b;
            if (c is >= 'A' and <= 'Z' or >= 'a' and <= 'z' or >= '0' and <= '9' or '-' or '_' or '.' or '~') output.Append(c);
            else if (c == ' ') output.Append('+');
            else output.Append('%').Append(Hex[b >> 4]).Append(Hex[b & 0xF]);
        }
        return output.Replace("+", "%20").ToString();
    }

    /// <summary>The mail body before escaping, with the device model and operating system between the separators.</summary>
    public static string Body(string deviceModel, string operatingSystem) =>
        "Please Enter your message here\n\n\n\n________\n\nPlease Do Not Modify This\n\nModel: " + deviceModel
        + "\n\nOS: " + operatingSystem + "\n\n________";

    /// <summary>The mailto link of <c>EmailUs</c>.</summary>
    public static string FeedbackLink(string feedbackAddress, string deviceModel, string operatingSystem) =>
        "mailto:" + feedbackAddress + "?subject=" + Escape(Subject) + "&body=" + Escape(Body(deviceModel, operatingSystem));

    private const string Hex = "0123456789ABCDEF";
}
