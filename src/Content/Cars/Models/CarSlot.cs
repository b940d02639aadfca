namespace Kerbside.Content.Cars.Models;

/// <summary>The kinds of surface a car body is made of; each design lists the ones it uses in its renderer's order.</summary>
public enum CarSlot
{
    /// <summary>The body colour, the one surface the game repaints.</summary>
    Paint,
    /// <summary>Tinted windows.</summary>
    Glass,
    /// <summary>Black plastic: bumpers, grilles, sills, the underside.</summary>
    Trim,
    Chrome,
    HeadLamp,
    TailLamp,
    /// <summary>Seats and cockpit of an open car.</summary>
    Interior,
    /// <summary>A second colour of the design: stripes, a contrasting roof.</summary>
    Accent,
}
