/*
 * Checks the preference store from single values up to files on disk. Most tests write through one
 * store and open a second one on the same path, which sees only what was really saved. Time is
 * passed to Tick as plain seconds, so the save interval is tested without waiting. The damage
 * tests rely on the store keeping the previous save in a ".bak" file beside the main one, which
 * takes two saves to fill. Each test on disk has its own TempDirectory, and LogCapture filters on
 * that path to pick out its log lines.
 */
using System.Numerics;
using Kaldrix.Engine.Storage;

namespace Kaldrix.Engine.Tests.Storage;

public class PreferenceStoreTests
{
    /// <summary>
    /// Each case writes exactly what the getter returns for a missing key, so reading the value
    /// back could not tell the two apart and only HasKey can. The string is a label for the failure
    /// message.
    /// </summary>
    public static TheoryData<string, Action<PreferenceStore, string>> EmptyWrites => new()
    {
        { "int 0", (s, k) => s.SetInt(k, 0) },
        { "float 0", (s, k) => s.SetFloat(k, 0f) },
        { "empty string", (s, k) => s.SetString(k, "") },
        { "false", (s, k) => s.SetBool(k, false) },
        { "zero Vector2", (s, k) => s.SetVector2(k, Vector2.Zero) },
        { "zero Vector3", (s, k) => s.SetVector3(k, Vector3.Zero) },
        { "black colour", (s, k) => s.SetColor(k, new Vector4(0, 0, 0, 1)) },
    };

    [Theory]
    [MemberData(nameof(EmptyWrites))]
    public void Has_key_tells_a_written_empty_value_from_a_key_never_written(string what, Action<PreferenceStore, string> write)
    {
        using var dir = new TempDirectory();
        PreferenceStore store = PreferenceStore.Open(dir.File("prefs.bin"));
        Assert.False(store.HasKey("k"));

        write(store, "k");
        Assert.True(store.HasKey("k"), what);

        // The second store reads the file, not this instance, so the key has to be flushed before
        // it is looked up there.
        store.Flush();
        Assert.True(PreferenceStore.Open(dir.File("prefs.bin")).HasKey("k"), what + " after a restart");

        store.DeleteKey("k");
        Assert.False(store.HasKey("k"));
    }

    [Fact]
    public void Absent_keys_read_as_the_empty_values()
    {
        PreferenceStore store = PreferenceStore.InMemory();
        Assert.Equal(0, store.GetInt("x"));
        Assert.Equal(0f, store.GetFloat("x"));
        Assert.Equal("", store.GetString("x"));
        Assert.False(store.GetBool("x"));
        Assert.Equal(Vector2.Zero, store.GetVector2("x"));
        Assert.Equal(Vector3.Zero, store.GetVector3("x"));
        // The empty colour is opaque black, with alpha 1, unlike the vectors, whose empty value is
        // zero in each component.
        Assert.Equal(new Vector4(0, 0, 0, 1), store.GetColor("x"));
        Assert.Equal(new Vector2(3, 4), store.GetVector2("x", new Vector2(3, 4)));
    }

    [Fact]
    public void A_key_read_with_another_type_than_it_was_written_with_gives_the_empty_value()
    {
        PreferenceStore store = PreferenceStore.InMemory();
        store.SetInt("k", 7);

        // A type mismatch acts like a missing key: nothing is converted, so 7 does not read as
        // 7.0, "7" or true, and a default given by the caller is returned as it is.
        Assert.Equal(0f, store.GetFloat("k"));
        Assert.Equal("", store.GetString("k"));
        Assert.False(store.GetBool("k"));
        Assert.Equal(new Vector4(0, 0, 0, 1), store.GetColor("k"));
        Assert.Equal(Vector3.Zero, store.GetVector3("k"));
        Assert.Equal(-5f, store.GetFloat("k", -5f));
        // The mismatched reads above must leave the stored value and its type untouched.
        Assert.Equal(7, store.GetInt("k"));

        // Writing replaces the type together with the value, so the integer is gone afterwards.
        store.SetString("k", "seven");
        Assert.Equal(0, store.GetInt("k"));
        Assert.Equal("seven", store.GetString("k"));
    }

    /// <summary>
    /// Channels are scaled by 255 and rounded: 0.5 gives 127.5 and is kept as 128, 0.25 gives 63.75
    /// and 64, 0.75 gives 191.25 and 191. Values outside 0 to 1 are clamped, and NaN becomes 0.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f, 0.5f, 1f, 128, 128, 128, 255)]
    [InlineData(0f, 0f, 0f, 0.2f, 0, 0, 0, 51)]
    [InlineData(1f, 0.25f, 0.75f, 0f, 255, 64, 191, 0)]
    [InlineData(1.5f, -1f, float.NaN, 2f, 255, 0, 0, 255)]
    public void Colours_are_kept_as_eight_bits_per_channel(float r, float g, float b, float a, int rb, int gb, int bb, int ab)
    {
        using var dir = new TempDirectory();
        PreferenceStore store = PreferenceStore.Open(dir.File("prefs.bin"));
        store.SetColor("c", new Vector4(r, g, b, a));
        var expected = new Vector4(rb / 255f, gb / 255f, bb / 255f, ab / 255f);

        // Checked before the flush as well, because the rounding has to happen when the value is
        // set. Otherwise a colour would change slightly after a restart.
        Assert.Equal(expected, store.GetColor("c"));
        store.Flush();
        Assert.Equal(expected, PreferenceStore.Open(dir.File("prefs.bin")).GetColor("c"));
    }

    [Fact]
    public void Every_type_survives_a_restart()
    {
        using var dir = new TempDirectory();
        string path = dir.File("prefs.bin");
        // There is no Flush in this block, so the values reach the disk only because disposing the
        // store saves it.
        using (PreferenceStore store = PreferenceStore.Open(path))
        {
            store.SetInt("i", int.MinValue);
            store.SetFloat("f", -7.25f);
            store.SetString("s", "Gäst_42 – ドリフト");
            store.SetBool("b", true);
            store.SetColor("c", new Vector4(1, 0, 0, 1));
            store.SetVector2("v2", new Vector2(1.5f, -2));
            store.SetVector3("v3", new Vector3(0.1f, 0.2f, float.MaxValue));
            // The empty string is a valid key and is one of the eight entries counted below.
            store.SetString("", "empty key");
        }

        PreferenceStore reopened = PreferenceStore.Open(path);
        Assert.Equal(int.MinValue, reopened.GetInt("i"));
        Assert.Equal(-7.25f, reopened.GetFloat("f"));
        Assert.Equal("Gäst_42 – ドリフト", reopened.GetString("s"));
        Assert.True(reopened.GetBool("b"));
        Assert.Equal(new Vector4(1, 0, 0, 1), reopened.GetColor("c"));
        Assert.Equal(new Vector2(1.5f, -2), reopened.GetVector2("v2"));
        Assert.Equal(new Vector3(0.1f, 0.2f, float.MaxValue), reopened.GetVector3("v3"));
        Assert.Equal("empty key", reopened.GetString(""));
        Assert.Equal(8, reopened.Count);
    }

    [Fact]
    public void Rewriting_the_stored_value_leaves_nothing_to_save()
    {
        PreferenceStore store = PreferenceStore.InMemory();
        store.SetFloat("KD2_MusicValue", -5f);
        store.SetFloat("nan", float.NaN);
        store.SetColor("c", new Vector4(0.5f, 0.5f, 0.5f, 1));
        store.SetString("s", "Buttons");
        // Clears the unsaved state, so that whatever is flagged later comes from the second round
        // of writes.
        store.Flush();

        store.SetFloat("KD2_MusicValue", -5f);
        // NaN is not equal to itself under ==, so a plain comparison in the store would report a
        // change on each rewrite.
        store.SetFloat("nan", float.NaN);
        // 0.501 × 255 = 127.755 rounds to 128, the same byte as 0.5, so what is stored does not
        // change.
        store.SetColor("c", new Vector4(0.501f, 0.5f, 0.5f, 1));
        // Makes a separate string instance with the same text, so the store has to compare
        // contents and not references.
        store.SetString("s", new string("Buttons".AsSpan()));
        // Deleting a key that is not there must not count as a change either.
        store.DeleteKey("never-written");
        Assert.False(store.HasUnsavedChanges);

        store.SetFloat("KD2_MusicValue", -4f);
        Assert.True(store.HasUnsavedChanges);
    }

    [Fact]
    public void Ticks_save_changes_at_most_once_a_second()
    {
        using var dir = new TempDirectory();
        string path = dir.File("prefs.bin");
        PreferenceStore store = PreferenceStore.Open(path);
        // Opens the file afresh on each call, so it reports what is on disk and not what the live
        // store holds in memory.
        int Saved() => PreferenceStore.Open(path).GetInt("n");

        store.SetInt("n", 1);
        // The first tick has no earlier save to wait for, so it writes at once and the one-second
        // wait runs from 10.0.
        store.Tick(10.0);
        Assert.Equal(1, Saved());

        // Fifty-nine changes between 10.017 and 10.983 all fall inside the wait. The tick at 11.0
        // then writes only the latest value, 1 + 59 = 60.
        for (int frame = 1; frame < 60; frame++)
        {
            store.SetInt("n", 1 + frame);
            store.Tick(10.0 + frame / 60.0);
        }

        Assert.Equal(1, Saved());
        store.Tick(11.0);
        Assert.Equal(60, Saved());

        // Nothing changed, so a due tick writes nothing: the file is left alone.
        DateTime written = File.GetLastWriteTimeUtc(path);
        // Sets the value already stored, so the store stays unchanged although the tick at 20.0 is
        // long past the wait.
        store.SetInt("n", 60);
        store.Tick(20.0);
        Assert.Equal(written, File.GetLastWriteTimeUtc(path));
        Assert.False(File.Exists(path + ".tmp"));
    }

    [Fact]
    public void An_explicit_flush_saves_at_once_and_restarts_the_one_second_wait()
    {
        using var dir = new TempDirectory();
        string path = dir.File("prefs.bin");
        PreferenceStore store = PreferenceStore.Open(path);

        // Flush takes no time argument, so this tick gives the store its clock reading. The wait
        // after the flush runs from 5.0: 5.5 is too early and 6.0 is due.
        store.Tick(5.0);
        store.SetInt("n", 1);
        Assert.True(store.Flush());
        Assert.Equal(1, PreferenceStore.Open(path).GetInt("n"));

        store.SetInt("n", 2);
        store.Tick(5.5);
        Assert.Equal(1, PreferenceStore.Open(path).GetInt("n"));
        store.Tick(6.0);
        Assert.Equal(2, PreferenceStore.Open(path).GetInt("n"));
    }

    [Fact]
    public void A_clock_that_goes_backwards_does_not_stop_saving()
    {
        using var dir = new TempDirectory();
        string path = dir.File("prefs.bin");
        PreferenceStore store = PreferenceStore.Open(path);
        store.SetInt("n", 1);
        store.Tick(1000.0);

        store.SetInt("n", 2);
        // The elapsed time is 0.5 - 1000, which is negative. A bare "one second has passed" check
        // would hold back saves until the clock got past 1001.
        store.Tick(0.5);
        Assert.Equal(2, PreferenceStore.Open(path).GetInt("n"));
    }

    [Fact]
    public void Delete_all_on_both_stores_erases_both_for_good()
    {
        using var dir = new TempDirectory();
        using var log = new LogCapture(dir.Path);
        using (PreferenceStores stores = PreferenceStores.Open(dir.Path))
        {
            stores.Game.SetInt("PlayerCoins", 250000);
            stores.Game.SetString("PASSWORD", "sealed-blob");
            stores.Engine.SetInt("quality", 3);
            stores.Flush();
            // A second save is needed to get a backup, since the first has no earlier file to
            // keep. The backup then holds the 250000 coins that the deletion has to erase too.
            stores.Game.SetInt("PlayerCoins", 250001);
            stores.Flush();
            Assert.True(File.Exists(StoragePaths.GameStorePath(dir.Path) + ".bak"));

            stores.DeleteAllBoth();
            Assert.Equal(0, stores.Game.Count);
            Assert.Equal(0, stores.Engine.Count);
        }

        // Even with the main file lost, the old copies must not bring the erased data back.
        File.WriteAllBytes(StoragePaths.GameStorePath(dir.Path), [1, 2, 3]);
        using PreferenceStores after = PreferenceStores.Open(dir.Path);
        // A damaged main file makes the store fall back to its backup, so these checks fail if
        // DeleteAllBoth leaves old data there.
        Assert.False(after.Game.HasKey("PlayerCoins"));
        Assert.False(after.Game.HasKey("PASSWORD"));
        Assert.False(after.Engine.HasKey("quality"));
    }

    /// <summary>
    /// Each case takes the bytes of a good file and returns a damaged version, covering lost, added
    /// and altered content. The fixed indexes 5 and 16 aim at the header fields named in the
    /// labels, so they have to follow any change of the file layout.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>> Damages => new()
    {
        { "random bytes", good => RandomBytes(good.Length, seed: 1) },
        { "truncated to half", good => good[..(good.Length / 2)] },
        { "truncated by one byte", good => good[..^1] },
        { "empty", _ => [] },
        { "one payload byte flipped", good => Flip(good, good.Length / 2) },
        { "header count changed", good => Flip(good, 16) },
        { "extra bytes at the end", good => [.. good, 0, 0, 0, 0] },
        { "newer format version", good => Flip(good, 5) },
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_file_is_set_aside_with_a_log_line_and_the_last_good_copy_loads(string damage, Func<byte[], byte[]> corrupt)
    {
        using var dir = new TempDirectory();
        using var log = new LogCapture(dir.Path);
        string path = dir.File("prefs.bin");
        PreferenceStore store = PreferenceStore.Open(path);
        // Two saves put 200 in the main file and 100 in the backup. Reading 100 later therefore
        // proves that the backup was loaded.
        store.SetInt("PlayerCoins", 100);
        store.SetString("Cars", "1000");
        store.Flush();
        store.SetInt("PlayerCoins", 200);
        store.Flush();

        File.WriteAllBytes(path, corrupt(File.ReadAllBytes(path)));
        PreferenceStore reopened = PreferenceStore.Open(path);

        Assert.Equal(100, reopened.GetInt("PlayerCoins"));
        Assert.Equal("1000", reopened.GetString("Cars"));
        Assert.Single(Directory.GetFiles(dir.Path, "prefs.bin.corrupt-*"));
        Assert.Contains(log.Lines, l => l.Message.Contains("damaged", StringComparison.Ordinal) && l.Message.Contains(path, StringComparison.Ordinal));

        // The next save puts a good main file back, which then loads without complaint.
        Assert.True(reopened.Flush(), damage);
        // Taken after the repairing flush, so an unchanged count shows that opening the file again
        // logged nothing about this directory.
        int linesBefore = log.Lines.Count;
        Assert.Equal(100, PreferenceStore.Open(path).GetInt("PlayerCoins"));
        Assert.Equal(linesBefore, log.Lines.Count);
    }

    [Fact]
    public void With_both_copies_damaged_the_store_starts_empty()
    {
        using var dir = new TempDirectory();
        using var log = new LogCapture(dir.Path);
        string path = dir.File("prefs.bin");
        File.WriteAllBytes(path, RandomBytes(300, seed: 2));
        File.WriteAllBytes(path + ".bak", "KDPF"u8.ToArray());

        PreferenceStore store = PreferenceStore.Open(path);

        Assert.Equal(0, store.Count);
        // The wider pattern matches the set-aside copies of both "prefs.bin" and "prefs.bin.bak",
        // hence two.
        Assert.Equal(2, Directory.GetFiles(dir.Path, "prefs.bin*.corrupt-*").Length);
        store.SetInt("n", 1);
        Assert.True(store.Flush());
        Assert.Equal(1, PreferenceStore.Open(path).GetInt("n"));
    }

    [Fact]
    public void A_failed_save_is_logged_keeps_the_values_and_is_retried()
    {
        using var dir = new TempDirectory();
        using var log = new LogCapture(dir.Path);
        string storeDir = Path.Combine(dir.Path, "data");
        string path = Path.Combine(storeDir, "prefs.bin");
        // Opening creates the missing directory, which is still empty. The non-recursive delete
        // that follows depends on both.
        PreferenceStore store = PreferenceStore.Open(path);

        // A plain file where the directory should be makes every write fail, even for root.
        Directory.Delete(storeDir);
        File.WriteAllText(storeDir, "in the way");
        store.SetInt("n", 5);
        Assert.False(store.Flush());
        Assert.Equal(5, store.GetInt("n"));
        // The failed flush must leave the change marked as unsaved, or the tick below would find
        // nothing to retry once the directory is back.
        Assert.True(store.HasUnsavedChanges);
        Assert.Contains(log.Lines, l => l.Level == Diagnostics.LogLevel.Error);

        File.Delete(storeDir);
        Directory.CreateDirectory(storeDir);
        store.Tick(3.0);
        Assert.False(store.HasUnsavedChanges);
        Assert.Equal(5, PreferenceStore.Open(path).GetInt("n"));
    }

    [Fact]
    public void A_store_whose_directory_cannot_be_created_still_works_in_memory()
    {
        using var dir = new TempDirectory();
        using var log = new LogCapture(dir.Path);
        string blocker = dir.File("blocker");
        File.WriteAllText(blocker, "");

        // "blocker" is a file, so no directory can be created beneath it. Open must still return a
        // usable store, and Flush reports the failure by returning false.
        PreferenceStore store = PreferenceStore.Open(Path.Combine(blocker, "sub", "prefs.bin"));
        store.SetString("PlayerName_", "Guest_7");

        Assert.Equal("Guest_7", store.GetString("PlayerName_"));
        Assert.False(store.Flush());
        Assert.NotEmpty(log.Lines);
    }

    private static byte[] RandomBytes(int length, int seed)
    {
        var bytes = new byte[length];
        // The fixed seed gives the same bytes on each run, so a failure can be repeated.
        new Random(seed).NextBytes(bytes);
        return bytes;
    }

    private static byte[] Flip(byte[] good, int index)
    {
        byte[] copy = [.. good];
        // XOR with a non-zero value is certain to change the byte, and working on a copy leaves
        // the caller's array intact. The index must lie inside the file.
        copy[index] ^= 0x5A;
        return copy;
    }

    [Fact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void Saves_are_the_players_alone_even_over_a_file_an_older_version_left_readable()
    {
        using var dir = new TempDirectory();
        string folder = dir.File("new-data-dir");
        string path = System.IO.Path.Combine(folder, "prefs.bin");
        using (var first = PreferenceStore.Open(path))
        {
            first.SetInt("coins", 1);
            first.Flush();
        }
        // Opens the saved file to group and others, so the next save has loose permissions to
        // tighten.
        File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead);

        using (var store = PreferenceStore.Open(path))
        {
            store.SetInt("coins", 2);
            store.Flush();
        }

        // Covers every group and other permission bit. Masking with it must leave None, while the
        // owner's own bits are not judged.
        const UnixFileMode others = UnixFileMode.GroupRead | UnixFileMode.GroupWrite | UnixFileMode.GroupExecute
                                    | UnixFileMode.OtherRead | UnixFileMode.OtherWrite | UnixFileMode.OtherExecute;
        Assert.Equal(UnixFileMode.None, File.GetUnixFileMode(folder) & others);
        Assert.Equal(UnixFileMode.None, File.GetUnixFileMode(path) & others);
        Assert.True(File.Exists(path + ".bak"));
        // The backup stems from the save whose file was made readable above, so it is checked
        // separately from the new main file.
        Assert.Equal(UnixFileMode.None, File.GetUnixFileMode(path + ".bak") & others);
    }
}
