using Kaldrix.Engine;

namespace Kaldrix.Game.FrontEnd.Scenes;

/// <summary>Shows the top bar's "RANK #" caption only while the rank beside it has a value.</summary>
public sealed class RankCaption : Behaviour
{
    private Engine.UI.Text? _caption, _rank;

    public void Set(Engine.UI.Text caption, Engine.UI.Text rank)
    {
        _caption = caption;
        _rank = rank;
        caption.GameObject.SetActive(false);
    }

    protected override void LateUpdate()
    {
        if (_caption is null || _rank is null) return;
        bool shown = _rank.Value.Length > 0;
        if (_caption.GameObject.ActiveSelf != shown) _caption.GameObject.SetActive(shown);
    }
}
