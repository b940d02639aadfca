using Kerbside.Engine;

namespace Kerbside.Game;

/// <summary>
/// The level intro screen, drawn while <see cref="AppManager.IS_Trailer_Playing"/> holds: the level
/// number, play (or a lock for a level not yet unlocked), previous and next level, and the stars
/// of the latest completion of this level with this car. Drawn by the level camera
/// (<see cref="SmoothFollow.Intro"/>), whose car and staging it steps.
/// </summary>
public sealed class LevelIntro
{
    private SmoothFollow _camera;

    internal LevelIntro(SmoothFollow camera) => _camera = camera;

    internal LevelIntro CopyFor(SmoothFollow camera)
    {
        var i = (LevelIntro)MemberwiseClone();
        i._camera = camera;
        return i;
    }

    /// <summary>The screen size the intro was laid out for, pixels.</summary>
    public float W, H;

    /// <summary>Styles of the camera object; the staging sets only the looks and text settings the intro needs.</summary>
    public Style LevelNumberStyle = new();
    public Style PrevButtonStyle = new();
    public Style NextButtonStyle = new();
    public Style PlayButtonStyle = new();

    public Picture? LevelTexture, LockTexture, StarActiveTexture, StarTexture;
    public Rect LevelRect, PrevRect, NextRect, PlayRect, LockRect;

    // The label text and the progress keys of the staged level, rebuilt only when the level, mode
    // or car changes, so an intro pass does not allocate.
    private string _levelText = "";
    private int _levelTextFor = int.MinValue;
    private string _unlockKey = "";
    private string? _keyMode, _keyCar;
    private int _scoreFor = int.MinValue;
    private int _score;

    /// <summary>Loads the intro's pictures and styles and lays out its rectangles as fractions of the screen.</summary>
    public void LayoutIntro()
    {
        var runtime = _camera.Runtime;
        W = runtime.ScreenWidth;
        H = runtime.ScreenHeight;
        var assets = runtime.Assets;
        LevelTexture = assets.Picture("frame_new");
        LevelNumberStyle.Font = HudLook.FontName;
        LevelNumberStyle.FontSize = 20;
        LevelNumberStyle.Normal.TextColor = HudLook.Yellow;
        LevelNumberStyle.Alignment = Align.Center;
        LevelNumberStyle.Normal.Background = LevelTexture;
        PrevButtonStyle.Normal.Background = assets.Picture("b-off");
        PrevButtonStyle.Hover.Background = assets.Picture("b-on");
        NextButtonStyle.Normal.Background = assets.Picture("n-off");
        NextButtonStyle.Hover.Background = assets.Picture("n-on");
        PlayButtonStyle.Normal.Background = assets.Picture("play-off-b");
        PlayButtonStyle.Hover.Background = assets.Picture("play-on-b");
        LockTexture = assets.Picture("locked");
        StarActiveTexture = assets.Picture("on-stars");
        StarTexture = assets.Picture("off-stars");

        LevelRect = new Rect(0.43f * W, 0.8f * H, 0.12f * W, 0.14f * H);
        PrevRect = new Rect(0.38f * W, 0.8f * H, 0.08f * W, 0.14f * H);
        NextRect = new Rect(0.52f * W, 0.8f * H, 0.08f * W, 0.14f * H);
        PlayRect = new Rect(0.85f * W, 0.8f * H, 0.12f * W, 0.18f * H);
        LockRect = new Rect(0.76f * W, 0.1f * H, 0.22f * W, 0.3f * H);
        _scoreFor = int.MinValue; // a re-staging reads the stored score afresh
    }

    internal void DrawIntro(Gui gui)
    {
        int level = SmoothFollow.level;
        if (_levelTextFor != level)
        {
            _levelTextFor = level;
            _levelText = "Level\n" + level;
        }
        gui.Label(LevelRect, _levelText, LevelNumberStyle);

        RefreshProgressKeys();
        int unlocked = AppManager.Store.GetInt(_unlockKey, 1);
        if (unlocked < AppManager.CurrentLevel) gui.DrawPicture(LockRect, LockTexture);
        else if (gui.Button(PlayRect, "", PlayButtonStyle)) PlayLevel();

        if (gui.Button(PrevRect, "", PrevButtonStyle) && AppManager.CurrentLevel >= 2)
            StepLevel(-1);
        if (gui.Button(NextRect, "", NextButtonStyle) && AppManager.CurrentLevel < AppManager.Total_Games_Levels)
            StepLevel(+1);

        setLevelStars(gui);
    }

    /// <summary>Ends the intro: the car's controller and steering come on, and in half of the attempts the traffic goes.</summary>
    private void PlayLevel()
    {
        var target = _camera.target;
        if (target is not null && !target.IsDestroyed)
        {
            if (target.GetComponent<PlayerCar_Script>() is { } controller) controller.Enabled = true;
            if (target.GetComponent<TouchSteering>() is { } steering) steering.Enabled = true;
        }
        AppManager.IS_Trailer_Playing = false;
        if (_camera.Runtime.Dice.Draw(0, 2) == 0) _camera.Staging.AICars?.SetActive(false);
    }

    /// <summary>Re-stages the scene one level back or on: the old car goes, the new level's car comes.</summary>
    private void StepLevel(int by)
    {
        if (_camera.target is not null) _camera.Scene.Destroy(_camera.target);
        _camera.target = null;
        AppManager.CurrentLevel += by;
        _camera.Staging.StageCurrentLevel();
    }

    /// <summary>Three stars from the latest score of the current level: lit ones at 0.06 H, a row of unlit ones lower, at 0.1 H.</summary>
    public void setLevelStars(Gui gui)
    {
        RefreshProgressKeys();
        int current = AppManager.CurrentLevel;
        if (_scoreFor != current)
        {
            _scoreFor = current;
            _score = AppManager.getLevelScore(current);
        }
        int r = AppManager.getLevelStar(_score, current);
        bool first = r >= AppManager.OneStarValue;
        bool second = r >= AppManager.TwoStarValue;
        bool third = r >= AppManager.ThreeStarValue;
        float y = first ? 0.06f * H : 0.1f * H;
        float w = 0.05f * W, h = 0.1f * H;
        gui.DrawPicture(new Rect(0.02f * W, y, w, h), first ? StarActiveTexture : StarTexture);
        gui.DrawPicture(new Rect(0.06f * W, y, w, h), second ? StarActiveTexture : StarTexture);
        gui.DrawPicture(new Rect(0.1f * W, y, w, h), third ? StarActiveTexture : StarTexture);
    }

    // The progress keys belong to the current mode and car; both change only between scenes, but
    // a changed one is noticed here and the cached key and score are read again.
    private void RefreshProgressKeys()
    {
        string mode = AppManager.getParkMode(), car = AppManager.GetCarTag();
        if (ReferenceEquals(mode, _keyMode) && ReferenceEquals(car, _keyCar)) return;
        _keyMode = mode;
        _keyCar = car;
        _unlockKey = AppManager.UnlockKey();
        _scoreFor = int.MinValue;
    }
}
