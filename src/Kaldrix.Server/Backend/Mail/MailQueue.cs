using System.Threading.Channels;
using Microsoft.Extensions.Logging;

namespace Kaldrix.Server.Backend.Mail;

/// <summary>
/// Sends mails in the background, so a recovery request answers equally fast whether or not the address
/// has an account and a slow mail server never holds up a request.
/// </summary>
internal sealed class MailQueue : IAsyncDisposable
{
    private readonly Channel<OutgoingMail> _channel = Channel.CreateBounded<OutgoingMail>(
        new BoundedChannelOptions(1000) { FullMode = BoundedChannelFullMode.DropWrite, SingleReader = true });
    private readonly IMailSender _sender;
    private readonly ILogger _logger;
    private readonly Task _worker;

    public MailQueue(IMailSender sender, ILogger logger)
    {
        _sender = sender;
        _logger = logger;
        _worker = Task.Run(RunAsync);
    }

    public void Enqueue(OutgoingMail mail)
    {
        if (!_channel.Writer.TryWrite(mail))
            _logger.LogWarning("Mail queue is full; a mail was dropped");
    }

    private async Task RunAsync()
    {
        await foreach (var mail in _channel.Reader.ReadAllAsync())
        {
            try
            {
                await _sender.SendAsync(mail, CancellationToken.None);
                _logger.LogInformation("Mail \"{Subject}\" sent", mail.Subject);
            }
            catch (Exception e)
            {
                // The exception type only: messages of mail errors can quote the recipient.
                _logger.LogError("Sending a mail failed: {Error}", e.GetType().Name);
            }
        }
    }

    /// <summary>Sends what is queued, then stops.</summary>
    public async ValueTask DisposeAsync()
    {
        _channel.Writer.TryComplete();
        await _worker;
    }
}
