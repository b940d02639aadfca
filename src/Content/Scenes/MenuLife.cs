using Kerbside.Content.Art;
using Kerbside.Engine;

namespace Kerbside.Content.Scenes;

/// <summary>
/// The title screen's moving parts, drawn over the title picture (which the menu stretches over
/// the top four fifths of the screen): the street lamps' heads breathe softly and one now and then
/// flickers, and every <see cref="Cycle"/> seconds a car comes up the lane, drives into the empty
/// bay between the parked ones, stands a while and fades away.
/// </summary>
public sealed class MenuLife : Behavior
{
    /// <summary>Seconds of one arrival of the car, from fading in to gone.</summary>
    public const float Cycle = 11f;

    /// <summary>The empty bay the car parks in (the bays are counted from the left from 0).</summary>
    public const int Bay = 5;

    // Size of the title picture, whose coordinates the lot's geometry is in.
    private const float PictureW = 1920f, PictureH = 864f;
    private static readonly Backdrops.SkylineLot Lot = new(PictureW, PictureH);

    private Picture? _car, _glow;

    protected override void Start()
    {
        _car = Runtime.Assets.HasPicture("menu_car") ? Runtime.Assets.Picture("menu_car") : null;
        _glow = Runtime.Assets.HasPicture("menu_glow") ? Runtime.Assets.Picture("menu_glow") : null;
    }

    protected override void OnGui(Gui gui)
    {
        float t = (float)Runtime.Clock.SceneTime;
        float sx = Runtime.ScreenWidth / PictureW, sy = 0.8f * Runtime.ScreenHeight / PictureH;
        if (_glow is not null)
        {
            var dividers = Backdrops.SkylineLot.LampDividers;
            for (int i = 0; i < dividers.Length; i++)
            {
                var (x, y, r) = Lot.LampHead(dividers[i]);
                float glow = LampGlow(t, i);
                gui.DrawPicture(new Rect((x - r) * sx, (y - r) * sy, 2f * r * sx, 2f * r * sy), _glow, new Rgba(1f, 1f, 1f, glow));
            }
        }
        if (_car is not null)
        {
            var (y, alpha) = CarAt(t % Cycle);
            if (alpha <= 0f) return;
            float x = Lot.Along(Lot.Divider(Bay + 0.5f), y), width = Lot.CarWidth(y) / 0.78f;
            float height = width * 176f / 256f;
            gui.DrawPicture(new Rect((x - 0.5f * width) * sx, (y - 0.76f * height) * sy, width * sx, height * sy), _car, new Rgba(1f, 1f, 1f, alpha));
        }
    }

    /// <summary>Opacity of a lamp's extra glow at a time: a slow breath, each lamp out of step, and a brief flicker of one lamp every few seconds.</summary>
    public static float LampGlow(float t, int lamp)
    {
        float breath = 0.35f + 0.2f * MathF.Sin(t * 1.3f + lamp * 1.9f);
        // Lamp 2 stutters for a third of a second every seven seconds.
        if (lamp == 2 && t % 7f is > 5.2f and < 5.55f) breath *= MathF.Sin(t * 60f) > 0f ? 0.15f : 1f;
        return Math.Clamp(breath, 0f, 1f);
    }

    /// <summary>
    /// Where the car is (the picture's y of its wheels) and how opaque at a time of its cycle:
    /// it fades in on the lane in front of the row, drives up into the bay slowing to a stop,
    /// stands, then fades away.
    /// </summary>
    public static (float Y, float Alpha) CarAt(float t)
    {
        float lane = Lot.RowFront + PictureH * 0.055f, bay = Lot.CarY;
        const float fadeIn = 1f, drive = 3.5f, stand = 4.5f, fadeOut = 1.2f;
        if (t < fadeIn) return (lane, t / fadeIn);
        t -= fadeIn;
        if (t < drive)
        {
            float u = t / drive;
            float eased = 1f - (1f - u) * (1f - u) * (1f - u);
            return (lane + (bay - lane) * eased, 1f);
        }
        t -= drive;
        if (t < stand) return (bay, 1f);
        t -= stand;
        return t < fadeOut ? (bay, 1f - t / fadeOut) : (bay, 0f);
    }
}
