/*
 * Creates a uniquely named directory under the system temp path and deletes it with its contents
 * on Dispose, swallowing an IOException so that a file still open does not fail the test.
 */
namespace Kaldrix.Game.Tests.FrontEnd;

/// <summary>A directory removed after the test.</summary>
internal sealed class TempDir : IDisposable
{
    public TempDir() => Directory.CreateDirectory(Path);

    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "kd-fe-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
