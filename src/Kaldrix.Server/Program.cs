/*
 * Starts the server or runs one administrative command, chosen from the arguments, and turns the
 * outcome into the process exit code. Arguments that start with "rooms" go to their own command;
 * the rest are parsed once and switched on. A finished command gives 0, a refused one 1 and
 * unusable arguments 2, with error texts on stderr so that stdout carries only results.
 */
using Kaldrix.Server.Backend;
using Kaldrix.Server.Backend.Coupons;
using Kaldrix.Server.Backend.Users;

namespace Kaldrix.Server;

public static class Program
{
    public static async Task<int> Main(string[] args)
    {
        // Checked before the general parser, which therefore never sees these arguments; the
        // leading word is cut off, so "rooms a b" passes on just a and b.
        if (args.Length > 0 && args[0] == "rooms")
            return await Rooms.RoomsCommand.RunAsync(args[1..]);
        var (line, error) = CommandLine.Parse(args, Environment.GetEnvironmentVariable);
        if (error is not null)
        {
            await Console.Error.WriteLineAsync(error);
            await Console.Error.WriteLineAsync(CommandLine.Usage);
            return 2;
        }
        switch (line.Command)
        {
            case CommandLine.Help:
                Console.WriteLine(CommandLine.Usage);
                return 0;
            case CommandLine.CouponsAdd:
                var problem = await CouponAdmin.AddAsync(line.Options, line.CouponCode!, line.Grants, line.Uses, line.Expires);
                if (problem is not null)
                {
                    await Console.Error.WriteLineAsync(problem);
                    return 1;
                }
                Console.WriteLine($"Coupon {line.CouponCode!.Trim().ToUpperInvariant()} added.");
                return 0;
            case CommandLine.CouponsList:
                foreach (var coupon in await CouponAdmin.ListAsync(line.Options))
                    Console.WriteLine(coupon);
                return 0;
            case CommandLine.UsersFind:
                var (lines, notFound) = await UserAdmin.FindAsync(line.Options, line.Email!);
                if (notFound is not null)
                {
                    await Console.Error.WriteLineAsync(notFound);
                    return 1;
                }
                foreach (var text in lines)
                    Console.WriteLine(text);
                return 0;
            // A parsed command that matches no case above serves the backend.
            default:
                // Declared outside the try so that only a failed start becomes exit code 1; an
                // InvalidOperationException thrown later, while serving, is not caught here.
                RunningBackend serving;
                try
                {
                    serving = await BackendServer.StartAsync(line.Options);
                }
                catch (InvalidOperationException e)
                {
                    // Another process serves the same database.
                    await Console.Error.WriteLineAsync("kaldrix-server: " + e.Message);
                    return 1;
                }
                await using (var backend = serving)
                {
                    Console.WriteLine($"kaldrix-server listening on {backend.BaseAddress} ({backend.StorageName})");
                    await backend.WaitForShutdownAsync();
                }
                return 0;
        }
    }
}
