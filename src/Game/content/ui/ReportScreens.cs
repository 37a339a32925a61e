/*
 * Lays out the lesson report and the replay screen and wires them to their handlers. ReportPanel
 * builds the map on the left and a fixed set of rows on the right, and gives LessonReportUIHandler
 * what it needs to go on: Pin as the maker of map pins and the replay's template. Replay builds a
 * canvas of its own with a banner above and the controls below, run by ReplayHandler. Positions
 * are fixed numbers from the top left of a box, so neighbouring widths and offsets have to be
 * changed together.
 */
using System.Numerics;
using DrivingSchool.Game.Menus;
using DrivingSchool.Game.Report;
using DrivingSchool.Platform.Input;
using DrivingSchool.Platform.Scene;
using DrivingSchool.Platform.UI;
using static DrivingSchool.Game.Content.UI.UiKit;

namespace DrivingSchool.Game.Content.UI;

/// <summary>
/// Layouts of the lesson report (map, events, totals) and of the replay's screen. Both fit the reference canvas at
/// 16:9 and at 4:3 (where the canvas is about 1108 units wide).
/// </summary>
internal static class ReportScreens
{
    /// <summary>
    /// A width of 1080 leaves 14 on each side of the narrowest canvas, 1108, so the box has almost
    /// no room to grow sideways.
    /// </summary>
    public const float BoxWidth = 1080, BoxHeight = 660;
    /// <summary>
    /// Placed at 26, 120 the map ends at 446 across and 636 down, which leaves 22 before the list
    /// at 468 and 24 to the bottom of the box.
    /// </summary>
    public const float MapWidth = 420, MapHeight = 516;

    /// <summary>The "Lesson report" button of the offer and result panels.</summary>
    public static Button ReportButton(SceneObject box, Action<UIRect> place) =>
        Button(box, "ReportBtn", "Lesson report", place, ButtonStyle.Secondary, 22, "icon:report");

    /// <summary>The report panel over the lesson's other panels; hidden until a report button opens it.</summary>
    public static SceneObject ReportPanel(ScreenSite site)
    {
        var scaleSeconds = site.Settings.PanelScaleSeconds;
        var panel = site.Under.CreateChild(GameScreens.LessonReport.Name);
        panel.SetActive(false);
        var box = ModalBox(panel, BoxWidth, BoxHeight);
        // Opaque, so the panel it was opened from does not show through the list.
        box.GetComponent<Image>()!.Color = Palette.PanelFill.WithAlpha(255);
        var badge = Picture(box, "VerdictBadge", "badge:gain", Anchored(0f, 0f, 44, 44, 24, 22));
        var title = Text(box, "Title", "Lesson report", 30, Anchored(0f, 0f, 760, 36, 80, 14), Palette.Yellow, TextAlign.Left, bold: true);
        title.WordWrap = false;
        var verdict = Text(box, "Verdict", "", 22, Anchored(0f, 0f, 760, 30, 80, 50), Palette.Text, TextAlign.Left, bold: true);
        var breakdown = Text(box, "Breakdown", "", 18, Anchored(0f, 0f, 1032, 26, 24, 86), Palette.SoftText, TextAlign.Left);
        var close = Button(box, "ReportCloseBtn", "Close", Anchored(1f, 0f, 150, 50, -20, 18), ButtonStyle.Ghost, 22);

        // Made before the map so that it lies behind it. It is 6 larger and starts 3 further up
        // and left, which leaves an even border of 3.
        Panel(box, "MapFrame", Anchored(0f, 0f, MapWidth + 6, MapHeight + 6, 23, 117), Palette.PanelEdge, 6, blocks: false);
        var mapNode = Node(box, "Map", Anchored(0f, 0f, MapWidth, MapHeight, 26, 120));
        var map = mapNode.AddComponent<PlanView>();
        // Stretched over the map node, so pins placed in it share the map's area, and made as its
        // child, so they lie over the drawing.
        var pins = Stretch(mapNode, "Pins");

        Text(box, "Events", "What happened", 22, Anchored(0f, 0f, 300, 30, 468, 118), Palette.Text, TextAlign.Left, bold: true);
        var prev = Button(box, "ReportPrevPage", "", Anchored(0f, 0f, 46, 36, 876, 115), ButtonStyle.Ghost, icon: "icon:arrow-left");
        var page = Text(box, "Page", "1 / 1", 18, Anchored(0f, 0f, 80, 30, 926, 118), Palette.SoftText);
        // The pager ends at 1010 + 46 = 1056, in line with the right edge of the rows, 468 + 588.
        var next = Button(box, "ReportNextPage", "", Anchored(0f, 0f, 46, 36, 1010, 115), ButtonStyle.Ghost, icon: "icon:arrow-right");
        // The rows are made once and their number is fixed by RowsPerPage. Seven fit: the seventh
        // ends at 156 + 6 * 62 + 58 = 586, and an eighth would run into the buttons at 596.
        var rows = new ReportRow[LessonReportUIHandler.RowsPerPage];
        for (var i = 0; i < rows.Length; i++) rows[i] = Row(box, i);
        // Takes the place of the first row, for an attempt without events.
        var empty = Text(box, "Empty", "Nothing was scored in this attempt.", 20, Anchored(0f, 0f, 588, 40, 468, 160), Palette.SoftText, TextAlign.Left);

        var watch = Button(box, "WatchBtn", "Watch", Anchored(0f, 0f, 180, 50, 468, 596), ButtonStyle.Primary, 24, "icon:play");
        var all = Button(box, "ReplayAllBtn", "Replay attempt", Anchored(0f, 0f, 240, 50, 662, 596), ButtonStyle.Secondary, 22, "icon:replay");
        Text(box, "Hint", "Pick an event on the map or in the list.", 16, Anchored(0f, 0f, 150, 50, 910, 596), Palette.SoftText, TextAlign.Left);

        panel.AddComponent<LessonReportUIHandler>(h =>
        {
            h.DialogRef = box;
            h.ScaleSpeed = scaleSeconds;
            h.Title = title;
            h.Verdict = verdict;
            h.Breakdown = breakdown;
            h.VerdictBadge = badge;
            h.Map = map;
            h.Pins = pins;
            h.Rows = rows;
            h.PageText = page;
            h.Empty = empty;
            h.PrevPageBtn = prev;
            h.NextPageBtn = next;
            h.WatchBtn = watch;
            h.ReplayAllBtn = all;
            h.CloseBtn = close;
            // Pins are not built here, unlike the rows: the handler gets the method and can make
            // as many as it needs.
            h.MakePin = Pin;
            h.ReplayTemplate = GameScreens.Replay.Template(site.Settings);
        });
        return panel;
    }

    /// <summary>
    /// The node carries both the background and the Button, so the whole row can be clicked. Rows
    /// are 58 high at steps of 62, which leaves a gap of 4.
    /// </summary>
    private static ReportRow Row(SceneObject box, int i)
    {
        var o = Node(box, $"ReportRow {i + 1}", Anchored(0f, 0f, 588, 58, 468, 156 + i * 62));
        var back = o.AddComponent<Image>(img => { img.Color = Rgba.Hex(0x22335A); img.CornerRadius = 10; });
        var button = o.AddComponent<Button>();
        var time = Text(o, "Time", "", 17, Anchored(0f, 0.5f, 54, 28, 10, 0), Palette.SoftText, TextAlign.Left, bold: true);
        var badge = Picture(o, "Badge", null, Anchored(0f, 0.5f, 24, 24, 64, 0));
        var icon = Picture(o, "Icon", null, Anchored(0f, 0.5f, 34, 34, 94, 0));
        var name = Text(o, "Name", "", 19, Anchored(0f, 0f, 330, 26, 136, 4), Palette.Text, TextAlign.Left, bold: true);
        name.WordWrap = false;
        // Hangs from the right edge and spans 468 to 578 of the row's 588. The name ends at 136 +
        // 330 = 466, so widening either makes them overlap.
        var amount = Text(o, "Amount", "", 19, Anchored(1f, 0f, 110, 26, -10, 4), Palette.Text, TextAlign.Right, bold: true);
        var evidence = Text(o, "Evidence", "", 15, Anchored(0f, 0f, 442, 28, 136, 29), Palette.SoftText, TextAlign.Left);
        return new ReportRow { Button = button, Back = back, Time = time, Badge = badge, Icon = icon, Name = name, Amount = amount, Evidence = evidence };
    }

    /// <summary>A map pin: a head with the rule's icon on a stem whose foot is the event's place.</summary>
    private static ReportPin Pin(SceneObject pins, int i)
    {
        // The pivot is the middle of the bottom edge, so the root's position is the pin's foot and
        // the head stands above the event's place.
        var root = Node(pins, $"Pin {i + 1}", r => r.At(new(0.5f, 0.5f), new(30, 42), default, new(0.5f, 1f)));
        // The size is added to the stretched height, so the stem is 42 - 24 = 18 high, measured
        // from the foot. The head covers the top 30 of the 42, so 6 of the stem lie behind it and
        // no gap shows.
        var stem = Node(root, "Stem", r =>
        {
            r.AnchorMin = new(0.5f, 0f);
            r.AnchorMax = new(0.5f, 1f);
            r.Pivot = new(0.5f, 1f);
            r.Size = new(3, -24);
        });
        stem.AddComponent<Image>(img => img.Color = Rgba.Hex(0x10203A));
        // Made before the head so that it lies behind it. Its centre is 15 down, the same as the
        // centre of the 30 high head, so it stands out by 8 all round. It starts hidden.
        var halo = Picture(root, "Halo", "pin:halo", r => r.At(new(0.5f, 0f), new(46, 46), new(0, 15), new(0.5f, 0.5f)));
        halo.Object.SetActive(false);
        // The button goes on the head and not on the root, so the stem is not part of it.
        var headObject = Node(root, $"ReportPin {i + 1}", r => r.At(new(0.5f, 0f), new(30, 30), default, new(0.5f, 0f)));
        var face = headObject.AddComponent<Image>(img => img.Sprite = "pin:gain");
        var head = headObject.AddComponent<Button>();
        var icon = Picture(headObject, "Icon", null, r => r.Stretch(7));
        return new ReportPin { Root = root, Head = head, Face = face, Icon = icon, Halo = halo };
    }

    /// <summary>The replay's own screen: the moment and its evidence at the top, the controls at the bottom.</summary>
    public static SceneObject Replay(ScreenSite site)
    {
        // A separate canvas made from the runtime, not a child of site.Under. Sort order 30 places
        // it above the gameplay canvas (10) and below the loading screen (100).
        var canvas = Canvas(site.Runtime, GameScreens.Replay.Name, sortOrder: 30);
        // Space plays and pauses, Left and Right step: while the replay shows they are its own, not the focus'.
        canvas.GetComponent<Canvas>()!.OwnKeys = [Key.Space, Key.Left, Key.Right];
        var banner = Panel(canvas, "Banner", Anchored(0.5f, 0f, 760, 92, 0, 16), Palette.PanelFill, 18, blocks: false, outline: Palette.PanelEdge);
        var badge = Picture(banner, "Badge", null, r => r.At(new(0, 0.5f), new(40, 40), new(16, 0), new(0, 0.5f)));
        var icon = Picture(banner, "Icon", null, r => r.At(new(0, 0.5f), new(48, 48), new(64, 0), new(0, 0.5f)));
        var heading = Text(banner, "Heading", "", 28, Anchored(0f, 0f, 620, 40, 124, 8), Palette.Yellow, TextAlign.Left, bold: true);
        heading.WordWrap = false;
        var evidence = Text(banner, "Evidence", "", 20, Anchored(0f, 0f, 620, 38, 124, 48), Palette.Text, TextAlign.Left);

        var tag = Panel(canvas, "Tag", Anchored(0f, 0f, 140, 44, 20, 20), Palette.Red, 10, blocks: false);
        Text(tag, "Text", "REPLAY", 22, r => r.Stretch(), Palette.Text, bold: true);

        var bar = Panel(canvas, "Controls", Anchored(0.5f, 1f, 1000, 130, 0, -14), Palette.PanelFill, 18, outline: Palette.PanelEdge);
        var track = Panel(bar, "Track", Anchored(0.5f, 0f, 960, 14, 0, 14), Rgba.Hex(0x0E1830), 7, blocks: false);
        var timeline = track.CreateChild("Timeline");
        timeline.AddComponent<UIRect>().Stretch();
        // The played part of the timeline: it covers the whole track, and FillAmount, 0 at first,
        // sets how much of it shows.
        var fill = timeline.AddComponent<Image>(img =>
        {
            img.Color = Palette.Yellow;
            img.CornerRadius = 7;
            img.FillMethod = FillMethod.Horizontal;
            img.FillAmount = 0;
        });
        // A sibling of the timeline made after it, so the mark lies over the fill. It is 28 high
        // on a track of 14 and stands out by 7 above and below.
        var mark = Node(track, "EventMark", r => r.At(new(0.5f, 0.5f), new(6, 28), default, new(0.5f, 0.5f)));
        mark.AddComponent<Image>(img => img.Color = Palette.Text);
        var time = Text(bar, "Time", "", 18, Anchored(0f, 0f, 220, 26, 20, 34), Palette.SoftText, TextAlign.Left, bold: true);

        var back = Button(bar, "ReplayStepBack", "", Anchored(0f, 0f, 56, 50, 20, 66), ButtonStyle.Ghost, icon: "icon:step-back");
        // Shows the pause icon from the start; the handler gets that icon's Image as PlayIcon.
        var play = Button(bar, "ReplayPlayBtn", "", Anchored(0f, 0f, 64, 50, 84, 66), ButtonStyle.Primary, icon: "icon:pause");
        var forward = Button(bar, "ReplayStepForward", "", Anchored(0f, 0f, 56, 50, 156, 66), ButtonStyle.Ghost, icon: "icon:step-forward");
        var speeds = new Button[ReplayHandler.Speeds.Length];
        // Matched to ReplayHandler.Speeds by index, so both lists must change together. A fifth
        // speed would read past the end of this array, and its button, at 232 + 4 * 72 = 520,
        // would lie over the camera button at 528.
        string[] names = ["\u00BC\u00D7", "\u00BD\u00D7", "1\u00D7", "2\u00D7"];
        // The speed is also part of the object's name. The invariant culture keeps that name the
        // same on every machine, with a point in fractions.
        for (var i = 0; i < speeds.Length; i++)
            speeds[i] = Button(bar, $"ReplaySpeed {ReplayHandler.Speeds[i].ToString(System.Globalization.CultureInfo.InvariantCulture)}", names[i],
                Anchored(0f, 0f, 66, 44, 232 + i * 72, 69), ButtonStyle.Ghost, 22);
        var camera = Button(bar, "ReplayCameraBtn", "Chase", Anchored(0f, 0f, 170, 50, 528, 66), ButtonStyle.Secondary, 22, "icon:camera");
        var speed = Text(bar, "Speed", "0 km/h", 24, Anchored(0f, 0f, 116, 30, 712, 60), Palette.Text, bold: true);
        var left = Picture(bar, "LeftLamp", "icon:indicator-left", Anchored(0f, 0f, 26, 22, 722, 96), Palette.SoftText);
        var brake = Panel(bar, "BrakeLamp", Anchored(0f, 0f, 32, 14, 754, 100), Palette.SoftText, 5, blocks: false).GetComponent<Image>()!;
        var right = Picture(bar, "RightLamp", "icon:indicator-right", Anchored(0f, 0f, 26, 22, 792, 96), Palette.SoftText);
        var exit = Button(bar, "ReplayExitBtn", "Report", Anchored(0f, 0f, 150, 50, 836, 66), ButtonStyle.Ghost, 22, "icon:arrow-left");

        // Runs after the controls are built, and takes some parts from inside them by child name.
        canvas.AddComponent<ReplayHandler>(h =>
        {
            h.Heading = heading;
            h.EvidenceText = evidence;
            h.Badge = badge;
            h.Icon = icon;
            h.TimeText = time;
            h.Timeline = fill;
            h.TimelineTrack = track;
            h.EventMark = mark;
            h.SpeedText = speed;
            h.LeftLamp = left;
            h.RightLamp = right;
            h.BrakeLamp = brake;
            h.PlayBtn = play;
            // Relies on Button naming its picture "Icon", and on the play button having been made
            // with an icon; without that child this line fails.
            h.PlayIcon = play.Object.FindChild("Icon")!.GetComponent<Image>()!;
            h.StepBackBtn = back;
            h.StepForwardBtn = forward;
            h.CameraBtn = camera;
            // The caption is the button's child named "Text", which starts as "Chase". The handler
            // gets the label so that it can change it.
            h.CameraText = camera.Object.FindChild("Text")!.GetComponent<Label>()!;
            h.ExitBtn = exit;
            h.SpeedBtns = speeds;
        });
        return canvas;
    }
}
