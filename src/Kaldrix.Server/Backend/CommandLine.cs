/*
 * Turns the words of the command line and a few environment variables into a command name, the
 * backend's settings and the values a coupon or user command needs. Parse is the way in: it makes
 * an instance and has Read fill it in three steps, first the command words, then the options, then
 * the checks that need the whole line. Most settings go straight into Options, while the SMTP
 * values wait in locals because their options may come in any order. Problems come back as text,
 * and the first one found ends the reading.
 */
using System.Globalization;

namespace Kaldrix.Server.Backend;

/// <summary>The parsed arguments of kaldrix-server.</summary>
internal sealed class CommandLine
{
    public const string Usage = """
        Usage:
          kaldrix-server [serve] [--urls URL] [--db FILE|CONN] [options]   run the account backend
          kaldrix-server coupons add CODE --class 300K [--uses N] [--expires 2027-01-01] [options]
          kaldrix-server coupons list [options]
          kaldrix-server users find EMAIL [options]
          kaldrix-server rooms [--bind ADDRESS:PORT]                           run the room server (rooms --help)

        Options:
          --db FILE|CONN        SQLite database file, or a PostgreSQL connection string ("Host=...;Database=...")
          --data-dir DIR        folder of the default SQLite database and outbox
          --postgres CONN       use PostgreSQL (also the environment variable KALDRIX_PG)
          --redis HOST:PORT     share boards, sessions and limits through Redis, so several serve processes
                                run on one PostgreSQL database (a StackExchange.Redis configuration string
                                works too; a password is read from KALDRIX_REDIS_PASSWORD)
          --redis-prefix TEXT   start of this backend's Redis keys (default kaldrix:)
          --urls URL            listen address (default http://127.0.0.1:5080)
          --outbox DIR          folder for recovery mails when no SMTP server is set
          --public-url URL      address players' browsers reach this server at, for reset links
          --smtp-host HOST      send mails through this SMTP server
          --smtp-port PORT      (default 587)
          --smtp-user NAME      the password is read from KALDRIX_SMTP_PASSWORD
          --smtp-from ADDRESS   sender address of mails
          --smtp-no-ssl         plain SMTP without TLS

        A coupon grants the item classes given with --class (repeat it, or separate them by commas) of the
        Coin catalogue: 100K, 200K, 300K, 400K or 500K. --uses defaults to 1. The --expires date (or date and
        time) is in UTC; the coupon stops redeeming at that moment.
        "coupon add CODE --grants ..." and "coupon list" are older spellings of the same commands.
        """;

    /// <summary>The commands, as <see cref="Command"/> holds them.</summary>
    public const string Serve = "serve", Help = "help", CouponsAdd = "coupons add", CouponsList = "coupons list",
        UsersFind = "users find";

    /// <summary>Uses of a coupon when --uses is not given.</summary>
    public const int DefaultCouponUses = 1;

    public string Command { get; private set; } = Serve;
    /// <summary>
    /// Filled in place by Read; a setting that no argument or variable touches keeps the default of
    /// BackendOptions.
    /// </summary>
    public BackendOptions Options { get; } = new() { HandleConsoleSignals = true };
    /// <summary>
    /// Set by "coupons add" alone, and so also the switch that makes --class, --uses and --expires
    /// known options.
    /// </summary>
    public string? CouponCode { get; private set; }
    /// <summary>
    /// Class names as typed, split and trimmed but not compared with the catalogue here.
    /// </summary>
    public List<string> Grants { get; } = [];
    public int Uses { get; private set; } = DefaultCouponUses;
    public string? Email { get; private set; }
    /// <summary>
    /// In UTC; null when --expires was not given.
    /// </summary>
    public DateTimeOffset? Expires { get; private set; }

    /// <summary>Reads the arguments and the environment; null error text when they make sense.</summary>
    public static (CommandLine Line, string? Error) Parse(IReadOnlyList<string> args,
        Func<string, string?> environment)
    {
        // The instance is returned even after an error, then only partly filled, so a caller must
        // look at Error before using it.
        var line = new CommandLine();
        var error = line.Read(args, environment);
        return (line, error);
    }

    private string? Read(IReadOnlyList<string> args, Func<string, string?> environment)
    {
        var rest = new Queue<string>(args);
        // Without a leading command word the command stays Serve: "--db x.db" alone starts the
        // backend, and its first word is left in the queue for the option loop.
        if (rest.TryPeek(out var first) && !first.StartsWith("--", StringComparison.Ordinal))
        {
            var group = rest.Dequeue();
            switch (group)
            {
                case Serve:
                    break;
                case "coupons" or "coupon":
                    if (!rest.TryDequeue(out var sub) || sub is not ("add" or "list"))
                        return $"{group} needs \"add\" or \"list\".";
                    Command = sub == "add" ? CouponsAdd : CouponsList;
                    if (sub == "add")
                    {
                        // A word that starts with "--" counts as a missing code, so "coupons add
                        // --class 300K" is refused instead of making a coupon named "--class".
                        if (!rest.TryDequeue(out var code) || code.StartsWith("--", StringComparison.Ordinal))
                            return $"{group} add needs a CODE.";
                        CouponCode = code;
                    }
                    break;
                case "users" or "user":
                    if (!rest.TryDequeue(out var find) || find != "find")
                        return $"{group} needs \"find\".";
                    if (!rest.TryDequeue(out var email) || email.StartsWith("--", StringComparison.Ordinal))
                        return "users find needs an EMAIL address.";
                    Command = UsersFind;
                    Email = email;
                    break;
                default:
                    return $"Unknown command \"{group}\".";
            }
        }

        // The environment is read before the options so that --postgres or --db, handled later,
        // overwrites its value.
        Options.PostgresConnectionString = environment("KALDRIX_PG");
        Options.RedisPassword = NullIfBlank(environment("KALDRIX_REDIS_PASSWORD"));
        SmtpOptions? smtp = null;
        string? smtpUser = null, smtpFrom = null;
        int? smtpPort = null;
        var smtpSsl = true;
        // Remembers that --db named a file, because the connection string it must displace can
        // come from the environment or another option.
        var databaseFileChosen = false;
        while (rest.TryDequeue(out var option))
        {
            // Flags without a value must be matched before the next word is taken as one. Help
            // returns at once and skips the checks below the loop, so "coupons add X --help" works
            // without --class.
            if (option is "--help" or "-h")
            {
                Command = Help;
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
                // Relative paths are resolved against the current directory now, so a later change
                // of directory does not move them.
                case "--data-dir": Options.DataDirectory = Path.GetFullPath(value); break;
                case "--postgres": Options.PostgresConnectionString = value; break;
                case "--db":
                    // A connection string has "key=value" pairs; anything else names a SQLite file.
                    if (value.Contains('=', StringComparison.Ordinal))
                        Options.PostgresConnectionString = value;
                    else
                    {
                        Options.DatabaseFile = Path.GetFullPath(value);
                        databaseFileChosen = true;
                    }
                    break;
                case "--redis":
                    // A value starting with "--" is the next option standing where the value
                    // belongs, as in "--redis --urls".
                    if (string.IsNullOrWhiteSpace(value) || value.StartsWith("--", StringComparison.Ordinal))
                        return "--redis needs HOST:PORT or a Redis configuration string.";
                    Options.RedisConfiguration = value;
                    break;
                case "--redis-prefix": Options.RedisKeyPrefix = value; break;
                case "--urls": Options.Urls = value; break;
                case "--outbox": Options.OutboxDirectory = Path.GetFullPath(value); break;
                case "--public-url":
                    // The scheme test is needed besides the parse: "localhost:5080" parses as an
                    // absolute address whose scheme is "localhost", and is refused here.
                    if (!Uri.TryCreate(value, UriKind.Absolute, out var publicUrl) || publicUrl.Scheme is not ("http" or "https"))
                        return "--public-url needs an http or https address.";
                    Options.PublicBaseUrl = publicUrl;
                    break;
                // The empty sender is filled in after the loop, since --smtp-from may come before
                // or after this option.
                case "--smtp-host": smtp = new SmtpOptions { Host = value, FromAddress = "" }; break;
                case "--smtp-port":
                    // NumberStyles.None admits digits only: "587" passes, while "+587", " 587",
                    // "0" and "65536" are refused.
                    if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var port) || port is < 1 or > 65535)
                        return "--smtp-port needs a port number.";
                    smtpPort = port;
                    break;
                case "--smtp-user": smtpUser = value; break;
                case "--smtp-from": smtpFrom = value; break;
                // Repeats add up: "--class 100K,200K --class 300K" gives three grants. Outside
                // "coupons add" the guard fails and the option ends in the default case as
                // unknown.
                case "--class" or "--grants" when CouponCode is not null:
                    Grants.AddRange(value.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
                    break;
                case "--uses" when CouponCode is not null:
                    if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var uses) || uses < 1)
                        return "--uses needs a whole number of at least 1.";
                    Uses = uses;
                    break;
                case "--expires" when CouponCode is not null:
                    // A value without an offset is read as UTC and one with an offset is
                    // converted: "2027-01-01" is midnight UTC, and "2027-01-01T12:00:00+02:00"
                    // becomes 10:00 UTC.
                    if (!DateTimeOffset.TryParse(value, CultureInfo.InvariantCulture,
                            DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal, out var expires))
                        return "--expires needs a date such as 2027-01-01 or 2027-01-01T12:00:00Z.";
                    Expires = expires;
                    break;
                default:
                    return $"Unknown option \"{option}\".";
            }
        }

        // A file named with --db wins over a connection string, wherever that came from. This must
        // precede the Redis check, which reads the result.
        if (databaseFileChosen)
            Options.PostgresConnectionString = null;
        // Only Serve is held to this; the coupon and user commands accept --redis beside a SQLite
        // file.
        if (Options.RedisConfiguration is not null && Command == Serve && string.IsNullOrWhiteSpace(Options.PostgresConnectionString))
            return "--redis needs a PostgreSQL database (--db CONN or --postgres CONN): a SQLite file is served by one process.";
        // Counts the names that were kept, so "--class ," adds none and is refused as well.
        if (CouponCode is not null && Grants.Count == 0)
            return "coupons add needs --class with an item class such as 300K.";
        // Without --smtp-host the other SMTP options have no effect and Options.Smtp is left as it
        // was.
        if (smtp is not null)
        {
            if (string.IsNullOrWhiteSpace(smtpFrom))
                return "--smtp-host needs --smtp-from as well.";
            smtp.FromAddress = smtpFrom;
            // Without --smtp-port the default port of SmtpOptions stays.
            smtp.Port = smtpPort ?? smtp.Port;
            smtp.EnableSsl = smtpSsl;
            smtp.UserName = smtpUser;
            // Comes from the environment alone, which keeps the password out of the process's
            // argument list.
            smtp.Password = environment("KALDRIX_SMTP_PASSWORD");
            Options.Smtp = smtp;
        }
        return null;
    }

    /// <summary>
    /// Makes a variable that is set but blank count as not set.
    /// </summary>
    private static string? NullIfBlank(string? text) => string.IsNullOrWhiteSpace(text) ? null : text;
}
