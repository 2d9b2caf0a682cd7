using System.Globalization;
using System.Text;

namespace Kaldrix.Online;

/// <summary>Why a typed name cannot be used.</summary>
public enum NameProblem
{
    /// <summary>Nothing but spaces (or nothing at all).</summary>
    Empty,

    /// <summary>A control character, a format character (zero-width space, direction overrides) or a blank letter.</summary>
    Invisible,

    /// <summary>Letters of two writing systems that are not written together (Latin with Cyrillic, say).</summary>
    MixedScripts,
}

/// <summary>
/// The one rule for names other players read: display names and room names. A name is NFKC-normalised
/// (fullwidth letters become plain ones), may hold no invisible character and no mix of writing systems,
/// and two names are the same name when their <see cref="Key"/>s are equal: letter case and letters that
/// look like Latin ones (Cyrillic "а", Greek "ο", Cherokee "Ꭺ") do not tell names apart.
/// </summary>
public static class NameRules
{
    /// <summary>Normalises <paramref name="name"/> into <paramref name="normalized"/> (trimmed, NFKC); null when it is usable.</summary>
    public static NameProblem? Check(string? name, out string normalized)
    {
        normalized = "";
        string text = name ?? "";
        foreach (char c in text)
            if (IsInvisible(c)) return NameProblem.Invisible;
        try
        {
            text = FoldCompatibilityForms(text).Normalize(NormalizationForm.FormKC);
        }
        catch (ArgumentException)
        {
            // A lone surrogate half.
            return NameProblem.Invisible;
        }
        text = text.Trim();
        if (text.Length == 0) return NameProblem.Empty;
        foreach (char c in text)
            if (IsInvisible(c)) return NameProblem.Invisible;
        if (!ScriptsGoTogether(text)) return NameProblem.MixedScripts;
        normalized = text;
        return null;
    }

    /// <summary>
    /// The comparison key of a checked name: look-alike letters folded to the Latin letter they look like,
    /// then lower case. Two names with one key are one name.
    /// </summary>
    public static string Key(string normalized)
    {
        var key = new StringBuilder(normalized.Length);
        foreach (char c in normalized)
            key.Append(char.ToLowerInvariant(LookAlike(c)));
        return key.ToString();
    }

    /// <summary>
    /// The compatibility forms people use to fake a plain name, folded to the plain letters and digits: fullwidth
    /// forms, the mathematical alphanumeric letters and digits, circled letters. The game runs without the
    /// platform's Unicode tables (invariant globalization), where NFKC leaves these alone.
    /// </summary>
    public static string FoldCompatibilityForms(string text)
    {
        var folded = new StringBuilder(text.Length);
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (c is >= '\uFF01' and <= '\uFF5E')
                folded.Append((char)(c - 0xFF01 + 0x21));
            else if (c is >= '\u24B6' and <= '\u24CF')
                folded.Append((char)(c - 0x24B6 + 'A'));
            else if (c is >= '\u24D0' and <= '\u24E9')
                folded.Append((char)(c - 0x24D0 + 'a'));
            else if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                int code = char.ConvertToUtf32(c, text[i + 1]);
                if (code is >= 0x1D400 and <= 0x1D6A3)
                {
                    int letter = (code - 0x1D400) % 52;
                    folded.Append((char)(letter < 26 ? 'A' + letter : 'a' + letter - 26));
                    i++;
                }
                else if (code is >= 0x1D7CE and <= 0x1D7FF)
                {
                    folded.Append((char)('0' + (code - 0x1D7CE) % 10));
                    i++;
                }
                else
                    folded.Append(c);
            }
            else
                folded.Append(c);
        }
        return folded.ToString();
    }

    /// <summary>A character that shows nothing or changes how the others show.</summary>
    public static bool IsInvisible(char c)
    {
        if (char.IsControl(c)) return true;
        switch (CharUnicodeInfo.GetUnicodeCategory(c))
        {
            case UnicodeCategory.Format:
            case UnicodeCategory.LineSeparator:
            case UnicodeCategory.ParagraphSeparator:
            case UnicodeCategory.PrivateUse:
            case UnicodeCategory.OtherNotAssigned:
                return true;
        }
        // Letters and spaces that draw as blanks: Hangul fillers, the Khmer and Mongolian vowel carriers,
        // the braille blank, spaces other than the plain one, the variation selectors.
        return c is '\u115F' or '\u1160' or '\u3164' or '\uFFA0' or '\u17B4' or '\u17B5' or '\u180E' or '\u2800'
                   or '\u034F' or '\u00AD' or '\u3000' or '\u00A0' or '\u1680'
               || c is >= '\u2000' and <= '\u200F'
               || c is >= '\u2028' and <= '\u202F'
               || c is >= '\u205F' and <= '\u206F'
               || c is >= '\uFE00' and <= '\uFE0F'
               || c == '\uFEFF';
    }

    // Writing systems by block; letters outside every listed block count as their own block's script.
    private enum Script { Common, Latin, Greek, Cyrillic, Armenian, Hebrew, Arabic, Thai, Georgian, Hangul, Cherokee, Hiragana, Katakana, Han, Other }

    private static bool ScriptsGoTogether(string text)
    {
        var seen = new HashSet<Script>();
        int otherBlock = -1;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                int code = char.ConvertToUtf32(c, text[++i]);
                // Beyond the first plane only the Han extensions are letters people type in names.
                seen.Add(code is >= 0x20000 and <= 0x3FFFF ? Script.Han : Script.Other);
                continue;
            }
            if (!char.IsLetter(c)) continue;
            var script = ScriptOf(c);
            if (script == Script.Other)
            {
                int block = c >> 7;
                if (otherBlock >= 0 && otherBlock != block) return false;
                otherBlock = block;
            }
            seen.Add(script);
        }
        seen.Remove(Script.Common);
        if (seen.Count <= 1) return true;
        // The mixes people really write: Japanese (Han with kana), Korean (Hangul with Han), each with Latin.
        seen.Remove(Script.Latin);
        seen.Remove(Script.Han);
        if (seen.Count == 0) return true;
        return seen.IsSubsetOf([Script.Hiragana, Script.Katakana]) || seen.SetEquals([Script.Hangul]);
    }

    private static Script ScriptOf(char c) => c switch
    {
        <= '\u024F' => char.IsAsciiLetter(c) || c >= '\u00C0' || c is '\u00AA' or '\u00BA' ? Script.Latin : Script.Common,
        <= '\u02AF' => Script.Latin,
        >= '\u0370' and <= '\u03FF' => Script.Greek,
        >= '\u0400' and <= '\u052F' => Script.Cyrillic,
        >= '\u0530' and <= '\u058F' => Script.Armenian,
        >= '\u0590' and <= '\u05FF' => Script.Hebrew,
        >= '\u0600' and <= '\u06FF' or >= '\u0750' and <= '\u077F' or >= '\u08A0' and <= '\u08FF'
            or >= '\uFB50' and <= '\uFDFF' or >= '\uFE70' and <= '\uFEFF' => Script.Arabic,
        >= '\u0E00' and <= '\u0E7F' => Script.Thai,
        >= '\u10A0' and <= '\u10FF' or >= '\u1C90' and <= '\u1CBF' => Script.Georgian,
        >= '\u1100' and <= '\u11FF' or >= '\u3130' and <= '\u318F' or >= '\uAC00' and <= '\uD7AF' => Script.Hangul,
        >= '\u13A0' and <= '\u13FF' or >= '\uAB70' and <= '\uABBF' => Script.Cherokee,
        >= '\u1E00' and <= '\u1EFF' or >= '\u2C60' and <= '\u2C7F' or >= '\uA720' and <= '\uA7FF'
            or >= '\uAB30' and <= '\uAB6F' => Script.Latin,
        >= '\u1F00' and <= '\u1FFF' => Script.Greek,
        >= '\u2DE0' and <= '\u2DFF' or >= '\uA640' and <= '\uA69F' or >= '\u1C80' and <= '\u1C8F' => Script.Cyrillic,
        >= '\u3040' and <= '\u309F' => Script.Hiragana,
        >= '\u30A0' and <= '\u30FF' or >= '\u31F0' and <= '\u31FF' => Script.Katakana,
        >= '\u3400' and <= '\u4DBF' or >= '\u4E00' and <= '\u9FFF' or >= '\uF900' and <= '\uFAFF' => Script.Han,
        _ => Script.Other,
    };

    /// <summary>The Latin letter <paramref name="c"/> is drawn like, or <paramref name="c"/> itself.</summary>
    private static char LookAlike(char c)
    {
        // Cherokee small letters fold to their capitals first (that is what they look like, smaller).
        if (c is >= '\uAB70' and <= '\uABBF') c = (char)(c - 0xAB70 + 0x13A0);
        else if (c is >= '\u13F8' and <= '\u13FD') c = (char)(c - 8);
        return LookAlikes.TryGetValue(c, out char latin) ? latin : c;
    }

    private static readonly Dictionary<char, char> LookAlikes = BuildLookAlikes();

    private static Dictionary<char, char> BuildLookAlikes()
    {
        var map = new Dictionary<char, char>();
        void Add(string from, string to)
        {
            for (int i = 0; i < from.Length; i++) map[from[i]] = to[i];
        }
        // Cyrillic capitals and small letters.
        Add("АВЕЅІЈКМНОРСТХУЁЇԁԛԜ", "ABESIJKMHOPCTXYEIdqW");
        Add("аеѕіјорсхуёїһԝ", "aesijopcxyeihw");
        Add("вкмнт", "bkmht");
        // Greek capitals and small letters.
        Add("ΑΒΕΖΗΙΚΜΝΟΡΤΥΧϜ", "ABEZHIKMNOPTYXF");
        Add("αοιυνκρτχϲ", "aoiuvkptxc");
        // Cherokee capitals that are drawn like Latin ones.
        Add("\u13A0\u13A1\u13A2\u13A5\u13A9\u13AA\u13AB\u13AC\u13B3\u13B7\u13BB\u13C0\u13C2\u13C3\u13CF\u13D2\u13D4\u13D5\u13D9\u13DA\u13DE\u13DF\u13E2\u13E6\u13F4", "DRTiYAJEWMHGhZbRWSVSLCPKB");
        // Armenian small letters.
        Add("օոսցհ", "onugh");
        return map;
    }
}
