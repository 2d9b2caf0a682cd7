using Kaldrix.Engine;
using Kaldrix.Engine.UI;

namespace Kaldrix.Game.FrontEnd.Startup;

/// <summary>Gives the title screen a background picked at random.</summary>
public sealed class FadeBackgrounds : Behaviour
{
    public Image? background { get; set; }
    public List<Sprite> backgrounds { get; } = new();

    /// <summary>Random source; tests replace it.</summary>
    public Random RandomSource { get; set; } = Random.Shared;

    protected override void Awake()
    {
        if (background is null || backgrounds.Count == 0) return;
        background.Sprite = backgrounds[RandomSource.Next(backgrounds.Count)];
    }
}
