using System.Runtime.Versioning;

namespace Kaldrix.Game.Platform;

/// <summary>
/// The key in a file only its user can read, in a folder of its own apart from the preference file, so a
/// copied preference file alone does not reveal the password.
/// </summary>
public sealed class KeyFileVault(string folder) : IKeyVault
{
    /// <summary>Folder of the key inside the game's data directory.</summary>
    public const string FolderName = "credentials";

    public const string FileName = "credential.key";

    public string Name => "key file";

    public string FilePath { get; } = Path.Combine(folder, FileName);

    /// <summary>The vault of a data directory: its "credentials" folder.</summary>
    public static KeyFileVault InDataDirectory(string dataDirectory) => new(Path.Combine(dataDirectory, FolderName));

    public byte[]? Load()
    {
        try
        {
            return File.Exists(FilePath) ? Convert.FromBase64String(File.ReadAllText(FilePath).Trim()) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
        {
            return null;
        }
    }

    public bool Save(byte[] key)
    {
        try
        {
            Directory.CreateDirectory(folder);
            var temp = FilePath + ".tmp";
            if (OperatingSystem.IsWindows())
                File.WriteAllText(temp, Convert.ToBase64String(key));
            else
                WriteUserOnly(folder, temp, Convert.ToBase64String(key));
            File.Move(temp, FilePath, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    public void Delete()
    {
        try
        {
            File.Delete(FilePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }

    [UnsupportedOSPlatform("windows")]
    private static void WriteUserOnly(string folder, string path, string text)
    {
        File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        // Created with its final mode, so the key is never readable by others, not even for a moment.
        using var stream = new FileStream(path, new FileStreamOptions
        {
            Mode = FileMode.Create,
            Access = FileAccess.Write,
            UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite,
        });
        File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        using var writer = new StreamWriter(stream);
        writer.Write(text);
    }
}
