using System.Diagnostics;
using System.Security.Cryptography;
using System.Text;

namespace Kaldrix.Game.Platform;

/// <summary>
/// The key in the desktop's Secret Service through the secret-tool command (libsecret). Each data
/// directory has its own entry, so two installations never share or delete each other's key.
/// </summary>
public sealed class SecretToolVault(string dataDirectory, string command = "secret-tool") : IKeyVault
{
    private static readonly TimeSpan CommandTimeout = TimeSpan.FromSeconds(5);
    private readonly string _entry = Convert.ToHexStringLower(
        SHA256.HashData(Encoding.UTF8.GetBytes(Path.GetFullPath(dataDirectory))))[..16];

    public string Name => "Secret Service";

    /// <summary>True when the command exists and the Secret Service keeps and returns a value.</summary>
    public bool Works()
    {
        var probe = new[] { "application", "kaldrix-drift", "probe", _entry };
        return Run(["store", "--label=Kaldrix Drift probe", .. probe], "ok", out _)
               && Run(["lookup", .. probe], null, out var back) && back == "ok"
               && Run(["clear", .. probe], null, out _);
    }

    public byte[]? Load()
    {
        if (!Run(["lookup", .. Attributes()], null, out var text) || text.Length == 0)
            return null;
        try
        {
            return Convert.FromBase64String(text);
        }
        catch (FormatException)
        {
            return null;
        }
    }

    public bool Save(byte[] key) =>
        Run(["store", "--label=Kaldrix Drift saved login", .. Attributes()], Convert.ToBase64String(key), out _);

    public void Delete() => Run(["clear", .. Attributes()], null, out _);

    private string[] Attributes() => ["application", "kaldrix-drift", "credential-key", _entry];

    private bool Run(string[] arguments, string? input, out string output)
    {
        output = "";
        var start = new ProcessStartInfo(command)
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var argument in arguments)
            start.ArgumentList.Add(argument);
        try
        {
            using var process = Process.Start(start);
            if (process is null)
                return false;
            // The secret goes through standard input, never the argument list that other users can see.
            if (input is not null)
                process.StandardInput.Write(input);
            process.StandardInput.Close();
            var read = process.StandardOutput.ReadToEndAsync();
            if (!process.WaitForExit(CommandTimeout))
            {
                process.Kill(entireProcessTree: true);
                return false;
            }
            output = read.GetAwaiter().GetResult().Trim();
            return process.ExitCode == 0;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or IOException or InvalidOperationException)
        {
            return false;
        }
    }
}
