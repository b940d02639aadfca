/*
 * Turns a frame's draw commands into raylib calls, layer by layer and in list order within a
 * layer. Draw stores the letterbox, then passes each command to DrawCommand, which sets clip and
 * transform before choosing the picture, fill, text or outline path. The letterbox, the current
 * font face and the scissor state are fields the steps share, so the drawing helpers rely on Draw
 * having run first. Shapes are batched, so clip changes flush what is pending. Text boxes gathered
 * on the way stay readable until the next Draw clears them. DrawCover works apart from the list.
 */
using System.Numerics;
using Kerbside.Engine;
using Raylib_cs;

namespace Kerbside.Desktop;

/// <summary>
/// Draws the frame's 2D draw list over the scene: the immediate GUI (layer 0), then the
/// retained UI (layer 1), then overlays (layer 2). Pictures are stretched into their
/// rectangles, fills are rounded rectangles, texts are laid out by their anchor, each under
/// its command's transform and clip. Everything blends premultiplied.
/// </summary>
public sealed class GuiRenderer
{
    private const int Layers = 3;

    private readonly TextureCache _textures;
    private readonly FontLibrary _fonts;
    /// <summary>
    /// Made once and reused for every text; it reads _current when called, so it works only while
    /// DrawText has a face set.
    /// </summary>
    private readonly Func<int, float> _advanceOfCurrent;
    private FontFace? _current;
    private Letterbox _box;
    /// <summary>
    /// Mirrors the scissor state last sent to GL, so SetClip can skip a flush when nothing changes.
    /// </summary>
    private bool _clipOn;
    private Rect _clip;

    public GuiRenderer(TextureCache textures, FontLibrary fonts)
    {
        _textures = textures;
        _fonts = fonts;
        _advanceOfCurrent = cp => _current!.Advance(cp);
    }

    /// <summary>
    /// Counts commands handed on in the last Draw, including those that put nothing on screen, such
    /// as a picture without a texture.
    /// </summary>
    public int Commands { get; private set; }

    /// <summary>Where the last frame's texts were drawn, in logical pixels, with their colours (for contrast checks).</summary>
    public DrawnTexts Texts => _texts;

    private readonly DrawnTexts _texts = new();

    /// <summary>Draws the list; 2D drawing must be set up for the logical screen shown through <paramref name="box"/>.</summary>
    public void Draw(DrawList list, in Letterbox box)
    {
        _box = box;
        Commands = 0;
        _texts.Clear();
        Rlgl.SetBlendMode(BlendMode.AlphaPremultiply);
        var items = list.Items;
        for (int layer = 0; layer < Layers; layer++)
        {
            for (int i = 0; i < items.Length; i++)
            {
                ref readonly var c = ref items[i];
                // A layer of 3 or more is drawn in the last pass, mixed with layer 2 in list
                // order, rather than dropped.
                if (c.Layer != layer && !(layer == Layers - 1 && c.Layer >= Layers)) continue;
                DrawCommand(c);
                Commands++;
            }
        }
        // The scissor must not leak into later drawing, and the remaining batch has to go out
        // before the blend mode returns to plain alpha.
        SetClip(false, default);
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetBlendMode(BlendMode.Alpha);
    }

    /// <summary>Covers the logical screen with a colour at an opacity (a fade between screens); nothing when clear.</summary>
    public void DrawCover(Rgba color, float opacity, int width, int height)
    {
        // At 0.002 the alpha byte would be 0.002 × 255 + 0.5 = 1.01, so 1 of 255, too faint to
        // matter.
        if (opacity <= 0.002f) return;
        Rlgl.SetBlendMode(BlendMode.AlphaPremultiply);
        Raylib.DrawRectangle(0, 0, width, height, Premultiplied(color.WithAlpha(Math.Clamp(opacity, 0f, 1f))));
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetBlendMode(BlendMode.Alpha);
    }

    private void DrawCommand(in DrawCommand c)
    {
        // The clip is set apart from the transform: it is in logical screen pixels and the matrix
        // below does not move it.
        SetClip(c.HasClip, c.Clip);
        bool transformed = !c.Transform.IsIdentity;
        if (transformed)
        {
            Rlgl.PushMatrix();
            // System.Numerics keeps translation in the last row, raylib in the last column, hence
            // the transpose.
            Rlgl.MultMatrixf(Matrix4x4.Transpose(new Matrix4x4(c.Transform)));
        }
        switch (c.Kind)
        {
            case DrawKind.Picture:
                if (c.Picture is { } pic && _textures.TryGet(pic, out var tex))
                {
                    Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, tex.Height),
                        new Rectangle(c.Rect.X, c.Rect.Y, c.Rect.Width, c.Rect.Height), Vector2.Zero, 0f, Premultiplied(c.Color));
                }
                break;
            case DrawKind.Fill:
                DrawFill(c.Rect, c.Corner, Premultiplied(c.Color));
                break;
            case DrawKind.Text:
                if (!string.IsNullOrEmpty(c.Text) && c.FontSize > 0) DrawText(c);
                break;
            case DrawKind.Outline:
                DrawOutline(c.Rect, c.Corner, c.Stroke, Premultiplied(c.Color));
                break;
        }
        if (transformed) Rlgl.PopMatrix();
    }

    private static void DrawFill(Rect r, float corner, Color color)
    {
        if (r.Width <= 0 || r.Height <= 0 || color.A == 0) return;
        var rect = new Rectangle(r.X, r.Y, r.Width, r.Height);
        float shortest = MathF.Min(r.Width, r.Height);
        // raylib takes roundness as a fraction of half the shorter side: corner 10 on a 100 × 40
        // box gives 2 × 10 / 40 = 0.5, and corner 30 is capped at 1. Tiny corners fall back to a
        // plain rectangle.
        if (corner <= 0.5f || shortest <= 1f) Raylib.DrawRectangleRec(rect, color);
        else Raylib.DrawRectangleRounded(rect, MathF.Min(1f, 2f * corner / shortest), 8, color);
    }

    /// <summary>A rounded frame inside the rectangle, over a dark one a little wider, so it shows on light and dark alike.</summary>
    private static void DrawOutline(Rect r, float corner, float stroke, Color color)
    {
        if (r.Width <= 0 || r.Height <= 0 || stroke <= 0f) return;
        float shortest = MathF.Min(r.Width, r.Height);
        float roundness = shortest > 1f ? MathF.Min(1f, 2f * corner / shortest) : 0f;
        var outer = new Rectangle(r.X - 2f, r.Y - 2f, r.Width + 4f, r.Height + 4f);
        // Drawn first so the coloured frame lies on top. Black has zero channels at any alpha, so
        // it needs no premultiplying.
        Raylib.DrawRectangleRoundedLinesEx(outer, roundness, 8, stroke + 4f, new Color(0, 0, 0, 170));
        Raylib.DrawRectangleRoundedLinesEx(new Rectangle(r.X, r.Y, r.Width, r.Height), roundness, 8, stroke, color);
    }

    private void DrawText(in DrawCommand c)
    {
        float size = c.FontSize;
        // The face is requested in window pixels, so size 20 at scale 1.5 asks for 30, while the
        // layout below stays in logical units.
        var face = _fonts.Get(c.Font, c.TextStyle, (int)MathF.Round(size * _box.Scale));
        _current = face;
        float spacing = size * face.SpacingFactor;
        var color = Premultiplied(c.Color);
        var halo = Premultiplied(TextHalo.ColorFor(c.Color));
        float reach = TextHalo.Reach(size, _box.Scale);
        var text = c.Text.AsSpan();
        int lines = TextLayout.LineCount(text);
        // Inverted bounds let the first non-empty line set the box; if there is none, right stays
        // below left and no text is recorded.
        float left = float.MaxValue, top = float.MaxValue, right = float.MinValue, bottom = float.MinValue;
        // The halo of every line goes down first, so a line's halo never covers the line above.
        for (int pass = 0; pass < 2; pass++)
        {
            int line = 0, start = 0;
            // Runs one step past the end so the last line is closed like one ending in a newline:
            // "a\nb" closes lines at i = 1 and i = 3.
            for (int i = 0; i <= text.Length; i++)
            {
                if (i < text.Length && text[i] != '\n') continue;
                var seg = text[start..i];
                if (seg.Length > 0 && seg[^1] == '\r') seg = seg[..^1];
                float width = TextLayout.LineWidth(seg, size, spacing, _advanceOfCurrent);
                var origin = TextLayout.LineOrigin(c.Alignment, c.Rect, width, line, lines, size);
                // Faked bold is a second copy shifted right by 4% of the size, but at least 0.6
                // window pixels: at scale 1, size 20 shifts 0.8 and size 10 shifts 0.6.
                float bold = face.FakeBold ? MathF.Max(0.6f / _box.Scale, size * 0.04f) : 0f;
                if (pass == 0)
                {
                    if (halo.A > 0)
                    {
                        // The point count depends on the rim in window pixels, the shift on
                        // logical ones. Size 20 at scale 2 has reach 2, which is 4 window pixels,
                        // so the denser ring is used.
                        var offsets = TextHalo.Offsets(reach * _box.Scale);
                        for (int k = 0; k < offsets.Length; k++)
                        {
                            var at = origin + offsets[k] * reach;
                            DrawLine(face, seg, at, size, spacing, halo);
                            if (bold > 0f) DrawLine(face, seg, at + new Vector2(bold, 0), size, spacing, halo);
                        }
                    }
                    // The box is gathered in the first pass only, as both passes lay lines out
                    // alike. It covers the letters without the halo, and empty lines do not
                    // stretch it.
                    if (seg.Length > 0)
                    {
                        left = MathF.Min(left, origin.X);
                        right = MathF.Max(right, origin.X + width + bold);
                        top = MathF.Min(top, origin.Y);
                        bottom = MathF.Max(bottom, origin.Y + size);
                    }
                }
                else
                {
                    DrawLine(face, seg, origin, size, spacing, color);
                    if (bold > 0f) DrawLine(face, seg, origin + new Vector2(bold, 0), size, spacing, color);
                }
                line++;
                start = i + 1;
            }
        }
        // The box is in untransformed coordinates, so a text under a transform is left out rather
        // than recorded in the wrong place.
        if (right > left && c.Transform.IsIdentity)
            _texts.Add(new Rect(left, top, right - left, bottom - top), c.Color, c.HasClip ? c.Clip : null);
        _current = null;
    }

    private static void DrawLine(FontFace face, ReadOnlySpan<char> line, Vector2 pos, float size, float spacing, Color color)
    {
        float x = pos.X;
        for (int i = 0; i < line.Length; i++)
        {
            int cp = line[i];
            // Surrogate pairs must be joined just as in TextLayout.LineWidth, or the drawn line
            // would not match the width it was aligned by.
            if (char.IsHighSurrogate(line[i]) && i + 1 < line.Length && char.IsLowSurrogate(line[i + 1]))
                cp = char.ConvertToUtf32(line[i], line[++i]);
            if (cp != ' ' && cp != '\t') Raylib.DrawTextCodepoint(face.Font, cp, new Vector2(x, pos.Y), size, color);
            x += face.Advance(cp) * size + spacing;
        }
    }

    private void SetClip(bool on, Rect clip)
    {
        // With clipping off both before and after, the rectangle is irrelevant and is not
        // compared.
        if (on == _clipOn && (!on || clip == _clip)) return;
        // Shapes already batched belong to the old clip, so they are sent before the scissor
        // changes.
        Rlgl.DrawRenderBatchActive();
        _clipOn = on;
        _clip = clip;
        if (!on)
        {
            Rlgl.DisableScissorTest();
            return;
        }
        var (x, y, w, h) = _box.LogicalToWindowPixels(clip);
        Rlgl.EnableScissorTest();
        // GL counts scissor rows from the bottom of the framebuffer.
        Rlgl.Scissor(x, _box.WindowHeight - (y + h), w, h);
    }

    /// <summary>A straight colour as premultiplied bytes, for drawing with premultiplied blending.</summary>
    public static Color Premultiplied(Rgba c)
    {
        // For example, R 1, G 0.5, B 0 at alpha 0.5 becomes 128, 64, 0, 128. Channels are clamped
        // after scaling, so values above 1 cannot wrap round in the byte cast.
        float a = Math.Clamp(c.A, 0f, 1f);
        return new Color(
            (byte)Math.Clamp((int)(c.R * a * 255f + 0.5f), 0, 255),
            (byte)Math.Clamp((int)(c.G * a * 255f + 0.5f), 0, 255),
            (byte)Math.Clamp((int)(c.B * a * 255f + 0.5f), 0, 255),
            (byte)(int)(a * 255f + 0.5f));
    }
}
