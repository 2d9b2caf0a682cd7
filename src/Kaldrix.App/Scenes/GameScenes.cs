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

    /// <summary>Every scene of the build with its index and name.</summary>
    public static IEnumerable<(int Index, string Name, Func<ISceneBuilder> Builder)> All() =>
        BuildList.Concat(Levels()).Concat(FreeStyle())
            .Concat(AccountPanelsScene.Scenes.Select(s => (s.Index, s.Name, (Func<ISceneBuilder>)(() => new AccountPanelsScene(s.Page)))))
            .Concat(OnlineLobbyScene.Scenes.Select(s => (s.Index, s.Name, (Func<ISceneBuilder>)(() => new OnlineLobbyScene(s.Role)))))
            .Concat(Kaldrix.Game.Gameplay.FreeStyle.ModesShowcase.Scenes.Select(s =>
                (s.Index, s.Name, (Func<ISceneBuilder>)(() => Kaldrix.Game.Gameplay.FreeStyle.ModesShowcase.Builder(s.Activity)))));

    /// <summary>Registers every scene; two scenes given one index or name is a build mistake and stops here.</summary>
    public static void Register(SceneManager scenes)
    {
        var indices = new HashSet<int>();
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var (index, name, builder) in All())
        {
            if (!indices.Add(index) || !names.Add(name))
                throw new InvalidOperationException($"Scene {index} \"{name}\" reuses an index or name of another scene.");
            scenes.Register(index, name, builder);
        }
    }

    /// <summary>
    /// The build index a <c>--scene</c> value names (a build index or a scene name), or −1; read from the
    /// build list alone, so a bad command line is refused before anything is started.
    /// </summary>
    public static int Resolve(string wanted)
    {
        bool numeric = int.TryParse(wanted, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int index);
        foreach (var (i, name, _) in All())
            if (numeric ? i == index : string.Equals(name, wanted, StringComparison.Ordinal)) return i;
        return -1;
    }

    public static string Describe() =>
        string.Join(", ", BuildList.Concat(Levels()).Concat(FreeStyle()).Select(s => $"{s.Index} {s.Name}"));
}
