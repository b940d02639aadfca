using System.Numerics;

namespace Kerbside.Engine;

/// <summary>
/// The immediate-mode GUI. Behaviours call it in their GUI pass; each call records what to draw
/// into <see cref="DrawList"/> and answers from the frame's touches whether the control was used.
/// A button fires when a finger that came down inside it is lifted inside it. Rectangles are in
/// screen pixels with a top-left origin, relative to the innermost group.
/// </summary>
public sealed class Gui
{
    private const int MaxFingers = 16;
    private readonly Runtime _runtime;
    // Which control each finger came down on: the behaviour whose pass drew it and the control's
    // number within that pass, so one behaviour's controls coming and going never shifts another's.
    private readonly Claim[] _claims = new Claim[MaxFingers];
    private int _claimCount;
    private readonly Vector2[] _groupOffset = new Vector2[16];
    private readonly Rect[] _groupClip = new Rect[16];
    private int _groupDepth;
    private int _controlId;

    internal Gui(Runtime runtime)
    {
        _runtime = runtime;
        Skin = DefaultSkin;
    }

    public DrawList DrawList { get; } = new();

    /// <summary>This runtime's own copy of the default skin, in force at the start of every behaviour's pass.</summary>
    public Skin DefaultSkin { get; } = Skin.Default.Clone();

    /// <summary>The skin in force for the rest of the current behaviour's pass.</summary>
    public Skin Skin { get; set; }

    /// <summary>The transform applied to what is drawn next; reset at the start of each behaviour's pass.</summary>
    public Matrix3x2 Matrix { get; set; } = Matrix3x2.Identity;

    public int ScreenWidth => _runtime.ScreenWidth;
    public int ScreenHeight => _runtime.ScreenHeight;

    private Behavior? _current;

    internal void BeginFrame()
    {
        DrawList.Clear();
        _controlId = 0;
        _current = null;
        // Forget fingers that left the screen, and the old claim of a finger id that comes down
        // afresh (the mouse reuses its id for every press).
        var touches = _runtime.Input.Touches;
        for (int i = _claimCount - 1; i >= 0; i--)
        {
            bool present = false;
            for (int t = 0; t < touches.Count; t++)
                if (touches[t].FingerId == _claims[i].Finger && touches[t].Phase != FingerPhase.Began) { present = true; break; }
            if (!present)
            {
                _claims[i] = _claims[--_claimCount];
                _claims[_claimCount] = default;
            }
        }
    }

    /// <summary>
    /// Whether the buttons drawn next can take the keyboard and gamepad focus; true at the start
    /// of every behaviour's pass. Controls that the driving keys already work (the HUD) turn it off.
    /// </summary>
    public bool Focusable { get; set; } = true;

    /// <summary>
    /// The layer what is drawn next goes to: 0 (the default, under the retained UI), or 2 to lie
    /// over the retained dialogs (a screen opened over them); reset at the start of every pass.
    /// </summary>
    public int Layer { get; set; }

    internal void BeginBehavior(Behavior b)
    {
        _current = b;
        Focusable = true;
        Layer = 0;
        _controlId = 0;
        Skin = DefaultSkin;
        Matrix = Matrix3x2.Identity;
        _groupDepth = 0;
    }

    internal void EndBehavior()
    {
        _current = null;
        _controlId = 0;
        _groupDepth = 0;
        Matrix = Matrix3x2.Identity;
        Focusable = true;
    }

    /// <summary>Turns what is drawn next by <paramref name="degrees"/> (clockwise on screen) about a screen point.</summary>
    public void RotateAbout(float degrees, Vector2 pivot) =>
        Matrix = Matrix * Matrix3x2.CreateRotation(degrees * Angles.Deg2Rad, pivot);

    public void BeginGroup(Rect r)
    {
        if (_groupDepth == _groupOffset.Length) throw new InvalidOperationException("GUI groups nested too deeply.");
        var off = Offset;
        var abs = r.Offset(off.X, off.Y);
        _groupOffset[_groupDepth] = new Vector2(abs.X, abs.Y);
        _groupClip[_groupDepth] = _groupDepth > 0 ? abs.Intersect(_groupClip[_groupDepth - 1]) : abs;
        _groupDepth++;
    }

    public void EndGroup()
    {
        if (_groupDepth > 0) _groupDepth--;
    }

    private Vector2 Offset => _groupDepth > 0 ? _groupOffset[_groupDepth - 1] : Vector2.Zero;

    private Rect ToScreen(Rect r)
    {
        var o = Offset;
        return r.Offset(o.X, o.Y);
    }

    // ---- drawing -------------------------------------------------------------------------

    /// <summary>Draws a picture stretched into the rectangle; a missing picture draws nothing.</summary>
    public void DrawPicture(Rect r, Picture? picture) => DrawPicture(r, picture, Rgba.White);

    /// <summary>Draws a picture stretched into the rectangle, its colours multiplied by <paramref name="tint"/> (alpha fades it).</summary>
    public void DrawPicture(Rect r, Picture? picture, Rgba tint)
    {
        if (picture is null || tint.A <= 0f) return;
        var c = Command(DrawKind.Picture, ToScreen(r));
        c.Picture = picture;
        c.Color = tint;
        DrawList.Add(c);
    }

    public void Label(Rect r, string? text, Style? style = null)
    {
        style ??= Skin.Label;
        var sr = ToScreen(r);
        Background(sr, style.Normal, style);
        Text(sr, text, style, style.Normal);
    }

    public void Box(Rect r, string? text, Style? style = null)
    {
        style ??= Skin.Box;
        var sr = ToScreen(r);
        Background(sr, style.Normal, style);
        Text(sr, text, style, style.Normal);
    }

    public bool Button(Rect r, string? text, Style? style = null) => ButtonCore(r, text, null, style ?? Skin.Button);

    /// <summary>A button showing a picture over the style's background.</summary>
    public bool Button(Rect r, Picture? image, Style? style = null) => ButtonCore(r, null, image, style ?? Skin.Button);

    private bool ButtonCore(Rect r, string? text, Picture? image, Style style)
    {
        var sr = ToScreen(r);
        var state = Interact(++_controlId, sr, out bool fired);
        var look = Look(style, state, false);
        Background(sr, look, style);
        if (image is not null) DrawInset(sr, image, style.Padding);
        Text(sr, text, style, look);
        return fired;
    }

    /// <summary>A toggle: returns the flipped value in the pass where it is pressed.</summary>
    public bool Toggle(Rect r, bool value, string? text, Style? style = null)
    {
        style ??= Skin.Toggle;
        var sr = ToScreen(r);
        var state = Interact(++_controlId, sr, out bool fired);
        if (fired) value = !value;
        var look = Look(style, state, value);
        Background(sr, look, style);
        Text(sr, text, style, look);
        return value;
    }

    /// <summary>
    /// A grid of picture cells, <paramref name="perRow"/> to a row, with the chosen cell marked.
    /// Returns the cell pressed in this pass, or <paramref name="selected"/>.
    /// </summary>
    public int SelectionGrid(Rect r, int selected, IReadOnlyList<Picture?> cells, int perRow, Style? style = null)
    {
        style ??= Skin.Button;
        if (cells.Count == 0 || perRow <= 0) return selected;
        int rows = (cells.Count + perRow - 1) / perRow;
        int cols = Math.Min(perRow, cells.Count);
        const float gap = 4f;
        float cw = (r.Width - gap * (cols - 1)) / cols;
        float ch = (r.Height - gap * (rows - 1)) / rows;
        int result = selected;
        for (int i = 0; i < cells.Count; i++)
        {
            var cell = new Rect(r.X + (i % perRow) * (cw + gap), r.Y + (i / perRow) * (ch + gap), cw, ch);
            var sr = ToScreen(cell);
            var state = Interact(++_controlId, sr, out bool fired);
            if (fired) result = i;
            var look = Look(style, state, i == selected);
            Background(sr, look, style);
            DrawInset(sr, cells[i], style.Padding);
        }
        return result;
    }

    /// <summary>
    /// A horizontal slider from <paramref name="min"/> (left) to <paramref name="max"/> (right). A finger
    /// that comes down on it drags the thumb to the finger until lifted. Returns the new value.
    /// </summary>
    public float HorizontalSlider(Rect r, float value, float min, float max, Style? track = null, Style? thumb = null)
    {
        track ??= Skin.Slider;
        thumb ??= Skin.SliderThumb;
        var sr = ToScreen(r);
        float tw = thumb.FixedWidth > 0 ? thumb.FixedWidth : sr.Height;
        float th = thumb.FixedHeight > 0 ? thumb.FixedHeight : sr.Height;
        var state = Interact(++_controlId, sr, out _, out var fingerPos, out bool fingerMoved);
        // The value follows the finger only when it comes down or moves: a finger resting on the
        // slider returns the value it was given, so callers can tell a drag from a still hold.
        if (state == ControlState.Pressed && fingerMoved && fingerPos is { } fp && sr.Width > tw)
        {
            float t = (fp.X - sr.X - tw * 0.5f) / (sr.Width - tw);
            value = min + Math.Clamp(t, 0f, 1f) * (max - min);
        }
        float span = max - min;
        float frac = span != 0f ? Math.Clamp((value - min) / span, 0f, 1f) : 0f;
        Background(sr, Look(track, state, false), track);
        var thumbRect = new Rect(sr.X + frac * (sr.Width - tw), sr.Y + (sr.Height - th) * 0.5f, tw, th);
        Background(thumbRect, Look(thumb, state, false), thumb);
        return value;
    }

    // ---- input -----------------------------------------------------------------------------

    private enum ControlState { Normal, Hover, Pressed }

    private ControlState Interact(int id, Rect screenRect, out bool fired)
    {
        if (Focusable && Matrix.IsIdentity)
            _runtime.Focus.Register(_current, id, _groupDepth > 0 ? screenRect.Intersect(_groupClip[_groupDepth - 1]) : screenRect);
        return Interact(id, screenRect, out fired, out _, out _);
    }

    private ControlState Interact(int id, Rect screenRect, out bool fired, out Vector2? fingerPos, out bool fingerMoved)
    {
        fired = false;
        fingerPos = null;
        fingerMoved = false;
        bool pressed = false;
        // Inside a group only the visible part of a control reacts.
        var hit = _groupDepth > 0 ? screenRect.Intersect(_groupClip[_groupDepth - 1]) : screenRect;
        var touches = _runtime.Input.Touches;
        for (int t = 0; t < touches.Count; t++)
        {
            var touch = touches[t];
            var p = Unproject(_runtime.TouchToGui(touch.Position));
            int slot = ClaimOf(touch.FingerId);
            if (touch.Phase == FingerPhase.Began && slot < 0 && hit.Contains(p) && _claimCount < MaxFingers)
            {
                _claims[_claimCount++] = new Claim(touch.FingerId, _current, id);
                slot = _claimCount - 1;
            }
            if (slot < 0 || !_claims[slot].Is(_current, id)) continue;
            if (touch.Phase == FingerPhase.Ended)
            {
                if (hit.Contains(p)) fired = true;
                _claims[slot].Control = UsedUp; // the finger is forgotten once it leaves the screen
            }
            else if (touch.Phase == FingerPhase.Canceled) _claims[slot].Control = UsedUp;
            else
            {
                pressed = true;
                fingerPos = p;
                fingerMoved |= touch.Phase is FingerPhase.Began or FingerPhase.Moved;
            }
        }
        if (pressed) return ControlState.Pressed;
        var pointer = Unproject(_runtime.Input.PointerGui);
        return hit.Contains(pointer) ? ControlState.Hover : ControlState.Normal;
    }

    private const int UsedUp = int.MinValue;

    private struct Claim
    {
        public Claim(int finger, Behavior? owner, int control)
        {
            Finger = finger;
            Owner = owner;
            Control = control;
        }

        public int Finger;
        public Behavior? Owner;
        public int Control;
        public readonly bool Is(Behavior? owner, int control) => Control == control && ReferenceEquals(Owner, owner);
    }

    private int ClaimOf(int finger)
    {
        for (int i = 0; i < _claimCount; i++)
            if (_claims[i].Finger == finger) return i;
        return -1;
    }

    private Vector2 Unproject(Vector2 screen)
    {
        if (Matrix.IsIdentity) return screen;
        return Matrix3x2.Invert(Matrix, out var inv) ? Vector2.Transform(screen, inv) : screen;
    }

    /// <summary>Whether any finger is on the screen this frame.</summary>
    public bool AnyTouch => _runtime.Input.TouchCount > 0;

    // ---- helpers ---------------------------------------------------------------------------

    private static StyleLook Look(Style s, ControlState state, bool on)
    {
        if (on && state != ControlState.Pressed) return s.On ?? s.Active;
        return state switch
        {
            ControlState.Pressed => s.Active,
            ControlState.Hover => s.Hover,
            _ => s.Normal,
        };
    }

    private DrawCommand Command(DrawKind kind, Rect screenRect)
    {
        var c = new DrawCommand { Kind = kind, Rect = screenRect, Transform = Matrix, Layer = Layer };
        if (_groupDepth > 0) { c.Clip = _groupClip[_groupDepth - 1]; c.HasClip = true; }
        return c;
    }

    private void Background(Rect sr, StyleLook look, Style style)
    {
        if (look.Background is { } pic)
        {
            var c = Command(DrawKind.Picture, sr);
            c.Picture = pic;
            c.Color = Rgba.White;
            DrawList.Add(c);
        }
        else if (look.Fill is { } fill)
        {
            var c = Command(DrawKind.Fill, sr);
            c.Color = fill;
            c.Corner = style.Corner;
            DrawList.Add(c);
        }
    }

    private void DrawInset(Rect sr, Picture? pic, float pad)
    {
        if (pic is null) return;
        var c = Command(DrawKind.Picture, new Rect(sr.X + pad, sr.Y + pad, MathF.Max(0, sr.Width - 2 * pad), MathF.Max(0, sr.Height - 2 * pad)));
        c.Picture = pic;
        c.Color = Rgba.White;
        DrawList.Add(c);
    }

    private void Text(Rect sr, string? text, Style style, StyleLook look)
    {
        if (string.IsNullOrEmpty(text)) return;
        var c = Command(DrawKind.Text, sr);
        c.Text = text;
        c.Font = style.Font ?? Skin.Font;
        c.FontSize = style.FontSize > 0 ? style.FontSize : Skin.FontSize;
        c.TextStyle = style.TextStyle;
        c.Alignment = style.Alignment;
        c.Color = look.TextColor;
        DrawList.Add(c);
    }

    internal void AddRaw(in DrawCommand c) => DrawList.Add(c);

    /// <summary>The behaviour whose GUI pass is running, if any.</summary>
    public Behavior? CurrentBehavior => _current;
}
