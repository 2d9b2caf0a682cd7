namespace Kaldrix.Server.Backend.Mail;

/// <summary>Delivers mails: to an outbox folder or an SMTP server.</summary>
internal interface IMailSender
{
    Task SendAsync(OutgoingMail mail, CancellationToken ct);
}
