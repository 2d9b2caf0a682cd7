using Kaldrix.Content.Cars;

namespace Kaldrix.App;

/// <summary>
/// Builds the shared car assets (paints, wheels, parts, engine sounds) on a worker thread while the
/// window opens and the start-up scene shows, so the menu finds them made. They are plain generated data
/// behind a thread-safe lazy value; scenes and game logic stay on the main thread.
/// </summary>
internal static class ContentWarmUp
{
    public static void Begin() => ThreadPool.UnsafeQueueUserWorkItem(static _ =>
    {
        // A failure here is thrown again, the same, where the main thread first asks for the assets.
        try
        {
            _ = CarAssets.Shared;
        }
        catch (Exception)
        {
        }
    }, null);
}
