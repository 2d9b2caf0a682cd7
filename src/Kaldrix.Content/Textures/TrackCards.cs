/*
 * Builds a track's card in layers on one canvas. Shade first lays down sky and ground, then ToCard
 * projects layout positions into pixels and Stroke stamps discs along them. The strokes run from
 * widest to narrowest, so each leaves just a border of the one before, and the start mark goes on
 * last.
 */
using System.Numerics;
using Kaldrix.Content.Data;
using Kaldrix.Content.Geometry;
using Kaldrix.Content.Tracks;
using Kaldrix.Engine;

namespace Kaldrix.Content.Textures;

/// <summary>
/// The level card picture of a track: its sky above a tilted map of the ground with the circuit drawn in
/// asphalt, kerbs and the start line, in the track's own colours. 512 × 288, deterministic.
/// </summary>
public static class TrackCards
{
    public const int Width = 512, Height = 288;

    public static Texture2D Build(TrackPlan plan)
    {
        var info = plan.Info;
        var a = info.Atmosphere;
        var c = new TextureCanvas(Width, Height, default);
        const float horizon = 0.3f;
        Color sky0 = a.SkyTop, sky1 = a.SkyHorizon, ground = a.Ground, runoff = a.Runoff;
        c.Shade((u, v) =>
        {
            if (v < horizon) return Color.Lerp(sky0, sky1, MathF.Pow(v / horizon, 0.8f));
            float depth = (v - horizon) / (1 - horizon);
            float n = Noise.Fbm(u * 12, depth * 8, info.Seed, 3);
            var g = Color.Lerp(ground * 0.8f, ground * 1.1f, n);
            // Ground begins at 20% over the fog colour at the horizon and is unmixed from a depth
            // of about 0.27.
            return Color.Lerp((Color)a.Fog, g, MathF.Min(1f, depth * 3f + 0.2f));
        });

        // Map the loop onto the ground with a simple perspective tilt.
        var (min, max) = plan.Layout.Bounds();
        // Bounds are two-dimensional: their Y holds world Z, as ToCard's use of centre.Y shows.
        var centre = (min + max) / 2;
        // The axis that needs more room sets the scale for both, so the circuit keeps its
        // proportions, with 8% left as margin.
        float scale = 0.92f / MathF.Max((max.X - min.X) / Width, (max.Y - min.Y) / (Height * (1 - horizon) * 1.7f));
        Vector2 ToCard(Vector3 p)
        {
            float x = (p.X - centre.X) * scale, z = (p.Z - centre.Y) * scale;
            // Larger Z means further away and higher on the card. Depth runs from 0 at the far
            // side to 1 at the near side, and x shrinks to 65% at the far side.
            float depth = 0.5f - z / (Height * 1.7f * (1 - horizon));
            depth = Math.Clamp(depth, 0f, 1f);
            float persp = 0.65f + 0.35f * depth;
            return new Vector2(Width / 2f + x * persp, Height * (horizon + 0.05f) + depth * Height * (1 - horizon - 0.08f));
        }
        var layout = plan.Layout;
        // Thins long layouts to limit the work: 1800 positions give a step of 3 and 600 discs,
        // while fewer than 1200 use each position.
        int step = Math.Max(1, layout.Count / 600);
        float half = info.RoadWidth * scale * 0.5f;
        void Stroke(float width, Func<int, Color> colour)
        {
            for (int i = 0; i < layout.Count; i += step)
            {
                var p = ToCard(layout.Positions[i]);
                var col = colour(i);
                int r = (int)MathF.Ceiling(width);
                for (int dy = -r; dy <= r; dy++)
                    for (int dx = -r; dx <= r; dx++)
                    {
                        if (dx * dx + dy * dy > width * width) continue;
                        int x = (int)p.X + dx, y = (int)p.Y + dy;
                        // The canvas indexer does not clip, so parts of a disc beyond the card
                        // must be dropped here.
                        if (x >= 0 && y >= 0 && x < Width && y < Height) c[x, y] = col;
                    }
            }
        }
        float w = MathF.Max(2.5f, half);
        Stroke(w + 3f, _ => runoff);
        // Dividing by step * 6 changes the kerb colour after six discs, whatever the step is.
        Stroke(w + 1.2f, i => ((i / (step * 6)) & 1) == 0 ? new Color(0.85f, 0.12f, 0.1f) : new Color(0.95f, 0.95f, 0.93f));
        Stroke(w, _ => a.Night ? new Color(0.16f, 0.16f, 0.2f) : new Color(0.22f, 0.22f, 0.24f));
        // The start line at node 1.
        var s0 = ToCard(plan.Nodes[0].Position);
        c.FillRect((int)s0.X - 3, (int)s0.Y - 3, 7, 7, Color.White);
        return c.ToTexture("Card_" + info.Id, repeat: false);
    }
}
