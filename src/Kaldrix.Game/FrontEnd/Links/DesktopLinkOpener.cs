using System.ComponentModel;
using System.Diagnostics;
using Kaldrix.Engine.Diagnostics;

namespace Kaldrix.Game.FrontEnd.Links;

/// <summary>
/// Opens links with the desktop's own opener (xdg-open, open, explorer). The link is passed as one
/// argument of a directly started process, never through a shell, so no character in it is interpreted.
/// </summary>
public sealed class DesktopLinkOpener : ILinkOpener
{
    /// <summary>Uses the platform's usual opener.</summary>
    public DesktopLinkOpener()
        : this(DefaultOpener())
    {
    }

    /// <summary>Uses <paramref name="openerPath"/> as the opener program.</summary>
    public DesktopLinkOpener(string openerPath)
    {
        ArgumentException.ThrowIfNullOrEmpty(openerPath);
        OpenerPath = openerPath;
    }

    /// <summary>The program that receives each link.</summary>
    public string OpenerPath { get; }

    /// <inheritdoc />
    public bool Open(string link)
    {
        if (!LinkPolicy.IsAllowed(link))
        {
            Log.Warning("A link outside the allowed schemes was not opened.");
            return false;
        }

        var start = new ProcessStartInfo(OpenerPath)
        {
            UseShellExecute = false,
            CreateNoWindow = true,
            RedirectStandardInput = false,
            RedirectStandardOutput = false,
            RedirectStandardError = false,
        };
        start.ArgumentList.Add(link);
        try
        {
            using var process = Process.Start(start);
            return process is not null;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            Log.Warning($"The link opener '{OpenerPath}' could not start: {e.Message}");
            return false;
        }
    }

    private static string DefaultOpener()
    {
        if (OperatingSystem.IsWindows()) return "explorer.exe";
        if (OperatingSystem.IsMacOS()) return "open";
        return "xdg-open";
    }
}
