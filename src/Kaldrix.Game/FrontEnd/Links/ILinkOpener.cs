namespace Kaldrix.Game.FrontEnd.Links;

/// <summary>Hands a link to the platform, which opens it in the matching app; the game never waits for the result.</summary>
public interface ILinkOpener
{
    /// <summary>Opens <paramref name="link"/> if <see cref="LinkPolicy"/> allows it; false when refused or the opener could not start.</summary>
    bool Open(string link);
}
