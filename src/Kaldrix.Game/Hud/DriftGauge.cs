using Kaldrix.Engine;
using Kaldrix.Engine.UI;

namespace Kaldrix.Game.Hud;

/// <summary>
/// Draws the drift gauge from the game's drift bar: the ring round the tyre fills as the slide lasts,
/// and the tyre lights up in the accent colour while it does.
/// </summary>
public sealed class DriftGauge : Behaviour
{
    /// <summary>The drift bar's fill for a full ring (the bar stops there).</summary>
    public const float FullBar = 0.7f;

    public Image? bar, ring, wheel;

    protected override void LateUpdate()
    {
        if (bar is null || ring is null) return;
        float share = Mathf.Clamp01(bar.FillAmount / FullBar);
        if (ring.FillAmount != share) ring.FillAmount = share;
        if (wheel is null) return;
        var tint = share > 0f ? HudPalette.Accent : HudPalette.Text;
        if (wheel.Color != tint) wheel.Color = tint;
    }
}
