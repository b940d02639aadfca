using System.Numerics;

namespace Kerbside.Engine;

/// <summary>A direction the focus moves in.</summary>
public enum FocusMove { Up, Down, Left, Right }

/// <summary>
/// Focus for players without a mouse. Every button the GUI and the retained UI draw in a frame
/// registers its rectangle here; the arrows, D-pad or stick move the focus to the nearest button
/// in that direction, and the confirm key presses the focused one with a virtual finger at its
/// centre, held while the key is held, so it looks, sounds and fires as a tap does. The highlight
/// shows from the first navigation key and hides when the mouse is used. Backends queue the
/// commands before a frame; they act on the buttons of the frame drawn last, the ones on screen.
/// </summary>
public sealed class Focus
{
    private const int MaxCommands = 32;
    /// <summary>Gap between the highlight and its button, pixels.</summary>
    public const float HighlightGap = 5f;
    /// <summary>Width of the highlight's line, pixels.</summary>
    public const float HighlightWidth = 6f;
    public static readonly Rgba HighlightColor = new(1f, 0.84f, 0.1f, 1f);

    private readonly Runtime _runtime;
    private Target[] _drawn = new Target[64], _drawing = new Target[64];
    private int _drawnCount, _drawingCount;
    private readonly Command[] _commands = new Command[MaxCommands];
    private int _commandCount;
    private Target _focused;
    private bool _hasFocused;
    private int _pressFinger = -1;
    private Scene? _scene;

    internal Focus(Runtime runtime) => _runtime = runtime;

    /// <summary>The highlight is on screen (a navigation key was used since the mouse last was).</summary>
    public bool Visible { get; private set; }

    /// <summary>The focused button's rectangle in screen pixels, while the highlight shows.</summary>
    public Rect? Focused => Visible && _hasFocused ? _focused.Rect : null;

    /// <summary>Buttons drawn in the last frame.</summary>
    public int TargetCount => _drawnCount;

    /// <summary>Moves the focus one button that way (the first key only shows the highlight).</summary>
    public void Move(FocusMove direction) => Queue(new Command(CommandKind.Move, direction));

    /// <summary>The confirm key went down: the focused button is pressed (shown first if hidden).</summary>
    public void PressFocused() => Queue(new Command(CommandKind.Press, default));

    /// <summary>The confirm key came up: the pressing finger lifts.</summary>
    public void ReleaseFocused() => Queue(new Command(CommandKind.Release, default));

    /// <summary>The mouse moved or clicked: the highlight hides until the next navigation key.</summary>
    public void PointerUsed()
    {
        Visible = false;
    }

    private void Queue(in Command c)
    {
        if (_commandCount < MaxCommands) _commands[_commandCount++] = c;
    }

    /// <summary>A button drawn this frame, by its owner and number within the owner, in screen pixels.</summary>
    internal void Register(object? owner, int id, Rect screenRect)
    {
        if (screenRect.Width <= 0f || screenRect.Height <= 0f) return;
        if (_drawingCount == _drawing.Length) Array.Resize(ref _drawing, _drawing.Length * 2);
        _drawing[_drawingCount++] = new Target(owner, id, screenRect);
    }

    /// <summary>Before the frame's input: what was drawn becomes what is on screen, then the queued commands run on it.</summary>
    internal void BeginFrame()
    {
        (_drawn, _drawing) = (_drawing, _drawn);
        _drawnCount = _drawingCount;
        _drawingCount = 0;
        Array.Clear(_drawing);
        if (!ReferenceEquals(_runtime.Scene, _scene))
        {
            _scene = _runtime.Scene;
            _hasFocused = false; // a new screen: the focus starts again on its main button
        }
        if (_hasFocused)
        {
            // The same button again: drawn by the same owner at the same place (a control's number
            // shifts when one before it comes or goes), else the nearest one to where it was.
            int k = Follow(_focused);
            _hasFocused = k >= 0;
            if (_hasFocused) _focused = _drawn[k];
        }
        bool modal = _runtime.OverlayIsModal;
        for (int i = 0; i < _commandCount; i++)
        {
            var c = _commands[i];
            if (c.Kind == CommandKind.Release)
            {
                if (_pressFinger >= 0) _runtime.Input.ReleaseFinger(_pressFinger);
                _pressFinger = -1;
                continue;
            }
            if (modal || _drawnCount == 0) continue;
            bool wasVisible = Visible && _hasFocused;
            Visible = true;
            if (!_hasFocused) { _focused = _drawn[Default()]; _hasFocused = true; }
            if (c.Kind == CommandKind.Move)
            {
                if (wasVisible && Nearest(_focused.Rect, c.Direction) is int next and >= 0) _focused = _drawn[next];
            }
            else
            {
                if (_pressFinger >= 0) _runtime.Input.ReleaseFinger(_pressFinger);
                _pressFinger = _runtime.Input.PressFinger(_focused.Rect.Center);
            }
        }
        _commandCount = 0;
    }

    /// <summary>After everything else is drawn: the highlight round the focused button.</summary>
    internal void Record(DrawList list)
    {
        if (!Visible || !_hasFocused || _runtime.OverlayIsModal) return;
        int k = -1;
        for (int i = 0; i < _drawingCount && k < 0; i++)
            if (ReferenceEquals(_drawing[i].Owner, _focused.Owner) && _drawing[i].Rect == _focused.Rect) k = i;
        if (k < 0) return; // not drawn this frame
        var r = _drawing[k].Rect;
        float g = HighlightGap;
        list.Add(new DrawCommand
        {
            Kind = DrawKind.Outline,
            Rect = new Rect(r.X - g, r.Y - g, r.Width + 2 * g, r.Height + 2 * g),
            Transform = Matrix3x2.Identity,
            Color = HighlightColor,
            Corner = MathF.Min(r.Width, r.Height) * 0.15f,
            Stroke = HighlightWidth,
            Layer = 3,
        });
    }

    private int Follow(in Target t)
    {
        for (int i = 0; i < _drawnCount; i++)
            if (ReferenceEquals(_drawn[i].Owner, t.Owner) && _drawn[i].Rect == t.Rect) return i;
        int best = -1;
        float reach = MathF.Max(t.Rect.Width, t.Rect.Height), bestDistance = float.MaxValue;
        for (int i = 0; i < _drawnCount; i++)
        {
            float d = Vector2.Distance(_drawn[i].Rect.Center, t.Rect.Center);
            if (d <= reach && d < bestDistance) { bestDistance = d; best = i; }
        }
        return best;
    }

    /// <summary>The button the focus starts on: the largest, the first drawn of equals.</summary>
    private int Default()
    {
        int best = 0;
        float area = -1f;
        for (int i = 0; i < _drawnCount; i++)
        {
            float a = _drawn[i].Rect.Width * _drawn[i].Rect.Height;
            if (a > area + 0.5f) { area = a; best = i; }
        }
        return best;
    }

    /// <summary>
    /// The nearest button that way from <paramref name="from"/>: its centre beyond this one's in
    /// that direction, scored by the distance along it plus twice the gap across it (zero while
    /// the two overlap across), so a button in the same row or column wins over a diagonal one.
    /// </summary>
    private int Nearest(Rect from, FocusMove d)
    {
        var c = from.Center;
        int best = -1;
        float bestScore = float.MaxValue;
        for (int i = 0; i < _drawnCount; i++)
        {
            var r = _drawn[i].Rect;
            if (r == from) continue;
            var tc = r.Center;
            float along = d switch
            {
                FocusMove.Right => tc.X - c.X,
                FocusMove.Left => c.X - tc.X,
                FocusMove.Down => tc.Y - c.Y,
                _ => c.Y - tc.Y,
            };
            if (along <= 1f) continue;
            bool horizontal = d is FocusMove.Left or FocusMove.Right;
            float across = horizontal ? Gap(from.Y, from.YMax, r.Y, r.YMax) : Gap(from.X, from.XMax, r.X, r.XMax);
            float score = along + 2f * across;
            if (score < bestScore) { bestScore = score; best = i; }
        }
        return best;
    }

    private static float Gap(float a0, float a1, float b0, float b1) => MathF.Max(0f, MathF.Max(b0 - a1, a0 - b1));

    private enum CommandKind { Move, Press, Release }

    private readonly record struct Command(CommandKind Kind, FocusMove Direction);

    private readonly record struct Target(object? Owner, int Id, Rect Rect);
}
