using System.Globalization;
using Kerbside.Engine;
using Kerbside.Engine.Physics;

namespace Kerbside.Game;

/// <summary>
/// The result and pause dialogs of a mode scene: shows and fills them by watching the game state,
/// turns the back key into pause, resume or leaving, and offers the dialog buttons' operations.
/// The dialog's objects are scene data set on this behaviour's object; the code only shows and
/// hides them (objects by activation, texts by enabling).
/// </summary>
public sealed class UIScript : Behavior
{
    public SceneObject? LFPanel, TopBar, BottomBar;
    public UiText? TitleText, LevelScore, BestLevelScore;
    public SceneObject? ButtonRestart, ButtonMenu, ButtonNext, ButtonResume;
    public SceneObject? ActiveStar1, ActiveStar2, ActiveStar3;
    public SceneObject? DeActiveStar1, DeActiveStar2, DeActiveStar3;
    /// <summary>The settings screen opened over the pause dialog; while it is open the dialog is hidden and leaves the keys to it.</summary>
    public SettingsScreen? Settings;

    /// <summary>The player's car, found by its tag once it exists.</summary>
    public Placement? target;
    /// <summary>Set once the next level has been asked for; the dialog is no longer refreshed.</summary>
    public bool IsLoadingNextLevel;

    /// <summary>The scene the level selection lives in; the menu button and the back key go there.</summary>
    public const string LevelsMenuScene = SceneNames.LevelsMenu;

    // The completed dialog's texts and stars, read from the store once per completion shown: the
    // dialog is refreshed every frame and must not build its strings (or store keys) every frame.
    private bool _scoresRead;
    private string _scoreText = "", _bestText = "";
    private int _rating;

    protected override void Start()
    {
        GameStatics.Bind(Runtime);
        IsLoadingNextLevel = false;
        AppManager.GState = GameState.Play;
        DisableGUIElements();
    }

    protected override void Step()
    {
        if (Settings is { HoldsInput: true })
        {
            DisableGUIElements();
            return;
        }
        var state = AppManager.GState;
        bool back = Runtime.Input.BackPressed;
        if (state is GameState.LevelFailed or GameState.LevelCompleted or GameState.GamePaused or GameState.TimeOver)
        {
            if (!IsLoadingNextLevel) EnableGUIElements();
            // The pause key (P, the gamepad's Start) resumes as the back key does.
            if (state == GameState.GamePaused && Runtime.Input.Action(InputActions.Pause).Pressed) Resume();
            else if (back)
            {
                if (state == GameState.GamePaused) Resume();
                else if (LoadScene(LevelsMenuScene)) return;
            }
        }
        else if (back)
        {
            if (AppManager.IS_Trailer_Playing)
            {
                DisableGUIElements();
                if (LoadScene(LevelsMenuScene)) return;
            }
            else AppManager.GState = GameState.GamePaused;
        }
        if (target is null || target.Owner.IsDestroyed)
            target = Scene.FindWithTag(AppManager.GetCarTag())?.Placement;
    }

    /// <summary>Hides every object and text of the dialog.</summary>
    public void DisableGUIElements()
    {
        Show(LFPanel, false);
        Show(TopBar, false);
        Show(BottomBar, false);
        Show(ButtonRestart, false);
        Show(ButtonMenu, false);
        Show(ButtonNext, false);
        Show(ButtonResume, false);
        Show(ActiveStar1, false);
        Show(ActiveStar2, false);
        Show(ActiveStar3, false);
        Show(DeActiveStar1, false);
        Show(DeActiveStar2, false);
        Show(DeActiveStar3, false);
        Show(TitleText, false);
        Show(LevelScore, false);
        Show(BestLevelScore, false);
        _scoresRead = false;
    }

    /// <summary>Shows the dialog for the current state; nothing is hidden here.</summary>
    public void EnableGUIElements()
    {
        Show(LFPanel, true);
        Show(TopBar, true);
        Show(BottomBar, true);
        Show(TitleText, true);
        switch (AppManager.GState)
        {
            case GameState.LevelCompleted:
                Title("Level Completed");
                ReadScores();
                if (LevelScore is not null)
                {
                    LevelScore.Enabled = true;
                    LevelScore.Text = _scoreText;
                }
                if (BestLevelScore is not null)
                {
                    BestLevelScore.Enabled = true;
                    BestLevelScore.Text = _bestText;
                }
                Show(ButtonNext, true);
                // One star object in each position: lit from its threshold up, else unlit.
                Show(_rating >= AppManager.OneStarValue ? ActiveStar1 : DeActiveStar1, true);
                Show(_rating >= AppManager.TwoStarValue ? ActiveStar2 : DeActiveStar2, true);
                Show(_rating >= AppManager.ThreeStarValue ? ActiveStar3 : DeActiveStar3, true);
                break;
            case GameState.LevelFailed:
                Title("Level Failed");
                break;
            case GameState.TimeOver:
                Title("Time Over");
                break;
            case GameState.GamePaused:
                Title("Game Paused");
                Show(ButtonResume, true);
                break;
        }
        Show(ButtonRestart, true);
        Show(ButtonMenu, true);
    }

    /// <summary>The latest and best score of the current level and its rating, read once per dialog shown.</summary>
    private void ReadScores()
    {
        if (_scoresRead) return;
        int level = AppManager.CurrentLevel;
        int score = AppManager.getLevelScore(level);
        _scoreText = " Score : " + score.ToString(CultureInfo.InvariantCulture);
        _bestText = "Highest Score : " + AppManager.getLevelHighestScore().ToString(CultureInfo.InvariantCulture);
        _rating = AppManager.getLevelStar(score, level);
        _scoresRead = true;
    }

    private void Title(string text)
    {
        if (TitleText is not null) TitleText.Text = text;
    }

    private static void Show(SceneObject? o, bool active) => o?.SetActive(active);

    private static void Show(UiText? text, bool enabled)
    {
        if (text is not null) text.Enabled = enabled;
    }

    /// <summary>Continues a paused level: the car wakes, its steering comes back and the clock gets the paused time back.</summary>
    public void Resume()
    {
        DisableGUIElements();
        if (target is { } t && !t.Owner.IsDestroyed)
        {
            t.Owner.GetComponent<RigidBody>()?.WakeUp();
            if (t.Owner.GetComponent<TouchSteering>() is { } steering) steering.Enabled = true;
        }
        PlayerCar_Script.UpdateTimer();
        AppManager.GState = GameState.Play;
    }

    /// <summary>Loads the mode scene again: the same level, car and mode start over with the intro.</summary>
    public void Restart() => LoadScene(Runtime.Scenes.ActiveName);

    public void Menu() => LoadScene(LevelsMenuScene);

    /// <summary>Goes on to the next level of the mode; on the last level it does nothing.</summary>
    public void LoadNextLevel()
    {
        if (AppManager.CurrentLevel >= AppManager.Total_Games_Levels) return;
        IsLoadingNextLevel = true;
        AppManager.CurrentLevel++;
        LoadScene(Runtime.Scenes.ActiveName);
    }

    // True when the scene was replaced (this behaviour gets no more calls); an unknown scene is
    // logged by the catalogue and the dialog stays.
    private bool LoadScene(string name) => Runtime.Scenes.Load(name);
}
