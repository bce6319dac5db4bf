using System.Numerics;

namespace MiniGameHub.Engine.RaylibBackend;

/// <summary>
/// The logical canvas scaled uniformly into a window and centred, with bars on the two spare sides. Window
/// coordinates have y down from the top-left; logical ones y up from the bottom-left.
/// </summary>
public readonly record struct Letterbox(float X, float Y, float Width, float Height, int LogicalWidth, int LogicalHeight)
{
    public float Scale => LogicalWidth > 0 ? Width / LogicalWidth : 1f;

    public static Letterbox Fit(float windowWidth, float windowHeight, int logicalWidth, int logicalHeight)
    {
        logicalWidth = Math.Max(1, logicalWidth);
        logicalHeight = Math.Max(1, logicalHeight);
        float s = MathF.Max(0f, MathF.Min(windowWidth / logicalWidth, windowHeight / logicalHeight));
        float w = logicalWidth * s, h = logicalHeight * s;
        return new Letterbox((windowWidth - w) * 0.5f, (windowHeight - h) * 0.5f, w, h, logicalWidth, logicalHeight);
    }

    /// <summary>A window point (y down) as a logical canvas point (y up); points on the bars fall outside the canvas.</summary>
    public Vector2 ToLogical(Vector2 window)
    {
        float s = Scale;
        if (s <= 0) return Vector2.Zero;
        return new Vector2((window.X - X) / s, LogicalHeight - (window.Y - Y) / s);
    }

    public Vector2 ToWindow(Vector2 logical)
    {
        float s = Scale;
        return new Vector2(X + logical.X * s, Y + (LogicalHeight - logical.Y) * s);
    }
}
