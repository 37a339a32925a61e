using DrivingSchool.Platform.Input;
using DrivingSchool.Platform.Scene;
using DrivingSchool.Platform.UI;

namespace DrivingSchool.Game.Menus;

/// <summary>
/// The level selection's pages: ten lessons a page, in the grid of the first ten, so any number of lessons fits the
/// screen. It opens on the page that holds the newest lesson the player may play. The page buttons turn the pages
/// by mouse; Page Up and Page Down, the pad's shoulder buttons, and the arrows (or the d-pad) pressed past the grid's
/// edge turn them from the keyboard and the pad, and the focus goes onto the new page. With one page the page row
/// is not shown, and the screen is the grid alone.
/// </summary>
public sealed class LevelPages : Behaviour
{
    /// <summary>Lessons a page: two rows of five.</summary>
    public const int PageSize = 10;

    /// <summary>Lessons a row of the grid.</summary>
    public const int Columns = 5;

    public Button[] Levels = Array.Empty<Button>();
    public Button PrevPageBtn = null!;
    public Button NextPageBtn = null!;
    public Label PageText = null!;

    /// <summary>The page row (the two page buttons and the page's number), shown when there is more than one page.</summary>
    public SceneObject PageRow = null!;

    private Selectable? _focusBefore;

    /// <summary>The page shown, from 0.</summary>
    public int Page { get; private set; }

    public int PageCount => Math.Max(1, (Levels.Length + PageSize - 1) / PageSize);

    /// <summary>The page of lesson <paramref name="index"/> (from 0).</summary>
    public static int PageOf(int index) => index / PageSize;

    protected override void Awake()
    {
        PrevPageBtn.OnClick.AddListener(() => PressPageButton(-1));
        NextPageBtn.OnClick.AddListener(() => PressPageButton(1));
        PageRow.SetActive(PageCount > 1);
    }

    protected override void OnEnable() => ShowNewest();

    /// <summary>Shows the page of the newest lesson the player may play (as stored, within the lessons there are).</summary>
    public void ShowNewest()
    {
        var newest = Math.Clamp(Runtime.Services.Settings.UnlockedLevels, 1, Math.Max(1, Levels.Length)) - 1;
        ShowPage(PageOf(newest));
    }

    /// <summary>Shows page <paramref name="page"/> (kept within the pages there are): its lessons, and no other.</summary>
    public void ShowPage(int page)
    {
        Page = Math.Clamp(page, 0, PageCount - 1);
        for (var i = 0; i < Levels.Length; i++)
        {
            var shown = PageOf(i) == Page;
            if (Levels[i].Object.ActiveSelf != shown) Levels[i].Object.SetActive(shown);
        }
        PageText.Text = $"{Page + 1} / {PageCount}";
        PrevPageBtn.Interactable = Page > 0;
        NextPageBtn.Interactable = Page < PageCount - 1;
    }

    private void PressPageButton(int by)
    {
        Runtime.Services.SoundManager?.PlayButtonSound();
        var from = Page;
        ShowPage(Page + by);
        // The focus stays on the page button while it can turn further; at the last page it goes onto the lessons.
        var pressed = by > 0 ? NextPageBtn : PrevPageBtn;
        if (Page != from && !pressed.Interactable) FocusOnPage(by, null);
    }

    protected override void Update()
    {
        if (PageCount < 2) return;
        var input = Runtime.Input;
        var focus = Runtime.Ui.Focus;
        var by = 0;
        if (input.WasKeyPressed(Key.PageDown) || input.WasPadButtonPressed(PadButton.RightBumper)) by = 1;
        else if (input.WasKeyPressed(Key.PageUp) || input.WasPadButtonPressed(PadButton.LeftBumper)) by = -1;
        else if (focus.CommandThisFrame is FocusCommand.Left or FocusCommand.Right && _focusBefore is { } before
                 && IndexOf(before) is { } at)
        {
            // Sideways the focus keeps to the lessons, as on a screen of one page: the page buttons above the grid
            // are reached by Up, and from a lesson with only locked ones beside it the focus stays where it is.
            if (focus.Current == PrevPageBtn || focus.Current == NextPageBtn) focus.Focus(before);
            if (focus.Current != before) return;
            // The arrow found nothing that way on this page: past the grid's edge it turns the page.
            var right = focus.CommandThisFrame == FocusCommand.Right;
            var column = at % PageSize % Columns;
            var atEdge = right ? column == Columns - 1 || at == LastOnPage() : column == 0;
            if (atEdge) by = right ? 1 : -1;
            if (by != 0) TurnByKey(by, at);
            return;
        }
        if (by != 0) TurnByKey(by, _focusBefore is { } f ? IndexOf(f) : null);
    }

    // Where the focus is as the next frame's keys find it: resolved as the window's ring resolves it, so the first
    // arrow on a screen just opened starts from the lesson the ring shows.
    protected override void LateUpdate() =>
        _focusBefore = PageCount > 1 ? Runtime.Ui.Focus.Resolve(Runtime.Ui.Layout()) : null;

    private void TurnByKey(int by, int? from)
    {
        // Not under a dialog or an ad that stands over the lessons, and never while a key is being bound.
        if (!Runtime.Ui.Focus.Enabled || Runtime.Ui.Screens.Top() is not { } top || top.Root != Object) return;
        var page = Page;
        ShowPage(Page + by);
        if (Page == page) return;
        Runtime.Services.SoundManager?.PlayButtonSound();
        FocusOnPage(by, from);
    }

    /// <summary>
    /// Puts the focus on the new page: on the lesson in the same row at the side it was entered from (the first column
    /// going forward, the last going back) when it is open, else on the newest open lesson of the page, else (every
    /// lesson of the page locked) on the page button that leads back.
    /// </summary>
    private void FocusOnPage(int by, int? from)
    {
        var first = Page * PageSize;
        var last = LastOnPage();
        Button? target = null;
        if (from is { } f)
        {
            // The same row, or the page's last row where the new page is shorter.
            var row = Math.Min(f % PageSize / Columns, (last - first) / Columns);
            var rowStart = first + row * Columns;
            var at = by > 0 ? rowStart : Math.Min(rowStart + Columns - 1, last);
            if (Levels[at].Interactable) target = Levels[at];
        }
        for (var i = last; target == null && i >= first; i--)
            if (Levels[i].Interactable) target = Levels[i];
        target ??= by > 0 ? PrevPageBtn : NextPageBtn;
        Runtime.Ui.Focus.Focus(target);
        _focusBefore = target;
    }

    private int LastOnPage() => Math.Min(Levels.Length, (Page + 1) * PageSize) - 1;

    private int? IndexOf(Selectable s)
    {
        var i = Array.IndexOf(Levels, s as Button);
        return i < 0 ? null : i;
    }
}
