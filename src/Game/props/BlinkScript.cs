using Kerbside.Engine;

namespace Kerbside.Game;

/// <summary>
/// Cycles the colour of its renderer's material by frame count: frames 0 to 49 white, 50 to 99
/// yellow, 100 to 199 green, 200 to 249 red; in the frame the counter reaches 250 it sets no colour
/// and starts again, so a cycle is 251 frames long whatever the frame rate.
/// </summary>
public sealed class BlinkScript : Behavior
{
    /// <summary>Frame counter, 0 to 250.</summary>
    public int i;
    private Material? _material;

    // A private copy, so one blinking sign does not recolour every object sharing its material.
    protected override void Start() => _material = Owner.GetComponent<MeshRenderer>()?.OwnMaterial(0);

    protected override void Step()
    {
        if (i >= 250)
        {
            i = 0;
            return;
        }
        if (_material is not null) _material.Color = ColourAt(i);
        i++;
    }

    /// <summary>The colour shown in frame <paramref name="frame"/> of a cycle (0 to 249).</summary>
    public static Rgba ColourAt(int frame) => frame switch
    {
        < 50 => Rgba.White,
        < 100 => Rgba.Yellow,
        < 200 => Rgba.Green,
        _ => Rgba.Red,
    };
}
