/*
 * Draws the visible images and texts of the interface model, in the order the UI system lists
 * them. For each item the scissor is brought up to date first, then an image goes out as a
 * rectangle, rounded box, sprite or radial pie, while a text is broken into lines, aligned and
 * drawn glyph by glyph. Layout fills the shared line list that the text drawing then reads, so it
 * must run first for each text. Text is measured with the same font advances it is drawn with,
 * which keeps wrapping, the caret and the selection in step with the glyphs.
 */
using System.Numerics;
using Kaldrix.Engine.UI;
using Raylib_cs;
using Image = Kaldrix.Engine.UI.Image;
using RL = Raylib_cs.Raylib;
using RlRect = Raylib_cs.Rectangle;

namespace Kaldrix.Engine.Raylib;

public sealed partial class UiPainter
{
    private const int RadialSegments = 48;
    /// <summary>
    /// The selection is painted after the glyphs, so it has to stay translucent for the text to
    /// show through.
    /// </summary>
    private static readonly Color SelectionColor = new(0f, 0.82f, 1f, 0.35f);

    private readonly List<UiDrawItem> _items = new(256);
    /// <summary>
    /// Holds the lines of one text at a time; Layout clears and refills it.
    /// </summary>
    private readonly List<Line> _lines = new(8);
    private bool _scissor;
    /// <summary>
    /// Meaningful only while _scissor is true.
    /// </summary>
    private Rect _scissorRect;

    /// <summary>One laid-out line of a text: from (run, char) to (run, char), its width and tallest size in window pixels.</summary>
    private struct Line
    {
        /// <summary>
        /// The end is exclusive: drawing stops before EndChar in EndRun, so the newline or space
        /// that ended a line is left out.
        /// </summary>
        public int StartRun, StartChar, EndRun, EndChar;
        public float Width, Size;
    }

    /// <summary>Widths in reference pixels, as the interface model lays out and hit-tests text.</summary>
    public float MeasurePrefix(string text, int length, float fontSize, bool bold) =>
        (bold ? Bold : Regular).Measure(text.AsSpan(0, Math.Clamp(length, 0, text.Length)), fontSize);

    partial void DrawModel(GameHost host)
    {
        var ui = UiSystem.Find(host);
        if (ui is null) return;
        // The model measures with this painter's fonts, so its layout and hit-testing agree with
        // what is drawn.
        if (!ReferenceEquals(ui.TextMeasurer, this)) ui.TextMeasurer = this;
        ui.CollectVisible(_items);
        if (_items.Count == 0) return;
        foreach (var item in _items)
        {
            SetClip(item);
            switch (item.Graphic)
            {
                case Image image:
                    DrawImage(image, item);
                    break;
                case Text text:
                    DrawTextGraphic(text, item);
                    break;
            }
        }
        // The last clipped item leaves its scissor open; without this it would also cut whatever
        // is drawn next.
        if (_scissor)
        {
            RL.EndScissorMode();
            _scissor = false;
        }
    }

    private void SetClip(in UiDrawItem item)
    {
        if (!item.HasClip)
        {
            if (_scissor)
            {
                RL.EndScissorMode();
                _scissor = false;
            }
            return;
        }
        // Neighbouring items often share a clip, and keeping the open scissor avoids a needless
        // state change.
        if (_scissor && _scissorRect == item.Clip) return;
        if (_scissor) RL.EndScissorMode();
        var c = item.Clip;
        RL.BeginScissorMode((int)MathF.Floor(c.X), (int)MathF.Floor(c.Y), (int)MathF.Ceiling(c.Width), (int)MathF.Ceiling(c.Height));
        _scissor = true;
        _scissorRect = c;
    }

    private void DrawImage(Image image, in UiDrawItem item)
    {
        var rect = image.DrawRect(item.ScreenRect, out var uv);
        // Besides skipping invisible work, this keeps Vertex from dividing by a zero width or
        // height.
        if (rect.Width <= 0f || rect.Height <= 0f) return;
        var tint = ToRl(item.Color);
        bool radial = image.Type == ImageType.Filled && image.FillMethod == FillMethod.Radial360;
        if (image.Sprite is not { } sprite)
        {
            // Without a sprite a radial fill takes precedence over rounded corners. Texture 0
            // makes Vertex ignore the area and the sizes passed here.
            if (radial) DrawRadial(rect, image, default, 0, 1f, 1f, tint);
            else if (image.CornerRadius > 0f) FillRounded(rect, image.CornerRadius * item.Scale, item.Color);
            else RL.DrawRectangleRec(new RlRect(rect.X, rect.Y, rect.Width, rect.Height), tint);
            return;
        }
        var gpu = _cache.Texture(sprite.Texture);
        var area = sprite.Area;
        if (radial)
        {
            DrawRadial(rect, image, area, gpu.Id, sprite.Texture.Width, sprite.Texture.Height, tint);
            return;
        }
        // The uv is a fraction of the sprite's area, not of the whole texture: an area at x 64, 32
        // wide, with uv from 0 to 0.5 reads texels 64 to 80.
        var source = new RlRect(area.X + uv.X * area.Width, area.Y + uv.Y * area.Height, uv.Width * area.Width, uv.Height * area.Height);
        RL.DrawTexturePro(gpu.AsRaylib, source, new RlRect(rect.X, rect.Y, rect.Width, rect.Height), Vector2.Zero, 0f, tint);
    }

    /// <summary>A pie of the rectangle from the fill origin, clockwise or not, covering the fill amount.</summary>
    private static void DrawRadial(Rect rect, Image image, Rect area, uint texture, float texWidth, float texHeight, Raylib_cs.Color tint)
    {
        float amount = image.FillAmount;
        if (amount <= 0f) return;
        var centre = rect.Center;
        // Screen angles: 0 points right, growing clockwise on screen (y down).
        float start = image.FillOrigin switch
        {
            Image.RadialOriginRight => 0f,
            Image.RadialOriginTop => -MathF.PI / 2f,
            Image.RadialOriginLeft => MathF.PI,
            _ => MathF.PI / 2f,
        };
        // A negative sweep runs counter-clockwise on screen. An amount of 0.25 sweeps a quarter
        // turn.
        float sweep = amount * MathF.PI * 2f * (image.FillClockwise ? 1f : -1f);
        // Segments scale with the amount so each spans about the same angle: 0.25 gives 12 of 7.5
        // degrees. At least one is drawn for a tiny amount.
        int segments = Math.Max(1, (int)MathF.Ceiling(RadialSegments * amount));
        // Batched shapes must be flushed before culling changes, or they would be drawn under the
        // new state. Culling is off because the fill direction flips the winding of the triangles.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetTexture(texture == 0 ? Rlgl.GetTextureIdDefault() : texture);
        // Quads, each a triangle with its last corner doubled: a change of drawing mode would drop the
        // texture just set and fill the pie plain instead of through the sprite.
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        var previous = EdgePoint(rect, centre, start);
        for (int i = 1; i <= segments; i++)
        {
            var next = EdgePoint(rect, centre, start + sweep * i / segments);
            Vertex(centre, rect, area, texture, texWidth, texHeight);
            Vertex(previous, rect, area, texture, texWidth, texHeight);
            Vertex(next, rect, area, texture, texWidth, texHeight);
            Vertex(next, rect, area, texture, texWidth, texHeight);
            previous = next;
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        // Flushes the pie while culling is still off; enabling it first could drop the triangles
        // still waiting in the batch.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>
    /// Follows a ray from the centre to the nearer of the side it would cross horizontally and the
    /// one vertically. In a 100 by 40 rectangle at 45 degrees the distances are about 70.7 and
    /// 28.3, so the point lies 20 right and 20 down. An almost zero component counts as never
    /// reaching its side, which avoids dividing by zero.
    /// </summary>
    private static Vector2 EdgePoint(Rect rect, Vector2 centre, float angle)
    {
        var dir = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        float hw = rect.Width / 2f, hh = rect.Height / 2f;
        float tx = MathF.Abs(dir.X) > 1e-6f ? hw / MathF.Abs(dir.X) : float.MaxValue;
        float ty = MathF.Abs(dir.Y) > 1e-6f ? hh / MathF.Abs(dir.Y) : float.MaxValue;
        return centre + dir * MathF.Min(tx, ty);
    }

    private static void Vertex(Vector2 p, Rect rect, Rect area, uint texture, float texWidth, float texHeight)
    {
        if (texture != 0)
        {
            // Turns the position in the rectangle into a texel of the sprite's area, then into a 0
            // to 1 coordinate: halfway across an area at x 32, 64 wide, in a 128 texture gives (32
            // + 32) / 128 = 0.5.
            float u = (area.X + (p.X - rect.X) / rect.Width * area.Width) / texWidth;
            float v = (area.Y + (p.Y - rect.Y) / rect.Height * area.Height) / texHeight;
            Rlgl.TexCoord2f(u, v);
        }
        else
        {
            Rlgl.TexCoord2f(0f, 0f);
        }
        Rlgl.Vertex2f(p.X, p.Y);
    }

    private void DrawTextGraphic(Text text, in UiDrawItem item)
    {
        var runs = text.Runs;
        if (runs.Count == 0)
        {
            DrawCaretIfEditing(text, item, 0f, 0f);
            return;
        }
        var rect = item.ScreenRect;
        float scale = item.Scale;
        bool wrap = text.HorizontalOverflow == HorizontalWrapMode.Wrap;
        // Without wrapping the limit is never reached, so only newlines split the text.
        Layout(text, runs, scale, wrap ? rect.Width : float.MaxValue);

        // The lower bound keeps every line moving downwards even if the spacing is zero or
        // negative.
        float spacing = MathF.Max(0.1f, text.LineSpacing);
        float total = 0f;
        foreach (var line in _lines) total += line.Size * spacing;
        float y = VerticalStart(text.Alignment, rect, total);
        float firstLineX = rect.X;
        for (int l = 0; l < _lines.Count; l++)
        {
            var line = _lines[l];
            float height = line.Size * spacing;
            // Drops lines that would end below the rectangle, with half a pixel of tolerance for
            // rounding. The first line is drawn even when it does not fit. With 20 pixel lines
            // from the top of a 50 pixel box, the third would end at 60 and is left out.
            if (text.VerticalOverflow == VerticalWrapMode.Truncate && y + height > rect.YMax + 0.5f && l > 0) break;
            float x = HorizontalStart(text.Alignment, rect, line.Width);
            if (l == 0) firstLineX = x;
            // Smaller runs sit on the line's baseline rather than its top.
            DrawLine(text, runs, line, new Vector2(x, y), scale, item.Color);
            y += height;
        }
        // By now y has moved past the drawn lines, so the top is worked out again.
        DrawCaretIfEditing(text, item, firstLineX, VerticalStart(text.Alignment, rect, total));
    }

    /// <summary>
    /// Breaks the runs into lines greedily, in window pixels, and needs at least one run. A line
    /// may span several runs, so positions are kept as run and character pairs.
    /// </summary>
    private void Layout(Text text, IReadOnlyList<TextRun> runs, float scale, float maxWidth)
    {
        _lines.Clear();
        if (maxWidth < float.MaxValue && runs.Count == 1 && LayoutRightToLeft(text, runs[0], scale, maxWidth)) return;
        // Starting from the text's own size gives an empty line a height.
        var line = new Line { Size = text.FontSize * scale };
        float width = 0f;
        // A breakRun of -1 means the current line has no space to break at yet.
        int breakRun = -1, breakChar = -1;
        float widthAtBreak = 0f;
        for (int r = 0; r < runs.Count; r++)
        {
            var run = runs[r];
            float size = (run.Size ?? text.FontSize) * scale;
            var font = text.Bold || run.Bold ? Bold : Regular;
            string s = run.Text;
            for (int c = 0; c < s.Length; c++)
            {
                char ch = s[c];
                if (ch == '\n')
                {
                    EndLine(ref line, r, c, width);
                    line = new Line { StartRun = r, StartChar = c + 1, Size = text.FontSize * scale };
                    width = 0f;
                    breakRun = -1;
                    continue;
                }
                line.Size = MathF.Max(line.Size, size);
                float advance = font.Advance(ch, size);
                if (ch == ' ')
                {
                    // Records the width before the space, so a line broken here is aligned without
                    // it. A space itself never triggers a wrap.
                    breakRun = r;
                    breakChar = c;
                    widthAtBreak = width;
                }
                else if (width + advance > maxWidth && width > 0f)
                {
                    // Reached only when the line already has some width, so a glyph wider than the
                    // box does not leave an empty line before it. With 10 pixel advances and a
                    // limit of 50, "aaa bb" overflows at the last b: the first line ends before
                    // the space at width 30.
                    if (breakRun >= 0)
                    {
                        // Break at the last space: the rest of the line moves down.
                        EndLine(ref line, breakRun, breakChar, widthAtBreak);
                        line = new Line { StartRun = breakRun, StartChar = breakChar + 1, Size = size };
                        // The characters already passed since the space now belong to the new
                        // line, so their width is counted again; the current one is added below.
                        width = MeasureRange(text, runs, breakRun, breakChar + 1, r, c, scale);
                        breakRun = -1;
                    }
                    else
                    {
                        // No space to use, so the word is split before this character.
                        EndLine(ref line, r, c, width);
                        line = new Line { StartRun = r, StartChar = c, Size = size };
                        width = 0f;
                    }
                }
                width += advance;
            }
        }
        // Closes the last line even if it is empty, so a text ending in a newline gets a blank
        // line after it.
        EndLine(ref line, runs.Count - 1, runs[^1].Text.Length, width);
    }

    /// <summary>Wraps right-to-left text in reading order (see <see cref="RightToLeftWrap"/>); false for other text.</summary>
    private bool LayoutRightToLeft(Text text, TextRun run, float scale, float maxWidth)
    {
        // Text with newlines goes back to the general path, which splits at them.
        string s = run.Text;
        if (s.Contains('\n') || !RightToLeftWrap.IsRightToLeft(s)) return false;
        float size = (run.Size ?? text.FontSize) * scale;
        var font = text.Bold || run.Bold ? Bold : Regular;
        foreach (var (start, end, width) in RightToLeftWrap.Lines(s, c => font.Advance(c, size), maxWidth))
            _lines.Add(new Line { StartRun = 0, StartChar = start, EndRun = 0, EndChar = end, Width = width, Size = size });
        // Keeps at least one line, so the height and the first line's position are still defined.
        if (_lines.Count == 0) _lines.Add(new Line { Size = size });
        return true;
    }

    private void EndLine(ref Line line, int endRun, int endChar, float width)
    {
        line.EndRun = endRun;
        line.EndChar = endChar;
        line.Width = width;
        _lines.Add(line);
    }

    /// <summary>
    /// Sums the advances from the first position up to, but not including, the second, each run at
    /// its own font and size.
    /// </summary>
    private float MeasureRange(Text text, IReadOnlyList<TextRun> runs, int fromRun, int fromChar, int toRun, int toChar, float scale)
    {
        float w = 0f;
        for (int r = fromRun; r <= toRun && r < runs.Count; r++)
        {
            var run = runs[r];
            float size = (run.Size ?? text.FontSize) * scale;
            var font = text.Bold || run.Bold ? Bold : Regular;
            int a = r == fromRun ? fromChar : 0, b = r == toRun ? toChar : run.Text.Length;
            for (int c = a; c < b; c++) w += font.Advance(run.Text[c], size);
        }
        return w;
    }

    private void DrawLine(Text text, IReadOnlyList<TextRun> runs, in Line line, Vector2 at, float scale, Color baseColor)
    {
        float x = at.X;
        for (int r = line.StartRun; r <= line.EndRun && r < runs.Count; r++)
        {
            var run = runs[r];
            float size = (run.Size ?? text.FontSize) * scale;
            var font = text.Bold || run.Bold ? Bold : Regular;
            // A run's own colour still fades with the item: alpha 0.5 under an item at 0.5 gives
            // 0.25.
            var color = run.Color is { } rc ? rc with { A = rc.A * baseColor.A } : baseColor;
            var tint = ToRl(color);
            // Takes the baseline as 0.8 of the size from the top, so a 20 pixel run on a 30 pixel
            // line moves down by 8.
            float y = at.Y + (line.Size - size) * 0.8f;
            int a = r == line.StartRun ? line.StartChar : 0, b = r == line.EndRun ? line.EndChar : run.Text.Length;
            for (int c = a; c < b; c++)
            {
                char ch = run.Text[c];
                if (ch == '\n') continue;
                // Glyphs snap to whole pixels while x keeps its fraction, so rounding errors do
                // not add up along the line.
                font.DrawGlyph(ch, new Vector2(MathF.Round(x), MathF.Round(y)), size, tint);
                x += font.Advance(ch, size);
            }
        }
    }

    private void DrawCaretIfEditing(Text text, in UiDrawItem item, float startX, float top)
    {
        var field = text.GetComponentInParent<InputField>();
        // Only the focused field's own text gets a caret; other texts under the same field, such
        // as a label, are skipped.
        if (field is null || !ReferenceEquals(field.TextComponent, text) || !field.IsFocused) return;
        // An empty text was never laid out, so the position is worked out here as for one line of
        // zero width.
        if (text.Runs.Count == 0) startX = HorizontalStart(text.Alignment, item.ScreenRect, 0f);
        if (text.Runs.Count == 0) top = VerticalStart(text.Alignment, item.ScreenRect, text.FontSize * item.Scale);
        float scale = item.Scale;
        float size = text.FontSize * scale;
        string shown = field.DisplayText;
        if (field.HasSelection)
        {
            // Measured at the unscaled size and then multiplied, which matches the glyphs because
            // advances grow in proportion to size.
            float x0 = startX + MeasurePrefix(shown, field.SelectionStart, text.FontSize, text.Bold) * scale;
            float x1 = startX + MeasurePrefix(shown, field.SelectionEnd, text.FontSize, text.Bold) * scale;
            RL.DrawRectangleRec(new RlRect(x0, top, x1 - x0, size * 1.1f), ToRl(SelectionColor));
        }
        if (field.CaretVisible)
        {
            float x = startX + MeasurePrefix(shown, field.CaretPosition, text.FontSize, text.Bold) * scale;
            // At least one pixel wide, so the caret does not vanish at small scales: 0.4 would
            // give 0.8.
            RL.DrawRectangleRec(new RlRect(MathF.Round(x), top, MathF.Max(1f, 2f * scale), size * 1.1f), ToRl(item.Color));
        }
    }

    /// <summary>
    /// Text taller than the rectangle sticks out equally above and below when centred, and above
    /// when anchored low. A 40 pixel block centred in 100 starts 30 down.
    /// </summary>
    private static float VerticalStart(TextAnchor anchor, Rect rect, float height) => anchor switch
    {
        TextAnchor.MiddleLeft or TextAnchor.MiddleCenter or TextAnchor.MiddleRight => rect.Y + (rect.Height - height) / 2f,
        TextAnchor.LowerLeft or TextAnchor.LowerCenter or TextAnchor.LowerRight => rect.YMax - height,
        _ => rect.Y,
    };

    /// <summary>
    /// Called with each line's own width, so centred and right-aligned lines start at different
    /// places.
    /// </summary>
    private static float HorizontalStart(TextAnchor anchor, Rect rect, float width) => anchor switch
    {
        TextAnchor.UpperCenter or TextAnchor.MiddleCenter or TextAnchor.LowerCenter => rect.X + (rect.Width - width) / 2f,
        TextAnchor.UpperRight or TextAnchor.MiddleRight or TextAnchor.LowerRight => rect.XMax - width,
        _ => rect.X,
    };
}
