namespace Kaldrix.Server.Backend;

/// <summary>SMTP server for outgoing mail. The password comes from a setting, never from code.</summary>
public sealed class SmtpOptions
{
    public required string Host { get; set; }
    public int Port { get; set; } = 587;
    public bool EnableSsl { get; set; } = true;
    public string? UserName { get; set; }
    public string? Password { get; set; }
    public required string FromAddress { get; set; }
}
