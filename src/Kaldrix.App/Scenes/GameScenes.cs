using Kaldrix.Engine.Scenes;

namespace Kaldrix.App;

/// <summary>
/// The build list: which scene has which build index and name. Real scenes replace the stand-ins
/// here as they are written; index 0 is the start-up scene.
/// </summary>
public static class GameScenes
{
    public const int StartupScene = 0;

    private static readonly (int Index, string Name, Func<ISceneBuilder> Builder)[] BuildList =
    {
        (0, ShowroomScene.SceneName, static () => new ShowroomScene()),
    };

    public static void Register(SceneManager scenes)
    {
        foreach (var (index, name, builder) in BuildList) scenes.Register(index, name, builder);
    }

    public static string Describe(SceneManager scenes) =>
        string.Join(", ", BuildList.Select(s => $"{s.Index} {s.Name}"));
}
