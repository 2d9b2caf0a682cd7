using Kaldrix.Engine;
using Kaldrix.Engine.UI;

namespace Kaldrix.Game.Account.Panels;

/// <summary>The busy indicator: a ring of dots whose brightness runs round once a second.</summary>
public sealed class Spinner : Behaviour
{
    private const float TurnSeconds = 1f;

    public Image[] Dots { get; set; } = [];

    protected override void Update()
    {
        if (Dots.Length == 0) return;
        float head = (float)(GameObject.Host?.Time.UnscaledTime ?? 0f) / TurnSeconds % 1f * Dots.Length;
        for (int i = 0; i < Dots.Length; i++)
        {
            float behind = (head - i + Dots.Length) % Dots.Length;
            Dots[i].Color = AccountStyle.Secondary.WithAlpha(1f - behind / Dots.Length * 0.85f);
        }
    }
}
