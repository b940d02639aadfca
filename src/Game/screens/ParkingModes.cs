/*
 * Lets the player pick one of four parking modes and then moves on to car selection. Start fixes
 * the layout from the screen size and loads the pictures and click sound, and Step handles the
 * back key and the mute state. OnGui first has HoverControl settle each card's rectangle, then
 * draws the cards as buttons with those rectangles. A pressed card goes through Choose, which
 * stores the mode and starts the Loading routine that changes the scene a second later.
 */
using System.Collections;
using System.Numerics;
using Kerbside.Engine;

namespace Kerbside.Game;

/// <summary>The park-mode screen: four mode cards (Blocks, Cars, Cones, Plaza) and a back button.</summary>
public sealed class ParkingModes : Behavior
{
    public int w, h;
    public Picture? BackGround, LoadingLevelTexture;
    public Style BlockModeStyle = new(), CarModeStyle = new(), ConeModeStyle = new(), PlazaModeStyle = new(), backStyle = new();
    public Rect BGRect, backPos, LoadingRect;
    /// <summary>
    /// The first rectangle of each trio is the one drawn and pressed; it is empty until
    /// HoverControl first runs with no touch and copies the normal one.
    /// </summary>
    public Rect BlockModeRect, BlockModeRectNormal, BlockModeRectHover;
    public Rect CarModeRect, CarModeRectNormal, CarModeRectHover;
    public Rect ConeModeRect, ConeModeRectNormal, ConeModeRectHover;
    public Rect PlazaModeRect, PlazaModeRectNormal, PlazaModeRectHover;
    public bool isLoadingLevel;
    public AudioPlayer? mAudioPlayer;

    protected override void Start()
    {
        try
        {
            w = Runtime.ScreenWidth;
            h = Runtime.ScreenHeight;
            Runtime.Clock.Scale = 1f;
            isLoadingLevel = false;
            LoadingLevelTexture = Runtime.Assets.Picture("loading");
            // Reads w and h, so it must come after they are set; with both still zero, each card
            // would have no size.
            ButtonSizeSetting();
            BGRect = new Rect(0, 0, w, h);
            backPos = new Rect(0.005f * w, 0.88f * h, 0.23f * w, 0.07f * h);
            LoadingRect = new Rect(0.7f * w, 0.73f * h, 0.3f * w, 0.1f * h);
            mAudioPlayer = Owner.GetComponent<AudioPlayer>();
            if (mAudioPlayer is not null)
            {
                mAudioPlayer.Clip = Runtime.Assets.SoundOrNull("menu_click");
                mAudioPlayer.Volume = 1f;
                mAudioPlayer.Loop = false;
            }
            BlockModeStyle.Normal.Background = Runtime.Assets.Picture("block_mode");
            ConeModeStyle.Normal.Background = Runtime.Assets.Picture("cone_mode");
            CarModeStyle.Normal.Background = Runtime.Assets.Picture("car_mode");
            PlazaModeStyle.Normal.Background = Runtime.Assets.Picture("plaza_mode");
            BackGround = Runtime.Assets.Picture("park_mode_bg");
        }
        catch (Exception e)
        {
            Runtime.Log.Write(e.ToString());
        }
    }

    public void ButtonSizeSetting()
    {
        float fw = w, fh = h;
        // On a 1000 by 500 screen this card spans x 100 to 290 and its pressed form 120 to 300,
        // still short of the next card at 310.
        BlockModeRectNormal = new Rect(0.1f * fw, 0.35f * fh, 0.19f * fw, 0.34f * fh);
        BlockModeRectHover = new Rect(0.12f * fw, 0.36f * fh, 0.18f * fw, 0.32f * fh);
        CarModeRectNormal = new Rect(0.31f * fw, 0.35f * fh, 0.19f * fw, 0.34f * fh);
        CarModeRectHover = new Rect(0.33f * fw, 0.36f * fh, 0.18f * fw, 0.32f * fh);
        ConeModeRectNormal = new Rect(0.52f * fw, 0.35f * fh, 0.19f * fw, 0.34f * fh);
        ConeModeRectHover = new Rect(0.54f * fw, 0.36f * fh, 0.18f * fw, 0.32f * fh);
        PlazaModeRectNormal = new Rect(0.73f * fw, 0.35f * fh, 0.19f * fw, 0.34f * fh);
        PlazaModeRectHover = new Rect(0.75f * fw, 0.36f * fh, 0.18f * fw, 0.32f * fh);
    }

    protected override void Step()
    {
        try
        {
            if (Runtime.Input.BackPressed)
            {
                mAudioPlayer?.Play();
                Runtime.Scenes.Load(SceneNames.MainMenu);
                return;
            }
            // Repeated each frame so that the player follows the sound switch.
            if (mAudioPlayer is not null) mAudioPlayer.Mute = !MainMenu.IsSoundOn;
        }
        catch (Exception e)
        {
            Runtime.Log.Write(e.Message);
        }
    }

    /// <summary>A mode card shows its smaller, pressed rectangle while a finger that came down on it is held.</summary>
    public void HoverControl()
    {
        try
        {
            var pointer = Runtime.Input.Pointer;
            // Turns the pointer's height from the bottom edge into the rectangles' distance from
            // the top: on a 500 pixel high screen, 400 becomes 100.
            var p = new Vector2(pointer.X, Runtime.ScreenHeight - pointer.Y);
            bool any = Runtime.Input.TouchCount > 0;
            Pick(ref BlockModeRect, BlockModeRectNormal, BlockModeRectHover, p, any);
            Pick(ref CarModeRect, CarModeRectNormal, CarModeRectHover, p, any);
            Pick(ref ConeModeRect, ConeModeRectNormal, ConeModeRectHover, p, any);
            Pick(ref PlazaModeRect, PlazaModeRectNormal, PlazaModeRectHover, p, any);
        }
        catch (Exception e)
        {
            Runtime.Log.Write(e.Message);
        }
    }

    /// <summary>
    /// With a touch down, a card can only change to its pressed rectangle, and it keeps that even
    /// if the finger slides off; normal returns once no touch is left.
    /// </summary>
    private static void Pick(ref Rect current, Rect normal, Rect hover, Vector2 p, bool anyTouch)
    {
        if (current.Contains(p) && anyTouch) current = hover;
        else if (!anyTouch) current = normal;
    }

    protected override void OnGui(Gui gui)
    {
        try
        {
            gui.DrawPicture(BGRect, BackGround);
            HoverControl();
            // The number passed on is the mode's index for AppManager, so it must stay matched to
            // its card if the cards are reordered.
            if (gui.Button(BlockModeRect, "", BlockModeStyle)) Choose(0);
            if (gui.Button(CarModeRect, "", CarModeStyle)) Choose(1);
            if (gui.Button(ConeModeRect, "", ConeModeStyle)) Choose(2);
            if (gui.Button(PlazaModeRect, "", PlazaModeStyle)) Choose(3);
            if (gui.Button(backPos, "", backStyle))
            {
                mAudioPlayer?.Play();
                Runtime.Scenes.Load(SceneNames.MainMenu);
                return;
            }
            if (isLoadingLevel) gui.DrawPicture(LoadingRect, LoadingLevelTexture);
        }
        catch (Exception e)
        {
            Runtime.Log.Write(e.Message);
        }
    }

    private void Choose(int index)
    {
        mAudioPlayer?.Play();
        // Stored before the routine starts, so the mode is already set when the car selection
        // scene loads.
        AppManager.setParkModes(index);
        isLoadingLevel = true;
        StartRoutine(Loading());
    }

    public IEnumerator Loading()
    {
        // The one second wait leaves time for the click to sound and the loading picture to show.
        yield return Wait.For(1f);
        Runtime.Scenes.Load(SceneNames.CarSelection);
    }
}
