using System.Numerics;

namespace Kerbside.Engine;

/// <summary>Outline: a rounded frame of <see cref="DrawCommand.Stroke"/> pixels round the rectangle (the focus highlight).</summary>
public enum DrawKind { Picture, Text, Fill, Outline }

/// <summary>
/// One recorded 2D drawing operation. Rectangles are in screen pixels (top-left origin), already
/// offset by any groups; <see cref="Transform"/> maps them onto the screen (a rotation about a pivot);
/// <see cref="Clip"/> is the group clipping in screen pixels, or empty for none.
/// </summary>
public struct DrawCommand
{
    public DrawKind Kind;
    public Rect Rect;
    public Matrix3x2 Transform;
    public Rect Clip;
    public bool HasClip;
    public Picture? Picture;
    public string? Text;
    public string? Font;
    public int FontSize;
    public TextStyle TextStyle;
    public Align Alignment;
    public Rgba Color;
    public float Corner;
    /// <summary>Line width of an outline, pixels.</summary>
    public float Stroke;
    /// <summary>0 for the immediate-mode GUI, 1 for the retained UI (dialogs), 2 for overlays such as advertisements, 3 for the focus highlight.</summary>
    public int Layer;
}

/// <summary>The 2D draw list of a frame, in drawing order; kept between frames to avoid allocation.</summary>
public sealed class DrawList
{
    private DrawCommand[] _items = new DrawCommand[256];

    public int Count { get; private set; }
    public ref DrawCommand this[int i] => ref _items[i];
    public ReadOnlySpan<DrawCommand> Items => _items.AsSpan(0, Count);

    public void Clear() => Count = 0;

    public void Add(in DrawCommand c)
    {
        if (Count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        _items[Count++] = c;
    }

    /// <summary>Texts drawn this frame, for tests.</summary>
    public IEnumerable<string> Texts()
    {
        for (int i = 0; i < Count; i++)
            if (_items[i].Kind == DrawKind.Text && _items[i].Text is { } t) yield return t;
    }

    /// <summary>Whether a picture of that name was drawn this frame, for tests.</summary>
    public bool Drew(string pictureName)
    {
        for (int i = 0; i < Count; i++)
            if (_items[i].Kind == DrawKind.Picture && _items[i].Picture?.Name == pictureName) return true;
        return false;
    }

    /// <summary>The rectangle in which a picture of that name was last drawn this frame, if any.</summary>
    public Rect? RectOf(string pictureName)
    {
        for (int i = Count - 1; i >= 0; i--)
            if (_items[i].Kind == DrawKind.Picture && _items[i].Picture?.Name == pictureName) return _items[i].Rect;
        return null;
    }
}
