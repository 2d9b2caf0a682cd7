/*
 * Turns tagged text into a flat list of runs, each a piece of text with the style in force over
 * it. Parse scans once, gathering literal characters in a buffer and keeping the open tags on a
 * stack. TryTag decides whether a '<' starts a usable tag, and Flush turns the buffer into a run
 * styled by the stack. The buffer must be flushed before the stack changes, or text would take the
 * style of the tag after it. StripTags uses the same parser, so it drops exactly the tags that
 * Parse accepts.
 */
using System.Globalization;

namespace Kaldrix.Engine.UI;

/// <summary>
/// Parses the interface's rich-text tags: <c>&lt;color=name|#rrggbb|#rrggbbaa&gt;</c>, <c>&lt;size=n&gt;</c>,
/// <c>&lt;b&gt;</c> and <c>&lt;i&gt;</c>, each closed by its <c>&lt;/…&gt;</c>, nested, names and tags in
/// any case. A tag left open runs to the end; a closing tag with nothing open, an unknown tag or a
/// value that cannot be read is shown as it was written.
/// </summary>
public static class RichText
{
    /// <summary>Colour names and the palette colours they stand for.</summary>
    private static readonly Dictionary<string, Color> Named = new(StringComparer.OrdinalIgnoreCase)
    {
        ["yellow"] = UiPalette.Accent,
        ["green"] = UiPalette.Success,
        ["red"] = UiPalette.Error,
        ["white"] = UiPalette.Text,
        ["cyan"] = UiPalette.Secondary,
        ["aqua"] = UiPalette.Secondary,
        ["black"] = Hex("#000000"),
        ["blue"] = Hex("#2F7BFF"),
        ["orange"] = Hex("#FF8A00"),
        ["grey"] = UiPalette.Disabled,
        ["gray"] = UiPalette.Disabled,
        ["magenta"] = Hex("#FF3DD6"),
        ["purple"] = Hex("#9B59B6"),
        ["lime"] = Hex("#A3E635"),
        ["brown"] = Hex("#8D5A2B"),
        ["silver"] = Hex("#C0C6CF"),
        ["clear"] = Color.Clear,
    };

    private enum Kind { Bold, Italic, Color, Size }

    /// <summary>
    /// An open tag on the stack. Color has meaning only for Kind.Color and Size only for Kind.Size;
    /// the other kinds carry placeholders.
    /// </summary>
    private readonly record struct Open(Kind Kind, Color Color, float Size);

    /// <summary>The colour a name or hex value stands for.</summary>
    public static bool TryParseColor(ReadOnlySpan<char> value, out Color color)
    {
        if (value.Length > 0 && value[0] == '#') return Color.TryParseHex(value, out color);
        // Looks the span up without allocating a string. This needs a comparer that accepts spans,
        // as OrdinalIgnoreCase does.
        var lookup = Named.GetAlternateLookup<ReadOnlySpan<char>>();
        return lookup.TryGetValue(value, out color);
    }

    public static List<TextRun> Parse(string text)
    {
        var runs = new List<TextRun>();
        Parse(text, runs);
        return runs;
    }

    /// <summary>Replaces the contents of <paramref name="runs"/> with the runs of <paramref name="text"/>; adjacent runs of the same style merge.</summary>
    public static void Parse(string text, List<TextRun> runs)
    {
        runs.Clear();
        if (string.IsNullOrEmpty(text)) return;
        var stack = new List<Open>(4);
        var pending = new System.Text.StringBuilder(text.Length);
        int i = 0;
        while (i < text.Length)
        {
            if (text[i] == '<' && TryTag(text, i, stack, out int end, out bool closes, out Open tag))
            {
                Flush(pending, stack, runs);
                // Removes the innermost tag of that kind, which need not be the top one: with b
                // opened, then i, closing b first leaves i in force.
                if (closes) stack.RemoveAt(LastIndexOf(stack, tag.Kind));
                else stack.Add(tag);
                i = end;
                continue;
            }
            // A refused '<' is kept as text and the scan moves on by one character, so a valid tag
            // inside the refused stretch is still found.
            pending.Append(text[i]);
            i++;
        }
        Flush(pending, stack, runs);
    }

    /// <summary>The text without its tags.</summary>
    public static string StripTags(string text)
    {
        if (string.IsNullOrEmpty(text) || text.IndexOf('<') < 0) return text ?? string.Empty;
        var runs = Parse(text);
        return runs.Count == 1 ? runs[0].Text : string.Concat(runs.Select(r => r.Text));
    }

    /// <summary>
    /// Reads the tag at start without changing the stack. On success, end is the index just past
    /// '&gt;'; on false, the out values must not be used.
    /// </summary>
    private static bool TryTag(string text, int start, List<Open> stack, out int end, out bool closes, out Open tag)
    {
        end = 0;
        tag = default;
        int close = text.IndexOf('>', start + 1);
        // The test on close keeps the index in range and makes an empty pair of brackets count as
        // an opening tag, which is then refused.
        closes = close > start + 1 && text[start + 1] == '/';
        if (close < 0) return false;
        ReadOnlySpan<char> body = text.AsSpan(start + (closes ? 2 : 1), close - start - (closes ? 2 : 1));
        end = close + 1;
        if (closes)
        {
            Kind? kind = NameToKind(body);
            if (kind is null || LastIndexOf(stack, kind.Value) < 0) return false;
            tag = new Open(kind.Value, default, 0f);
            return true;
        }

        int eq = body.IndexOf('=');
        ReadOnlySpan<char> name = eq < 0 ? body : body[..eq];
        ReadOnlySpan<char> value = eq < 0 ? default : Unquote(body[(eq + 1)..]);
        Kind? k = NameToKind(name);
        switch (k)
        {
            // Bold and italic take no value, so b=1 is refused and stays visible as text.
            case Kind.Bold or Kind.Italic when eq < 0:
                tag = new Open(k.Value, default, 0f);
                return true;
            case Kind.Color when eq >= 0 && TryParseColor(value, out var color):
                tag = new Open(Kind.Color, color, 0f);
                return true;
            case Kind.Size when eq >= 0 && float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out float size) && size > 0f && float.IsFinite(size):
                tag = new Open(Kind.Size, default, size);
                return true;
            default:
                return false;
        }
    }

    /// <summary>
    /// Strips one pair of matching quotes. The length check stops a lone quote from counting as
    /// both ends.
    /// </summary>
    private static ReadOnlySpan<char> Unquote(ReadOnlySpan<char> v) =>
        v.Length >= 2 && (v[0] == '"' || v[0] == '\'') && v[^1] == v[0] ? v[1..^1] : v;

    private static Kind? NameToKind(ReadOnlySpan<char> name)
    {
        if (name.Equals("b", StringComparison.OrdinalIgnoreCase)) return Kind.Bold;
        if (name.Equals("i", StringComparison.OrdinalIgnoreCase)) return Kind.Italic;
        if (name.Equals("color", StringComparison.OrdinalIgnoreCase)) return Kind.Color;
        if (name.Equals("size", StringComparison.OrdinalIgnoreCase)) return Kind.Size;
        return null;
    }

    private static int LastIndexOf(List<Open> stack, Kind kind)
    {
        for (int i = stack.Count - 1; i >= 0; i--)
            if (stack[i].Kind == kind) return i;
        return -1;
    }

    private static void Flush(System.Text.StringBuilder pending, List<Open> stack, List<TextRun> runs)
    {
        if (pending.Length == 0) return;
        Color? color = null;
        float? size = null;
        bool bold = false, italic = false;
        // Runs from outermost to innermost, so the last colour or size wins: inside size 20 then
        // size 30 the text gets 30, and 20 again once the inner tag closes.
        foreach (var o in stack)
        {
            switch (o.Kind)
            {
                case Kind.Bold: bold = true; break;
                case Kind.Italic: italic = true; break;
                case Kind.Color: color = o.Color; break;
                case Kind.Size: size = o.Size; break;
            }
        }
        var run = new TextRun(pending.ToString(), color, size, bold, italic);
        pending.Clear();
        // Without this merge, an empty bold pair between "a" and "b" would give two identical runs
        // instead of "ab".
        if (runs.Count > 0 && runs[^1] is var last && last.Color == run.Color && last.Size == run.Size && last.Bold == run.Bold && last.Italic == run.Italic)
            runs[^1] = last with { Text = last.Text + run.Text };
        else
            runs.Add(run);
    }

    /// <summary>
    /// Throws on an unreadable literal, so a bad entry in Named fails when the class is
    /// initialised.
    /// </summary>
    private static Color Hex(string hex) => Color.TryParseHex(hex, out var c) ? c : throw new ArgumentException(hex);
}
