/*
 * Builds a scene holding one Board object, which draws the registered pictures twelve to a page in
 * immediate-mode GUI. Board's Start sorts the pictures and prepares their labels, page titles and
 * styles; Step turns pages from input, and OnGui draws the current page from those arrays. The
 * static PageCount, CellRect and Fit hold the paging and layout arithmetic. Automated tours go
 * through Stops, whose steps call ShowPage, and that sets the same Page property the keys and
 * buttons use, so the one clamp there guards every page change.
 */
using Kerbside.Engine;

namespace Kerbside.Content.Scenes;

/// <summary>
/// "Gallery": every registered picture with its name and size, in pages of a grid on a neutral
/// checkered background, so the art can be reviewed at a glance and in a few screenshots.
/// Turn pages with the buttons, the steer keys or confirm; the back key quits.
/// </summary>
public sealed class GalleryScene : ISceneBuilder, ITourStops
{
    public const string SceneName = "Gallery";
    public const int Columns = 4;
    public const int Rows = 3;
    public const int PerPage = Columns * Rows;

    public string Name => SceneName;
    string ITourStops.Scene => SceneName;

    public void Build(Scene scene)
    {
        scene.Create("Gallery").AddComponent<Board>();
    }

    /// <summary>
    /// Rounds up, so 12 pictures give 1 page and 13 give 2. The minimum of 1 keeps an empty gallery
    /// at one blank page and the upper bound of the Page clamp at 0 or more.
    /// </summary>
    public static int PageCount(int pictures) => Math.Max(1, (pictures + PerPage - 1) / PerPage);

    /// <summary>One stop per page.</summary>
    public IEnumerable<TourStep> Stops(Runtime runtime)
    {
        int pages = PageCount(runtime.Assets.Pictures.Count());
        for (int p = 0; p < pages; p++)
        {
            // The lambda runs after the loop may have moved on, and a for loop shares one variable
            // between its passes, so each step captures its own copy.
            int page = p;
            // Only the first stop names the scene; the later ones pass null and just turn the
            // page.
            yield return new TourStep(p == 0 ? SceneName : null, $"Gallery-{p + 1:00}", Frames: 3, Act: rt => ShowPage(rt, page));
        }
    }

    /// <summary>Turns the running gallery to a page (0-based); does nothing in another scene.</summary>
    public static void ShowPage(Runtime runtime, int page)
    {
        if (runtime.Scene?.FindAny("Gallery")?.GetComponent<Board>() is { } board) board.Page = page;
    }

    /// <summary>Where the cells of a page sit on a screen of the given size.</summary>
    public static Rect CellRect(int index, float width, float height)
    {
        // The grid takes the height from 8% to 90%, between OnGui's title bar (down to 6.5%) and
        // its buttons (from 91.5%). On a 1280 by 720 screen a cell is 320 by 196.8, so index 5
        // (column 1, row 1) starts at (320, 254.4).
        float top = height * 0.08f, bottom = height * 0.9f;
        float cw = width / Columns, ch = (bottom - top) / Rows;
        return new Rect((index % Columns) * cw, top + (index / Columns) * ch, cw, ch);
    }

    /// <summary>A picture of <paramref name="pw"/> × <paramref name="ph"/> fitted into a box, centred, never enlarged.</summary>
    public static Rect Fit(Rect box, float pw, float ph)
    {
        // Empty sizes are caught before the divisions below and give an empty rectangle at the
        // box's centre.
        if (pw <= 0 || ph <= 0 || box.Width <= 0 || box.Height <= 0) return new Rect(box.Center.X, box.Center.Y, 0, 0);
        // The tighter side sets the scale: 400 by 100 in a 200 by 200 box gives 0.5, so 200 by 50,
        // placed 75 below the box's top.
        float k = MathF.Min(1f, MathF.Min(box.Width / pw, box.Height / ph));
        float w = pw * k, h = ph * k;
        return new Rect(box.X + (box.Width - w) * 0.5f, box.Y + (box.Height - h) * 0.5f, w, h);
    }

    /// <summary>Draws the gallery in the GUI pass.</summary>
    public sealed class Board : Behavior
    {
        private const float Checker = 24f;
        private Picture[] _pictures = [];
        private string[] _labels = [];
        private string[] _titles = [];
        private Style _back = null!, _dark = null!, _frame = null!, _label = null!, _title = null!, _titleText = null!, _button = null!;
        private int _page;

        public int Page
        {
            get => _page;
            // Until Start fills _pictures, Pages is 1, so whatever is set here becomes 0.
            set => _page = Math.Clamp(value, 0, Pages - 1);
        }

        public int Pages => PageCount(_pictures.Length);

        protected override void Start()
        {
            _pictures = Runtime.Assets.Pictures.OrderBy(p => p.Name, StringComparer.Ordinal).ToArray();
            // Labels share their index with _pictures, so both must keep the same order.
            _labels = _pictures.Select(p => $"{p.Name}  {p.Width}×{p.Height}").ToArray();
            _titles = Enumerable.Range(0, Pages)
                .Select(p => $"Picture gallery   page {p + 1} of {Pages}   ({_pictures.Length} pictures)").ToArray();
            _back = Fill(new Rgba(0.78f, 0.78f, 0.8f));
            _dark = Fill(new Rgba(0.66f, 0.66f, 0.69f));
            _frame = Fill(new Rgba(0.2f, 0.45f, 0.9f, 0.9f));
            _label = new Style { Alignment = Align.Center, FontSize = 14 };
            _label.Normal.Fill = new Rgba(0.1f, 0.11f, 0.14f, 0.82f);
            _label.Normal.TextColor = Rgba.White;
            _label.Corner = 4f;
            _title = new Style { Alignment = Align.Left, FontSize = 20, TextStyle = TextStyle.Bold, Padding = 0 };
            _title.Normal.Fill = new Rgba(0.1f, 0.11f, 0.14f, 0.9f);
            _title.Normal.TextColor = Rgba.White;
            _title.Corner = 0f;
            _titleText = new Style { Alignment = Align.Left, FontSize = 20, TextStyle = TextStyle.Bold };
            _titleText.Normal.TextColor = Rgba.White;
            _button = Skin.Default.Button.Clone();
            _button.FontSize = 18;
            _button.TextStyle = TextStyle.Bold;
            Page = _page;
        }

        private static Style Fill(Rgba c)
        {
            var s = new Style { Corner = 0f };
            s.Normal.Fill = c;
            return s;
        }

        protected override void Step()
        {
            var input = Runtime.Input;
            if (input.BackPressed) { Runtime.Quit(); return; }
            var steer = input.Action("steer");
            // Steering stops at the first and last page through the clamp, while confirm below
            // wraps from the last page to the first.
            if (steer.Pressed) Page += steer.Value < 0 ? -1 : 1;
            if (input.Action("confirm").Pressed) Page = Page + 1 < Pages ? Page + 1 : 0;
        }

        protected override void OnGui(Gui gui)
        {
            float w = gui.ScreenWidth, h = gui.ScreenHeight;
            gui.Box(new Rect(0, 0, w, h), null, _back);
            // Only the dark squares are drawn, over the light fill; odd rows start one square
            // further right.
            for (float y = 0, row = 0; y < h; y += Checker, row++)
                for (float x = (row % 2) * Checker; x < w; x += 2 * Checker)
                    gui.Box(new Rect(x, y, Checker, Checker), null, _dark);

            gui.Box(new Rect(0, 0, w, h * 0.065f), null, _title);
            gui.Label(new Rect(16f, 0, w - 32f, h * 0.065f), _titles.Length > 0 ? _titles[_page] : "", _titleText);
            int first = _page * PerPage;
            for (int i = 0; i < PerPage && first + i < _pictures.Length; i++)
            {
                var pic = _pictures[first + i];
                var cell = CellRect(i, w, h);
                const float pad = 8f, labelH = 22f;
                // Leaves room for the label strip at the cell's bottom, with a gap of 4 above it.
                var box = new Rect(cell.X + pad, cell.Y + pad, cell.Width - 2 * pad, cell.Height - 2 * pad - labelH - 4f);
                var at = Fit(box, pic.Width, pic.Height);
                // A hairline frame marks the picture's full extent, transparent margins included.
                gui.Box(new Rect(at.X - 1, at.Y - 1, at.Width + 2, 1), null, _frame);
                gui.Box(new Rect(at.X - 1, at.YMax, at.Width + 2, 1), null, _frame);
                gui.Box(new Rect(at.X - 1, at.Y, 1, at.Height), null, _frame);
                gui.Box(new Rect(at.XMax, at.Y, 1, at.Height), null, _frame);
                gui.DrawPicture(at, pic);
                gui.Label(new Rect(cell.X + pad, cell.YMax - pad - labelH, cell.Width - 2 * pad, labelH), _labels[first + i], _label);
            }

            float bw = w * 0.14f, bh = h * 0.07f, by = h * 0.915f;
            // The page test comes first, so no button is drawn where there is no page to go to.
            // The grid is already drawn by now, so a click shows from the next pass on.
            if (_page > 0 && gui.Button(new Rect(w * 0.5f - bw - 8f, by, bw, bh), "‹ Previous", _button)) Page--;
            if (_page + 1 < Pages && gui.Button(new Rect(w * 0.5f + 8f, by, bw, bh), "Next ›", _button)) Page++;
        }
    }
}
