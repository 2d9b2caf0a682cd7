using Kaldrix.Engine;
using Kaldrix.Game.FrontEnd.Links;

namespace Kaldrix.Game.FrontEnd;

/// <summary>Opens the link an interface element names.</summary>
public sealed class OpenURL : Behaviour
{
    /// <summary>Where links go.</summary>
    public ILinkOpener Opener { get; set; } = new DesktopLinkOpener();

    /// <summary>Opens <paramref name="link"/> when the game's link rules allow it.</summary>
    public void OpenTab(string link) => Opener.Open(link);
}
