using Kaldrix.Content.Cars;

namespace Kaldrix.App;

/// <summary>
/// Builds the shared car assets (paints, wheels, parts, engine sounds) on a thread of its own while the
/// window opens and the start-up scene shows, so the menu finds them made. They are plain generated data
/// behind a thread-safe lazy value; scenes and game logic stay on the main thread.
/// </summary>
internal static class ContentWarmUp
{
    public static void Begin() => Run(static () => _ = CarAssets.Shared);

    /// <summary>Also makes the model of the car the garage shows first (the stored current car).</summary>
    public static void Car(int index)
    {
        if (index < 0 || index >= Kaldrix.Content.ContentLibrary.Cars.Cars.Count) return;
        Run(() => _ = CarModelFactory.Model(index));
    }

    // A thread of its own, below normal priority: the thread pool stays free for the embedded account
    // server, whose replies the menu waits for.
    private static void Run(Action work) => new Thread(() =>
    {
        // A failure here is thrown again, the same, where the main thread first asks for the same thing.
        try
        {
            work();
        }
        catch (Exception)
        {
        }
    }) { IsBackground = true, Priority = ThreadPriority.BelowNormal, Name = "Content warm-up" }.Start();
}
