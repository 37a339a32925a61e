/*
 * Builds the loading canvas and animates it while it is up. Build lays out the card, tip, bar and
 * caption, then adds a LoadingHandler and a LoadingScreenView that holds a reference to it. The
 * view picks a tip when it is enabled and afterwards copies the handler's progress into the bar
 * and moves the caption's dots.
 */
using DrivingSchool.Game.Core;
using DrivingSchool.Game.Menus;
using DrivingSchool.Platform.Scene;
using DrivingSchool.Platform.UI;
using static DrivingSchool.Game.Content.UI.UiKit;

namespace DrivingSchool.Game.Content.UI;

/// <summary>The loading screen: a full-screen card with the title, a driving tip and a filling bar.</summary>
internal static class LoadingScreen
{
    public const string ResourceName = "Loading-Screen";

    public static readonly string[] Tips =
    {
        "Start the engine and fasten your seat belt before you drive off.",
        "A stop sign means a full stop: slow to walking pace inside the stop zone.",
        "Signal before every turn, not while you are already turning.",
        "Speed limits change along the way. Watch the sign beside your speedometer.",
        "A red disc with a white bar means no entry. Find another way round.",
        "Park inside the marked bay and stay there until the gauge is full.",
    };

    /// <summary>Builds the screen (see <see cref="GameScreens.Loading"/>, whose template this is).</summary>
    public static SceneObject Build(ScreenSite site)
    {
        // Sort order 100 is above the gameplay canvas (10) and the replay (30), so the card covers
        // both.
        var canvas = Canvas(site.Runtime, ResourceName, sortOrder: 100);
        var card = Stretch(canvas, "Card");
        card.AddComponent<Image>(i => { i.Color = Palette.Night; i.RaycastTarget = true; i.Sprite = "art:loading-bg"; });
        Text(card, "Title", "DRIVING SCHOOL", 64, Centered(900, 80, 0, -90), Palette.Yellow, bold: true);
        var tip = Text(card, "Tip", "", 24, Centered(900, 70, 0, 10), Palette.SoftText);
        var track = Panel(card, "Track", Centered(560, 18, 0, 100), Palette.Asphalt, 9, blocks: false);
        var fill = Node(track, "Fill", r => r.Stretch());
        var bar = fill.AddComponent<Image>(i => { i.Color = Palette.Yellow; i.CornerRadius = 9; i.FillMethod = FillMethod.Horizontal; i.FillAmount = 0; });
        var caption = Text(card, "Caption", "Loading", 22, Centered(300, 40, 0, 140), Palette.Text);
        // Made before the view, which needs it as the source of its progress.
        var handler = canvas.AddComponent<LoadingHandler>();
        canvas.AddComponent<LoadingScreenView>(v =>
        {
            v.Handler = handler;
            v.Bar = bar;
            v.Caption = caption;
            v.Tip = tip;
        });
        return canvas;
    }
}

/// <summary>Animates the loading screen: the bar follows the screen's progress and the dots tick.</summary>
internal sealed class LoadingScreenView : Behaviour
{
    public LoadingHandler Handler = null!;
    public Image Bar = null!;
    public Label Caption = null!;
    public Label Tip = null!;

    /// <summary>
    /// Needs Tip to be assigned already, which the AddComponent callback in Build does. The range
    /// follows the array's length, so a new tip needs no change here.
    /// </summary>
    protected override void OnEnable() =>
        Tip.Text = "Tip: " + LoadingScreen.Tips[Runtime.App.Random.Range(0, LoadingScreen.Tips.Length)];

    protected override void LateUpdate()
    {
        Bar.FillAmount = Handler.Progress;
        // Three steps a second, wrapped at four: at 1.0 s this gives 3 dots, at 1.4 s it gives 4 %
        // 4 = 0 and the caption is bare again.
        var dots = (int)(Clock.Time * 3) % 4;
        Caption.Text = "Loading" + new string('.', dots);
    }
}
