using Kerbside.Engine;

namespace Kerbside.Content.ParkLevels.Building;

/// <summary>The colours of one park mode's world: its roads, ground, decks and sky.</summary>
internal sealed record LevelLook(
    Rgba Asphalt, Rgba Ground, Rgba Apron, Rgba DeckTop, Rgba DeckSide, Rgba Concrete, Rgba Accent,
    Rgba SkyTop, Rgba SkyHorizon, Rgba Sun, float SunIntensity, Rgba Ambient)
{
    public static LevelLook For(string mode) => mode switch
    {
        // An industrial yard: grey concrete, gravel and a pale overcast sky.
        "Blocks" => new(new(0.30f, 0.31f, 0.33f), new(0.56f, 0.53f, 0.47f), new(0.44f, 0.44f, 0.43f), new(0.55f, 0.55f, 0.54f),
            new(0.62f, 0.61f, 0.58f), new(0.70f, 0.69f, 0.66f), new(0.86f, 0.18f, 0.14f),
            new(0.50f, 0.60f, 0.72f), new(0.84f, 0.86f, 0.88f), new(1.0f, 0.97f, 0.92f), 0.95f, new(0.48f, 0.50f, 0.55f)),
        // An open-air car park on a sunny day: dark asphalt, pale concrete surround.
        "Cars" => new(new(0.22f, 0.23f, 0.25f), new(0.64f, 0.64f, 0.61f), new(0.30f, 0.31f, 0.33f), new(0.50f, 0.51f, 0.52f),
            new(0.66f, 0.66f, 0.64f), new(0.72f, 0.72f, 0.70f), new(0.98f, 0.78f, 0.10f),
            new(0.28f, 0.52f, 0.90f), new(0.78f, 0.88f, 0.98f), new(1.0f, 0.96f, 0.86f), 1.05f, new(0.42f, 0.46f, 0.54f)),
        // A driving school's training ground: asphalt pads in green grass.
        "Cones" => new(new(0.27f, 0.28f, 0.30f), new(0.32f, 0.54f, 0.24f), new(0.36f, 0.37f, 0.38f), new(0.50f, 0.50f, 0.50f),
            new(0.62f, 0.62f, 0.60f), new(0.70f, 0.70f, 0.68f), new(0.98f, 0.45f, 0.08f),
            new(0.30f, 0.56f, 0.95f), new(0.80f, 0.90f, 1.00f), new(1.0f, 0.97f, 0.90f), 1.05f, new(0.42f, 0.47f, 0.52f)),
        // A town square in the late afternoon: warm stone paving, terraces and shop fronts.
        _ => new(new(0.42f, 0.39f, 0.37f), new(0.74f, 0.64f, 0.52f), new(0.62f, 0.55f, 0.48f), new(0.78f, 0.70f, 0.58f),
            new(0.70f, 0.60f, 0.50f), new(0.80f, 0.76f, 0.68f), new(0.20f, 0.45f, 0.30f),
            new(0.36f, 0.50f, 0.82f), new(0.98f, 0.84f, 0.66f), new(1.0f, 0.86f, 0.68f), 0.95f, new(0.50f, 0.46f, 0.48f)),
    };
}
