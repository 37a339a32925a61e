using DrivingSchool.Game.Menus;
using DrivingSchool.Platform.Scene;
using DrivingSchool.Platform.UI;
using static DrivingSchool.Game.Content.UI.UiKit;

namespace DrivingSchool.Game.Content.UI;

/// <summary>The canvas of short messages: above the menus, the lesson's panels and the dialogs, below the loading screen.</summary>
internal static class ToastCanvas
{
    public const int SortOrder = 95;

    public static SceneObject Create(Runtime rt)
    {
        var canvas = Canvas(rt, "Toast Canvas", SortOrder);
        var box = Panel(canvas, "Toast", Anchored(0.5f, 1f, 560, 56, 0, -110), Rgba.Hex(0x0E1627, 235), 28, blocks: false, outline: Palette.Yellow);
        var text = Text(box, "ToastText", "", 24, r => r.Stretch(8), Palette.Text, bold: true);
        canvas.AddComponent<ToastUIHandler>(t =>
        {
            t.Box = box;
            t.Message = text;
        });
        return canvas;
    }
}
