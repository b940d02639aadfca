using System.Numerics;
using Kerbside.Autopilot.Running;
using Kerbside.Content.ParkLevels;
using Kerbside.Engine;
using Kerbside.Game;

namespace Kerbside.Autopilot.Watching;

/// <summary>
/// The autopilot in a running game, for watching it in the window: it writes "AUTOPILOT" at the
/// top of the screen, and its <see cref="Stepper"/> runs the game in fixed 0.02 s frames with the
/// pilot moving its fingers before each, whatever the window's frame rate (the host hands each
/// drawn frame's real seconds to <see cref="PilotStepper.Advance"/>). It never takes the input
/// away from the game. After each attempt the pilot goes on to the next level, or tries again.
/// </summary>
public sealed class PilotOverlay : IOverlay
{
    private readonly Pilot _pilot;

    public PilotOverlay(Runtime runtime, Pilot pilot)
    {
        _pilot = pilot;
        Stepper = new PilotStepper(runtime, pilot);
    }

    public Pilot Pilot => _pilot;
    /// <summary>Runs the game for a drawn frame: fixed steps, the pilot before each.</summary>
    public PilotStepper Stepper { get; }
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
        var overlay = new PilotOverlay(runtime, new Pilot(runtime) { ContinueAfter = secondsOnDialog });
        runtime.AddOverlay(overlay);
        return overlay;
    }

    /// <summary>Nothing: the pilot moves in the stepper, before each fixed frame, not inside one.</summary>
    public void Update(Runtime runtime) { }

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
