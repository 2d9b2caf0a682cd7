using System.Reflection;
using Kaldrix.Online.Backend;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Routing;

namespace Kaldrix.Server.Backend.Routes;

/// <summary>The root address: the server's name and version, so operators and the game can see what answers.</summary>
internal static class InfoRoute
{
    public const string ServerName = "kaldrix-server";

    /// <summary>The informational version of this build, without source-control suffixes.</summary>
    public static string Version { get; } = ReadVersion();

    public static void Map(IEndpointRouteBuilder app)
    {
        var info = new ServerInfo(ServerName, Version);
        app.MapGet(BackendRoutes.Root, () => Api.Ok(info, BackendJsonContext.Default.ServerInfo));
    }

    private static string ReadVersion()
    {
        var assembly = typeof(InfoRoute).Assembly;
        var version = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
                      ?? assembly.GetName().Version?.ToString() ?? "0.0.0";
        var plus = version.IndexOf('+');
        return plus < 0 ? version : version[..plus];
    }
}
