using System.Numerics;
using Kerbside.Engine;

namespace Kerbside.Desktop;

/// <summary>
/// Where the game's logical screen sits inside the window: scaled uniformly to the largest size
/// that fits, centred, with bars on the two sides that are left over. The screens lay out their
/// rectangles against the logical size chosen at launch, so a resized window never moves them.
/// </summary>
public readonly record struct Letterbox(int WindowWidth, int WindowHeight, int LogicalWidth, int LogicalHeight,
    float Scale, int OffsetX, int OffsetY, int ViewWidth, int ViewHeight)
{
    /// <summary>Fits a logical screen into a window; sizes below one pixel count as one.</summary>
    public static Letterbox Fit(int windowWidth, int windowHeight, int logicalWidth, int logicalHeight)
    {
        windowWidth = Math.Max(1, windowWidth);
        windowHeight = Math.Max(1, windowHeight);
        logicalWidth = Math.Max(1, logicalWidth);
        logicalHeight = Math.Max(1, logicalHeight);
        float scale = MathF.Min(windowWidth / (float)logicalWidth, windowHeight / (float)logicalHeight);
        int vw = Math.Clamp((int)MathF.Round(logicalWidth * scale), 1, windowWidth);
        int vh = Math.Clamp((int)MathF.Round(logicalHeight * scale), 1, windowHeight);
        return new Letterbox(windowWidth, windowHeight, logicalWidth, logicalHeight, scale,
            (windowWidth - vw) / 2, (windowHeight - vh) / 2, vw, vh);
    }

    /// <summary>A window pixel (top-left origin) in logical pixels; points on the bars fall outside 0..size.</summary>
    public Vector2 WindowToLogical(Vector2 window) =>
        new((window.X - OffsetX) / Scale, (window.Y - OffsetY) / Scale);

    public Vector2 LogicalToWindow(Vector2 logical) =>
        new(OffsetX + logical.X * Scale, OffsetY + logical.Y * Scale);

    /// <summary>
    /// A logical rectangle as whole window pixels (top-left origin), cut to the view: the scissor
    /// box of a GUI clip. Edges round outwards so a clip never hides a partly covered pixel row.
    /// </summary>
    public (int X, int Y, int Width, int Height) LogicalToWindowPixels(Rect logical)
    {
        float x0 = OffsetX + logical.X * Scale, y0 = OffsetY + logical.Y * Scale;
        float x1 = OffsetX + logical.XMax * Scale, y1 = OffsetY + logical.YMax * Scale;
        int ix0 = Math.Clamp((int)MathF.Floor(x0 + 1e-3f), OffsetX, OffsetX + ViewWidth);
        int iy0 = Math.Clamp((int)MathF.Floor(y0 + 1e-3f), OffsetY, OffsetY + ViewHeight);
        int ix1 = Math.Clamp((int)MathF.Ceiling(x1 - 1e-3f), ix0, OffsetX + ViewWidth);
        int iy1 = Math.Clamp((int)MathF.Ceiling(y1 - 1e-3f), iy0, OffsetY + ViewHeight);
        return (ix0, iy0, ix1 - ix0, iy1 - iy0);
    }

    public bool IsIdentity => OffsetX == 0 && OffsetY == 0 && ViewWidth == LogicalWidth && ViewHeight == LogicalHeight;
}
