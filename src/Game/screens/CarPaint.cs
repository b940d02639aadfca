using Kerbside.Engine;

namespace Kerbside.Game;

/// <summary>
/// Repainting the shown car from the palette, and giving browsed-away cars their own colour back;
/// part of the car selection screen (<see cref="CarsSelection.Paint"/>), whose cars it paints.
/// </summary>
public sealed class CarPaint : RoleOf<CarsSelection>
{
    internal CarPaint(CarsSelection screen) : base(screen) { }

    /// <summary>The palette: entry k's main colour is paint colour k (entries 0 to 4 are used).</summary>
    public Material[] CarMaterials = Array.Empty<Material>();
    /// <summary>One picture per grid cell, in cell order.</summary>
    public Picture?[] ColorTextures = Array.Empty<Picture?>();
    public int selGridInt;
    public int last_color_value = 1;
    public Rgba[] CarOriginalColors = new Rgba[7];
    public MeshRenderer? rend;
    public Rect ColorBoxPos;

    /// <summary>Remembers each paintable car's own colour, once per scene start.</summary>
    public void SaveCarOriginalColors()
    {
        try
        {
            for (int i = 0; i < Host.CarObjects.Length; i++)
            {
                if (PaintSlot(i) is not { } slot) continue;
                CarOriginalColors[i] = slot.Color;
            }
        }
        catch (Exception e)
        {
            Host.Runtime.Log.Write(e.ToString());
        }
    }

    internal void DrawColorGrid(Gui gui)
    {
        selGridInt = gui.SelectionGrid(ColorBoxPos, selGridInt, ColorTextures, 6, Skin.Default.Button);
        if (selGridInt != last_color_value)
        {
            ChangeCarColor();
            last_color_value = selGridInt;
        }
    }

    public void ChangeCarColor()
    {
        try
        {
            if (selGridInt < 0 || selGridInt > 4) return;
            if (PaintSlot(Host.activeObjectIdx) is not { } slot) return;
            slot.Color = CarMaterials[selGridInt].Color;
            AppManager.CarColor = slot.Color;
        }
        catch (Exception e)
        {
            Host.Runtime.Log.Write(e.Message);
        }
    }

    /// <summary>Gives the shown car (whose index the caller passes) its own colour back.</summary>
    public void ResetCarSelfColor(int index)
    {
        try
        {
            if (!HasPaintSlot(index)) return;
            if (PaintSlot(Host.activeObjectIdx) is { } slot) slot.Color = CarOriginalColors[index];
        }
        catch (Exception e)
        {
            Host.Runtime.Log.Write(e.Message);
        }
    }

    public void SetCarColor()
    {
        if (PaintSlot(Host.activeObjectIdx) is { } slot) AppManager.CarColor = slot.Color;
    }

    private static bool HasPaintSlot(int index) => index is 0 or 1 or 3 or 4 or 5 or 6;

    /// <summary>
    /// The paint material of the car at <paramref name="index"/> (the renderer's own instance), or
    /// null for the two cars that cannot be repainted. Raises when the car lacks the slot.
    /// </summary>
    private Material? PaintSlot(int index)
    {
        if (!HasPaintSlot(index) || index >= Host.CarObjects.Length) return null;
        var car = Host.CarObjects[index];
        MeshRenderer? r;
        int material;
        switch (index)
        {
            case 5:
                r = car.GetComponent<MeshRenderer>();
                material = 0;
                break;
            default:
                r = car.FindChild("CarBody")?.GetComponent<MeshRenderer>();
                material = index switch { 1 => 1, 3 => 2, _ => 0 };
                break;
        }
        if (r is null) throw new InvalidOperationException($"{car.Name} has no paint renderer");
        rend = r;
        return r.OwnMaterial(material);
    }
}
