/*
 * Renders levels as a top-down PNG for checking by eye. Sheet lays the levels out in a grid of
 * square cells and calls Draw once per cell; Zoom takes the same path with one large cell and a
 * closer view. The view sits in the static fields Half and Focus, which Zoom sets before calling
 * Sheet and puts back afterwards, and which Draw reads to turn ground metres into pixels. Draw
 * paints in layers, from the ground up to the route and the title, so later shapes cover earlier
 * ones.
 */
using System.Numerics;
using Kerbside.Content.ParkLevels;
using Kerbside.Content.ParkLevels.Geometry;
using SkiaSharp;

namespace Kerbside.LevelTools.Generator;

/// <summary>Draws levels seen from above into a PNG: surfaces, obstacles, bay, trigger, route (blue forward, red reverse).</summary>
internal static class LevelPlot
{
    /// <summary>
    /// Metres from the middle of a cell to its edge; the default shows the play area with a 2 m
    /// margin.
    /// </summary>
    private static float Half = LevelValidator.PlayAreaHalfSize + 2f;
    /// <summary>
    /// The ground point shown in the middle of a cell, (0, 0) unless Zoom is running.
    /// </summary>
    private static Vector2 Focus;

    /// <summary>A close-up of one level around a point.</summary>
    public static void Zoom(LevelData level, string mode, string path, Vector2 focus, float half)
    {
        Half = half;
        Focus = focus;
        // The view is static, so it is restored in finally: a failed draw or file write would
        // otherwise leave later sheets zoomed in.
        try { Sheet([level], mode, path, 1, 900); }
        finally { Half = LevelValidator.PlayAreaHalfSize + 2f; Focus = Vector2.Zero; }
    }

    public static void Sheet(IReadOnlyList<LevelData> levels, string mode, string path, int columns = 4, int cell = 420)
    {
        // Rounds up so a part-filled last row gets its space: 5 levels in 4 columns give (5 + 3) /
        // 4 = 2 rows. An empty list would give 0 rows and no image to draw on; LevelFiles checks
        // for that before calling.
        int rows = (levels.Count + columns - 1) / columns;
        using var surface = SKSurface.Create(new SKImageInfo(columns * cell, rows * cell));
        var canvas = surface.Canvas;
        canvas.Clear(new SKColor(40, 44, 40));
        for (int i = 0; i < levels.Count; i++)
        {
            canvas.Save();
            // Fills row by row: index 5 in 4 columns of 420 px starts at (420, 420). Save and
            // Restore keep one cell's offset from adding to the next.
            canvas.Translate(i % columns * cell, i / columns * cell);
            Draw(canvas, levels[i], mode, cell);
            canvas.Restore();
        }
        using var image = surface.Snapshot();
        using var data = image.Encode(SKEncodedImageFormat.Png, 90);
        File.WriteAllBytes(path, data.ToArray());
    }

    private static void Draw(SKCanvas canvas, LevelData level, string mode, int cell)
    {
        float scale = cell / (2f * Half);
        // Puts Focus in the cell's middle and flips the second axis, since pixel rows count
        // downwards while +z should point up. At 900 px and Half = 9 the scale is 50 px per metre,
        // so a point 1 m further in z than Focus lands at (450, 400).
        SKPoint P(Vector2 p) => new((p.X - Focus.X + Half) * scale, (Half - p.Y + Focus.Y) * scale);
        var layout = LevelLayout.Of(level);
        using var fill = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Fill };
        using var stroke = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 1f };
        fill.Color = new SKColor(70, 90, 70);
        canvas.DrawRect(0, 0, cell, cell, fill);
        stroke.Color = new SKColor(120, 120, 120);
        // The square starts at (-40, 40) because the flip makes the largest z the top edge.
        canvas.DrawRect(P(new Vector2(-40, 40)).X, P(new Vector2(-40, 40)).Y, 80 * scale, 80 * scale, stroke);

        foreach (var s in layout.Surfaces)
        {
            fill.Color = s.Kind switch
            {
                SurfaceKind.Deck => new SKColor(170, 150, 110),
                SurfaceKind.Ramp => new SKColor(200, 140, 90),
                _ => new SKColor(105, 105, 110),
            };
            if (s is RectSurface r) Poly(canvas, fill, r.Area, P);
            else if (s is BendSurface b)
            {
                using var path = new SKPath();
                // About one segment per 4 degrees and at least 4; a 90 degree bend gets 22.
                int n = Math.Max(4, (int)(b.Sweep / 4f));
                for (int i = 0; i <= n; i++) { var p = P(b.Center + b.Outer * Course.Dir(b.Low + b.Sweep * i / n)); if (i == 0) path.MoveTo(p); else path.LineTo(p); }
                // The inner edge is walked backwards so the outline closes as a band; walked
                // forwards, its sides would cross.
                for (int i = n; i >= 0; i--) path.LineTo(P(b.Center + b.Inner * Course.Dir(b.Low + b.Sweep * i / n)));
                path.Close();
                canvas.DrawPath(path, fill);
            }
        }
        if (level.Bay is { } bay)
        {
            stroke.Color = bay.Colour == "yellow" ? SKColors.Yellow : SKColors.White;
            stroke.StrokeWidth = 1.5f;
            Poly(canvas, stroke, new Footprint(bay.Center, bay.Width, bay.Length, bay.Heading), P);
        }
        if (level.Trigger is { } t)
        {
            fill.Color = new SKColor(60, 220, 90, 160);
            Poly(canvas, fill, new Footprint(t.Center, t.Width, t.Length, t.Yaw), P);
        }
        foreach (var s in layout.Solids)
        {
            // Source is tested before Kind, so rails and ramp kerbs keep their own colours
            // whatever kind they carry.
            fill.Color = s.Source switch
            {
                SolidSource.Rail => new SKColor(230, 200, 40),
                SolidSource.RampKerb => new SKColor(230, 120, 40),
                _ => s.Kind switch
                {
                    ObstacleKind.Cone => new SKColor(255, 120, 20),
                    ObstacleKind.Parked => new SKColor(90, 130, 220),
                    ObstacleKind.Barrier => new SKColor(220, 220, 220),
                    ObstacleKind.Block => new SKColor(180, 180, 170),
                    ObstacleKind.Shop => new SKColor(190, 110, 90),
                    ObstacleKind.Planter => new SKColor(60, 160, 60),
                    ObstacleKind.Bench => new SKColor(150, 100, 60),
                    _ => new SKColor(200, 200, 200),
                },
            };
            Poly(canvas, fill, s.Footprint, P);
        }
        foreach (var p in level.Props)
        {
            stroke.Color = SKColors.Magenta;
            stroke.StrokeWidth = 1f;
            // At least 1.5 px, so a prop with little reach still shows.
            canvas.DrawCircle(P(p.Position), MathF.Max(1.5f, p.Reach * scale), stroke);
            if (p is AxeItem { Target: { } tgt }) canvas.DrawLine(P(p.Position), P(tgt), stroke);
        }
        var pts = level.Waypoints;
        stroke.StrokeWidth = 1.6f;
        for (int i = 1; i < pts.Count; i++)
        {
            // A segment takes its colour from the waypoint it leads to.
            stroke.Color = pts[i].Reverse ? new SKColor(255, 60, 60) : new SKColor(70, 170, 255);
            canvas.DrawLine(P(pts[i - 1].Position), P(pts[i].Position), stroke);
        }
        // The start as a car outline with its nose marked.
        var car = new Footprint(level.Start.Position, CarEnvelope.Width, CarEnvelope.Length, level.Start.Heading);
        stroke.Color = SKColors.Cyan;
        Poly(canvas, stroke, car, P);
        canvas.DrawCircle(P(car.ToWorld(0, car.HalfLength)), 2.5f, stroke);
        // Needs at least one waypoint: an empty list throws here.
        var end = pts[^1];
        stroke.Color = SKColors.Magenta;
        Poly(canvas, stroke, new Footprint(end.Position, CarEnvelope.Width, CarEnvelope.Length, end.Heading), P);
        canvas.DrawCircle(P(new Vector2(0, 0)), 3f, stroke);
        // The swept car, drawn faintly every metre, as the validator sees it.
        if (Half < 20f)
        {
            // Reached in close views such as the 9 m one LevelGenerator asks for. Each outline is
            // 0.6 m longer and wider than the car, which is 0.3 m of clearance on each side.
            stroke.Color = new SKColor(255, 255, 255, 70);
            stroke.StrokeWidth = 1f;
            for (int i = 1; i < pts.Count; i++)
                Poly(canvas, stroke, new Footprint(pts[i].Position, CarEnvelope.Width + 0.6f, CarEnvelope.Length + 0.6f, pts[i].Heading), P);
        }

        using var text = new SKPaint { IsAntialias = true, Color = SKColors.White };
        using var font = new SKFont { Size = 14 };
        var est = RouteEstimate.Of(level);
        canvas.DrawText($"{mode} {level.Number}: {level.Title}  {est.Seconds:0}s/{LevelTables.TimeLimit(mode, level.Number)}", 6, 16, SKTextAlign.Left, font, text);
    }

    /// <summary>
    /// Joins the corners in order round the edge so the path does not cross itself; the paint's
    /// style decides whether it is filled or outlined.
    /// </summary>
    private static void Poly(SKCanvas canvas, SKPaint paint, in Footprint f, Func<Vector2, SKPoint> P)
    {
        using var path = new SKPath();
        path.MoveTo(P(f.ToWorld(-f.HalfWidth, -f.HalfLength)));
        path.LineTo(P(f.ToWorld(f.HalfWidth, -f.HalfLength)));
        path.LineTo(P(f.ToWorld(f.HalfWidth, f.HalfLength)));
        path.LineTo(P(f.ToWorld(-f.HalfWidth, f.HalfLength)));
        path.Close();
        canvas.DrawPath(path, paint);
    }
}
