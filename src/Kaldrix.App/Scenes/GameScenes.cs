using Kaldrix.Content;
using Kaldrix.Engine.Scenes;
using Kaldrix.Game.Levels;
using Kaldrix.Game.FrontEnd;
using Kaldrix.Game.FrontEnd.Scenes;

namespace Kaldrix.App;

/// <summary>
/// The build list: which scene has which build index and name. Real scenes replace the stand-ins
/// here as they are written; index 0 is the start-up scene.
/// </summary>
public static class GameScenes
{
    public const int StartupScene = SceneNames.StartIndex;

    /// <summary>The renderer's showroom, kept out of the game's flow under its name.</summary>
    public const int ShowroomSceneIndex = 50;

    private static readonly (int Index, string Name, Func<ISceneBuilder> Builder)[] BuildList =
    {
        (SceneNames.StartIndex, SceneNames.Start, static () => new StartSceneBuilder()),
        (SceneNames.MenuIndex, SceneNames.Menu, static () => new MenuSceneBuilder()),
        (ShowroomSceneIndex, ShowroomScene.SceneName, static () => new ShowroomScene()),
        (99, Kaldrix.CarPhysics.ProvingGroundScene.SceneName, static () => new Kaldrix.CarPhysics.ProvingGroundScene()),
    };

    /// <summary>The Drift/Race levels: level i of the menu's list is scene i + 2.</summary>
    private static IEnumerable<(int Index, string Name, Func<ISceneBuilder> Builder)> Levels() =>
        ContentLibrary.Tracks.Plans.Select(plan => (plan.Info.Scene, plan.Info.Id, (Func<ISceneBuilder>)(() => LevelSceneBuilder.Playable(plan))));

    /// <summary>Build index of the first FreeStyle city scene; the looks follow in <see cref="Kaldrix.Content.City.CityVariant"/> order.</summary>
    public const int FirstFreeStyleScene = 20;

    /// <summary>The FreeStyle city, one scene per look, loaded by name ("Day", "Night", "Rain", "Snow").</summary>
    private static IEnumerable<(int Index, string Name, Func<ISceneBuilder> Builder)> FreeStyle() =>
        Enum.GetValues<Kaldrix.Content.City.CityVariant>().Select(v =>
            (FirstFreeStyleScene + (int)v, v.ToString(), (Func<ISceneBuilder>)(() => FreeStyleSceneBuilder.Playable(v))));

    public static void Register(SceneManager scenes)
    {
        foreach (var (index, name, builder) in BuildList.Concat(Levels()).Concat(FreeStyle())) scenes.Register(index, name, builder);
        foreach (var (index, name, page) in AccountPanelsScene.Scenes) scenes.Register(index, name, () => new AccountPanelsScene(page));
        foreach (var (index, name, activity) in Kaldrix.Game.Gameplay.FreeStyle.ModesShowcase.Scenes) scenes.Register(index, name, () => Kaldrix.Game.Gameplay.FreeStyle.ModesShowcase.Builder(activity));
    }

    public static string Describe(SceneManager scenes) =>
        string.Join(", ", BuildList.Concat(Levels()).Concat(FreeStyle()).Select(s => $"{s.Index} {s.Name}"));
}
