using System.Globalization;
using System.Numerics;
using Kaldrix.Engine;
using Kaldrix.Engine.UI;
using Kaldrix.Game.Gameplay;
using Kaldrix.Game.Gameplay.Dance;

namespace Kaldrix.Game.Hud;

/// <summary>
/// The dance lane's life: the hit ring pulses on the beat, flashes the colour of a hit key and a "+coins"
/// pop rises from it; the streak and the bar value read out beside the lane.
/// </summary>
public sealed class DanceLaneFx : Behaviour
{
    /// <summary>Seconds per beat of the dance music.</summary>
    public float beatSeconds = 0.5f;

    public Image? ring, glow;
    public Text? pop, streak;

    private float _beat, _flash, _popTime = 10f;
    /// <summary>
    /// Lies far outside real streak counts, so the first update writes the text.
    /// </summary>
    private int _shownStreak = int.MinValue;
    private Color _flashColor = HudPalette.Accent;

    protected override void OnEnable()
    {
        DanceKey.Hit += OnHit;
        _beat = 0f;
    }

    /// <summary>
    /// Hit is static and outlives this component: a handler left attached would keep a disabled
    /// lane reacting, and enabling it again would run it twice per hit.
    /// </summary>
    protected override void OnDisable() => DanceKey.Hit -= OnHit;

    private void OnHit(DanceKey key)
    {
        _flash = 1f;
        _flashColor = DanceRules.Directions[key.KeyMode].Color;
        _popTime = 0f;
        if (pop is not null && GameUI.manage is { } ui) pop.Value = Kept(PayTexts, DanceRules.HitPay(ui.danceValue), static n => "+" + n.ToString(CultureInfo.InvariantCulture));
    }

    // A hit pays at most half the full bar and a streak starts again after a few keys: the texts of those
    // few numbers are made once and kept, so a dance makes none after its first hits.
    private static readonly string?[] PayTexts = new string?[(int)(DanceRules.MaxValue * DanceRules.HitPayShare) + 1];
    private static readonly string?[] StreakTexts = new string?[4 * DanceRules.StreakLength];
    private static readonly string?[] MissTexts = new string?[4 * DanceRules.StreakLength];

    private static string Kept(string?[] texts, int n, Func<int, string> make)
    {
        if ((uint)n >= (uint)texts.Length) return make(n);
        return texts[n] ??= make(n);
    }

    private static string StreakText(int danceTrue) => danceTrue switch
    {
        > 0 => Kept(StreakTexts, danceTrue, static n => "STREAK  " + n.ToString(CultureInfo.InvariantCulture)),
        < 0 => Kept(MissTexts, -danceTrue, static n => "<color=red>MISSES  " + n.ToString(CultureInfo.InvariantCulture) + "</color>"),
        _ => "",
    };

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        _beat += dt;
        float phase = _beat / beatSeconds % 1f;
        float pulse = 1f + 0.12f * MathF.Exp(-8f * phase);
        _flash = Mathf.MoveTowards(_flash, 0f, dt * 3f);
        if (ring is not null)
        {
            ring.Transform.LocalScale = new Vector3(pulse + 0.25f * _flash);
            ring.Color = Color.Lerp(HudPalette.Text, _flashColor, _flash);
        }
        if (glow is not null) glow.Color = new Color(_flashColor.R, _flashColor.G, _flashColor.B, 0.08f + 0.35f * _flash);

        _popTime += dt;
        if (pop is not null)
        {
            bool shown = _popTime < 0.7f;
            if (pop.GameObject.ActiveSelf != shown) pop.GameObject.SetActive(shown);
            if (shown && pop.RectTransform is { } rect) rect.AnchoredPosition = new Vector2(0f, 90f + 80f * _popTime);
        }

        if (streak is not null && GameUI.manage is { } ui && ui.danceTrue != _shownStreak)
        {
            _shownStreak = ui.danceTrue;
            streak.Value = StreakText(ui.danceTrue);
        }
    }
}
