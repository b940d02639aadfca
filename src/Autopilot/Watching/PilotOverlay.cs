using System.Numerics;
using Kerbside.Content.ParkLevels;
using Kerbside.Engine;
using Kerbside.Game;

namespace Kerbside.Autopilot.Watching;

/// <summary>
/// The autopilot in a running game, for watching it in the window: at the start of every frame
/// it lets the pilot move its fingers (they touch the screen from the next frame on, like a
/// player's), and it writes "AUTOPILOT" at the top of the screen. It never takes the input away
/// from the game. After each attempt the pilot goes on to the next level, or tries again.
/// </summary>
public sealed class PilotOverlay : IOverlay
{
    private readonly Pilot _pilot;

    public PilotOverlay(Pilot pilot) => _pilot = pilot;

    public Pilot Pilot => _pilot;
    public bool IsModal => false;

    /// <summary>
    /// Adds the autopilot to a runtime. On a store in memory every level of every mode is
    /// unlocked for the chosen car, so the pilot can go on from level to level; a store on disk
    /// (the player's progress) is left as it is.
    /// </summary>
    public static PilotOverlay Attach(Runtime runtime, float secondsOnDialog = 2.5f)
    {
        if (runtime.Store.FilePath is null)
            foreach (var mode in LevelTables.Modes)
                runtime.Store.SetInt(LevelCatalog.UnlockKey(mode, AppManager.GetCarTag()), LevelTables.LevelCount + 1);
        var overlay = new PilotOverlay(new Pilot(runtime) { ContinueAfter = secondsOnDialog });
        runtime.AddOverlay(overlay);
        return overlay;
    }

    public void Update(Runtime runtime) => _pilot.Update();

    public void Record(Runtime runtime, DrawList list)
    {
        float w = runtime.ScreenWidth, h = runtime.ScreenHeight;
        list.Add(new DrawCommand
        {
            Kind = DrawKind.Text,
            Rect = new Rect(0.4f * w, 0.005f * h, 0.2f * w, 0.06f * h),
            Transform = Matrix3x2.Identity,
            Text = "AUTOPILOT",
            Font = HudLook.FontName,
            FontSize = 22,
            TextStyle = TextStyle.Bold,
            Alignment = Align.Center,
            Color = HudLook.Yellow,
            Layer = 2,
        });
    }
}
