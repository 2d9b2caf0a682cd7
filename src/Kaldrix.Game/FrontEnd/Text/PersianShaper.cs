using System.Text;

namespace Kaldrix.Game.FrontEnd.Text;

/// <summary>
/// Joins Persian and Arabic letters into their contextual presentation forms (U+FB50–U+FEFC), so a
/// renderer that draws one glyph per code point shows connected script. Output stays in logical order;
/// <see cref="BidiText"/> puts it into visual order.
/// </summary>
public static class PersianShaper
{
    private const char ZeroWidthNonJoiner = '\u200C';
    private const char ZeroWidthJoiner = '\u200D';
    private const char Tatweel = '\u0640';
    private const char Lam = '\u0644';

    private enum Joining : byte
    {
        None,
        Right,
        Dual,
        Causing,
        Transparent,
    }

    /// <summary>The four forms of a letter; 0 where the letter has no such form.</summary>
    private readonly record struct Forms(char Isolated, char Final, char Initial, char Medial)
    {
        public Joining Joining => Initial != 0 ? Joining.Dual : Joining.Right;
    }

    // Letters of the Persian alphabet plus the Arabic letters that turn up in Persian text.
    private static readonly Dictionary<char, Forms> Letters = new()
    {
        ['\u0621'] = new('\uFE80', '\0', '\0', '\0'), // hamza, never joins
        ['\u0622'] = new('\uFE81', '\uFE82', '\0', '\0'),
        ['\u0623'] = new('\uFE83', '\uFE84', '\0', '\0'),
        ['\u0624'] = new('\uFE85', '\uFE86', '\0', '\0'),
        ['\u0625'] = new('\uFE87', '\uFE88', '\0', '\0'),
        ['\u0626'] = new('\uFE89', '\uFE8A', '\uFE8B', '\uFE8C'),
        ['\u0627'] = new('\uFE8D', '\uFE8E', '\0', '\0'),
        ['\u0628'] = new('\uFE8F', '\uFE90', '\uFE91', '\uFE92'),
        ['\u0629'] = new('\uFE93', '\uFE94', '\0', '\0'),
        ['\u062A'] = new('\uFE95', '\uFE96', '\uFE97', '\uFE98'),
        ['\u062B'] = new('\uFE99', '\uFE9A', '\uFE9B', '\uFE9C'),
        ['\u062C'] = new('\uFE9D', '\uFE9E', '\uFE9F', '\uFEA0'),
        ['\u062D'] = new('\uFEA1', '\uFEA2', '\uFEA3', '\uFEA4'),
        ['\u062E'] = new('\uFEA5', '\uFEA6', '\uFEA7', '\uFEA8'),
        ['\u062F'] = new('\uFEA9', '\uFEAA', '\0', '\0'),
        ['\u0630'] = new('\uFEAB', '\uFEAC', '\0', '\0'),
        ['\u0631'] = new('\uFEAD', '\uFEAE', '\0', '\0'),
        ['\u0632'] = new('\uFEAF', '\uFEB0', '\0', '\0'),
        ['\u0633'] = new('\uFEB1', '\uFEB2', '\uFEB3', '\uFEB4'),
        ['\u0634'] = new('\uFEB5', '\uFEB6', '\uFEB7', '\uFEB8'),
        ['\u0635'] = new('\uFEB9', '\uFEBA', '\uFEBB', '\uFEBC'),
        ['\u0636'] = new('\uFEBD', '\uFEBE', '\uFEBF', '\uFEC0'),
        ['\u0637'] = new('\uFEC1', '\uFEC2', '\uFEC3', '\uFEC4'),
        ['\u0638'] = new('\uFEC5', '\uFEC6', '\uFEC7', '\uFEC8'),
        ['\u0639'] = new('\uFEC9', '\uFECA', '\uFECB', '\uFECC'),
        ['\u063A'] = new('\uFECD', '\uFECE', '\uFECF', '\uFED0'),
        ['\u0641'] = new('\uFED1', '\uFED2', '\uFED3', '\uFED4'),
        ['\u0642'] = new('\uFED5', '\uFED6', '\uFED7', '\uFED8'),
        ['\u0643'] = new('\uFED9', '\uFEDA', '\uFEDB', '\uFEDC'),
        ['\u0644'] = new('\uFEDD', '\uFEDE', '\uFEDF', '\uFEE0'),
        ['\u0645'] = new('\uFEE1', '\uFEE2', '\uFEE3', '\uFEE4'),
        ['\u0646'] = new('\uFEE5', '\uFEE6', '\uFEE7', '\uFEE8'),
        ['\u0647'] = new('\uFEE9', '\uFEEA', '\uFEEB', '\uFEEC'),
        ['\u0648'] = new('\uFEED', '\uFEEE', '\0', '\0'),
        ['\u0649'] = new('\uFEEF', '\uFEF0', '\0', '\0'),
        ['\u064A'] = new('\uFEF1', '\uFEF2', '\uFEF3', '\uFEF4'),
        ['\u067E'] = new('\uFB56', '\uFB57', '\uFB58', '\uFB59'), // peh
        ['\u0686'] = new('\uFB7A', '\uFB7B', '\uFB7C', '\uFB7D'), // tcheh
        ['\u0698'] = new('\uFB8A', '\uFB8B', '\0', '\0'), // jeh
        ['\u06A9'] = new('\uFB8E', '\uFB8F', '\uFB90', '\uFB91'), // keheh
        ['\u06AF'] = new('\uFB92', '\uFB93', '\uFB94', '\uFB95'), // gaf
        ['\u06CC'] = new('\uFBFC', '\uFBFD', '\uFBFE', '\uFBFF'), // farsi yeh
    };

    /// <summary>Lam followed by one of these alefs becomes one ligature: (isolated, final).</summary>
    private static readonly Dictionary<char, (char Isolated, char Final)> LamAlef = new()
    {
        ['\u0622'] = ('\uFEF5', '\uFEF6'),
        ['\u0623'] = ('\uFEF7', '\uFEF8'),
        ['\u0625'] = ('\uFEF9', '\uFEFA'),
        ['\u0627'] = ('\uFEFB', '\uFEFC'),
    };

    /// <summary>True when <paramref name="text"/> holds a letter this shaper joins.</summary>
    public static bool NeedsShaping(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        foreach (char c in text)
            if (Letters.ContainsKey(c)) return true;
        return false;
    }

    /// <summary>
    /// Replaces each joining letter with the form its neighbours call for, lam + alef with its ligature,
    /// and drops the zero-width (non-)joiners once they have done their work. Other text passes through.
    /// </summary>
    public static string Shape(string logical)
    {
        ArgumentNullException.ThrowIfNull(logical);
        if (!NeedsShaping(logical)) return logical;

        var output = new StringBuilder(logical.Length);
        for (int i = 0; i < logical.Length; i++)
        {
            char c = logical[i];
            if (c is ZeroWidthNonJoiner or ZeroWidthJoiner) continue;
            if (!Letters.TryGetValue(c, out var forms))
            {
                output.Append(c);
                continue;
            }

            bool joinsPrevious = JoinsForward(PreviousJoining(logical, i));
            int next = NextNonTransparent(logical, i);

            if (c == Lam && next >= 0 && LamAlef.TryGetValue(logical[next], out var ligature))
            {
                output.Append(joinsPrevious ? ligature.Final : ligature.Isolated);
                AppendTransparentBetween(output, logical, i, next);
                i = next;
                continue;
            }

            bool joinsNext = forms.Joining == Joining.Dual && next >= 0 && JoinsBackward(JoiningOf(logical[next]));
            output.Append((joinsPrevious, joinsNext) switch
            {
                (true, true) => forms.Medial,
                (true, false) => forms.Final != 0 ? forms.Final : forms.Isolated,
                (false, true) => forms.Initial,
                _ => forms.Isolated,
            });
        }

        return output.ToString();
    }

    private static bool JoinsForward(Joining j) => j is Joining.Dual or Joining.Causing;

    private static bool JoinsBackward(Joining j) => j is Joining.Dual or Joining.Right or Joining.Causing;

    private static Joining JoiningOf(char c)
    {
        if (Letters.TryGetValue(c, out var forms))
            return forms.Final == 0 ? Joining.None : forms.Joining;
        if (c is Tatweel or ZeroWidthJoiner) return Joining.Causing;
        return IsTransparent(c) ? Joining.Transparent : Joining.None;
    }

    /// <summary>Vowel marks and other combining marks sit on a letter without breaking its joins.</summary>
    private static bool IsTransparent(char c) => c is (>= '\u064B' and <= '\u065F') or '\u0670';

    private static Joining PreviousJoining(string s, int i)
    {
        for (int k = i - 1; k >= 0; k--)
        {
            var j = JoiningOf(s[k]);
            if (j != Joining.Transparent) return j;
        }
        return Joining.None;
    }

    private static int NextNonTransparent(string s, int i)
    {
        for (int k = i + 1; k < s.Length; k++)
        {
            if (!IsTransparent(s[k])) return k;
        }
        return -1;
    }

    private static void AppendTransparentBetween(StringBuilder output, string s, int from, int to)
    {
        for (int k = from + 1; k < to; k++) output.Append(s[k]);
    }
}
