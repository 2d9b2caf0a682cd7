/*
 * Checks the command line in two ways: by running Program.Main and comparing exit codes, and by
 * calling CommandLine.Parse, which returns the parsed line with an error text that is null on
 * success. The admin commands work on the storage of a running TestBackend, so a coupon they add
 * can be redeemed at once through a client. Parse reads the environment through a function it is
 * given, which lets a test supply settings without touching the variables of the process.
 */
using Kaldrix.Server.Backend;
using Kaldrix.Server.Tests.Infrastructure;

namespace Kaldrix.Server.Tests;

public sealed class CommandLineTests
{
    [Theory, SqliteStorage, PostgresStorage]
    public async Task A_coupon_added_from_the_command_line_redeems_on_the_running_server(StorageKind storage)
    {
        await using var backend = await TestBackend.StartAsync(storage);
        // The commands must open the same database as the running server: PostgreSQL when a
        // connection string is set, otherwise the SQLite data folder.
        string[] target = backend.Options.PostgresConnectionString is { } pg
            ? ["--postgres", pg]
            : ["--data-dir", backend.Options.DataDirectory];
        var (client, _, _) = await backend.RegisterAsync();

        // Added in lower case but redeemed below as CLI-200; the next command, with the code in
        // capitals, must therefore fail as a duplicate.
        var added = await Program.Main(["coupon", "add", "cli-200", "--grants", "200K", "--uses", "2", "--expires", "2030-01-01", .. target]);
        var duplicate = await Program.Main(["coupon", "add", "CLI-200", "--grants", "100K", "--uses", "1", .. target]);
        var badGrant = await Program.Main(["coupon", "add", "CLI-900", "--grants", "900K", "--uses", "1", .. target]);

        // The spellings coupons and --class are accepted as well as coupon and --grants.
        var oneUse = await Program.Main(["coupons", "add", "cli-300", "--class", "300K", .. target]);
        var listed = await Program.Main(["coupons", "list", .. target]);

        Assert.Equal((0, 1, 1, 0, 0), (added, duplicate, badGrant, oneUse, listed));
        var redeemed = await client.RedeemCouponAsync("CLI-200", "Coin");
        Assert.Equal("200K", redeemed.Value?.GrantedItems.Single().ItemClass);
        Assert.Equal("300K", (await client.RedeemCouponAsync("CLI-300", "Coin")).Value?.GrantedItems.Single().ItemClass);
        // A second account is needed here, because the first would be refused for having already
        // redeemed the code and not for the lack of uses.
        var (other, _, email) = await backend.RegisterAsync();
        // --uses defaults to one use.
        Assert.Equal(Online.Backend.BackendErrorCodes.CouponUsedUp, (await other.RedeemCouponAsync("CLI-300", "Coin")).ErrorCode);
        Assert.Equal((0, 1), (await Program.Main(["users", "find", email, .. target]),
            await Program.Main(["users", "find", "nobody@example.com", .. target])));
    }

    [Fact]
    public async Task Serve_with_a_database_file_uses_that_file()
    {
        var directory = Directory.CreateTempSubdirectory("kaldrix-cli-db-").FullName;
        // The nested folder does not exist yet, so starting the server has to create it.
        var file = Path.Combine(directory, "nested", "accounts.db");
        // The lookup answers each variable with a connection string, so this also shows that a
        // file given with --db wins over the environment. Port 0 lets the system pick a free port.
        var (line, error) = CommandLine.Parse(["serve", "--urls", "http://127.0.0.1:0", "--db", file], _ => "Host=ignored");
        Assert.Null(error);
        line.Options.HandleConsoleSignals = false;

        await using (var backend = await BackendServer.StartAsync(line.Options))
        {
            Assert.Equal("SQLite", backend.StorageName);
            // A second server on the same file stops at once with exit code 1 instead of serving beside it.
            var second = Program.Main(["serve", "--urls", "http://127.0.0.1:0", "--db", file]);
            // WhenAny returns the task that ends first. If the second server kept running, the
            // delay would win after 20 seconds and the test would fail instead of hanging.
            Assert.Same(second, await Task.WhenAny(second, Task.Delay(TimeSpan.FromSeconds(20))));
            Assert.Equal(1, await second);
        }

        Assert.True(File.Exists(file));
        Assert.Null(line.Options.PostgresConnectionString);
        // The same option also takes a connection string, which selects PostgreSQL and leaves the
        // database file unset.
        var (postgres, _) = CommandLine.Parse(["--db", "Host=db;Database=kaldrix"], _ => null);
        Assert.Equal(("Host=db;Database=kaldrix", null), (postgres.Options.PostgresConnectionString, postgres.Options.DatabaseFile));
    }

    [Theory]
    [InlineData("--urls http://127.0.0.1:6000 --data-dir /tmp/kd", null)]
    [InlineData("coupon add X1Y2 --grants 100K,300K --uses 4 --expires 2027-01-01", null)]
    [InlineData("coupons add X1Y2 --class 300K", null)]
    [InlineData("coupons add X1Y2 --class 300K --class 100K --uses 5 --expires 2027-01-01T12:00:00Z", null)]
    [InlineData("coupons list --db /tmp/kd/accounts.db", null)]
    [InlineData("users find someone@example.com", null)]
    [InlineData("serve --urls http://127.0.0.1:0 --db Host=db;Database=kaldrix", null)]
    [InlineData("serve --db Host=db;Database=kaldrix --redis cache:6379 --redis-prefix eu:", null)]
    [InlineData("serve --db /tmp/kd/accounts.db --redis cache:6379", "--redis needs a PostgreSQL")]
    [InlineData("serve --redis --urls http://127.0.0.1:0", "--redis needs HOST:PORT")]
    [InlineData("coupon add --grants 100K --uses 4", "needs a CODE")]
    [InlineData("coupons add ABCD --uses 2", "needs --class")]
    [InlineData("users find", "needs an EMAIL")]
    [InlineData("users delete someone@example.com", "\"find\"")]
    [InlineData("coupon add ABCD --grants 100K --uses many", "--uses needs")]
    [InlineData("coupon add ABCD --grants 100K --uses 1 --expires someday", "--expires needs")]
    [InlineData("coupons remove ABCD", "\"add\" or \"list\"")]
    [InlineData("launch", "Unknown command")]
    [InlineData("--data-dir", "needs a value")]
    [InlineData("--colour red", "Unknown option")]
    [InlineData("--smtp-host mail.example.com", "--smtp-from")]
    [InlineData("--public-url ftp://x", "http or https")]
    public void Arguments_are_checked(string args, string? errorPart)
    {
        // Arguments are split at each space, so no value in the cases can contain one. The lookup
        // returns null, so variables set on the machine cannot change the result.
        var (_, error) = CommandLine.Parse(args.Split(' '), _ => null);

        // A null errorPart means the arguments must be accepted; otherwise a fragment of the
        // message is enough, and its other wording is free to change.
        if (errorPart is null)
            Assert.Null(error);
        else
            Assert.Contains(errorPart, error);
    }

    [Fact]
    public void Smtp_settings_come_from_arguments_and_the_password_from_the_environment()
    {
        // The arguments below carry neither a password nor a database, so both must come from
        // here. GetValueOrDefault gives null for the other names.
        var environment = new Dictionary<string, string> { ["KALDRIX_SMTP_PASSWORD"] = "from-env", ["KALDRIX_PG"] = "Host=db" };

        var (line, error) = CommandLine.Parse(
            "--smtp-host mail.example.com --smtp-port 2525 --smtp-user game --smtp-from noreply@example.com --smtp-no-ssl".Split(' '),
            environment.GetValueOrDefault);

        Assert.Null(error);
        var smtp = line.Options.Smtp!;
        // The false is EnableSsl, turned off by --smtp-no-ssl.
        Assert.Equal(("mail.example.com", 2525, "game", "from-env", false, "noreply@example.com"),
            (smtp.Host, smtp.Port, smtp.UserName, smtp.Password, smtp.EnableSsl, smtp.FromAddress));
        Assert.Equal("Host=db", line.Options.PostgresConnectionString);
        // No --urls was given, so this is the default address.
        Assert.Equal("http://127.0.0.1:5080", line.Options.Urls);
    }
}
