/*
 * Draws the level pages and starts the level that is pressed. OnAttached reads the screen size,
 * from which Start derives the rectangles, and each OnGui pass draws the frame and then calls
 * MapMenu, which handles paging and calls createLevelItem for every level on the page. Locks and
 * stars come from saved progress, looked up with the keys LevelKeys holds for the current mode and
 * car. Once a level's scene load is accepted, createLevelItem returns false and MapMenu stops
 * drawing.
 */
using Kerbside.Engine;

namespace Kerbside.Game;

/// <summary>
/// Level selection: the 40 levels of the current mode as four pages of level buttons, each with
/// its number and stars for the current car, or a lock; pressing an open level starts it.
/// </summary>
public sealed class Levels : Behavior
{
    /// <summary>
    /// Left edges of the four columns as fractions of the screen width. Together with the three
    /// rows they make the 12 places that MapMenu's page arithmetic counts on.
    /// </summary>
    private static readonly float[] Columns = { 0.13f, 0.33f, 0.53f, 0.73f };
    private static readonly float[] Rows = { 0.17f, 0.38f, 0.59f };

    public float w, h;
    /// <summary>
    /// Runs from 1 to 4; MapMenu keeps it in that range.
    /// </summary>
    public int Page = 1;
    public int score;
    public bool isLoadingLevel;
    public Picture? levelFrame, levelslogo, LevelLockedTexture, StarTexture, StarActiveTexture, LoadingLevelTexture;
    public Style BackStyle = new(), NextStyle = new(), backButtonStyle = new(), backgroundTexture = new(), buttonStyle = new(), labels = new();
    public Rect menuPos, levelFramePos, levelslogoPos, PrevRect, NextRect, BackRect, LevelRect, buttonRect, LoadingRect;
    public AudioPlayer? mAudioPlayer;

    /// <summary>
    /// Places inside a level button, relative to the group createLevelItem opens, so one set serves
    /// all levels.
    /// </summary>
    private Rect _labelRect, _leftStar, _middleStar, _rightStar;
    private readonly LevelKeys _keys = new();

    protected override void OnAttached()
    {
        // Start multiplies its fractions by these sizes, so they have to be read before it runs.
        w = Runtime.ScreenWidth;
        h = Runtime.ScreenHeight;
        Page = 1;
    }

    protected override void Start()
    {
        GameStatics.Bind(Runtime);
        var a = Runtime.Assets;
        SetLooks(BackStyle, a.Picture("b-off"), a.Picture("b-off"), a.Picture("b-on"));
        SetLooks(NextStyle, a.Picture("n-off"), a.Picture("n-on"), a.Picture("n-on"));
        SetLooks(backButtonStyle, a.Picture("back-off"), a.Picture("back-on"), a.Picture("back-on"));
        SetLooks(backgroundTexture, a.Picture("unlocked-off"), a.Picture("unlocked-on"), a.Picture("unlocked-on"));
        LoadingLevelTexture = a.Picture("loading");
        LevelLockedTexture = a.Picture("locked");
        levelFrame = a.Picture("level_frame");
        levelslogo = a.Picture("levels");
        StarTexture = a.Picture("off-stars");
        StarActiveTexture = a.Picture("on-stars");

        labels.Normal.TextColor = Rgba.White;
        // On a 1920 by 1080 screen this gives 1080 / 15 = 72.
        labels.FontSize = GetFontSize(15);
        labels.Alignment = Align.Center;
        labels.Font = "28 Days Later_0";

        menuPos = new Rect(0.03f * w, 0.015f * h, 0.95f * w, h);
        float mw = menuPos.Width, mh = menuPos.Height;
        // This rectangle and the logo's are relative to menuPos, because OnGui draws them inside
        // that group. Their heights follow the group's width, which keeps the pictures'
        // proportions on any screen shape.
        levelFramePos = new Rect(0, 0.05f * mh, mw, 0.54f * mw);
        levelslogoPos = new Rect(0.4f * mw, 0.92f * mh, 0.18f * mw, 0.04f * mw);
        // Both sides come from the width, so the paging buttons stay square.
        PrevRect = new Rect(0.077f * w, 0.78f * h, 0.08f * w, 0.08f * w);
        NextRect = new Rect(0.87f * w, 0.78f * h, 0.08f * w, 0.08f * w);
        BackRect = new Rect(0.015f * w, 0.02f * h, 0.25f * w, 0.07f * h);
        LoadingRect = new Rect(0.6f * w, 0.03f * h, 0.3f * w, 0.1f * h);
        buttonRect = new Rect(0, 0, 0.16f * w, 0.2f * h);
        LevelRect = new Rect(0, 0, 0.16f * w, 0.2f * h);
        float bw = buttonRect.Width, bh = buttonRect.Height;
        _labelRect = new Rect(0.3f * bw, 0.45f * bh, 0.4f * bw, 0.4f * bh);
        _leftStar = new Rect(0.07f * bw, 0.19f * bh, 0.3f * bw, 0.3f * bh);
        _middleStar = new Rect(0.37f * bw, 0.23f * bh, 0.3f * bw, 0.3f * bh);
        _rightStar = new Rect(0.65f * bw, 0.19f * bh, 0.3f * bw, 0.3f * bh);

        mAudioPlayer = Owner.GetComponent<AudioPlayer>();
        if (mAudioPlayer is not null)
        {
            mAudioPlayer.Clip = a.SoundOrNull("menu_click");
            mAudioPlayer.Volume = 1f;
            mAudioPlayer.Loop = false;
        }
    }

    private static void SetLooks(Style s, Picture? normal, Picture? hover, Picture? active)
    {
        s.Normal.Background = normal;
        s.Hover.Background = hover;
        s.Active.Background = active;
    }

    /// <summary>The smaller side of the screen divided by <paramref name="ratio"/> (integer division).</summary>
    public int GetFontSize(int ratio) => Math.Min(Runtime.ScreenWidth, Runtime.ScreenHeight) / ratio;

    protected override void Step()
    {
        // Read every frame, so the player follows the game-wide sound switch.
        if (mAudioPlayer is not null) mAudioPlayer.Mute = !MainMenu.IsSoundOn;
        if (Runtime.Input.BackPressed)
        {
            mAudioPlayer?.Play();
            Runtime.Scenes.Load(SceneNames.ParkingModes);
        }
    }

    protected override void OnGui(Gui gui)
    {
        gui.BeginGroup(menuPos);
        gui.DrawPicture(levelFramePos, levelFrame);
        gui.DrawPicture(levelslogoPos, levelslogo);
        // The group closes before MapMenu runs, because the paging, back and level rectangles are
        // measured from the screen's corner.
        gui.EndGroup();
        if (isLoadingLevel) gui.DrawPicture(LoadingRect, LoadingLevelTexture);
        MapMenu(gui);
    }

    public void MapMenu(Gui gui)
    {
        if (gui.Button(PrevRect, "", BackStyle))
        {
            mAudioPlayer?.Play();
            // At the first page a press still clicks but changes nothing; the next button does the
            // same at page 4.
            if (Page > 1) Page--;
        }
        if (gui.Button(NextRect, "", NextStyle))
        {
            mAudioPlayer?.Play();
            if (Page < 4) Page++;
        }
        // Page 2 covers levels 13 to 24. Page 4 starts at 37 and is cut at 40, so it shows four
        // levels instead of twelve.
        int first = 12 * (Page - 1) + 1;
        int last = Page == 4 ? 40 : 12 * Page;
        for (int level = first; level <= last; level++)
        {
            // Position on the page from 0, filled row by row. Level 18 on page 2 gives k = 5, so
            // column 1 and row 1, at (0.33, 0.38).
            int k = level - first;
            // False means the scene is being left, so the remaining levels and the back button are
            // not drawn in this pass.
            if (!createLevelItem(gui, level, Columns[k % 4], Rows[k / 4])) return;
        }
        if (gui.Button(BackRect, "", backButtonStyle))
        {
            mAudioPlayer?.Play();
            Runtime.Scenes.Load(SceneNames.ParkingModes);
        }
    }

    /// <summary>Draws one level item; returns false when pressing it left the scene.</summary>
    public bool createLevelItem(Gui gui, int level, float x, float y)
    {
        // The keys are those of the saved progress, made once per mode and car (no text per frame).
        _keys.Use(AppManager.getParkMode(), AppManager.GetCarTag());
        // A level with no saved score counts as 0.
        score = AppManager.Store.GetInt(_keys.Score(level), 0);
        var item = new Rect(w * x, h * y, 0.17f * w, 0.2f * h);
        // Holds the highest open level: a value of 5 opens levels 1 to 5. The default of 1 leaves
        // the first level playable when nothing is saved.
        int unlocked = Runtime.Store.GetInt(_keys.Unlock, 1);
        gui.BeginGroup(item);
        try
        {
            if (unlocked < level)
            {
                buttonStyle.Normal.Background = LevelLockedTexture;
                // The result is ignored, so pressing a locked level does nothing.
                gui.Button(LevelRect, "", buttonStyle);
                return true;
            }
            if (gui.Button(buttonRect, "", backgroundTexture))
            {
                mAudioPlayer?.Play();
                // Set before the load is requested, so the choice is already in place when the
                // scene changes.
                AppManager.CurrentLevel = level;
                isLoadingLevel = true;
                // The mode's name is also the name of the scene to load. If the load is refused,
                // the item is drawn as usual and the page goes on.
                if (Runtime.Scenes.Load(AppManager.getParkMode())) return false;
            }
            gui.Label(_labelRect, LevelKeys.Number(level), labels);
            // The rating is worked out from the saved score on each pass, and each star is lit by
            // its own threshold.
            int r = AppManager.getLevelStar(score, level);
            gui.DrawPicture(_leftStar, r >= AppManager.OneStarValue ? StarActiveTexture : StarTexture);
            gui.DrawPicture(_middleStar, r >= AppManager.TwoStarValue ? StarActiveTexture : StarTexture);
            gui.DrawPicture(_rightStar, r >= AppManager.ThreeStarValue ? StarActiveTexture : StarTexture);
            return true;
        }
        finally
        {
            // Closes the group on every way out, including the early returns for a locked level
            // and a started load; otherwise later items would be placed relative to this one.
            gui.EndGroup();
        }
    }
}
