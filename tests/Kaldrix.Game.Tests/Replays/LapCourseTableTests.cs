using Kaldrix.Content;
using Kaldrix.Game.Replays;
using Kaldrix.Online.Laps;

namespace Kaldrix.Game.Tests.Replays;

public class LapCourseTableTests
{
    /// <summary>
    /// The server checks lap records against the course table it ships with; it must be the tracks the
    /// game drives. KALDRIX_WRITE_COURSES=1 rewrites the table from the tracks.
    /// </summary>
    [Fact]
    public void The_shipped_course_table_is_the_tracks_the_game_drives()
    {
        var fromTracks = ContentLibrary.Tracks.Plans.Select(LapCourseBuilder.From).ToArray();
        string expected = LapCourses.Format(fromTracks);
        if (Environment.GetEnvironmentVariable("KALDRIX_WRITE_COURSES") == "1")
        {
            File.WriteAllText(Path.Combine(RepositoryRoot(), "src", "Kaldrix.Online", "Laps", "lap-courses.json"), expected);
            return;
        }
        Assert.Equal(expected, LapCourses.Format(LapCourses.Courses));
    }

    private static string RepositoryRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Kaldrix.slnx"))) dir = dir.Parent;
        return dir?.FullName ?? throw new InvalidOperationException("The repository root was not found.");
    }
}
