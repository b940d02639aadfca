using Kerbside.Engine;
using Kerbside.Engine.Physics;

namespace Kerbside.Game;

/// <summary>
/// The result and pause dialogs of a mode scene: shows and fills them by watching the game state,
/// turns the back key into pause, resume or leaving, and offers the dialog buttons' operations.
/// </summary>
public sealed class UIScript : Behavior
{
    public SceneObject? LFPanel, TopBar, BottomBar;
    public UiText? TitleText, LevelScore, BestLevelScore;
    public SceneObject? ButtonRestart, ButtonMenu, ButtonNext, ButtonResume;
    public SceneObject? ActiveStar1, ActiveStar2, ActiveStar3;
    public SceneObject? DeActiveStar1, DeActiveStar2, DeActiveStar3;

    public Placement? target;
    public bool IsLoadingNextLevel;

    protected override void Start()
    {
        IsLoadingNextLevel = false;
        AppManager.GState = GameState.Play;
        DisableGUIElements();
    }

    protected override void Step()
    {
        var state = AppManager.GState;
        bool back = Runtime.Input.BackPressed;
        if (state is GameState.LevelFailed or GameState.LevelCompleted or GameState.GamePaused or GameState.TimeOver)
        {
            if (!IsLoadingNextLevel) EnableGUIElements();
            if (back)
            {
                if (state == GameState.GamePaused) Resume();
                else
                {
                    Runtime.Scenes.Load("LevelsMenu");
                    return;
                }
            }
        }
        else if (back)
        {
            if (AppManager.IS_Trailer_Playing)
            {
                DisableGUIElements();
                Runtime.Scenes.Load("LevelsMenu");
                return;
            }
            AppManager.GState = GameState.GamePaused;
        }
        if (target is null || target.Owner.IsDestroyed)
            target = Scene.FindWithTag(AppManager.GetCarTag())?.Placement;
    }

    public void DisableGUIElements()
    {
        SetActive(false, LFPanel, TopBar, BottomBar, ButtonRestart, ButtonMenu, ButtonNext, ButtonResume,
            ActiveStar1, ActiveStar2, ActiveStar3, DeActiveStar1, DeActiveStar2, DeActiveStar3);
        if (TitleText is not null) TitleText.Enabled = false;
        if (LevelScore is not null) LevelScore.Enabled = false;
        if (BestLevelScore is not null) BestLevelScore.Enabled = false;
    }

    public void EnableGUIElements()
    {
        SetActive(true, LFPanel, TopBar, BottomBar);
        if (TitleText is not null) TitleText.Enabled = true;
        switch (AppManager.GState)
        {
            case GameState.LevelCompleted:
                Title("Level Completed");
                int level = AppManager.CurrentLevel;
                int score = AppManager.getLevelScore(level);
                if (LevelScore is not null)
                {
                    LevelScore.Enabled = true;
                    LevelScore.Text = " Score : " + score.ToString(System.Globalization.CultureInfo.InvariantCulture);
                }
                if (BestLevelScore is not null)
                {
                    BestLevelScore.Enabled = true;
                    BestLevelScore.Text = "Hihest Score : " + AppManager.getLevelHighestScore().ToString(System.Globalization.CultureInfo.InvariantCulture);
                }
                ButtonNext?.SetActive(true);
                int r = AppManager.getLevelStar(score, level);
                (r >= AppManager.OneStarValue ? ActiveStar1 : DeActiveStar1)?.SetActive(true);
                (r >= AppManager.TwoStarValue ? ActiveStar2 : DeActiveStar2)?.SetActive(true);
                (r >= AppManager.ThreeStarValue ? ActiveStar3 : DeActiveStar3)?.SetActive(true);
                break;
            case GameState.LevelFailed:
                Title("Level Failed");
                break;
            case GameState.TimeOver:
                Title("Time Over");
                break;
            case GameState.GamePaused:
                Title("Game Paused");
                ButtonResume?.SetActive(true);
                break;
        }
        ButtonRestart?.SetActive(true);
        ButtonMenu?.SetActive(true);
    }

    private void Title(string text)
    {
        if (TitleText is not null) TitleText.Text = text;
    }

    private static void SetActive(bool active, params SceneObject?[] objects)
    {
        foreach (var o in objects) o?.SetActive(active);
    }

    public void Resume()
    {
        DisableGUIElements();
        if (target is { } t)
        {
            t.Owner.GetComponent<RigidBody>()?.WakeUp();
            if (t.Owner.GetComponent<TouchSteering>() is { } steering) steering.Enabled = true;
        }
        PlayerCar_Script.UpdateTimer();
        AppManager.GState = GameState.Play;
    }

    public void Restart() => Runtime.Scenes.Load(Runtime.Scenes.ActiveName);

    public void Menu() => Runtime.Scenes.Load("LevelsMenu");

    public void LoadNextLevel()
    {
        if (AppManager.CurrentLevel >= AppManager.Total_Games_Levels) return;
        IsLoadingNextLevel = true;
        AppManager.CurrentLevel++;
        Runtime.Scenes.Load(Runtime.Scenes.ActiveName);
    }
}
