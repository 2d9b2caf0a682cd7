/*
 * Delivers a mail by opening an SMTP client for that one send, so calls share only the options.
 */
using System.Net;
using System.Net.Mail;

namespace Kaldrix.Server.Backend.Mail;

/// <summary>Sends mails through the configured SMTP server.</summary>
internal sealed class SmtpMailSender(SmtpOptions options) : IMailSender
{
    public async Task SendAsync(OutgoingMail mail, CancellationToken ct)
    {
        using var client = new SmtpClient(options.Host, options.Port) { EnableSsl = options.EnableSsl };
        // Without a configured user name no credentials are set, which suits a server that accepts
        // mail without log-in.
        if (!string.IsNullOrEmpty(options.UserName))
            client.Credentials = new NetworkCredential(options.UserName, options.Password);
        using var message = new MailMessage(options.FromAddress, mail.To, mail.Subject, mail.Body);
        await client.SendMailAsync(message, ct);
    }
}
