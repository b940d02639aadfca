/*
 * Runs the showroom: Start sorts the display cars by world x and frames one, Step turns that car
 * and eases the camera toward it, and OnGui draws the controls and acts on them. The shown car is
 * described by activeObjectIdx, activeObject, originalRotation and size together, so a change of
 * index is followed at once by SetActiveObject. Pressing select stores the car's paint through the
 * Paint role and starts Loading, which opens the levels menu after a second. Exceptions in the
 * engine callbacks are logged rather than passed on.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Kerbside.Engine;

namespace Kerbside.Game;

/// <summary>
/// The showroom: the eight display cars under <see cref="CarShop"/>, the shown one turning in front
/// of the camera, arrows to browse, the paint grid, a select button and a back button.
/// The paint operations live in the partial file CarsSelection.Paint.cs.
/// </summary>
public sealed class CarsSelection : Behavior
{
    /// <summary>The repainting of the shown car.</summary>
    public CarPaint Paint { get; private set; }

    /// <summary>
    /// Paint reads CarObjects and activeObjectIdx back through this screen, so it finds no car to
    /// paint until IntializedCars has filled the array.
    /// </summary>
    public CarsSelection() => Paint = new CarPaint(this);

    public SceneObject? CarShop;
    public SceneObject[] CarObjects = Array.Empty<SceneObject>();
    /// <summary>
    /// Index into CarObjects after sorting; it also decides the paint slot and the name on the
    /// label.
    /// </summary>
    public int activeObjectIdx;
    public SceneObject? activeObject;
    /// <summary>
    /// The rotation the shown car had before it began turning, kept so that it can be put back when
    /// another car is shown.
    /// </summary>
    public Quaternion originalRotation = Quaternion.Identity;
    public float turnAnglePerSecond = 90f;
    public float cameraDistance = 15f;
    public Vector3 cameraOffset = new(0, 1, 0);
    /// <summary>
    /// How far the camera stands from the shown car: the diagonal of its largest visible part, or
    /// cameraDistance when no part is visible.
    /// </summary>
    public float size;
    public int w, h;
    public bool isLoadingLevel;
    public Style btnNext = new(), btnPrev = new(), backStyle = new(), btnSelectStyle = new(), mLabelStyle = new();
    public Picture? LoadingLevelTexture;
    public Rect next_rect, prev_rect, backPos, select_rect, label_rect;
    public AudioPlayer? mAudioPlayer;

    /// <summary>The camera that frames the shown car; the scene's highest camera when not set.</summary>
    public SceneCamera? MainCamera;

    private readonly List<MeshRenderer> _parts = new();

    protected override void Start()
    {
        try
        {
            w = Runtime.ScreenWidth;
            h = Runtime.ScreenHeight;
            Runtime.Clock.Scale = 1f;
            isLoadingLevel = false;
            // The cars must be collected before one can be indexed. If this throws, the catch
            // below skips the rest of Start, so looks and rectangles stay unset.
            IntializedCars();
            SetActiveObject(CarObjects[activeObjectIdx]);

            mLabelStyle.FontSize = 35;
            mLabelStyle.TextStyle = TextStyle.BoldItalic;
            mLabelStyle.Normal.TextColor = Rgba.Yellow;
            var a = Runtime.Assets;
            btnNext.Normal.Background = a.Picture("n-off");
            btnNext.Hover.Background = a.Picture("n-on");
            btnNext.Active.Background = a.Picture("n-on");
            btnPrev.Normal.Background = a.Picture("b-off");
            btnPrev.Hover.Background = a.Picture("b-on");
            backStyle.Normal.Background = a.Picture("back-off");
            backStyle.Hover.Background = a.Picture("back-on");
            backStyle.Active.Background = a.Picture("back-on");
            btnSelectStyle.Normal.Background = a.Picture("select_button_on");
            btnSelectStyle.Hover.Background = a.Picture("select_button_off");
            LoadingLevelTexture = a.Picture("loading");

            // Rectangles are fractions of the screen taken once. At 1920 by 1080, prev_rect starts
            // at (38.4, 572.4); the heights of select_rect and label_rect follow the width
            // instead, giving 172.8 and 88.32.
            float fw = w, fh = h;
            prev_rect = new Rect(0.02f * fw, 0.53f * fh, 0.07f * fw, 0.12f * fh);
            next_rect = new Rect(0.91f * fw, 0.53f * fh, 0.07f * fw, 0.12f * fh);
            backPos = new Rect(0.015f * fw, 0.02f * fh, 0.25f * fw, 0.07f * fh);
            select_rect = new Rect(0.74f * fw, 0.02f * fh, 0.24f * fw, 0.09f * fw);
            label_rect = new Rect(0.03f * fw, 0.8f * fh, 0.16f * fw, 0.046f * fw);
            Paint.ColorBoxPos = new Rect(0.33f * fw, 0.03f * fh, 0.38f * fw, 0.12f * fh);

            mAudioPlayer = Owner.GetComponent<AudioPlayer>();
            if (mAudioPlayer is not null)
            {
                mAudioPlayer.Clip = a.SoundOrNull("menu_click");
                mAudioPlayer.Volume = 1f;
                mAudioPlayer.Loop = false;
            }
            // Runs after the cars are sorted, since colours are stored by index, and before the
            // grid can repaint anything.
            Paint.SaveCarOriginalColors();
        }
        catch (Exception e)
        {
            Runtime.Log.Write(e.ToString());
        }
    }

    /// <summary>Collects the display cars (the direct children of the shop) sorted by their world x, smallest first.</summary>
    public void IntializedCars()
    {
        var shop = CarShop ?? throw new InvalidOperationException("CarsSelection has no CarShop");
        CarObjects = new SceneObject[shop.Children.Count];
        for (int i = 0; i < CarObjects.Length; i++) CarObjects[i] = shop.Children[i];
        // The order fixes what each index means to CarPaint and getCarName, so moving a car past
        // another along x gives it the other's paint slot and name.
        Array.Sort(CarObjects, static (a, b) => a.Placement.Position.X.CompareTo(b.Placement.Position.X));
    }

    /// <summary>
    /// The caller sets activeObjectIdx first, because the parts are measured on
    /// CarObjects[activeObjectIdx] and not on the argument.
    /// </summary>
    public void SetActiveObject(SceneObject car)
    {
        try
        {
            // The outgoing car is restored before originalRotation is overwritten; in the other
            // order it would take the new car's rotation.
            if (activeObject is not null) activeObject.Placement.Rotation = originalRotation;
            activeObject = car;
            originalRotation = car.Placement.Rotation;
            size = cameraDistance;
            _parts.Clear();
            // The parts that can be seen: renderers on objects that are active.
            CarObjects[activeObjectIdx].GetComponentsInChildren(_parts, includeInactive: false);
            if (_parts.Count == 0) return;
            // Largest diagonal first, hence b compared with a. Bounds of 3 by 4 by 12 count as 13.
            _parts.Sort(static (a, b) => b.WorldBounds.Size.Length().CompareTo(a.WorldBounds.Size.Length()));
            size = _parts[0].WorldBounds.Size.Length();
        }
        catch (Exception e)
        {
            Runtime.Log.Write(e.Message);
        }
    }

    protected override void Step()
    {
        try
        {
            if (Runtime.Input.BackPressed)
            {
                mAudioPlayer?.Play();
                Runtime.Scenes.Load(SceneNames.ParkingModes);
                return;
            }
            float dt = Runtime.Clock.FrameTime;
            if (activeObject is not null)
            {
                var p = activeObject.Placement;
                // At 90 degrees per second, a frame of 0.02 s turns the car by 1.8 degrees.
                p.Rotation = p.Rotation * Quaternion.CreateFromAxisAngle(p.Up, turnAnglePerSecond * dt * Angles.Deg2Rad);
            }
            // The search stores its result in MainCamera, so it repeats only while no enabled
            // camera is found.
            var cam = MainCamera ?? FindMainCamera();
            if (cam is not null && CarObjects.Length > 0)
            {
                var cp = cam.Placement;
                // The camera backs away along its own view direction and keeps its rotation. With
                // forward (0, 0, 1), size 6 and a car at the origin, the target is (0, 1, -6).
                var target = CarObjects[activeObjectIdx].Placement.Position + (-1f * cp.Forward) * size + cameraOffset;
                // A frame of 0.02 s covers a tenth of the remaining way; the clamp stops frames
                // longer than 0.2 s from overshooting.
                cp.Position = Vector3.Lerp(cp.Position, target, Math.Clamp(5f * dt, 0f, 1f));
            }
            if (mAudioPlayer is not null) mAudioPlayer.Mute = !MainMenu.IsSoundOn;
        }
        catch (Exception e)
        {
            Runtime.Log.Write(e.Message);
        }
    }

    private readonly List<SceneCamera> _cams = new();

    private SceneCamera? FindMainCamera()
    {
        _cams.Clear();
        Scene.FindComponents(_cams);
        SceneCamera? best = null;
        // The strict comparison keeps the first camera found among those of equal depth.
        foreach (var c in _cams) if (c.Enabled && (best is null || c.Depth > best.Depth)) best = c;
        MainCamera = best;
        return best;
    }

    protected override void OnGui(Gui gui)
    {
        try
        {
            // Cars 2 and 7 have no paint slot in CarPaint, so they get no grid.
            if (activeObjectIdx != 2 && activeObjectIdx != 7) Paint.DrawColorGrid(gui);
            gui.Label(label_rect, AppManager.getCarName(activeObjectIdx), mLabelStyle);
            if (gui.Button(next_rect, "", btnNext))
            {
                mAudioPlayer?.Play();
                // The reset comes before the index moves, because it reaches the car through
                // activeObjectIdx.
                Paint.ResetCarSelfColor(activeObjectIdx);
                // Browsing wraps: with eight cars, 7 is followed by 0, and the previous button
                // goes from 0 to 7.
                activeObjectIdx = activeObjectIdx + 1 >= CarObjects.Length ? 0 : activeObjectIdx + 1;
                SetActiveObject(CarObjects[activeObjectIdx]);
            }
            if (gui.Button(prev_rect, "", btnPrev))
            {
                mAudioPlayer?.Play();
                Paint.ResetCarSelfColor(activeObjectIdx);
                activeObjectIdx = activeObjectIdx - 1 < 0 ? CarObjects.Length - 1 : activeObjectIdx - 1;
                SetActiveObject(CarObjects[activeObjectIdx]);
            }
            if (gui.Button(backPos, "", backStyle))
            {
                mAudioPlayer?.Play();
                Runtime.Scenes.Load(SceneNames.ParkingModes);
                return;
            }
            if (gui.Button(select_rect, "", btnSelectStyle))
            {
                mAudioPlayer?.Play();
                Paint.SetCarColor();
                var c = AppManager.CarColor;
                Runtime.Log.Write(string.Create(CultureInfo.InvariantCulture, $"Car chosen: {AppManager.GetCarTag()}, paint ({c.R:0.###}, {c.G:0.###}, {c.B:0.###})"));
                // The flag is tested before it is set, so repeated presses start a single routine.
                if (!isLoadingLevel) StartRoutine(Loading());
                isLoadingLevel = true;
            }
            if (isLoadingLevel)
                gui.DrawPicture(new Rect(0.5f * w, 0.2f * h, 0.3f * w, 0.1f * h), LoadingLevelTexture);
        }
        catch (Exception e)
        {
            Runtime.Log.Write(e.Message);
        }
    }

    public IEnumerator Loading()
    {
        // The loading picture is drawn during this second, since OnGui keeps running while the
        // routine waits.
        yield return Wait.For(1f);
        Runtime.Scenes.Load(SceneNames.LevelsMenu);
    }
}
