/*
 * Turns a scene object's rectangle into an upright world-space box, so that a layout test can
 * compare two objects, or an object with the canvas, by plain edge comparisons.
 */
using System.Numerics;
using MiniGameHub.Engine;

namespace MiniGameHub.Tests.TestSupport;

/// <summary>Where objects stand on the canvas: world-space bounds (y up) of their rectangles, for layout checks.</summary>
public static class LayoutProbe
{
    public readonly record struct Box(float Left, float Bottom, float Right, float Top)
    {
        public float CenterX => (Left + Right) / 2;
        public float CenterY => (Bottom + Top) / 2;
        /// <summary>
        /// Strict comparisons: boxes that only share an edge do not overlap, so [0..100] and
        /// [100..200] side by side pass as separate.
        /// </summary>
        public bool Overlaps(Box o) => Left < o.Right && o.Left < Right && Bottom < o.Top && o.Bottom < Top;
        public bool Inside(Box o, float slack = 0.5f) =>
            Left >= o.Left - slack && Right <= o.Right + slack && Bottom >= o.Bottom - slack && Top <= o.Top + slack;
        public override string ToString() => $"[{Left:0.#}, {Bottom:0.#} .. {Right:0.#}, {Top:0.#}]";
    }

    /// <summary>The axis-aligned world bounds of the object's rectangle (scale and rotation included).</summary>
    public static Box Bounds(SceneObject o)
    {
        var r = o.Rect.LocalRect;
        Span<Vector2> c = stackalloc Vector2[4];
        // All four corners are needed because rotation can make any of them the extreme one: a 100
        // by 100 square turned 45 degrees spans about 141 each way, which two opposite corners
        // alone could miss.
        c[0] = o.Rect.LocalToWorld(new Vector2(r.X, r.Y));
        c[1] = o.Rect.LocalToWorld(new Vector2(r.X + r.Width, r.Y));
        c[2] = o.Rect.LocalToWorld(new Vector2(r.X, r.Y + r.Height));
        c[3] = o.Rect.LocalToWorld(new Vector2(r.X + r.Width, r.Y + r.Height));
        float l = float.MaxValue, b = float.MaxValue, rt = float.MinValue, t = float.MinValue;
        foreach (var p in c)
        {
            l = MathF.Min(l, p.X); rt = MathF.Max(rt, p.X);
            b = MathF.Min(b, p.Y); t = MathF.Max(t, p.Y);
        }
        return new Box(l, b, rt, t);
    }

    /// <summary>The canvas itself.</summary>
    public static Box Screen => new(0, 0, MiniGameHub.Engine.Screen.Width, MiniGameHub.Engine.Screen.Height);
}
