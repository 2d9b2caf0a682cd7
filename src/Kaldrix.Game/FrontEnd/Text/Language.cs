namespace Kaldrix.Game.FrontEnd.Text;

/// <summary>Interface language; the values are those stored under "KD2_Language".</summary>
public enum Language
{
    /// <summary>Persian, right to left.</summary>
    Persian = 1,

    /// <summary>English.</summary>
    English = 2,
}
