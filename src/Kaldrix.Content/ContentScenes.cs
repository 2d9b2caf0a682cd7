using Kaldrix.Content.Data;
using Kaldrix.Content.Tracks;
using Kaldrix.Engine.Scenes;

namespace Kaldrix.Content;

/// <summary>Registers the content-built scenes with the scene manager.</summary>
public static class ContentScenes
{
    /// <summary>Tracks as scenes 2..9, named by their track id ("SaltmereDocks", ...).</summary>
    public static void RegisterAll(SceneManager scenes)
    {
        foreach (var track in ContentLibrary.Tracks.Tracks)
        {
            int index = track.Scene;
            scenes.Register(index, track.Id, () => new TrackSceneBuilder(index));
        }
    }
}
