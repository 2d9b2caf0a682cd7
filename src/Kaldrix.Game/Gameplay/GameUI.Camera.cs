namespace Kaldrix.Game.Gameplay;

// The HUD's camera button and what the screenshot mode asks of the chase camera.
public sealed partial class GameUI
{
    /// <summary>Camera button: the chase camera's next view.</summary>
    public void ChangeCameraView() => myCarCamera?.ChangeCamera();

    // In the screenshot mode the game is paused: the orbit runs on real time and stays where the player
    // put it instead of swinging back behind the car.
    private void ScreenshotCamera(bool on)
    {
        if (myCarCamera is not { } camera) return;
        camera.orbitUnscaledTime = on;
        camera.orbitAutoReset = !on;
    }
}
