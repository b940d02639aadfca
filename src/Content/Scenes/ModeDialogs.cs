using Kerbside.Engine;
using Kerbside.Game;

namespace Kerbside.Content.Scenes;

/// <summary>
/// The result and pause dialogs of a mode scene, as retained-UI objects on the object carrying
/// <see cref="UIScript"/>: the panel with a bar across the top and the bottom of the screen, the
/// title, the two score lines, the three star positions (a lit and an unlit star in each) and the
/// four buttons. Rectangles are laid out from the runtime's screen size: the panel keeps its
/// picture's shape and fills 72% of the height, so the dialog looks the same at 16:9 and 16:10.
/// </summary>
public static class ModeDialogs
{
    /// <summary>Height of the panel as a share of the screen height.</summary>
    public const float PanelShare = 0.72f;

    // The panel picture is 900 × 640; the bar 1920 × 120.
    private const float PanelAspect = 900f / 640f;
    private const float BarAspect = 1920f / 120f;

    private static readonly Rgba ScoreColor = new(0.93f, 0.95f, 1f, 1f);

    /// <summary>Where everything of the dialog sits on a screen of the given size.</summary>
    public readonly record struct Layout(
        Rect Panel, Rect TopBar, Rect BottomBar, Rect Title, Rect Score, Rect Best,
        Rect Star1, Rect Star2, Rect Star3, Rect Restart, Rect Middle, Rect Menu,
        int TitleSize, int ScoreSize)
    {
        public static Layout For(float w, float h)
        {
            float ph = PanelShare * h;
            float pw = MathF.Min(ph * PanelAspect, 0.96f * w);
            var panel = new Rect(0.5f * (w - pw), 0.5f * (h - ph), pw, ph);
            float barH = MathF.Min(w / BarAspect, 0.12f * h);
            Rect In(float x, float y, float width, float height) =>
                new(panel.X + x * pw, panel.Y + y * ph, width * pw, height * ph);
            Rect Square(float cx, float cy, float side) =>
                new(panel.X + cx * pw - 0.5f * side * ph, panel.Y + cy * ph - 0.5f * side * ph, side * ph, side * ph);
            return new Layout(
                Panel: panel,
                TopBar: new Rect(0f, 0f, w, barH),
                BottomBar: new Rect(0f, h - barH, w, barH),
                Title: In(0.06f, 0.07f, 0.88f, 0.15f),
                Score: In(0.08f, 0.5f, 0.84f, 0.085f),
                Best: In(0.08f, 0.59f, 0.84f, 0.075f),
                // The middle star stands a little higher and larger, like a podium.
                Star1: Square(0.32f, 0.36f, 0.17f),
                Star2: Square(0.5f, 0.33f, 0.21f),
                Star3: Square(0.68f, 0.36f, 0.17f),
                // Restart and menu flank the middle slot, which holds next (completed) or resume (paused).
                Restart: Square(0.27f, 0.82f, 0.2f),
                Middle: Square(0.5f, 0.81f, 0.24f),
                Menu: Square(0.73f, 0.82f, 0.2f),
                TitleSize: (int)MathF.Round(0.068f * h),
                ScoreSize: (int)MathF.Round(0.042f * h));
        }
    }

    /// <summary>Builds the dialog's objects under <paramref name="owner"/> and hands them to its <see cref="UIScript"/>.</summary>
    public static UIScript Build(Scene scene, SceneObject owner)
    {
        var assets = scene.Runtime.Assets;
        var l = Layout.For(scene.Runtime.ScreenWidth, scene.Runtime.ScreenHeight);
        var ui = owner.AddComponent<UIScript>();

        ui.TopBar = Image(scene, owner, "TopBar", l.TopBar, assets.Picture("dialog_bar"), 0);
        ui.BottomBar = Image(scene, owner, "BottomBar", l.BottomBar, assets.Picture("dialog_bar"), 0);
        ui.LFPanel = Image(scene, owner, "LFPanel", l.Panel, assets.Picture("dialog_panel"), 0);

        var lit = assets.Picture("on-stars");
        var unlit = assets.Picture("off-stars");
        ui.ActiveStar1 = Image(scene, owner, "ActiveStar1", l.Star1, lit, 1);
        ui.ActiveStar2 = Image(scene, owner, "ActiveStar2", l.Star2, lit, 1);
        ui.ActiveStar3 = Image(scene, owner, "ActiveStar3", l.Star3, lit, 1);
        ui.DeActiveStar1 = Image(scene, owner, "DeActiveStar1", l.Star1, unlit, 1);
        ui.DeActiveStar2 = Image(scene, owner, "DeActiveStar2", l.Star2, unlit, 1);
        ui.DeActiveStar3 = Image(scene, owner, "DeActiveStar3", l.Star3, unlit, 1);

        ui.TitleText = Text(scene, owner, "TitleText", l.Title, l.TitleSize, HudLook.Yellow);
        ui.LevelScore = Text(scene, owner, "LevelScore", l.Score, l.ScoreSize, ScoreColor);
        ui.BestLevelScore = Text(scene, owner, "BestLevelScore", l.Best, l.ScoreSize, ScoreColor);

        ui.ButtonRestart = Button(scene, owner, "ButtonRestart", l.Restart, assets, "restart", ui.Restart);
        ui.ButtonMenu = Button(scene, owner, "ButtonMenu", l.Menu, assets, "menu", ui.Menu);
        ui.ButtonNext = Button(scene, owner, "ButtonNext", l.Middle, assets, "next", ui.LoadNextLevel);
        ui.ButtonResume = Button(scene, owner, "ButtonResume", l.Middle, assets, "resume", ui.Resume);

        // Beneath the title of the failed dialog: what the car touched.
        var reason = Text(scene, owner, "FailureReason", FailureReasonRect(l), l.ScoreSize, ScoreColor);
        reason.Enabled = false;
        owner.AddComponent(new FailureLine { Line = reason, Title = ui.TitleText });
        // The settings screen opens over the pause dialog from a button of its own; the controls card over the first level.
        ui.Settings = owner.AddComponent(new SettingsScreen
        {
            ClickPlayer = scene.Create("SettingsClicks", owner).AddComponent<AudioPlayer>(),
            ClickClip = assets.SoundOrNull("menu_click"),
        });
        owner.AddComponent(new ControlsCard { OpenOnFirstLevel = true });
        return ui;
    }

    /// <summary>The line beneath the title, in the stars' place (the failed dialog shows no stars).</summary>
    public static Rect FailureReasonRect(in Layout l) =>
        new(l.Title.X, l.Title.Y + l.Title.Height, l.Title.Width, 0.09f * l.Panel.Height);

    private static SceneObject Image(Scene scene, SceneObject owner, string name, Rect rect, Picture? picture, int order)
    {
        var o = scene.Create(name, owner);
        o.AddComponent(new UiImage { Rect = rect, Picture = picture, Order = order });
        return o;
    }

    private static UiText Text(Scene scene, SceneObject owner, string name, Rect rect, int size, Rgba colour) =>
        scene.Create(name, owner).AddComponent(new UiText
        {
            Rect = rect,
            Font = HudLook.FontName,
            FontSize = size,
            TextStyle = TextStyle.Bold,
            Alignment = Align.Center,
            Color = colour,
            Order = 2,
        });

    private static SceneObject Button(Scene scene, SceneObject owner, string name, Rect rect, AssetRegistry assets, string picture, Action press)
    {
        var o = scene.Create(name, owner);
        o.AddComponent(new UiButton
        {
            Rect = rect,
            Normal = assets.Picture(picture + "-off"),
            Pressed = assets.Picture(picture + "-on"),
            OnPress = press,
            Order = 3,
        });
        return o;
    }
}
