namespace Kerbside.Engine;

/// <summary>Where text sits inside its rectangle.</summary>
public enum Align { TopLeft, Top, TopRight, Left, Center, Right, BottomLeft, Bottom, BottomRight }

[Flags]
public enum TextStyle { Normal = 0, Bold = 1, Italic = 2, BoldItalic = 3 }

/// <summary>The look of a control in one state: a background picture (stretched) or a plain fill, and the text colour.</summary>
public sealed class StyleLook
{
    public Picture? Background { get; set; }
    /// <summary>A rounded fill drawn when there is no background picture (the default skin's look).</summary>
    public Rgba? Fill { get; set; }
    public Rgba TextColor { get; set; } = Rgba.White;

    public StyleLook Clone() => (StyleLook)MemberwiseClone();
}

/// <summary>How a GUI control looks: backgrounds for the normal, hover and pressed states, and its text settings.</summary>
public sealed class Style
{
    public StyleLook Normal { get; set; } = new();
    public StyleLook Hover { get; set; } = new();
    public StyleLook Active { get; set; } = new();
    /// <summary>The look of a toggle or grid cell that is on; falls back to <see cref="Active"/>.</summary>
    public StyleLook? On { get; set; }
    /// <summary>Font name as registered in the assets; null uses the skin's font.</summary>
    public string? Font { get; set; }
    /// <summary>Text size in pixels; 0 uses the skin's default size.</summary>
    public int FontSize { get; set; }
    public TextStyle TextStyle { get; set; }
    public Align Alignment { get; set; } = Align.TopLeft;
    /// <summary>When above 0, the control's width (a slider thumb, for example), pixels.</summary>
    public float FixedWidth { get; set; }
    public float FixedHeight { get; set; }
    /// <summary>Corner radius of plain fills, pixels.</summary>
    public float Corner { get; set; } = 6f;
    /// <summary>Inset of a grid cell's picture inside its cell, pixels.</summary>
    public float Padding { get; set; } = 4f;

    public Style Clone()
    {
        var s = (Style)MemberwiseClone();
        s.Normal = Normal.Clone();
        s.Hover = Hover.Clone();
        s.Active = Active.Clone();
        s.On = On?.Clone();
        return s;
    }

    /// <summary>A style whose three looks are the given pictures (normal, hover, pressed).</summary>
    public static Style WithPictures(Picture? normal, Picture? hover = null, Picture? active = null)
    {
        var s = new Style();
        s.Normal.Background = normal;
        s.Hover.Background = hover ?? normal;
        s.Active.Background = active ?? hover ?? normal;
        return s;
    }
}

/// <summary>The default styles of every control; behaviours may swap in their own skin for a pass.</summary>
public sealed class Skin
{
    public string Font { get; set; } = "";
    public int FontSize { get; set; } = 16;
    public Style Button { get; set; } = DefaultButton();
    public Style Label { get; set; } = new() { Alignment = Align.TopLeft };
    public Style Box { get; set; } = DefaultBox();
    public Style Toggle { get; set; } = DefaultToggle();
    public Style Slider { get; set; } = DefaultSlider();
    public Style SliderThumb { get; set; } = DefaultThumb();

    public static Skin Default { get; } = new();

    public Skin Clone() => new()
    {
        Font = Font,
        FontSize = FontSize,
        Button = Button.Clone(),
        Label = Label.Clone(),
        Box = Box.Clone(),
        Toggle = Toggle.Clone(),
        Slider = Slider.Clone(),
        SliderThumb = SliderThumb.Clone(),
    };

    private static Style DefaultButton()
    {
        var s = new Style { Alignment = Align.Center };
        s.Normal.Fill = new Rgba(0.22f, 0.26f, 0.34f, 0.9f);
        s.Hover.Fill = new Rgba(0.3f, 0.36f, 0.46f, 0.95f);
        s.Active.Fill = new Rgba(0.14f, 0.17f, 0.22f, 0.95f);
        s.On = new StyleLook { Fill = new Rgba(0.95f, 0.75f, 0.15f, 0.95f), TextColor = Rgba.Black };
        return s;
    }

    private static Style DefaultBox()
    {
        var s = new Style { Alignment = Align.Top };
        s.Normal.Fill = new Rgba(0.08f, 0.1f, 0.14f, 0.75f);
        s.Hover.Fill = s.Normal.Fill;
        s.Active.Fill = s.Normal.Fill;
        return s;
    }

    private static Style DefaultToggle()
    {
        var s = new Style { Alignment = Align.Left };
        s.Normal.Fill = new Rgba(0.2f, 0.22f, 0.28f, 0.6f);
        s.Hover.Fill = new Rgba(0.28f, 0.3f, 0.38f, 0.7f);
        s.Active.Fill = new Rgba(0.12f, 0.14f, 0.18f, 0.7f);
        s.On = new StyleLook { Fill = new Rgba(0.3f, 0.75f, 0.35f, 0.6f) };
        return s;
    }

    private static Style DefaultSlider()
    {
        var s = new Style { Corner = 4f };
        s.Normal.Fill = new Rgba(0.1f, 0.1f, 0.12f, 0.7f);
        s.Hover.Fill = s.Normal.Fill;
        s.Active.Fill = s.Normal.Fill;
        return s;
    }

    private static Style DefaultThumb()
    {
        var s = new Style { Corner = 8f };
        s.Normal.Fill = new Rgba(0.9f, 0.9f, 0.92f, 1f);
        s.Hover.Fill = Rgba.White;
        s.Active.Fill = new Rgba(1f, 0.85f, 0.3f, 1f);
        return s;
    }
}
