namespace Kaldrix.Engine.Input;

/// <summary>Placeholder until the input model lands: the state of keys, axes and pointers this frame.</summary>
public sealed class InputSystem
{
    internal InputSystem(GameHost host) => Host = host;

    public GameHost Host { get; }

    /// <summary>Called at the start of a frame after the device has been polled.</summary>
    internal void BeginFrame() { }
}
