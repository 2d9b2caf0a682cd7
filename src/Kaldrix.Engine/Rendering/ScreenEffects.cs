namespace Kaldrix.Engine;

/// <summary>
/// A blur over the picture of the camera on the same object, drawn before the interface (the game
/// blurs the world behind its pause and results panels). Enabled means on.
/// </summary>
public sealed class BlurEffect : Behaviour
{
    /// <summary>Blur radius in pixels of a 1080-line picture (scaled with the window).</summary>
    public float radius = 6f;
}

/// <summary>
/// Sun glare for the camera on the same object: a glow at the sun and a chain of ghosts across the
/// picture toward its centre, while the sun is in view. <see cref="brightness"/> 0 draws nothing.
/// </summary>
public sealed class LensFlare : Behaviour
{
    public float brightness = 0.3f;
}
