using System.Globalization;
using System.Numerics;
using DrivingSchool.Game.Content;
using DrivingSchool.Game.Content.World;
using DrivingSchool.Game.Core;
using DrivingSchool.Game.Results;
using DrivingSchool.Platform.Input;
using DrivingSchool.Platform.Scene;
using DrivingSchool.Platform.UI;

namespace DrivingSchool.Game.Report;

/// <summary>One row of the report's list of events.</summary>
public sealed class ReportRow
{
    public Button Button = null!;
    public Image Back = null!;
    public Label Time = null!;
    public Image Badge = null!;
    public Image Icon = null!;
    public Label Name = null!;
    public Label Amount = null!;
    public Label Evidence = null!;
}

/// <summary>One pin on the report's map: its tip stands on the event's place, its head shows the rule.</summary>
public sealed class ReportPin
{
    public SceneObject Root = null!;
    public Button Head = null!;
    public Image Face = null!;
    public Image Icon = null!;
    public Image Halo = null!;
}

/// <summary>
/// The lesson report, opened from the double-XP offer and the result screens: the attempt's map with the driven
/// path and a pin at each event, the events in order with their evidence, the totals and the verdict. Selecting a
/// pin or a row highlights the other; Watch replays the selected moment and Replay attempt the whole drive. While
/// the report is open the lesson stands still (its row of the table of screens holds the simulation), so nothing
/// scores meanwhile.
/// </summary>
public sealed class LessonReportUIHandler : ResultPanel
{
    public const int RowsPerPage = 7;

    /// <summary>Seconds a replay of one event shows before and after it.</summary>
    public const double Before = 4.0, After = 2.0;

    public Label Title = null!;
    public Label Verdict = null!;
    public Label Breakdown = null!;
    public Image VerdictBadge = null!;
    public PlanView Map = null!;
    public SceneObject Pins = null!;
    public ReportRow[] Rows = Array.Empty<ReportRow>();
    public Label PageText = null!;
    public Label Empty = null!;
    public Button PrevPageBtn = null!;
    public Button NextPageBtn = null!;
    public Button WatchBtn = null!;
    public Button ReplayAllBtn = null!;
    public Button CloseBtn = null!;

    /// <summary>Makes the pin of event <c>i</c> on the map (the layout knows how a pin looks).</summary>
    public Func<SceneObject, int, ReportPin> MakePin = null!;

    /// <summary>The replay's screen, made for each replay.</summary>
    public Template ReplayTemplate = null!;

    private readonly List<ReportPin> _pins = new();
    private bool _closing;

    public LessonReport? Report { get; private set; }

    /// <summary>The selected event's index, or -1.</summary>
    public int Selected { get; private set; } = -1;

    public int Page { get; private set; }

    public int PageCount => Report == null ? 1 : Math.Max(1, (Report.Events.Count + RowsPerPage - 1) / RowsPerPage);

    /// <summary>The replay showing now, if any.</summary>
    public ReplayHandler? Replay { get; private set; }

    public IReadOnlyList<ReportPin> PinsShown => _pins.Take(Report?.Events.Count ?? 0).ToArray();

    protected override void OnEnable()
    {
        _closing = false;
        Show(LessonReport.OfCurrentAttempt(Runtime.Services));
        Connect(CloseBtn, Close);
        Connect(WatchBtn, WatchSelected);
        Connect(ReplayAllBtn, ReplayAttempt);
        Connect(PrevPageBtn, () => ShowPage(Page - 1));
        Connect(NextPageBtn, () => ShowPage(Page + 1));
        for (var i = 0; i < Rows.Length; i++)
        {
            var row = i;
            Connect(Rows[i].Button, () => Select(Page * RowsPerPage + row));
        }
        StartRoutine(ScrollNow());
    }

    private static void Connect(Button button, Action action)
    {
        button.OnClick.RemoveAllListeners();
        button.OnClick.AddListener(action);
    }

    /// <summary>Fills the report in: heading, map, pins and the first page of events.</summary>
    public void Show(LessonReport? report)
    {
        Report = report;
        Selected = -1;
        Page = 0;
        if (report == null)
        {
            Title.Text = "Lesson report";
            Verdict.Text = "No attempt to report on yet.";
            Breakdown.Text = "";
            Map.Shapes.Clear();
            foreach (var p in _pins) p.Root.SetActive(false);
            ShowPage(0);
            return;
        }
        Title.Text = $"Lesson report: lesson {report.Lesson}{(report.LessonName.Length > 0 ? ", " + report.LessonName : "")}";
        Verdict.Text = report.VerdictLine;
        Verdict.Color = report.Verdict == "failed" ? Rgba.Hex(0xFF8A8E) : report.Verdict == "complete" ? Rgba.Hex(0x7BE3AE) : Rgba.Hex(0xF5F7FA);
        VerdictBadge.Sprite = report.Verdict == "failed" ? "badge:penalty" : "badge:gain";
        VerdictBadge.Object.SetActive(report.Verdict != null);
        var gains = report.Events.Where(e => e.Amount > 0).Sum(e => (long)e.Amount);
        var losses = report.Events.Where(e => e.Amount < 0).Sum(e => (long)e.Amount);
        Breakdown.Text = $"Gains +{gains} XP   Penalties {Minus(losses)} XP   Total {Minus(report.Total)} XP   Target {report.Target} XP";

        var level = Runtime.Services.MenuHandler?.gameplayHandler?.SpawnedLevel?.GetComponent<LevelInfo>()?.File;
        if (level != null) ReportMap.Fill(Map, level, report);
        PlacePins(report);
        ShowPage(0);
    }

    private static string Minus(long xp) => xp < 0 ? "\u2212" + (-xp).ToString(CultureInfo.InvariantCulture) : xp.ToString(CultureInfo.InvariantCulture);

    private void PlacePins(LessonReport report)
    {
        var size = Map.Object.GetComponent<UIRect>()!.Size;
        var placed = new List<Vector2>();
        for (var i = 0; i < report.Events.Count; i++)
        {
            if (i >= _pins.Count) _pins.Add(MakePin(Pins, i));
            var pin = _pins[i];
            var e = report.Events[i];
            var f = Map.Fraction(e.Position, size);
            // Pins at one spot (the engine and the belt at the start) stand one above the other on longer stems.
            var tip = f * size;
            var lift = placed.Count(p => Vector2.Distance(p, tip) < 14f);
            placed.Add(tip);
            var rect = pin.Root.GetComponent<UIRect>()!;
            rect.AnchorMin = rect.AnchorMax = f;
            rect.Pivot = new Vector2(0.5f, 1f);
            rect.Offset = Vector2.Zero;
            rect.Size = new Vector2(30, 42 + lift * 24);
            pin.Face.Sprite = e.IsGain ? "pin:gain" : "pin:penalty";
            pin.Icon.Sprite = e.Icon.Length > 0 ? e.Icon : null;
            pin.Icon.Object.SetActive(e.Icon.Length > 0);
            // Icons are white shapes that take the tint; signs keep their own colours.
            pin.Icon.Color = e.Icon.StartsWith("icon:", StringComparison.Ordinal) ? Rgba.Hex(0x1B2845) : Rgba.White;
            pin.Halo.Object.SetActive(false);
            pin.Root.Transform.LocalScale = Vector3.One;
            pin.Root.SetActive(true);
            var index = i;
            Connect(pin.Head, () => Select(index));
        }
        for (var i = report.Events.Count; i < _pins.Count; i++) _pins[i].Root.SetActive(false);
    }

    public void ShowPage(int page)
    {
        Page = Math.Clamp(page, 0, PageCount - 1);
        var events = Report?.Events ?? Array.Empty<ReportEvent>();
        for (var r = 0; r < Rows.Length; r++)
        {
            var i = Page * RowsPerPage + r;
            var row = Rows[r];
            row.Button.Object.SetActive(i < events.Count);
            if (i >= events.Count) continue;
            var e = events[i];
            row.Time.Text = e.Clock;
            row.Badge.Sprite = e.IsGain ? "badge:gain" : "badge:penalty";
            row.Icon.Sprite = e.Icon.Length > 0 ? e.Icon : null;
            row.Icon.Object.SetActive(e.Icon.Length > 0);
            row.Name.Text = e.Name.Length > 0 ? e.Name : "XP";
            row.Amount.Text = Rules.LedgerEntry.SignedXp(e.Amount);
            row.Amount.Color = e.IsGain ? Rgba.Hex(0x7BE3AE) : Rgba.Hex(0xFF8A8E);
            row.Evidence.Text = e.Text;
            Highlight(row, i == Selected);
        }
        Empty.Object.SetActive(events.Count == 0);
        PageText.Text = $"{Page + 1} / {PageCount}";
        PrevPageBtn.Interactable = Page > 0;
        NextPageBtn.Interactable = Page < PageCount - 1;
        WatchBtn.Interactable = Selected >= 0 && HasRecording;
        ReplayAllBtn.Interactable = HasRecording;
    }

    private static void Highlight(ReportRow row, bool on)
    {
        row.Back.Color = on ? Rgba.Hex(0x2F4C80) : Rgba.Hex(0x22335A);
        row.Back.Outline = on ? Rgba.Hex(0xFFC933) : null;
    }

    /// <summary>Selects event <paramref name="index"/>: its row (turning to its page) and its pin light up together.</summary>
    public void Select(int index)
    {
        if (Report == null || index < 0 || index >= Report.Events.Count) return;
        Selected = index;
        for (var i = 0; i < Report.Events.Count; i++)
        {
            var pin = _pins[i];
            pin.Halo.Object.SetActive(i == index);
            pin.Root.Transform.LocalScale = i == index ? new Vector3(1.3f, 1.3f, 1f) : Vector3.One;
        }
        // The selected pin is drawn last, over its neighbours.
        var chosen = _pins[index].Root;
        chosen.Transform.SetParent(null);
        chosen.Transform.SetParent(Pins.Transform);
        ShowPage(index / RowsPerPage);
    }

    private AttemptRecorder? Recorder =>
        Runtime.Services.MenuHandler?.XP_Handler is { } ledger && ledger.Object.IsAlive ? ledger.Object.GetComponent<AttemptRecorder>() : null;

    private bool HasRecording => Recorder is { Recording.FrameCount: > 1 };

    public void WatchSelected()
    {
        if (Report == null || Selected < 0) return;
        var e = Report.Events[Selected];
        StartReplay(e.Time - Before, e.Time + After, e);
    }

    public void ReplayAttempt() => StartReplay(0, double.MaxValue, null);

    /// <summary>Plays part of the attempt again in the 3D view; the report comes back when it ends.</summary>
    public ReplayHandler? StartReplay(double from, double to, ReportEvent? moment)
    {
        if (Replay != null || Recorder is not { Recording.FrameCount: > 1 } recorder || Report == null) return null;
        var root = Runtime.Instantiate(ReplayTemplate);
        Replay = root.GetRequiredComponent<ReplayHandler>();
        Replay.Begin(recorder, from, to, moment, Report, () => Replay = null);
        return Replay;
    }

    /// <summary>Escape: ends a replay, else closes the report. True when the report took the key.</summary>
    public bool Escape()
    {
        if (!Object.ActiveSelf) return false;
        if (Replay != null) Replay.Exit();
        else Close();
        return true;
    }

    public void Close()
    {
        if (_closing || Replay != null) return;
        _closing = true;
        StartRoutine(UnScrollNow());
    }

    protected override void OnDisable() => Replay?.Exit();

    protected override void Update()
    {
        if (Replay != null || _closing) return;
        var input = Runtime.Input;
        if (Report == null || Report.Events.Count == 0) return;
        if (input.WasKeyPressed(Key.Down)) Select(Math.Min(Selected + 1, Report.Events.Count - 1));
        if (input.WasKeyPressed(Key.Up)) Select(Math.Max(Selected - 1, 0));
        if (input.WasKeyPressed(Key.Enter) && Selected >= 0) WatchSelected();
    }
}
