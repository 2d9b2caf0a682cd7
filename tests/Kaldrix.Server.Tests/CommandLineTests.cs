using Kaldrix.Server.Backend;
using Kaldrix.Server.Tests.Infrastructure;

namespace Kaldrix.Server.Tests;

public sealed class CommandLineTests
{
    [Theory, SqliteStorage, PostgresStorage]
    public async Task A_coupon_added_from_the_command_line_redeems_on_the_running_server(StorageKind storage)
    {
        await using var backend = await TestBackend.StartAsync(storage);
        string[] target = backend.Options.PostgresConnectionString is { } pg
            ? ["--postgres", pg]
            : ["--data-dir", backend.Options.DataDirectory];
        var (client, _, _) = await backend.RegisterAsync();

        var added = await Program.Main(["coupon", "add", "cli-200", "--grants", "200K", "--uses", "2", "--expires", "2030-01-01", .. target]);
        var duplicate = await Program.Main(["coupon", "add", "CLI-200", "--grants", "100K", "--uses", "1", .. target]);
        var badGrant = await Program.Main(["coupon", "add", "CLI-900", "--grants", "900K", "--uses", "1", .. target]);

        Assert.Equal((0, 1, 1), (added, duplicate, badGrant));
        var redeemed = await client.RedeemCouponAsync("CLI-200", "Coin");
        Assert.Equal("200K", redeemed.Value?.GrantedItems.Single().ItemClass);
    }

    [Theory]
    [InlineData("--urls http://127.0.0.1:6000 --data-dir /tmp/kd", null)]
    [InlineData("coupon add X1Y2 --grants 100K,300K --uses 4 --expires 2027-01-01", null)]
    [InlineData("coupon add --grants 100K --uses 4", "needs a CODE")]
    [InlineData("coupon add ABCD --grants 100K", "needs --grants and --uses")]
    [InlineData("coupon add ABCD --grants 100K --uses many", "--uses needs")]
    [InlineData("coupon add ABCD --grants 100K --uses 1 --expires someday", "--expires needs")]
    [InlineData("coupon remove ABCD", "\"add\" or \"list\"")]
    [InlineData("launch", "Unknown command")]
    [InlineData("--data-dir", "needs a value")]
    [InlineData("--colour red", "Unknown option")]
    [InlineData("--smtp-host mail.example.com", "--smtp-from")]
    [InlineData("--public-url ftp://x", "http or https")]
    public void Arguments_are_checked(string args, string? errorPart)
    {
        var (_, error) = CommandLine.Parse(args.Split(' '), _ => null);

        if (errorPart is null)
            Assert.Null(error);
        else
            Assert.Contains(errorPart, error);
    }

    [Fact]
    public void Smtp_settings_come_from_arguments_and_the_password_from_the_environment()
    {
        var environment = new Dictionary<string, string> { ["KALDRIX_SMTP_PASSWORD"] = "from-env", ["KALDRIX_PG"] = "Host=db" };

        var (line, error) = CommandLine.Parse(
            "--smtp-host mail.example.com --smtp-port 2525 --smtp-user game --smtp-from noreply@example.com --smtp-no-ssl".Split(' '),
            environment.GetValueOrDefault);

        Assert.Null(error);
        var smtp = line.Options.Smtp!;
        Assert.Equal(("mail.example.com", 2525, "game", "from-env", false, "noreply@example.com"),
            (smtp.Host, smtp.Port, smtp.UserName, smtp.Password, smtp.EnableSsl, smtp.FromAddress));
        Assert.Equal("Host=db", line.Options.PostgresConnectionString);
        Assert.Equal("http://127.0.0.1:5080", line.Options.Urls);
    }
}
