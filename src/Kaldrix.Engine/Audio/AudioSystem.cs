namespace Kaldrix.Engine.Audio;

/// <summary>Placeholder until the audio model lands: the mixer, sources and listener of one game.</summary>
public sealed class AudioSystem
{
    internal AudioSystem(GameHost host) => Host = host;

    public GameHost Host { get; }

    internal void EndFrame() { }
}
