/*
 * Builds the object tree shown during a lesson and hands its parts to the components that run it.
 * Create makes the HUD first, then the pause, offer, fail and complete panels, then the report,
 * the two cards and the retry cover, since later siblings lie over earlier ones. The panel methods
 * take a ScreenSite and return an inactive panel whose handler already holds its labels and
 * buttons. Create reaches the panels through their GameScreens rows and joins them by finding
 * buttons by object name. Its last step gives the finished parts to one GameplayHandler.
 */
using System.Numerics;
using DrivingSchool.Game.Core;
using DrivingSchool.Game.Menus;
using DrivingSchool.Game.Results;
using DrivingSchool.Game.Rules;
using DrivingSchool.Platform.Scene;
using DrivingSchool.Platform.UI;
using static DrivingSchool.Game.Content.UI.UiKit;

namespace DrivingSchool.Game.Content.UI;

/// <summary>The in-level canvas: the heads-up display, the pause button and the four panels over the level.</summary>
internal static class GameplayCanvas
{
    /// <summary>
    /// The tree is built inside the lambda given to the template, so levels is also called there
    /// and not by Create itself.
    /// </summary>
    public static Template Create(Func<Template[]> levels, ScreenSettings settings) => new("Gameplay Canvas", rt =>
    {
        // Sort order 10 puts this canvas below the replay's (30) and the loading screen's (100).
        var canvas = Canvas(rt, "Gameplay Canvas", sortOrder: 10);
        var hud = Stretch(canvas, "HUD");

        var targetBox = Panel(hud, "Target", Anchored(0f, 0f, 300, 56, 24, 24), Palette.PanelFill, 28, blocks: false, outline: Palette.PanelEdge);
        var target = Text(targetBox, "TargetXpsText", "Target XPs: …", 24, r => r.Stretch(8), Palette.Text, bold: true);
        var totalBox = Panel(hud, "Total", Anchored(0.5f, 0f, 220, 64, 0, 20), Palette.PanelFill, 32, blocks: false, outline: Palette.PanelEdge);
        Text(totalBox, "Caption", "XP", 18, Anchored(0f, 0.5f, 50, 40, 18, 0), Palette.SoftText, bold: true);
        // Stretched over the whole box, then moved 14 to the right so that the centred number
        // keeps away from the caption, which takes up 18 to 68 from the left edge.
        var total = Text(totalBox, "TotalXpText", "0", 34, r => { r.Stretch(); r.Offset = new(14, 0); }, Palette.Yellow, bold: true);
        var popups = XpPopups(hud);
        // Offsets from a top anchor grow downwards. The total box ends at 20 + 64 = 84, this hint
        // runs from 94 to 134 and the pop-ups start at 144, so a change to one height or offset
        // means checking the other two.
        var hintBox = Panel(hud, "Hint", Anchored(0.5f, 0f, 680, 40, 0, 94), Rgba.Hex(0x1B2845, 200), 20, blocks: false, outline: Palette.Yellow);
        var hint = Text(hintBox, "Text", "", 20, r => r.Stretch(4), Palette.Text, bold: true);
        hint.WordWrap = false;
        hintBox.SetActive(false);
        // The component sits on the HUD and not on the box, because the box itself starts inactive
        // and is what gets shown and hidden.
        hud.AddComponent<DrivingHint>(h => { h.Text = hint; h.Box = hintBox; });

        var gaugeBox = Node(hud, "Parking", Anchored(0.5f, 0.5f, 150, 150, 0, 110));
        // Starts as an empty ring: the fill amount is 0 and the object is inactive. The image goes
        // to GameplayHandler as ParkingImage.
        var parking = gaugeBox.AddComponent<Image>(i =>
        {
            i.Color = Palette.Green;
            i.FillMethod = FillMethod.Radial360;
            i.FillAmount = 0;
            i.Sprite = "gauge:parking";
        });
        gaugeBox.SetActive(false);

        var pause = Button(hud, "PauseBtn", "", Anchored(1f, 0f, 64, 64, -24, 24), ButtonStyle.Ghost, icon: "icon:pause");
        // The keys pause with Escape; the focus stays off the HUD while the lesson is driven.
        pause.Navigable = false;

        // Each panel is built through its row of the table of screens.
        var pauseMenu = GameScreens.Pause.BuildUnder(canvas, settings);
        var offer = GameScreens.DoubleXpOffer.BuildUnder(canvas, settings);
        var fail = GameScreens.Failed.BuildUnder(canvas, settings);
        var complete = GameScreens.Complete.BuildUnder(canvas, settings);
        // These four panels get their scaling time here because their own builders don't set it.
        // Each must carry a ResultPanel component, or the lookup gives null and building the
        // canvas fails.
        foreach (var panel in new[] { pauseMenu, offer, fail, complete })
            panel.GetComponent<ResultPanel>()!.ScaleSpeed = settings.PanelScaleSeconds;
        // Made last, so it opens over the panel it was opened from.
        var report = GameScreens.LessonReport.BuildUnder(canvas, settings);
        var controlsCard = GameScreens.ControlsCard.BuildUnder(canvas, settings);
        // The button is found by its object name, so PausePanel must keep calling it
        // "ControlsBtn"; First throws when nothing matches. The panel is inactive at this point,
        // so the search has to reach inactive children too.
        pauseMenu.GetComponentsInChildren<Button>().First(b => b.Object.Name == "ControlsBtn").OnClick.AddListener(() => controlsCard.SetActive(true));
        var objectivesCard = GameScreens.ObjectivesCard.BuildUnder(canvas, settings);
        // Same link by name as for the controls card: renaming "ObjectivesBtn" in PausePanel
        // breaks the build of the canvas.
        pauseMenu.GetComponentsInChildren<Button>().First(b => b.Object.Name == "ObjectivesBtn").OnClick.AddListener(() => objectivesCard.SetActive(true));
        // Made last, so it covers everything while a retry rebuilds the lesson behind it.
        var fade = Stretch(canvas, "RetryFade");
        // Starts fully transparent, but is a raycast target, so while the cover is active it also
        // takes the clicks meant for the panels under it.
        var cover = fade.AddComponent<Image>(i => { i.Color = Palette.Night.WithAlpha(0); i.RaycastTarget = true; });
        var retryFade = fade.AddComponent<RetryFade>(f => f.Cover = cover);
        fade.SetActive(false);
        // The pause menu is left out because it has no "ReportBtn", and First would throw on it.
        // The other three get theirs from ReportScreens.ReportButton, and all open the same report
        // panel.
        foreach (var panel in new[] { offer, fail, complete })
            panel.GetComponentsInChildren<Button>().First(b => b.Object.Name == "ReportBtn").OnClick.AddListener(() => report.SetActive(true));

        // Added after the whole tree exists, because the callback copies references to finished
        // objects. A new part the handler needs must be built above this point and assigned here.
        canvas.AddComponent<GameplayHandler>(h =>
        {
            h.PauseBtn = pause;
            h.PauseMenu = pauseMenu;
            h.GetDoubleXpMenu = offer;
            h.LevelFailMenu = fail;
            h.LevelCompleteMenu = complete;
            h.Levels = levels();
            h.XpPopups = popups;
            h.TotalXpText = total;
            h.TargetXpsText = target;
            h.ParkingImage = parking;
            h.ReportPanel = report;
            h.ControlsCard = controlsCard;
            h.ObjectivesCard = objectivesCard;
            h.RetryFade = retryFade;
            h.Hud = hud;
        });
        return canvas;
    });

    /// <summary>The stack of XP pop-ups under the total, each growing from nothing when its event is applied.</summary>
    private static XpPopupStack XpPopups(SceneObject hud)
    {
        // Two at a time keep clear of the car and the parking gauge at every aspect ratio; more wait their turn.
        const int count = 2;
        // Distance between the tops of two cards: 50 for the card and a gap of 6. The stack is
        // count * step = 112 high, with the cards at 0 and 56.
        const int step = 56;
        var stack = Node(hud, "XP Popups", Anchored(0.5f, 0f, 520, count * step, 0, 144));
        var slots = new XpPopup[count];
        for (var i = 0; i < count; i++)
        {
            var card = Panel(stack, $"XpPopup {i + 1}", Anchored(0.5f, 0f, 500, 50, 0, i * step), XpPopupStack.GainColor, XpPopupStack.GainCorner, blocks: false);
            // At scale zero a card can't be seen, so the empty slots stay out of sight although
            // their objects are active.
            card.Transform.LocalScale = Vector3.Zero;
            var badge = Picture(card, "Badge", XpPopupStack.GainBadge, r => r.At(new(0, 0.5f), new(40, 40), new(10, 0), new(0, 0.5f)));
            var icon = Picture(card, "Icon", null, r => r.At(new(0, 0.5f), new(38, 38), new(58, 0), new(0, 0.5f)));
            // The size is added to the stretched width, so the text is 500 - 116 = 384 wide. Moved
            // 52 right of the centre it runs from 110 to 494, clear of the icon, which ends at 58
            // + 38 = 96.
            var text = Text(card, "Text", "", 26, r => { r.Stretch(); r.Offset = new(52, 0); r.Size = new(-116, 0); }, Palette.Text, TextAlign.Left, bold: true);
            text.WordWrap = false;
            // The slot keeps the card's own Image next to its object, so the stack can restyle the
            // background; this relies on Panel having put an Image on the card.
            slots[i] = new XpPopup { Root = card, Card = card.GetComponent<Image>()!, Badge = badge, Icon = icon, Text = text };
        }
        return stack.AddComponent<XpPopupStack>(s => s.Slots = slots);
    }

    /// <summary>
    /// Common start of the four result and pause panels. It returns the outer panel, which is what
    /// gets shown or hidden and carries the handler, and gives out the inner box, which holds the
    /// controls and becomes the handler's DialogRef.
    /// </summary>
    private static SceneObject HiddenPanel(SceneObject canvas, string name, float w, float h, out SceneObject box)
    {
        var panel = canvas.CreateChild(name);
        // Deactivated before the box and the handler are added, so the panel is put together while
        // hidden.
        panel.SetActive(false);
        box = ModalBox(panel, w, h);
        return panel;
    }

    /// <summary>
    /// Resume, Restart and Main menu are passed to the handler. Controls and Objectives are not:
    /// Create finds them by name afterwards, once the cards they open exist.
    /// </summary>
    public static SceneObject PausePanel(ScreenSite site)
    {
        var panel = HiddenPanel(site.Under, GameScreens.Pause.Name, 460, 534, out var box);
        Text(box, "Title", "Paused", 48, Anchored(0.5f, 0f, 400, 70, 0, 26), Palette.Yellow, bold: true);
        var resume = Button(box, "ResumeBtn", "Resume", Anchored(0.5f, 0f, 320, 66, 0, 120), ButtonStyle.Primary, 28);
        var restart = Button(box, "RestartBtn", "Restart", Anchored(0.5f, 0f, 320, 66, 0, 204), ButtonStyle.Secondary, 26);
        var home = Button(box, "HomeBtn", "Main menu", Anchored(0.5f, 0f, 320, 66, 0, 288), ButtonStyle.Ghost, 26);
        Button(box, "ControlsBtn", "Controls", Anchored(0.5f, 0f, 320, 56, 0, 376), ButtonStyle.Ghost, 24, "icon:keys");
        Button(box, "ObjectivesBtn", "Objectives", Anchored(0.5f, 0f, 320, 56, 0, 444), ButtonStyle.Ghost, 24, "icon:report");
        panel.AddComponent<PauseMenuUIHandler>(p =>
        {
            p.DialogRef = box;
            p.ResumeBtn = resume;
            p.RestartBtn = restart;
            p.HomeBtn = home;
        });
        return panel;
    }

    /// <summary>
    /// The title, earned XP and report button hang from the top edge, the two choices from the
    /// bottom edge. In a box 460 high the report button ends at 240 and the accept button starts at
    /// 460 - 110 - 68 = 282, which is the room left for growth.
    /// </summary>
    public static SceneObject OfferPanel(ScreenSite site)
    {
        var panel = HiddenPanel(site.Under, GameScreens.DoubleXpOffer.Name, 560, 460, out var box);
        Text(box, "Title", "Lesson over!", 46, Anchored(0.5f, 0f, 500, 64, 0, 26), Palette.Yellow, bold: true);
        var earned = Text(box, "XpsEarned", "", 32, Anchored(0.5f, 0f, 500, 56, 0, 110), Palette.Text, bold: true);
        ReportScreens.ReportButton(box, Anchored(0.5f, 0f, 300, 54, 0, 186));
        var accept = Button(box, "GetDoubleXpBtn", "Double XP: watch a video", Anchored(0.5f, 1f, 420, 68, 0, -110), ButtonStyle.Positive, 25);
        accept.Object.AddComponent<Menus.SimpleButtonScaleUIHandler>();
        var decline = Button(box, "NoThanksBtn", "No thanks", Anchored(0.5f, 1f, 260, 54, 0, -34), ButtonStyle.Ghost, 22);
        var offer = panel.AddComponent<GetDoubleXPUI_Handler>(p =>
        {
            p.DialogRef = box;
            p.GetDoubleXpBtn = accept;
            p.NoThanksBtn = decline;
            p.XpsEarned = earned;
        });
        // Comes after AddComponent because it passes a method of that handler as the action for
        // the video offer.
        VideoOffer.Wire(panel, accept, VideoOffer.DoubleXp, offer.RewardedVideoCompleteAction);
        return panel;
    }

    /// <summary>
    /// Restart and Main menu are 230 wide and centred at -125 and 125, which leaves 20 between
    /// them. The mistakes end at 258 + 96 = 354 and the report button starts at 560 - 108 - 54 =
    /// 398, so a longer list of mistakes has 44 to spare.
    /// </summary>
    public static SceneObject FailPanel(ScreenSite site)
    {
        var panel = HiddenPanel(site.Under, GameScreens.Failed.Name, 560, 560, out var box);
        Text(box, "Title", "Not this time", 46, Anchored(0.5f, 0f, 500, 64, 0, 26), Palette.Red, bold: true);
        Text(box, "Hint", "You scored below the target. Try again and keep to the rules.", 21, Anchored(0.5f, 0f, 480, 60, 0, 94), Palette.SoftText);
        // The three labels start empty; their text comes from the handler they are given to below.
        var coins = Text(box, "CoinsEarned", "", 26, Anchored(0.5f, 0f, 420, 40, 0, 166), Palette.Text, rich: true);
        var total = Text(box, "TotalCoinEarned", "", 26, Anchored(0.5f, 0f, 420, 40, 0, 210), Palette.Yellow, rich: true);
        var mistakes = Text(box, "Mistakes", "", 19, Anchored(0.5f, 0f, 500, 96, 0, 258), Palette.Text, rich: true);
        ReportScreens.ReportButton(box, Anchored(0.5f, 1f, 300, 54, 0, -108));
        var restart = Button(box, "RestartBtn", "Try again", Anchored(0.5f, 1f, 230, 64, -125, -30), ButtonStyle.Primary, 26);
        var home = Button(box, "HomeBtn", "Main menu", Anchored(0.5f, 1f, 230, 64, 125, -30), ButtonStyle.Ghost, 24);
        panel.AddComponent<LevelFailMenuUIHandler>(p =>
        {
            p.DialogRef = box;
            p.RestartBtn = restart;
            p.HomeBtn = home;
            p.CoinsEarned = coins;
            p.TotalCoinEarned = total;
            p.Mistakes = mistakes;
        });
        return panel;
    }

    public static SceneObject CompletePanel(ScreenSite site)
    {
        var panel = HiddenPanel(site.Under, GameScreens.Complete.Name, 600, 500, out var box);
        Text(box, "Title", "Lesson passed!", 46, Anchored(0.5f, 0f, 540, 64, 0, 26), Palette.Green, bold: true);
        var coins = Text(box, "CoinsEarned", "", 30, Anchored(0.5f, 0f, 500, 50, 0, 120), Palette.Text, rich: true);
        // Unlike the same label on the fail panel, this one starts with a fixed sentence, which
        // stays unless the handler writes over it.
        var total = Text(box, "TotalCoinEarned", "One coin for every XP you earned.", 21, Anchored(0.5f, 0f, 500, 40, 0, 180), Palette.SoftText, rich: true);
        ReportScreens.ReportButton(box, Anchored(0.5f, 0f, 300, 54, 0, 236));
        var next = Button(box, "NextBtn", "Next lesson", Anchored(0.5f, 1f, 300, 66, 0, -110), ButtonStyle.Primary, 28);
        var restart = Button(box, "RestartBtn", "Restart", Anchored(0.5f, 1f, 220, 54, -120, -34), ButtonStyle.Secondary, 22);
        var home = Button(box, "HomeBtn", "Main menu", Anchored(0.5f, 1f, 220, 54, 120, -34), ButtonStyle.Ghost, 22);
        panel.AddComponent<LevelCompleteMenuUIHandler>(p =>
        {
            p.DialogRef = box;
            p.NextBtn = next;
            p.RestartBtn = restart;
            p.HomeBtn = home;
            p.CoinsEarned = coins;
            p.TotalCoinEarned = total;
        });
        return panel;
    }
}
