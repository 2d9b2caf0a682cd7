using System.Text;

namespace Kaldrix.Game.FrontEnd.Text;

/// <summary>Base direction of a line of text.</summary>
public enum TextDirection
{
    /// <summary>Left to right (English).</summary>
    LeftToRight,

    /// <summary>Right to left (Persian).</summary>
    RightToLeft,
}

/// <summary>
/// Puts one line of mixed Persian and English text into visual order: the implicit part of the
/// bidirectional algorithm (weak types, neutrals, levels, reversal, mirrored brackets). Menu texts have
/// no explicit embeddings, so those rules are left out.
/// </summary>
public static class BidiText
{
    private enum Kind : byte
    {
        L,
        R,
        AL,
        EN,
        AN,
        ES,
        ET,
        CS,
        NSM,
        WS,
        ON,
    }

    private static readonly Dictionary<char, char> Mirrors = new()
    {
        ['('] = ')', [')'] = '(', ['['] = ']', [']'] = '[', ['{'] = '}', ['}'] = '{',
        ['<'] = '>', ['>'] = '<', ['\u00AB'] = '\u00BB', ['\u00BB'] = '\u00AB',
    };

    /// <summary>The direction of the first strong letter, or left to right when there is none.</summary>
    public static TextDirection DetectDirection(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        foreach (char c in text)
        {
            var k = Classify(c);
            if (k == Kind.L) return TextDirection.LeftToRight;
            if (k is Kind.R or Kind.AL) return TextDirection.RightToLeft;
        }
        return TextDirection.LeftToRight;
    }

    /// <summary>Reorders <paramref name="logical"/> (one line) for drawing left to right.</summary>
    public static string ToVisual(string logical, TextDirection direction)
    {
        ArgumentNullException.ThrowIfNull(logical);
        if (logical.Length == 0) return logical;

        int n = logical.Length;
        var kinds = new Kind[n];
        for (int i = 0; i < n; i++) kinds[i] = Classify(logical[i]);
        if (direction == TextDirection.LeftToRight && !Array.Exists(kinds, k => k is Kind.R or Kind.AL)) return logical;

        Kind paragraph = direction == TextDirection.RightToLeft ? Kind.R : Kind.L;
        ResolveWeak(kinds, paragraph);
        ResolveNeutral(kinds, paragraph);
        var levels = AssignLevels(logical, kinds, direction == TextDirection.RightToLeft ? 1 : 0);
        return Reorder(logical, levels);
    }

    private static Kind Classify(char c)
    {
        if (c is >= '0' and <= '9' or >= '\u06F0' and <= '\u06F9') return Kind.EN;
        if (c is >= '\u0660' and <= '\u0669' or '\u066B' or '\u066C') return Kind.AN;
        if (c is (>= '\u064B' and <= '\u065F') or '\u0670' or (>= '\u0300' and <= '\u036F')) return Kind.NSM;
        if (c is >= '\u0590' and <= '\u05FF' or >= '\uFB1D' and <= '\uFB4F') return Kind.R;
        if (c is >= '\u0600' and <= '\u08FF' or >= '\uFB50' and <= '\uFDFF' or >= '\uFE70' and <= '\uFEFE')
            return c is '\u060C' ? Kind.CS : Kind.AL;
        if (c is '+' or '-') return Kind.ES;
        if (c is '#' or '$' or '%' or '\u00B0' or '\u066A') return Kind.ET;
        if (c is ',' or '.' or ':' or '/' or '\u00A0') return Kind.CS;
        if (char.IsWhiteSpace(c)) return Kind.WS;
        if (char.IsLetter(c)) return Kind.L;
        if (char.IsDigit(c)) return Kind.EN;
        return Kind.ON;
    }

    private static void ResolveWeak(Kind[] k, Kind paragraph)
    {
        int n = k.Length;

        // Combining marks take the type of what they sit on.
        for (int i = 0; i < n; i++)
            if (k[i] == Kind.NSM) k[i] = i == 0 ? paragraph : k[i - 1];

        // Numbers after Arabic letters are Arabic numbers; Arabic letters are then plain right-to-left.
        Kind lastStrong = paragraph;
        for (int i = 0; i < n; i++)
        {
            if (k[i] is Kind.L or Kind.R or Kind.AL) lastStrong = k[i];
            else if (k[i] == Kind.EN && lastStrong == Kind.AL) k[i] = Kind.AN;
        }
        for (int i = 0; i < n; i++)
            if (k[i] == Kind.AL) k[i] = Kind.R;

        // A single separator between two numbers of one type joins them (1.5, 12:30, 3+4).
        for (int i = 1; i < n - 1; i++)
        {
            if (k[i] == Kind.ES && k[i - 1] == Kind.EN && k[i + 1] == Kind.EN) k[i] = Kind.EN;
            else if (k[i] == Kind.CS && k[i - 1] == k[i + 1] && k[i - 1] is Kind.EN or Kind.AN) k[i] = k[i - 1];
        }

        // Terminators next to a European number belong to it (50%, $10).
        for (int i = 0; i < n; i++)
        {
            if (k[i] != Kind.ET) continue;
            int end = i;
            while (end < n && k[end] == Kind.ET) end++;
            bool touches = (i > 0 && k[i - 1] == Kind.EN) || (end < n && k[end] == Kind.EN);
            for (int j = i; j < end; j++) k[j] = touches ? Kind.EN : Kind.ON;
            i = end - 1;
        }

        for (int i = 0; i < n; i++)
            if (k[i] is Kind.ES or Kind.CS) k[i] = Kind.ON;

        // European numbers in a left-to-right context are left-to-right text.
        lastStrong = paragraph;
        for (int i = 0; i < n; i++)
        {
            if (k[i] is Kind.L or Kind.R) lastStrong = k[i];
            else if (k[i] == Kind.EN && lastStrong == Kind.L) k[i] = Kind.L;
        }
    }

    private static void ResolveNeutral(Kind[] k, Kind paragraph)
    {
        int n = k.Length;
        for (int i = 0; i < n; i++)
        {
            if (k[i] is not (Kind.WS or Kind.ON)) continue;
            int end = i;
            while (end < n && k[end] is Kind.WS or Kind.ON) end++;
            Kind before = i == 0 ? paragraph : StrongDirection(k[i - 1]);
            Kind after = end == n ? paragraph : StrongDirection(k[end]);
            Kind resolved = before == after ? before : paragraph;
            for (int j = i; j < end; j++) k[j] = resolved;
            i = end - 1;
        }
    }

    /// <summary>Numbers count as right-to-left when resolving the neutrals around them.</summary>
    private static Kind StrongDirection(Kind k) => k is Kind.EN or Kind.AN ? Kind.R : k;

    private static int[] AssignLevels(string text, Kind[] k, int baseLevel)
    {
        int n = k.Length;
        var levels = new int[n];
        for (int i = 0; i < n; i++)
        {
            levels[i] = (baseLevel & 1) == 0
                ? k[i] switch { Kind.R => baseLevel + 1, Kind.EN or Kind.AN => baseLevel + 2, _ => baseLevel }
                : k[i] switch { Kind.L or Kind.EN or Kind.AN => baseLevel + 1, _ => baseLevel };
        }

        // Trailing white space stays at the paragraph's level.
        for (int i = n - 1; i >= 0 && char.IsWhiteSpace(text[i]); i--) levels[i] = baseLevel;
        return levels;
    }

    private static string Reorder(string text, int[] levels)
    {
        int n = text.Length;
        var order = new int[n];
        for (int i = 0; i < n; i++) order[i] = i;

        int highest = levels.Max();
        int lowestOdd = levels.Where(l => (l & 1) == 1).DefaultIfEmpty(highest + 1).Min();
        for (int level = highest; level >= lowestOdd; level--)
        {
            for (int i = 0; i < n; i++)
            {
                if (levels[order[i]] < level) continue;
                int end = i;
                while (end < n && levels[order[end]] >= level) end++;
                Array.Reverse(order, i, end - i);
                i = end - 1;
            }
        }

        var visual = new StringBuilder(n);
        foreach (int index in order)
        {
            char c = text[index];
            visual.Append((levels[index] & 1) == 1 && Mirrors.TryGetValue(c, out char m) ? m : c);
        }
        return visual.ToString();
    }
}
