using System.Globalization;

namespace Kaldrix.Server.Backend;

/// <summary>The parsed arguments of kaldrix-server.</summary>
internal sealed class CommandLine
{
    public const string Usage = """
        Usage:
          kaldrix-server [serve] [options]            run the account backend
          kaldrix-server coupon add CODE --grants 100K[,200K...] --uses N [--expires 2027-01-01] [options]
          kaldrix-server coupon list [options]

        Options:
          --data-dir DIR        SQLite database and default outbox folder
          --postgres CONN       use PostgreSQL (also the environment variable KALDRIX_PG)
          --urls URL            listen address (default http://127.0.0.1:5080)
          --outbox DIR          folder for recovery mails when no SMTP server is set
          --public-url URL      address players' browsers reach this server at, for reset links
          --smtp-host HOST      send mails through this SMTP server
          --smtp-port PORT      (default 587)
          --smtp-user NAME      the password is read from KALDRIX_SMTP_PASSWORD
          --smtp-from ADDRESS   sender address of mails
          --smtp-no-ssl         plain SMTP without TLS

        A coupon's --expires date (or date and time) is in UTC; it stops redeeming at that moment.
        """;

    public string Command { get; private set; } = "serve";
    public BackendOptions Options { get; } = new() { HandleConsoleSignals = true };
    public string? CouponCode { get; private set; }
    public List<string> Grants { get; } = [];
    public int Uses { get; private set; }
    public DateTimeOffset? Expires { get; private set; }

    /// <summary>Reads the arguments and the environment; null error text when they make sense.</summary>
    public static (CommandLine Line, string? Error) Parse(IReadOnlyList<string> args,
        Func<string, string?> environment)
    {
        var line = new CommandLine();
        var error = line.Read(args, environment);
        return (line, error);
    }

    private string? Read(IReadOnlyList<string> args, Func<string, string?> environment)
    {
        var rest = new Queue<string>(args);
        if (rest.TryPeek(out var first) && !first.StartsWith("--", StringComparison.Ordinal))
        {
            Command = rest.Dequeue();
            if (Command == "coupon")
            {
                if (!rest.TryDequeue(out var sub) || sub is not ("add" or "list"))
                    return "coupon needs \"add\" or \"list\".";
                Command = "coupon " + sub;
                if (sub == "add")
                {
                    if (!rest.TryDequeue(out var code) || code.StartsWith("--", StringComparison.Ordinal))
                        return "coupon add needs a CODE.";
                    CouponCode = code;
                }
            }
            else if (Command is not "serve")
                return $"Unknown command \"{Command}\".";
        }

        Options.PostgresConnectionString = environment("KALDRIX_PG");
        SmtpOptions? smtp = null;
        string? smtpUser = null, smtpFrom = null;
        int? smtpPort = null;
        var smtpSsl = true;
        while (rest.TryDequeue(out var option))
        {
            if (option is "--help" or "-h")
            {
                Command = "help";
                return null;
            }
            if (option == "--smtp-no-ssl")
            {
                smtpSsl = false;
                continue;
            }
            if (!rest.TryDequeue(out var value))
                return $"{option} needs a value.";
            switch (option)
            {
                case "--data-dir": Options.DataDirectory = Path.GetFullPath(value); break;
                case "--postgres": Options.PostgresConnectionString = value; break;
                case "--urls": Options.Urls = value; break;
                case "--outbox": Options.OutboxDirectory = Path.GetFullPath(value); break;
                case "--public-url":
                    if (!Uri.TryCreate(value, UriKind.Absolute, out var publicUrl) || publicUrl.Scheme is not ("http" or "https"))
                        return "--public-url needs an http or https address.";
                    Options.PublicBaseUrl = publicUrl;
                    break;
                case "--smtp-host": smtp = new SmtpOptions { Host = value, FromAddress = "" }; break;
                case "--smtp-port":
                    if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var port) || port is < 1 or > 65535)
                        return "--smtp-port needs a port number.";
                    smtpPort = port;
                    break;
                case "--smtp-user": smtpUser = value; break;
                case "--smtp-from": smtpFrom = value; break;
                case "--grants" when CouponCode is not null:
                    Grants.AddRange(value.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
                    break;
                case "--uses" when CouponCode is not null:
                    if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var uses) || uses < 1)
                        return "--uses needs a whole number of at least 1.";
                    Uses = uses;
                    break;
                case "--expires" when CouponCode is not null:
                    if (!DateTimeOffset.TryParse(value, CultureInfo.InvariantCulture,
                            DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal, out var expires))
                        return "--expires needs a date such as 2027-01-01 or 2027-01-01T12:00:00Z.";
                    Expires = expires;
                    break;
                default:
                    return $"Unknown option \"{option}\".";
            }
        }

        if (CouponCode is not null && (Grants.Count == 0 || Uses == 0))
            return "coupon add needs --grants and --uses.";
        if (smtp is not null)
        {
            if (string.IsNullOrWhiteSpace(smtpFrom))
                return "--smtp-host needs --smtp-from as well.";
            smtp.FromAddress = smtpFrom;
            smtp.Port = smtpPort ?? smtp.Port;
            smtp.EnableSsl = smtpSsl;
            smtp.UserName = smtpUser;
            smtp.Password = environment("KALDRIX_SMTP_PASSWORD");
            Options.Smtp = smtp;
        }
        return null;
    }
}
