using System.Numerics;
using DrivingSchool.Game.Menus;
using DrivingSchool.Platform.Scene;
using DrivingSchool.Platform.UI;
using static DrivingSchool.Game.Content.UI.UiKit;

namespace DrivingSchool.Game.Content.UI;

/// <summary>The pop-up dialogs: the objectives and the yes-or-no question (screens of the table), and the sign pop-up.</summary>
internal static class Dialogs
{
    public static SceneObject Objectives(ScreenSite site)
    {
        var scaleSeconds = site.Settings.DialogScaleSeconds;
        var canvas = Canvas(site.Runtime, GameScreens.Objectives.Name, sortOrder: 50);
        var box = ModalBox(Stretch(canvas, "Dim"), 680, 420);
        var heading = Text(box, "HeadingText", "", 40, Anchored(0.5f, 0f, 620, 60, 0, 28), Palette.Yellow, bold: true, rich: true);
        var message = Text(box, "MessageText", "", 25, Anchored(0.5f, 0f, 600, 210, 0, 100), Palette.Text, rich: true);
        var ok = Button(box, "OkBtn", "OK, let's drive", Anchored(0.5f, 1f, 300, 68, 0, -28), ButtonStyle.Primary, 28);
        // Before the player's first lesson the card of controls stands beside the objectives.
        var controls = ControlsCard.Card(box, "Controls", Anchored(1f, 0.5f, ControlsCard.Width, ControlsCard.Height, -22, 0));
        controls.SetActive(false);
        canvas.AddComponent<DialogPopupHandler>(h =>
        {
            h.Controls = controls;
            h.DialogRef = box;
            h.HeadingText = heading;
            h.MessageText = message;
            h.OkBtn = ok;
            h.ScaleSpeed = scaleSeconds;
        });
        return canvas;
    }

    /// <summary>
    /// The question asked before a step that cannot be taken back (quitting, spending coins): the question, Yes and
    /// No. No has the focus and is what Escape presses (see <see cref="GameScreens.Confirm"/>).
    /// </summary>
    public static SceneObject Confirm(ScreenSite site)
    {
        var scaleSeconds = site.Settings.DialogScaleSeconds;
        var canvas = Canvas(site.Runtime, GameScreens.Confirm.Name, sortOrder: 60);
        var box = ModalBox(Stretch(canvas, "Dim"), 600, 250);
        var question = Text(box, "HeadingText", "", 32, Anchored(0.5f, 0f, 540, 110, 0, 24), Palette.Text, bold: true);
        var yes = Button(box, "ConfirmYesBtn", "Yes", Anchored(0.5f, 1f, 220, 64, -125, -28), ButtonStyle.Primary, 28);
        var no = Button(box, "ConfirmNoBtn", "No", Anchored(0.5f, 1f, 220, 64, 125, -28), ButtonStyle.Ghost, 28);
        canvas.AddComponent<ConfirmDialogHandler>(h =>
        {
            h.DialogRef = box;
            h.HeadingText = question;
            h.YesBtn = yes;
            h.NoBtn = no;
            h.ScaleSpeed = scaleSeconds;
        });
        return canvas;
    }

    /// <summary>
    /// The sign pop-up. Its panel grows to a scale of 1.5 × 0.2, so the panel is laid out tall and narrow
    /// and its content carries the inverse scale: at the end of the animation everything reads normally.
    /// </summary>
    public static Template Secondary(float showSeconds) => new("Secondry Dialoug Popup", rt =>
    {
        var canvas = Canvas(rt, "Secondry Dialoug Popup", sortOrder: 40);
        var box = Panel(canvas, "Dialog", Anchored(0.5f, 0f, 400, 800, 0, 90), Palette.PanelFill, 22, blocks: false, outline: Palette.PanelEdge);
        box.Transform.LocalScale = Vector3.Zero;
        // Stretched over the 400×800 panel, then grown by (200, −640) and scaled by the inverse of the panel's
        // final scale: at 1.5 × 0.2 the content covers the 600×160 panel with text at its normal size.
        var content = Node(box, "Content", r => { r.Stretch(); r.Size = new(200, -640); });
        content.Transform.LocalScale = new Vector3(1f / 1.5f, 1f / 0.2f, 1f);
        var sign = Picture(content, "ObjSigns", null, Anchored(0f, 0.5f, 120, 120, 20, 0));
        var heading = Text(content, "HeadingText", "", 30, Anchored(0f, 0f, 420, 44, 155, 14), Palette.Yellow, TextAlign.Left, bold: true, rich: true);
        var message = Text(content, "MessageText", "", 22, Anchored(0f, 0f, 420, 90, 155, 60), Palette.Text, TextAlign.Left, rich: true);
        canvas.AddComponent<SecondaryDialogPopupHandler>(h =>
        {
            h.DialogRef = box;
            h.HeadingText = heading;
            h.MessageText = message;
            h.ObjSigns = sign;
            h.SecondaryObjectiveTime = showSeconds;
        });
        return canvas;
    });
}
