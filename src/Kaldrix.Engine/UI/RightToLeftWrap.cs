namespace Kaldrix.Engine.UI;

/// <summary>
/// Line breaking for right-to-left text that is already in drawing order (reordered for a
/// left-to-right glyph renderer). Its reading starts at the right end, so the first line takes the
/// words at the right end, the next line the words before them, and so on.
/// </summary>
public static class RightToLeftWrap
{
    /// <summary>True when the text holds Arabic-script letters (Persian), in any of their forms.</summary>
    public static bool IsRightToLeft(string s)
    {
        foreach (char c in s)
            if (c is >= '\u0600' and <= '\u06FF' or >= '\uFB50' and <= '\uFDFF' or >= '\uFE70' and <= '\uFEFF') return true;
        return false;
    }

    /// <summary>
    /// The lines as (start, end, width) ranges of <paramref name="visual"/>, first line first. A word
    /// wider than the line gets a line of its own.
    /// </summary>
    public static List<(int Start, int End, float Width)> Lines(string visual, Func<char, float> advance, float maxWidth)
    {
        var lines = new List<(int, int, float)>();
        float space = advance(' ');
        int end = TrimEnd(visual, visual.Length);
        while (end > 0)
        {
            int start = end;
            float width = 0f;
            while (start > 0)
            {
                int gapAt = visual.LastIndexOf(' ', start - 1);
                float word = 0f;
                for (int c = gapAt + 1; c < start; c++) word += advance(visual[c]);
                float gap = start < end ? space : 0f;
                if (start < end && width + gap + word > maxWidth) break;
                width += gap + word;
                start = gapAt + 1;
                if (gapAt < 0) break;
                start = gapAt;
            }
            int lineStart = start;
            while (lineStart < end && visual[lineStart] == ' ') lineStart++;
            lines.Add((lineStart, end, width));
            end = TrimEnd(visual, start);
        }
        return lines;
    }

    private static int TrimEnd(string s, int end)
    {
        while (end > 0 && s[end - 1] == ' ') end--;
        return end;
    }
}
