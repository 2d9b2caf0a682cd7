using Kaldrix.Engine;
using Kaldrix.Game.FrontEnd.Scenes;
using UiText = Kaldrix.Engine.UI.Text;

namespace Kaldrix.Game.Ads;

/// <summary>
/// The menu's video button: hidden on a visit without ads, dimmed while no video is ready. It stays
/// pressable while dimmed, because a press is what asks for the next video.
/// </summary>
public sealed class RewardedButtonView : Behaviour
{
    public AdsButton? Ads { get; set; }

    public UiText[] Labels { get; set; } = [];

    private int _shown = -1;

    protected override void Start()
    {
        if (Ads is null || Ads.Settings is null || (Ads.Service ?? AdsButton.DefaultService) is null) GameObject.SetActive(false);
    }

    protected override void Update()
    {
        int ready = Ads?.rewardedVideoAd?.IsReady() == true ? 1 : 0;
        if (ready == _shown) return;
        _shown = ready;
        for (int i = 0; i < Labels.Length; i++)
        {
            var colour = i == 0 ? UiKit.Accent : UiKit.PrimaryText;
            Labels[i].Color = ready == 1 ? colour : colour.WithAlpha(0.45f);
        }
    }
}
