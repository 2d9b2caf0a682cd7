using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Kaldrix.Server.Backend.Mail;

/// <summary>Writes each mail as an .eml file, for servers without SMTP and for local play.</summary>
internal sealed class OutboxMailSender(string directory, string fromAddress, TimeProvider clock) : IMailSender
{
    public string Directory { get; } = directory;

    private bool _checked;

    public async Task SendAsync(OutgoingMail mail, CancellationToken ct)
    {
        // The mails hold live reset links: the folder is the server user's alone, each file 0600.
        PrivateFiles.CreateDirectory(Directory);
        if (!_checked)
        {
            // Mails and a folder left readable by an older version are closed up once.
            PrivateFiles.RestrictFolder(Directory);
            foreach (var old in System.IO.Directory.EnumerateFiles(Directory, "*.eml"))
                PrivateFiles.Restrict(old);
            _checked = true;
        }
        var now = clock.GetUtcNow();
        var name = string.Create(CultureInfo.InvariantCulture,
            $"{now:yyyyMMdd'T'HHmmssfff}-{Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(4))}.eml");
        var text = new StringBuilder()
            .Append("From: ").Append(fromAddress).Append("\r\n")
            .Append("To: ").Append(mail.To).Append("\r\n")
            .Append("Subject: ").Append(mail.Subject).Append("\r\n")
            .Append("Date: ").Append(now.ToString("r", CultureInfo.InvariantCulture)).Append("\r\n")
            .Append("MIME-Version: 1.0\r\n")
            .Append("Content-Type: text/plain; charset=utf-8\r\n")
            .Append("\r\n")
            .Append(mail.Body.ReplaceLineEndings("\r\n"))
            .ToString();
        // Written under a temporary name first so a reader of the folder never sees half a mail.
        var temporary = Path.Combine(Directory, name + ".tmp");
        await using (var file = PrivateFiles.Create(temporary))
        await using (var writer = new StreamWriter(file, new UTF8Encoding(false)))
            await writer.WriteAsync(text.AsMemory(), ct);
        File.Move(temporary, Path.Combine(Directory, name));
    }
}
