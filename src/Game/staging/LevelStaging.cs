using System.Numerics;
using Kerbside.Engine;

namespace Kerbside.Game;

/// <summary>
/// Level staging: activates the level <see cref="AppManager.CurrentLevel"/> of the mode scene and
/// no other, places a copy of the chosen car at the level's "start" with the level's heading,
/// paints it and leaves its controls off for the intro, then picks the level's first camera view.
/// It runs when the level camera starts and again whenever the intro steps to another level;
/// part of the level camera (<see cref="SmoothFollow.Staging"/>), whose scene data it holds.
/// </summary>
public sealed class LevelStaging
{
    private SmoothFollow _camera;

    internal LevelStaging(SmoothFollow camera) => _camera = camera;

    internal LevelStaging CopyFor(SmoothFollow camera)
    {
        var s = (LevelStaging)MemberwiseClone();
        s._camera = camera;
        return s;
    }

    private Runtime Runtime => _camera.Runtime;
    private Scene Scene => _camera.Scene;

    /// <summary>The level roots of the scene; entry k − 1 is level k. Set on the camera object.</summary>
    public SceneObject[] mLevel = Array.Empty<SceneObject>();
    /// <summary>The car templates of the scene, each named and tagged with its car name. Set on the camera object.</summary>
    public SceneObject[] CarsArray = Array.Empty<SceneObject>();
    /// <summary>The group holding the scene's traffic cars. Set on the camera object.</summary>
    public SceneObject? AICars;

    /// <summary>World position of the staged level's "start".</summary>
    public Vector3 pos;
    /// <summary>Start heading of the staged level, degrees about the vertical axis.</summary>
    public int mAngle;
    /// <summary>The renderer that was painted (null for the cars that keep their own colours).</summary>
    public MeshRenderer? rend;

    /// <summary>The start heading the game's table gives a level of a mode ("Plaza" for any other mode); null outside 1 to 40.</summary>
    public static int? StartHeading(string mode, int level) =>
        LevelCatalog.StartHeading(LevelCatalog.ModeIndex(mode) >= 0 ? mode : LevelCatalog.Plaza, level);

    /// <summary>The staging routine, in the order the intro relies on: the start point comes from the level activated before the car is placed.</summary>
    public void StageCurrentLevel()
    {
        Runtime.Clock.Scale = 1f;
        AppManager.IS_Trailer_Playing = true;
        _camera.Intro.LayoutIntro();
        _camera.Controls.LayoutCameraControls();
        setActiveInActiveLevel();
        string mode = AppManager.getParkMode();
        if (mode == AppManager.Blocks_Value) adjustAngleWithBlocksLevel();
        else if (mode == AppManager.Cars_Value) adjustAngleWithCarsLevel();
        else if (mode == AppManager.Cones_Value) adjustAngleWithConesLevel();
        else adjustAngleWithPlazaLevel();
        SelectPlayerCar();
        _camera.adJustCameraView();
    }

    /// <summary>Activates the staged level's root and deactivates every other, then reads the active "start" into <see cref="pos"/>.</summary>
    public void setActiveInActiveLevel()
    {
        int level = SmoothFollow.level = AppManager.CurrentLevel;
        for (int k = 1; k <= AppManager.Total_Games_Levels; k++)
        {
            // A scene with fewer level roots than levels is broken content; stage what is there.
            if (k - 1 >= mLevel.Length) break;
            mLevel[k - 1]?.SetActive(k == level);
        }
        if (Scene.FindActive(SceneNames.Start) is { } start) pos = start.Placement.Position;
        else Runtime.Log.Write("Staging: level " + level + " has no active \"start\"; the car keeps the last start point");
    }

    public void adjustAngleWithBlocksLevel() => SetAngleFrom(LevelCatalog.Blocks);
    public void adjustAngleWithCarsLevel() => SetAngleFrom(LevelCatalog.Cars);
    public void adjustAngleWithConesLevel() => SetAngleFrom(LevelCatalog.Cones);
    public void adjustAngleWithPlazaLevel() => SetAngleFrom(LevelCatalog.Plaza);

    // A level outside the table keeps the previous heading.
    private void SetAngleFrom(string mode)
    {
        if (LevelCatalog.StartHeading(mode, SmoothFollow.level) is { } heading) mAngle = heading;
    }

    /// <summary>
    /// Places a copy of the template named <see cref="AppManager.GetCarTag"/> at <see cref="pos"/> with
    /// heading <see cref="mAngle"/>, switches its controller and steering wheel off and paints it.
    /// No matching template: no car.
    /// </summary>
    public void SelectPlayerCar()
    {
        string tag = AppManager.GetCarTag();
        SceneObject? template = null;
        for (int i = 0; i < CarsArray.Length; i++)
        {
            if (CarsArray[i] is { } t && t.Name == tag)
            {
                template = t;
                break;
            }
        }
        if (template is null) return;
        Runtime.Log.Write("CarName:" + template.Name + " Tag:" + tag);
        var car = Scene.Copy(template, pos, Angles.FromEuler(0f, mAngle, 0f));
        _camera.target = car;
        if (car.GetComponent<PlayerCar_Script>() is { } controller) controller.Enabled = false;
        if (car.GetComponent<TouchSteering>() is { } steering) steering.Enabled = false;
        // The engine idles during the intro; with the game's sound switched off it stays silent
        // (the car controller takes the engine sound over once play begins).
        if (car.GetComponent<AudioPlayer>() is { } engine) engine.Mute = !MainMenu.IsSoundOn;
        PaintCar(car, template.Name);
    }

    /// <summary>
    /// Sets the chosen paint on the car's body material. A colour with no alpha means the player
    /// never chose one (a level opened straight from the command line): painting with it would
    /// make the body invisible, so the car keeps its own colours.
    /// </summary>
    private void PaintCar(SceneObject car, string carName)
    {
        rend = null;
        string? child;
        int index = 0;
        bool shared = false;
        switch (carName)
        {
            case "Aventador": child = "polySurface4"; shared = true; break;
            case "Lingo": child = "Car_Body_LOD0"; index = 1; break;
            case "Lolvo": child = "Car_Body_LOD0"; index = 2; break;
            case "Houdu GT": child = "car_body"; break;
            case "Ferrociari": child = null; break;
            case "Sky Diver": child = "car_body"; break;
            default: return; // "Road Streamer", "Passied": their own colours
        }
        var holder = child is null ? car : car.FindDescendant(child);
        rend = holder?.GetComponent<MeshRenderer>();
        if (rend is null || index >= rend.MaterialCount) return;
        var colour = AppManager.CarColor;
        if (colour.A <= 0f) return;
        if (shared) rend.SharedMaterials[index].Color = colour;
        else rend.OwnMaterial(index).Color = colour;
    }
}
