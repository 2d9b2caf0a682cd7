using Kaldrix.Engine.Diagnostics;
using RL = Raylib_cs.Raylib;

namespace Kaldrix.Engine.Raylib;

/// <summary>
/// Plays the audio model on raylib's device. Without a sound device the game runs silent and says
/// so once in the log.
/// </summary>
public sealed partial class RaylibAudioDevice : IAudioDevice, IDisposable
{
    public RaylibAudioDevice()
    {
        RL.InitAudioDevice();
        IsAvailable = RL.IsAudioDeviceReady();
        if (!IsAvailable) Log.Info("No audio device could be opened; the game runs silent.");
    }

    /// <summary>False when there is no sound device; everything is then silent.</summary>
    public bool IsAvailable { get; private set; }

    public void Update(GameHost host)
    {
        if (!IsAvailable) return;
        UpdateModel(host);
    }

    partial void UpdateModel(GameHost host);

    partial void ReleaseModel();

    public void Dispose()
    {
        if (!IsAvailable) return;
        ReleaseModel();
        IsAvailable = false;
        RL.CloseAudioDevice();
    }
}
