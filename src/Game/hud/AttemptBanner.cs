using Kerbside.Engine;
using Kerbside.Engine.Physics;

namespace Kerbside.Game;

/// <summary>
/// A plain stand-in for the result and pause dialogs on scenes that have none (the test track):
/// shows the end or pause state as text, pauses on the back key during play, resumes from the
/// pause on the back key or "pause", and restarts the scene on the back key once the attempt ended.
/// </summary>
public sealed class AttemptBanner : Behavior
{
    public Style TitleStyle = new();
    public Style LineStyle = new();
    public Style PanelStyle = new();

    private GameState _shown = GameState.Play;
    private string _title = "", _score = "", _best = "", _hint = "";
    private Rect _panel, _titleRect, _scoreRect, _bestRect, _hintRect;

    protected override void Start()
    {
        GameStatics.Bind(Runtime);
        float w = Runtime.ScreenWidth, h = Runtime.ScreenHeight;
        HudLook.ClockStyle(TitleStyle, (int)(0.07f * h));
        HudLook.ClockStyle(LineStyle, (int)(0.035f * h));
        LineStyle.Normal.TextColor = Rgba.White;
        LineStyle.TextStyle = TextStyle.Normal;
        PanelStyle.Normal.Fill = new Rgba(0.05f, 0.07f, 0.1f, 0.78f);
        PanelStyle.Corner = 0.02f * h;
        _panel = new Rect(0.3f * w, 0.05f * h, 0.4f * w, 0.34f * h); // above the car, which the camera keeps mid-screen
        _titleRect = new Rect(_panel.X, _panel.Y + 0.02f * h, _panel.Width, 0.1f * h);
        _scoreRect = new Rect(_panel.X, _panel.Y + 0.13f * h, _panel.Width, 0.05f * h);
        _bestRect = new Rect(_panel.X, _panel.Y + 0.19f * h, _panel.Width, 0.05f * h);
        _hintRect = new Rect(_panel.X, _panel.Y + 0.26f * h, _panel.Width, 0.05f * h);
    }

    protected override void Step()
    {
        var state = AppManager.GState;
        bool back = Runtime.Input.BackPressed;
        if (state == GameState.Play)
        {
            if (back && !AppManager.IS_Trailer_Playing) AppManager.GState = GameState.GamePaused;
            return;
        }
        if (state == GameState.GamePaused)
        {
            if (back || Runtime.Input.Action(InputActions.Pause).Pressed) Resume();
            return;
        }
        if (back) Runtime.Scenes.Load(Scene.Name);
    }

    /// <summary>Continues a paused attempt: wakes the car, gives its wheel back, hands the pause back to the clock.</summary>
    public void Resume()
    {
        if (Scene.FindWithTag(AppManager.GetCarTag()) is { } car)
        {
            car.GetComponent<RigidBody>()?.WakeUp();
            if (car.GetComponent<TouchSteering>() is { } steering) steering.Enabled = true;
        }
        PlayerCar_Script.UpdateTimer();
        AppManager.GState = GameState.Play;
    }

    protected override void OnGui(Gui gui)
    {
        var state = AppManager.GState;
        if (state == GameState.Play) return;
        if (state != _shown) Describe(state);
        bool scores = _score.Length > 0;
        // Without the score lines the panel ends under the title.
        gui.Box(scores ? _panel : _panel with { Height = _scoreRect.YMax - _panel.Y + 0.02f * _panel.Height }, null, PanelStyle);
        gui.Label(_titleRect, _title, TitleStyle);
        if (scores)
        {
            gui.Label(_scoreRect, _score, LineStyle);
            gui.Label(_bestRect, _best, LineStyle);
        }
        gui.Label(scores ? _hintRect : _scoreRect, _hint, LineStyle);
    }

    private void Describe(GameState state)
    {
        _shown = state;
        _score = _best = "";
        switch (state)
        {
            case GameState.LevelCompleted:
                _title = "Level Completed";
                _score = " Score : " + AppManager.getLevelScore(AppManager.CurrentLevel);
                _best = "Highest Score : " + AppManager.getLevelHighestScore();
                _hint = "Esc: drive again";
                break;
            case GameState.LevelFailed:
                _title = "Level Failed";
                _hint = "Esc: try again";
                break;
            case GameState.TimeOver:
                _title = "Time Over";
                _hint = "Esc: try again";
                break;
            default:
                _title = "Game Paused";
                _hint = "Esc or P: resume";
                break;
        }
    }
}
