using System.Buffers;
using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Kaldrix.Engine.Diagnostics;

namespace Kaldrix.Engine.Storage;

/// <summary>
/// A typed persistent key-value store. Reads and writes work on memory; changes reach the file through
/// <see cref="Tick"/> at most once per <see cref="FlushIntervalSeconds"/>, and through <see cref="Flush"/>.
/// A flush writes a temporary file, syncs it and renames it over the real one, keeping the previous copy as
/// a backup, so a damaged or half-written file never costs more than the changes since the last flush.
/// Reads never fail and file problems are logged, never thrown. Main thread only.
/// </summary>
public sealed class PreferenceStore : IDisposable
{
    /// <summary>Shortest time between two flushes started by <see cref="Tick"/>, in seconds.</summary>
    public const double FlushIntervalSeconds = 1.0;

    private readonly Dictionary<string, PrefValue> _values;
    private readonly ArrayBufferWriter<byte> _fileImage = new();
    private ulong _generation;
    private bool _dirty;
    private bool _mainFileIsGood;
    private bool _purgeOldCopiesOnFlush;
    private bool _lastFlushFailed;
    private double _lastTickTime = double.NegativeInfinity;
    private double _lastFlushTime = double.NegativeInfinity;

    private PreferenceStore(string? filePath, Dictionary<string, PrefValue> values)
    {
        FilePath = filePath;
        _values = values;
    }

    /// <summary>The file this store persists to, or null for a store that lives in memory only.</summary>
    public string? FilePath { get; }

    /// <summary>Where the previous good copy is kept.</summary>
    public string? BackupPath => FilePath is null ? null : FilePath + ".bak";

    /// <summary>What opening the file found; anything but <see cref="PreferenceLoadOutcome.Loaded"/> is worth telling the player.</summary>
    public PreferenceLoadOutcome LoadOutcome { get; private init; }

    /// <summary>When the backup copy the store was restored from was written (UTC).</summary>
    public DateTime? RestoredCopyTimeUtc { get; private init; }

    /// <summary>True while the last save failed (the changes are kept and tried again).</summary>
    public bool SavingFails => _lastFlushFailed || LoadOutcome == PreferenceLoadOutcome.Unwritable;

    /// <summary>Whether there are changes that have not been flushed yet.</summary>
    public bool HasUnsavedChanges => _dirty;

    /// <summary>Number of keys held.</summary>
    public int Count => _values.Count;

    /// <summary>
    /// Opens the store kept in <paramref name="filePath"/>, creating its directory when needed. A file that
    /// cannot be read is logged and moved aside, and the backup copy is used instead; with neither, the
    /// store starts empty.
    /// </summary>
    public static PreferenceStore Open(string filePath)
    {
        ArgumentException.ThrowIfNullOrEmpty(filePath);
        filePath = Path.GetFullPath(filePath);
        string? directory = Path.GetDirectoryName(filePath);
        try
        {
            if (directory is not null)
            {
                // Saves are the player's alone: a new folder is 0700, the files in it 0600.
                if (OperatingSystem.IsWindows()) Directory.CreateDirectory(directory);
                else Directory.CreateDirectory(directory, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Preferences: cannot create directory '{directory}': {e.Message}. Changes will not be saved until it can be written.");
        }

        TryDelete(TempPath(filePath));

        if (Directory.Exists(filePath))
        {
            Log.Error($"Preferences: '{filePath}' is a folder, not a file; nothing can be saved.");
            return new PreferenceStore(filePath, new Dictionary<string, PrefValue>(StringComparer.Ordinal))
                { LoadOutcome = PreferenceLoadOutcome.Unwritable };
        }

        bool mainExisted = File.Exists(filePath);
        if (TryLoad(filePath, out Dictionary<string, PrefValue>? values, out ulong generation))
        {
            return new PreferenceStore(filePath, values) { _generation = generation, _mainFileIsGood = true };
        }

        string backupPath = filePath + ".bak";
        DateTime? backupTime = File.Exists(backupPath) ? File.GetLastWriteTimeUtc(backupPath) : null;
        if (TryLoad(backupPath, out values, out generation))
        {
            Log.Warning($"Preferences: restored '{filePath}' from its backup copy.");

            // Dirty so that the next flush puts a good main file back.
            return new PreferenceStore(filePath, values)
            {
                _generation = generation, _dirty = true,
                LoadOutcome = PreferenceLoadOutcome.RestoredFromBackup, RestoredCopyTimeUtc = backupTime,
            };
        }

        return new PreferenceStore(filePath, new Dictionary<string, PrefValue>(StringComparer.Ordinal))
        {
            LoadOutcome = mainExisted || backupTime is not null ? PreferenceLoadOutcome.DamagedStartedEmpty : PreferenceLoadOutcome.Loaded,
        };
    }

    /// <summary>Creates a store that is never saved, for tools and tests.</summary>
    public static PreferenceStore InMemory() => new(null, new Dictionary<string, PrefValue>(StringComparer.Ordinal));

    /// <summary>Stores an integer.</summary>
    public void SetInt(string key, int value)
    {
        ref PrefValue slot = ref CollectionsMarshal.GetValueRefOrAddDefault(_values, key, out bool exists);
        if (exists && slot.Type == PrefType.Int && slot.Int == value)
        {
            return;
        }

        slot = PrefValue.FromInt(value);
        _dirty = true;
    }

    /// <summary>Stores a float.</summary>
    public void SetFloat(string key, float value)
    {
        ref PrefValue slot = ref CollectionsMarshal.GetValueRefOrAddDefault(_values, key, out bool exists);
        if (exists && slot.Type == PrefType.Float && PrefValue.SameBits(slot.X, value))
        {
            return;
        }

        slot = PrefValue.FromFloat(value);
        _dirty = true;
    }

    /// <summary>Stores a string; null is stored as "".</summary>
    public void SetString(string key, string value)
    {
        value ??= string.Empty;
        ref PrefValue slot = ref CollectionsMarshal.GetValueRefOrAddDefault(_values, key, out bool exists);
        if (exists && slot.Type == PrefType.String && string.Equals(slot.Text, value, StringComparison.Ordinal))
        {
            return;
        }

        slot = PrefValue.FromString(value);
        _dirty = true;
    }

    /// <summary>Stores a boolean.</summary>
    public void SetBool(string key, bool value)
    {
        ref PrefValue slot = ref CollectionsMarshal.GetValueRefOrAddDefault(_values, key, out bool exists);
        int bit = value ? 1 : 0;
        if (exists && slot.Type == PrefType.Bool && slot.Int == bit)
        {
            return;
        }

        slot = PrefValue.FromBool(value);
        _dirty = true;
    }

    /// <summary>Stores a colour (X, Y, Z, W = R, G, B, A) as four bytes; each channel reads back as byte/255.</summary>
    public void SetColor(string key, Vector4 color)
    {
        int packed = ColorBytes.Pack(color);
        ref PrefValue slot = ref CollectionsMarshal.GetValueRefOrAddDefault(_values, key, out bool exists);
        if (exists && slot.Type == PrefType.Color && slot.Int == packed)
        {
            return;
        }

        slot = PrefValue.FromPackedColor(packed);
        _dirty = true;
    }

    /// <summary>Stores a 2-vector.</summary>
    public void SetVector2(string key, Vector2 value)
    {
        ref PrefValue slot = ref CollectionsMarshal.GetValueRefOrAddDefault(_values, key, out bool exists);
        if (exists && slot.Type == PrefType.Vector2 && PrefValue.SameBits(slot.X, value.X) && PrefValue.SameBits(slot.Y, value.Y))
        {
            return;
        }

        slot = PrefValue.FromVector2(value);
        _dirty = true;
    }

    /// <summary>Stores a 3-vector.</summary>
    public void SetVector3(string key, Vector3 value)
    {
        ref PrefValue slot = ref CollectionsMarshal.GetValueRefOrAddDefault(_values, key, out bool exists);
        if (exists && slot.Type == PrefType.Vector3 && PrefValue.SameBits(slot.X, value.X)
            && PrefValue.SameBits(slot.Y, value.Y) && PrefValue.SameBits(slot.Z, value.Z))
        {
            return;
        }

        slot = PrefValue.FromVector3(value);
        _dirty = true;
    }

    /// <summary>The integer under <paramref name="key"/>, or <paramref name="defaultValue"/> if absent or of another type.</summary>
    public int GetInt(string key, int defaultValue = 0)
    {
        ref PrefValue slot = ref Find(key, PrefType.Int);
        return Unsafe.IsNullRef(ref slot) ? defaultValue : slot.Int;
    }

    /// <summary>The float under <paramref name="key"/>, or <paramref name="defaultValue"/> if absent or of another type.</summary>
    public float GetFloat(string key, float defaultValue = 0f)
    {
        ref PrefValue slot = ref Find(key, PrefType.Float);
        return Unsafe.IsNullRef(ref slot) ? defaultValue : slot.X;
    }

    /// <summary>The string under <paramref name="key"/>, or <paramref name="defaultValue"/> if absent or of another type.</summary>
    public string GetString(string key, string defaultValue = "")
    {
        ref PrefValue slot = ref Find(key, PrefType.String);
        return Unsafe.IsNullRef(ref slot) ? defaultValue : slot.Text ?? string.Empty;
    }

    /// <summary>The boolean under <paramref name="key"/>, or <paramref name="defaultValue"/> if absent or of another type.</summary>
    public bool GetBool(string key, bool defaultValue = false)
    {
        ref PrefValue slot = ref Find(key, PrefType.Bool);
        return Unsafe.IsNullRef(ref slot) ? defaultValue : slot.Int != 0;
    }

    /// <summary>The colour under <paramref name="key"/>, or opaque black (0, 0, 0, 1) if absent or of another type.</summary>
    public Vector4 GetColor(string key) => GetColor(key, ColorBytes.Empty);

    /// <summary>The colour under <paramref name="key"/>, or <paramref name="defaultValue"/> if absent or of another type.</summary>
    public Vector4 GetColor(string key, Vector4 defaultValue)
    {
        ref PrefValue slot = ref Find(key, PrefType.Color);
        return Unsafe.IsNullRef(ref slot) ? defaultValue : ColorBytes.Unpack(slot.Int);
    }

    /// <summary>The 2-vector under <paramref name="key"/>, or <paramref name="defaultValue"/> if absent or of another type.</summary>
    public Vector2 GetVector2(string key, Vector2 defaultValue = default)
    {
        ref PrefValue slot = ref Find(key, PrefType.Vector2);
        return Unsafe.IsNullRef(ref slot) ? defaultValue : new Vector2(slot.X, slot.Y);
    }

    /// <summary>The 3-vector under <paramref name="key"/>, or <paramref name="defaultValue"/> if absent or of another type.</summary>
    public Vector3 GetVector3(string key, Vector3 defaultValue = default)
    {
        ref PrefValue slot = ref Find(key, PrefType.Vector3);
        return Unsafe.IsNullRef(ref slot) ? defaultValue : new Vector3(slot.X, slot.Y, slot.Z);
    }

    /// <summary>Whether <paramref name="key"/> has been written (with any type, including an empty value).</summary>
    public bool HasKey(string key) => _values.ContainsKey(key);

    /// <summary>Removes <paramref name="key"/>; does nothing if it is absent.</summary>
    public void DeleteKey(string key)
    {
        if (_values.Remove(key))
        {
            _dirty = true;
        }
    }

    /// <summary>
    /// Removes every key and saves at once. The backup copy and any set-aside damaged files are removed
    /// too, so erased data cannot come back.
    /// </summary>
    public void DeleteAll()
    {
        ClearInMemory();
        Flush();
    }

    /// <summary>Removes every key in memory only; the next flush erases the file and its old copies.</summary>
    internal void ClearInMemory()
    {
        _values.Clear();
        _dirty = true;
        _purgeOldCopiesOnFlush = true;
    }

    /// <summary>
    /// Frame hook: flushes pending changes if the last flush was at least
    /// <see cref="FlushIntervalSeconds"/> ago. <paramref name="realTimeNow"/> is unscaled time in seconds.
    /// Costs two comparisons when nothing is due.
    /// </summary>
    public void Tick(double realTimeNow)
    {
        _lastTickTime = realTimeNow;
        if (!_dirty)
        {
            return;
        }

        // A clock that went backwards (a new host clock) must not hold flushes back.
        if (realTimeNow - _lastFlushTime >= FlushIntervalSeconds || realTimeNow < _lastFlushTime)
        {
            Flush();
        }
    }

    /// <summary>
    /// Saves pending changes now. Returns true when the file matches memory afterwards; on failure the
    /// error is logged and the changes stay pending for the next try.
    /// </summary>
    public bool Flush()
    {
        if (!_dirty)
        {
            return true;
        }

        _lastFlushTime = _lastTickTime;
        if (FilePath is null)
        {
            _dirty = false;
            return true;
        }

        try
        {
            WriteFile(FilePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!_lastFlushFailed)
            {
                Log.Error($"Preferences: saving '{FilePath}' failed: {e.Message}. Will retry.");
            }

            _lastFlushFailed = true;
            return false;
        }

        if (_lastFlushFailed)
        {
            Log.Info($"Preferences: saving '{FilePath}' works again.");
            _lastFlushFailed = false;
        }

        _dirty = false;
        if (_purgeOldCopiesOnFlush)
        {
            PurgeOldCopies(FilePath);
            _purgeOldCopiesOnFlush = false;
        }

        return true;
    }

    /// <summary>Saves pending changes. The store holds no open files, so it stays usable afterwards.</summary>
    public void Dispose() => Flush();

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private ref PrefValue Find(string key, PrefType type)
    {
        ref PrefValue slot = ref CollectionsMarshal.GetValueRefOrNullRef(_values, key);
        if (Unsafe.IsNullRef(ref slot) || slot.Type != type)
        {
            return ref Unsafe.NullRef<PrefValue>();
        }

        return ref slot;
    }

    private void WriteFile(string path)
    {
        _fileImage.ResetWrittenCount();
        PreferenceFileFormat.Write(_fileImage, _values, _generation + 1);

        string temp = TempPath(path);
        var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write, Share = FileShare.None, BufferSize = 1 };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        using (var stream = new FileStream(temp, options))
        {
            stream.Write(_fileImage.WrittenSpan);
            stream.Flush(flushToDisk: true);
        }

        if (_mainFileIsGood && File.Exists(path))
        {
            // Keeps the old file as the backup (a hard link on Unix) while the new one takes its name, so
            // there is a complete main file at every moment.
            File.Replace(temp, path, BackupPath, ignoreMetadataErrors: true);
            // A backup made from a file an older version wrote keeps that file's mode: it is the player's alone too.
            if (!OperatingSystem.IsWindows() && BackupPath is { } backup && File.Exists(backup))
                File.SetUnixFileMode(backup, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        }
        else
        {
            // The main file is missing or was never readable: it is no copy worth keeping.
            File.Move(temp, path, overwrite: true);
        }

        string? directory = Path.GetDirectoryName(path);
        if (directory is not null)
        {
            DirectorySync.TrySync(directory);
        }

        _generation++;
        _mainFileIsGood = true;
    }

    private static bool TryLoad(string path, [NotNullWhen(true)] out Dictionary<string, PrefValue>? values, out ulong generation)
    {
        values = null;
        generation = 0;
        byte[] bytes;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists)
            {
                return false;
            }

            if (info.Length > PreferenceFileFormat.MaxFileBytes)
            {
                SetAside(path, $"file is {info.Length} bytes, larger than any preference file");
                return false;
            }

            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Preferences: cannot read '{path}': {e.Message}.");
            return false;
        }

        if (!PreferenceFileFormat.TryRead(bytes, out Dictionary<string, PrefValue> parsed, out generation, out string error))
        {
            SetAside(path, error);
            return false;
        }

        values = parsed;
        return true;
    }

    private static void SetAside(string path, string reason)
    {
        string aside = $"{path}.corrupt-{DateTime.UtcNow:yyyyMMdd'T'HHmmssfff'Z'}";
        for (int n = 1; File.Exists(aside); n++)
        {
            aside = $"{path}.corrupt-{DateTime.UtcNow:yyyyMMdd'T'HHmmssfff'Z'}-{n}";
        }

        try
        {
            File.Move(path, aside);
            Log.Warning($"Preferences: '{path}' is damaged ({reason}); moved it to '{aside}'.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Preferences: '{path}' is damaged ({reason}) and could not be moved aside: {e.Message}.");
        }
    }

    private static void PurgeOldCopies(string path)
    {
        TryDelete(path + ".bak");
        string? directory = Path.GetDirectoryName(path);
        if (directory is null)
        {
            return;
        }

        try
        {
            foreach (string damaged in Directory.EnumerateFiles(directory, Path.GetFileName(path) + ".corrupt-*"))
            {
                TryDelete(damaged);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Preferences: could not remove old copies of '{path}': {e.Message}.");
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Preferences: could not delete '{path}': {e.Message}.");
        }
    }

    private static string TempPath(string path) => path + ".tmp";
}

/// <summary>What <see cref="PreferenceStore.Open"/> found in the file.</summary>
public enum PreferenceLoadOutcome
{
    /// <summary>The file was read (or there was none yet: a first start).</summary>
    Loaded,

    /// <summary>The file was damaged; the backup copy was read instead (the last changes are lost).</summary>
    RestoredFromBackup,

    /// <summary>The file was damaged and there was no good backup: the store starts empty.</summary>
    DamagedStartedEmpty,

    /// <summary>The file's place is taken by a folder: nothing can be saved.</summary>
    Unwritable,
}
