namespace Kerbside.Engine;

/// <summary>
/// Base of the retained UI: an element on a scene object, drawn while the object is active (and,
/// for texts, the element enabled). Rectangles are in screen pixels, top-left origin; a builder
/// lays them out from the screen size. Elements draw in the order of <see cref="Order"/>, then creation.
/// </summary>
public abstract class UiElement : Component
{
    private int _order;

    public Rect Rect { get; set; }
    public bool Enabled { get; set; } = true;

    public int Order
    {
        get => _order;
        set
        {
            if (_order == value) return;
            _order = value;
            if (!IsDestroyed) Runtime.Ui.OrderChanged();
        }
    }

    internal int Serial;
    internal bool Shown => Enabled && !IsDestroyed && Owner.ActiveInHierarchy;
    protected internal override void OnAttached() => Runtime.Ui.Track(this);
    protected internal override void OnDetached() => Runtime.Ui.Untracked();
}

/// <summary>A picture (or a plain rounded fill when there is none) of the retained UI.</summary>
public sealed class UiImage : UiElement
{
    public Picture? Picture { get; set; }
    public Rgba Color { get; set; } = Rgba.White;
    public float Corner { get; set; }
}

/// <summary>A text of the retained UI; shown while enabled and on an active object.</summary>
public sealed class UiText : UiElement
{
    public string Text { get; set; } = "";
    public string Font { get; set; } = "";
    public int FontSize { get; set; } = 32;
    public TextStyle TextStyle { get; set; } = TextStyle.Bold;
    public Align Alignment { get; set; } = Align.Center;
    public Rgba Color { get; set; } = Rgba.White;
}

/// <summary>A button of the retained UI bound to an operation; it fires when a finger pressed on it is lifted on it.</summary>
public sealed class UiButton : UiElement
{
    public Picture? Normal { get; set; }
    public Picture? Pressed { get; set; }
    public Action? OnPress { get; set; }
    internal bool Held;
    public bool IsHeld => Held;
}

/// <summary>Draws the retained UI after the GUI passes and turns touches into button presses.</summary>
public sealed class UiSystem
{
    private readonly Runtime _runtime;
    private readonly List<UiElement> _elements = new();
    private readonly Dictionary<int, UiButton> _claims = new();
    private int _serial;
    private bool _sortDirty;
    private bool _pruneNeeded;
    private Scene? _prunedFor;

    internal UiSystem(Runtime runtime) => _runtime = runtime;

    internal void Track(UiElement e)
    {
        e.Serial = _serial++;
        _elements.Add(e);
        _sortDirty = true;
    }

    internal void Untracked() => _pruneNeeded = true;
    internal void OrderChanged() => _sortDirty = true;

    /// <summary>Elements tracked (those of the current scene once it has been pruned).</summary>
    public int Count => _elements.Count;

    /// <summary>Runs before the per-frame steps: presses of the frame's touches fire bound operations.</summary>
    internal void HandleInput(Scene scene)
    {
        Prune(scene);
        SortIfNeeded();
        var touches = _runtime.Input.Touches;
        for (int i = 0; i < _elements.Count; i++) if (_elements[i] is UiButton b) b.Held = false;
        for (int t = 0; t < touches.Count; t++)
        {
            var touch = touches[t];
            var p = _runtime.TouchToGui(touch.Position);
            if (touch.Phase == FingerPhase.Began)
            {
                // Topmost (last drawn) button under the finger takes it.
                for (int i = _elements.Count - 1; i >= 0; i--)
                    if (_elements[i] is UiButton { Shown: true } b && b.Rect.Contains(p)) { _claims[touch.FingerId] = b; break; }
            }
            if (!_claims.TryGetValue(touch.FingerId, out var held)) continue;
            if (touch.Phase is FingerPhase.Ended or FingerPhase.Canceled)
            {
                _claims.Remove(touch.FingerId);
                if (touch.Phase == FingerPhase.Ended && held.Shown && held.Rect.Contains(p))
                {
                    try { held.OnPress?.Invoke(); }
                    catch (Exception e) { _runtime.Log.Exception(e, $"button {held.Owner.Name}"); }
                    if (_runtime.Scenes.Current != scene) return;
                }
            }
            else held.Held = held.Shown;
        }
    }

    /// <summary>Appends the visible retained UI to the frame's draw list.</summary>
    internal void Record()
    {
        var scene = _runtime.Scenes.Current;
        if (scene is null) return;
        Prune(scene);
        SortIfNeeded();
        var list = _runtime.Gui.DrawList;
        for (int i = 0; i < _elements.Count; i++)
        {
            var e = _elements[i];
            if (!e.Shown) continue;
            var c = new DrawCommand { Rect = e.Rect, Transform = System.Numerics.Matrix3x2.Identity, Layer = 1 };
            switch (e)
            {
                case UiImage img:
                    if (img.Picture is null) { c.Kind = DrawKind.Fill; c.Corner = img.Corner; }
                    else { c.Kind = DrawKind.Picture; c.Picture = img.Picture; }
                    c.Color = img.Color;
                    break;
                case UiButton b:
                    _runtime.Focus.Register(b, 0, b.Rect);
                    c.Kind = DrawKind.Picture;
                    c.Picture = b.Held && b.Pressed is not null ? b.Pressed : b.Normal;
                    c.Color = Rgba.White;
                    if (c.Picture is null) continue;
                    break;
                case UiText t:
                    if (string.IsNullOrEmpty(t.Text)) continue;
                    c.Kind = DrawKind.Text;
                    c.Text = t.Text;
                    c.Font = t.Font;
                    c.FontSize = t.FontSize;
                    c.TextStyle = t.TextStyle;
                    c.Alignment = t.Alignment;
                    c.Color = t.Color;
                    break;
                default: continue;
            }
            list.Add(c);
        }
    }

    private void SortIfNeeded()
    {
        if (!_sortDirty) return;
        _elements.Sort(static (a, b) => a.Order != b.Order ? a.Order.CompareTo(b.Order) : a.Serial.CompareTo(b.Serial));
        _sortDirty = false;
    }

    // Drops the elements of destroyed objects and of scenes that are gone; runs only after a
    // destruction or a scene change, so a steady frame does no work here.
    private void Prune(Scene scene)
    {
        if (!_pruneNeeded && ReferenceEquals(_prunedFor, scene)) return;
        _pruneNeeded = false;
        _prunedFor = scene;
        int keep = 0;
        for (int i = 0; i < _elements.Count; i++)
        {
            var e = _elements[i];
            if (!e.IsDestroyed && e.Scene == scene) _elements[keep++] = e;
        }
        _elements.RemoveRange(keep, _elements.Count - keep);
        if (_claims.Count > 0)
        {
            List<int>? gone = null;
            foreach (var kv in _claims) if (kv.Value.IsDestroyed || kv.Value.Scene != scene) (gone ??= new()).Add(kv.Key);
            if (gone is not null) foreach (var k in gone) _claims.Remove(k);
        }
    }
}
