using Kaldrix.Engine;
using Kaldrix.Engine.UI;

namespace Kaldrix.Game.Tests.Layout;

/// <summary>Finds what the interface would draw outside the window: every visible picture and text box, clipped where a strip clips it.</summary>
internal static class WindowFit
{
    /// <summary>Window pixels an element may reach past an edge (rounding of scaled positions).</summary>
    private const float Slack = 1.5f;

    public static List<string> Outside(GameHost host)
    {
        var items = new List<UiDrawItem>();
        UiSystem.Of(host).CollectVisible(items);
        var window = host.Input.WindowSize;
        var outside = new List<string>();
        foreach (var item in items)
        {
            var r = item.ScreenRect;
            if (item.HasClip) r = Intersect(r, item.Clip);
            if (r.Width <= 0.5f || r.Height <= 0.5f) continue;
            if (item.Graphic is Text { Value.Length: 0 }) continue;
            if (r.X < -Slack || r.Y < -Slack || r.XMax > window.X + Slack || r.YMax > window.Y + Slack)
                outside.Add($"{Path(item.Graphic.GameObject)} at {r}");
        }
        return outside;
    }

    private static Rect Intersect(Rect a, Rect b)
    {
        float x0 = MathF.Max(a.X, b.X), y0 = MathF.Max(a.Y, b.Y);
        float x1 = MathF.Min(a.XMax, b.XMax), y1 = MathF.Min(a.YMax, b.YMax);
        return new Rect(x0, y0, MathF.Max(0f, x1 - x0), MathF.Max(0f, y1 - y0));
    }

    private static string Path(GameObject o)
    {
        var names = new List<string>();
        for (var t = o.Transform; t is not null; t = t.Parent) names.Add(t.GameObject.Name);
        names.Reverse();
        return string.Join('/', names);
    }
}
