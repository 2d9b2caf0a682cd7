/*
 * Registers a factory for each scene instead of a ready builder: a factory call asks the caller's
 * function first and falls back to a new default builder when that function is absent or returns
 * null.
 */
using Kaldrix.Engine.Scenes;

namespace Kaldrix.Game.FrontEnd.Scenes;

/// <summary>Registers the start-up scene (0 "Start") and the menu scene (1 "Menu").</summary>
public static class FrontEndScenes
{
    public static void Register(SceneManager scenes, Func<StartSceneBuilder>? start = null, Func<MenuSceneBuilder>? menu = null)
    {
        ArgumentNullException.ThrowIfNull(scenes);
        scenes.Register(SceneNames.StartIndex, SceneNames.Start, () => start?.Invoke() ?? new StartSceneBuilder());
        scenes.Register(SceneNames.MenuIndex, SceneNames.Menu, () => menu?.Invoke() ?? new MenuSceneBuilder());
    }
}
