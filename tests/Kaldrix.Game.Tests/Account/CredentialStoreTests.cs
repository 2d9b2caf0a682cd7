/*
 * Checks how a remembered password is encrypted and where its key is kept. AesGcmCredentialStore
 * turns a password into text that starts with "kd1:" and back, using a key held by a vault, either
 * a file in the data directory or the desktop's secret service through secret-tool. New store
 * objects over the same vault location must read older text, while another key, altered text or a
 * forgotten key must give false and not an exception.
 */
using Kaldrix.Game.Platform;

namespace Kaldrix.Game.Tests.Account;

public sealed class CredentialStoreTests
{
    private static string NewFolder() => Directory.CreateTempSubdirectory("kaldrix-keys-").FullName;

    [Theory]
    [InlineData("correct horse battery")]
    [InlineData("ünïcødé pässwörd ✓")]
    [InlineData("")]
    public void A_protected_password_reads_back_and_is_never_readable_text(string password)
    {
        var store = new AesGcmCredentialStore(KeyFileVault.InDataDirectory(NewFolder()));

        var stored = store.Protect(password);

        Assert.StartsWith("kd1:", stored);
        // Every string contains the empty string, so this check would fail for the empty password.
        if (password.Length > 0)
            Assert.DoesNotContain(password, stored);
        // Encrypting the same password twice must give different text, so equal passwords cannot
        // be recognised by comparing stored values.
        Assert.NotEqual(stored, store.Protect(password));
        Assert.True(store.TryUnprotect(stored, out var back));
        Assert.Equal(password, back);
    }

    [Fact]
    public void The_key_lives_in_its_own_folder_readable_only_by_the_user_and_survives_a_restart()
    {
        var dataDirectory = NewFolder();
        var stored = new AesGcmCredentialStore(KeyFileVault.InDataDirectory(dataDirectory)).Protect("secret words");
        var vault = KeyFileVault.InDataDirectory(dataDirectory);

        Assert.Equal(Path.Combine(dataDirectory, "credentials", "credential.key"), vault.FilePath);
        // Unix file modes do not exist on Windows; elsewhere the file must be 600 and its folder
        // 700.
        if (!OperatingSystem.IsWindows())
        {
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(vault.FilePath));
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute,
                File.GetUnixFileMode(Path.GetDirectoryName(vault.FilePath)!));
        }
        Assert.True(new AesGcmCredentialStore(vault).TryUnprotect(stored, out var back));
        Assert.Equal("secret words", back);
    }

    [Fact]
    public void Another_key_a_changed_text_or_a_forgotten_key_reads_nothing()
    {
        var store = new AesGcmCredentialStore(KeyFileVault.InDataDirectory(NewFolder()));
        var stored = store.Protect("secret words");
        // Index 10 lies behind the four-character prefix, and swapping A and B keeps the length
        // and the base64 alphabet, so the refusal must come from AES-GCM's authentication.
        var flipped = stored[..10] + (stored[10] == 'A' ? 'B' : 'A') + stored[11..];

        Assert.False(new AesGcmCredentialStore(KeyFileVault.InDataDirectory(NewFolder())).TryUnprotect(stored, out _));
        Assert.False(store.TryUnprotect(flipped, out _));
        Assert.False(store.TryUnprotect("secret words", out _));
        // The prefix is right but the rest is not base64, which must also end in false.
        Assert.False(store.TryUnprotect("kd1:not base64!", out _));
        store.Forget();
        Assert.False(store.TryUnprotect(stored, out _));
    }

    [Fact]
    public void The_secret_service_keeps_the_key_when_secret_tool_answers()
    {
        // The fake tool is a shell script, so on Windows the test ends here and counts as passed.
        if (OperatingSystem.IsWindows())
            return;
        // A stand-in for secret-tool that keeps secrets in files named by their attributes.
        var folder = NewFolder();
        var script = Path.Combine(folder, "secret-tool");
        // For store, the script drops one extra argument so that the remaining attributes give the
        // same file name as lookup and clear; spaces and slashes become underscores. The secret
        // arrives on standard input. The doubled dollar sign makes only {{folder}} an
        // interpolation.
        File.WriteAllText(script, $$"""
            #!/bin/sh
            cmd=$1; shift
            [ "$cmd" = store ] && shift
            f="{{folder}}/$(echo "$@" | tr ' /' '__')"
            case $cmd in
              store) cat > "$f" ;;
              lookup) [ -f "$f" ] && cat "$f" ;;
              clear) rm -f "$f" ;;
            esac
            """);
        File.SetUnixFileMode(script, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        var dataDirectory = NewFolder();
        var vault = new SecretToolVault(dataDirectory, script);

        Assert.True(vault.Works());
        var stored = new AesGcmCredentialStore(vault).Protect("kept by the desktop");
        Assert.True(new AesGcmCredentialStore(new SecretToolVault(dataDirectory, script)).TryUnprotect(stored, out var back));
        Assert.Equal("kept by the desktop", back);
        // With the secret service working, the key file's folder must not even be created.
        Assert.False(Directory.Exists(Path.Combine(dataDirectory, KeyFileVault.FolderName)));
        // A tool that cannot be found makes Works return false and not throw.
        Assert.False(new SecretToolVault(dataDirectory, Path.Combine(folder, "missing-tool")).Works());
    }
}
