/*
 * Checks the disk cache behind TrackPicture.Load, whose out flag tells whether the picture came
 * from disk. Each test works in its own temporary folder: a first load paints and stores the
 * picture, and later loads show whether it is reused or painted again.
 */
using Kaldrix.Content;
using Kaldrix.Game.FrontEnd.Scenes;

namespace Kaldrix.Game.Tests.FrontEnd;

public class TrackPictureFilesTests
{
    /// <summary>
    /// The same size goes to Load and PathFor, so the path inspected belongs to the picture just
    /// loaded.
    /// </summary>
    private const int W = 120, H = 70;

    [Fact]
    public void A_second_run_reads_the_kept_picture_from_a_private_file()
    {
        using var temp = new TempDir();
        string folder = Path.Combine(temp.Path, "cache");
        var track = ContentLibrary.Tracks.Tracks[0];

        var painted = TrackPicture.Load(folder, track, W, H, out bool first);
        var kept = TrackPicture.Load(folder, track, W, H, out bool second);

        Assert.False(first);
        Assert.True(second);
        Assert.Equal(painted.Pixels, kept.Pixels);
        string path = TrackPictureFiles.PathFor(folder, track, W, H);
        if (!OperatingSystem.IsWindows())
        {
            // The file must be readable and writable by its owner alone (0600), and the folder
            // open to its owner alone (0700).
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(folder));
        }
        // A leftover .tmp file would mean that a write was not finished or cleaned up.
        Assert.Empty(Directory.GetFiles(folder, "*.tmp"));
    }

    [Theory]
    [InlineData("road width")]
    [InlineData("centre line")]
    [InlineData("truncated")]
    [InlineData("not a picture")]
    public void A_changed_track_or_a_damaged_file_is_painted_again(string change)
    {
        using var temp = new TempDir();
        string folder = Path.Combine(temp.Path, "cache");
        var track = ContentLibrary.Tracks.Tracks[1];
        // Fills the cache, so there is a valid file to outdate or damage.
        TrackPicture.Load(folder, track, W, H, out _);
        string path = TrackPictureFiles.PathFor(folder, track, W, H);
        switch (change)
        {
            // "with" makes a changed copy, leaving the shared library's track as it was for other
            // tests.
            case "road width": track = track with { RoadWidth = track.RoadWidth + 2f }; break;
            case "centre line": track = track with { CentreLine = [.. track.CentreLine.Select(p => p * 1.1f)] }; break;
            case "truncated": File.WriteAllBytes(path, File.ReadAllBytes(path)[..100]); break;
            default: File.WriteAllText(path, "hello"); break;
        }

        var repainted = TrackPicture.Load(folder, track, W, H, out bool fromDisk);

        Assert.False(fromDisk);
        // The repaint is written back, so the run after it reads the new picture.
        var kept = TrackPicture.Load(folder, track, W, H, out bool next);
        Assert.True(next);
        Assert.Equal(repainted.Pixels, kept.Pixels);
    }
}
