namespace Kaldrix.Engine.Scenes;

/// <summary>
/// Builds one scene's objects from content. Each step of the sequence is one slice of work; the value
/// it yields is the fraction done so far (0 to 1), which drives the loading bar.
/// </summary>
public interface ISceneBuilder
{
    IEnumerable<float> Build(Scene scene);
}

/// <summary>A builder from a plain method, for small scenes and tests.</summary>
public sealed class DelegateSceneBuilder : ISceneBuilder
{
    private readonly Func<Scene, IEnumerable<float>> _build;

    public DelegateSceneBuilder(Func<Scene, IEnumerable<float>> build) => _build = build;

    public DelegateSceneBuilder(Action<Scene> build) => _build = scene => Once(build, scene);

    public IEnumerable<float> Build(Scene scene) => _build(scene);

    private static IEnumerable<float> Once(Action<Scene> build, Scene scene)
    {
        build(scene);
        yield return 1f;
    }
}
