using DrivingSchool.Game.Core;
using DrivingSchool.Platform.Scene;
using DrivingSchool.Platform.UI;
using static DrivingSchool.Game.Content.UI.UiKit;

namespace DrivingSchool.Game.Content.UI;

/// <summary>
/// The card of controls: what each control does, its keys and its gamepad button, in three columns. It stands beside
/// the objectives before the player's first lesson, and opens from the pause panel whenever asked for.
/// </summary>
internal static class ControlsCard
{
    public const float Width = 400, Height = 400;

    /// <summary>The card's content on a panel of its own, placed by <paramref name="place"/>.</summary>
    public static SceneObject Card(SceneObject parent, string name, Action<UIRect> place)
    {
        var card = Panel(parent, name, place, Palette.Asphalt, 18, blocks: false, outline: Palette.PanelEdge);
        Picture(card, "Icon", "icon:keys", Anchored(0f, 0f, 40, 40, 18, 12), Palette.Yellow);
        Text(card, "Title", "Controls", 26, Anchored(0f, 0f, 200, 40, 68, 12), Palette.Yellow, TextAlign.Left, bold: true);
        Text(card, "KeysHead", "Keys", 16, Anchored(0f, 0f, 80, 24, 196, 64), Palette.SoftText, TextAlign.Left, bold: true);
        Text(card, "PadHead", "Gamepad", 16, Anchored(0f, 0f, 110, 24, 280, 64), Palette.SoftText, TextAlign.Left, bold: true);
        var lines = ControlsGuide.Lines(parent.Runtime.Vehicles.Bindings);
        Column(card, "Actions", lines.Select(l => l.Action), 18, 176, Palette.Text, false);
        Column(card, "Keys", lines.Select(l => l.Keys), 196, 82, Palette.Yellow, true);
        Column(card, "Pad", lines.Select(l => l.Pad), 280, 114, Palette.SoftText, false);
        return card;
    }

    private static void Column(SceneObject card, string name, IEnumerable<string> lines, float x, float width, Rgba color, bool bold)
    {
        var label = Text(card, name, string.Join("\n", lines), 18, Anchored(0f, 0f, width, 244, x, 92), color, TextAlign.Left, bold: bold);
        label.WordWrap = false;
    }

    /// <summary>The card over the pause panel, with its own Close button.</summary>
    public static SceneObject PausePanel(Menus.ScreenSite site)
    {
        var scaleSeconds = site.Settings.PanelScaleSeconds;
        var panel = site.Under.CreateChild(Menus.GameScreens.ControlsCard.Name);
        panel.SetActive(false);
        var box = ModalBox(panel, Width + 80, Height + 130);
        box.GetComponent<Image>()!.Color = Palette.PanelFill.WithAlpha(255);
        Card(box, "Card", Anchored(0.5f, 0f, Width, Height, 0, 30));
        var close = Button(box, "ControlsCloseBtn", "Close", Anchored(0.5f, 1f, 220, 56, 0, -28), ButtonStyle.Primary, 24);
        panel.AddComponent<ControlsCardUIHandler>(h =>
        {
            h.DialogRef = box;
            h.ScaleSpeed = scaleSeconds;
            h.CloseBtn = close;
        });
        return panel;
    }
}

/// <summary>
/// A card over the pause panel (the controls, the objectives): it grows in, and its Close button or Escape shrinks it
/// away; the lesson stays paused behind it.
/// </summary>
public abstract class PauseCardUIHandler : Results.ResultPanel
{
    public Button CloseBtn = null!;
    private bool _closing;

    /// <summary>Puts the card's content in place each time it opens.</summary>
    protected virtual void Fill() { }

    protected override void OnEnable()
    {
        _closing = false;
        Fill();
        CloseBtn.OnClick.RemoveAllListeners();
        CloseBtn.OnClick.AddListener(Close);
        StartRoutine(ScrollNow());
    }

    public void Close()
    {
        if (_closing) return;
        _closing = true;
        Runtime.Services.SoundManager?.PlayButtonSound();
        StartRoutine(UnScrollNow());
    }
}

/// <summary>The card of controls opened from the pause panel.</summary>
public sealed class ControlsCardUIHandler : PauseCardUIHandler;
