namespace Kerbside.Content.Cars.Models;

/// <summary>
/// One of the game's cars as a shape: its name, the order of its body materials, its own
/// colours, its wheels, where the paint lives, and the sketch that builds its body.
/// </summary>
public abstract class CarDesign
{
    /// <summary>The car's name as the game spells it ("Aventador", ...).</summary>
    public abstract string Name { get; }

    /// <summary>The body renderer's materials in order; the paint's place in it is what the game's paint code indexes.</summary>
    public abstract CarSlot[] Slots { get; }

    public abstract CarLook Look { get; }

    public abstract WheelLayout Wheels { get; }

    /// <summary>
    /// The child object carrying the paint in a level ("polySurface4", "car_body", ...), or null
    /// when the paint is on a renderer of the car's own root object.
    /// </summary>
    public abstract string? PaintChild { get; }

    /// <summary>False for the cars the game never repaints; their body is the child "Body" in every form.</summary>
    public virtual bool Paintable => true;

    /// <summary>Index of the paint in <see cref="Slots"/>.</summary>
    public int PaintIndex => Array.IndexOf(Slots, CarSlot.Paint);

    /// <summary>Draws the body into the sketch: sections, zones, lamps and fittings.</summary>
    protected internal abstract void Shape(CarSketch s);

    /// <summary>Builds the car's geometry; <paramref name="lean"/> gives the few-triangle version for parked cars.</summary>
    public CarGeometry Build(bool lean)
    {
        var s = new CarSketch(this, lean);
        Shape(s);
        return s.Finish();
    }
}
