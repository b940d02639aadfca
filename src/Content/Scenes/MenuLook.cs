using System.Numerics;
using Kerbside.Engine;

namespace Kerbside.Content.Scenes;

/// <summary>What the front-end scenes share: their camera, the night sky behind flat screens, and the game sounds' track list.</summary>
internal static class MenuLook
{
    /// <summary>The music tracks of the game sounds: car selection, in-level, main menu (the order their behaviour expects).</summary>
    public static Sound?[] Tracks(AssetRegistry assets) =>
        [assets.SoundOrNull("music_showroom"), assets.SoundOrNull("music_level_1"), assets.SoundOrNull("music_menu")];

    /// <summary>A camera looking level along +z, so the renderer clears the frame to the scene's sky.</summary>
    public static SceneObject AddCamera(Scene scene, Vector3? position = null)
    {
        var o = scene.Create("Main Camera", position ?? new Vector3(0f, 1.6f, -10f));
        o.AddComponent(new SceneCamera { FieldOfView = 50f });
        return o;
    }

    /// <summary>A deep blue night, matching the title picture's sky; a flat screen shows the horizon colour below its middle.</summary>
    public static void NightSky(Scene scene)
    {
        var look = scene.Look;
        look.SkyTop = new Rgba(0.07f, 0.07f, 0.18f);
        look.SkyHorizon = new Rgba(0.1f, 0.09f, 0.22f);
    }

    /// <summary>A style whose three looks are pictures loaded by name (a missing one leaves that look empty).</summary>
    public static Style Pictures(AssetRegistry assets, string normal, string hover, string active)
    {
        var s = new Style();
        s.Normal.Background = assets.Picture(normal);
        s.Hover.Background = assets.Picture(hover);
        s.Active.Background = assets.Picture(active);
        return s;
    }
}
