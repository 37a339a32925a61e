using System.Numerics;
using DrivingSchool.Platform.Scene;
using DrivingSchool.Platform.UI;

namespace DrivingSchool.Platform.AdNetworks;

/// <summary>
/// Where the simulated networks put their ads in the game's own window: banners on a canvas above the menus and
/// dialogs (below the loading screen, which hides a banner reloading behind it), and one full-window panel at a
/// time above everything. Both survive scene loads, as a network's overlay does. The desktop draws the cards'
/// pictures by their names ("ad:…").
/// </summary>
public sealed class AdScreen
{
    public const int BannerSortOrder = 90;
    public const int PanelSortOrder = 1000;

    public const string CloseButtonName = "AdCloseBtn";
    public const string SkipButtonName = "AdSkipBtn";
    public const string CallToActionButtonName = "AdCallToActionBtn";

    private static readonly Rgba Backdrop = Rgba.Hex(0x05070C, 235);
    private static readonly Rgba Card = Rgba.Hex(0xF4F1EA);
    private static readonly Rgba Ink = Rgba.Hex(0x1D2330);
    private static readonly Rgba SoftInk = Rgba.Hex(0x5A6272);
    private static readonly Rgba Badge = Rgba.Hex(0xF2B33D);
    private static readonly Rgba Button = Rgba.Hex(0x2A3142, 230);

    private readonly Runtime _runtime;
    /// <summary>
    /// The last panel shown. It is not cleared when that panel ends, so read it through OpenPanel,
    /// which also checks that it is still enabled and alive.
    /// </summary>
    private AdPanel? _panel;

    public AdScreen(Runtime runtime) => _runtime = runtime;

    /// <summary>
    /// Told which card's call to action was pressed, once its ad has gone (a video so left is skipped and pays
    /// nothing). Without it the button only closes the ad.
    /// </summary>
    public Action<AdCreative>? CallToAction { get; init; }

    /// <summary>The full-window ad on screen, or null.</summary>
    public AdPanel? OpenPanel => _panel is { IsActiveAndEnabled: true } p && p.Object.IsAlive ? p : null;

    /// <summary>
    /// Puts up a full-window ad, unless one is up already (then null). <paramref name="ended"/> is told, on the
    /// main thread, how it ended.
    /// </summary>
    public AdPanel? ShowPanel(AdPanelKind kind, AdCreative creative, string network, bool testAd, double rewardSeconds, Action<AdPanelOutcome> ended)
    {
        if (OpenPanel != null) return null;
        var root = _runtime.CreateObject(kind == AdPanelKind.Rewarded ? "Rewarded Ad" : "Interstitial Ad");
        root.SurviveSceneLoad();
        // Built hidden, so the panel wakes with all its parts in place.
        root.SetActive(false);
        root.AddComponent<Canvas>(c => c.SortOrder = PanelSortOrder);
        var shade = Node(root, "Backdrop", r => r.Stretch());
        shade.AddComponent<Image>(i => { i.Color = Backdrop; i.RaycastTarget = true; });

        var card = Node(shade, "Card", r => r.At(new(0.5f, 0.5f), new(760, 470), new(0, -10)));
        card.AddComponent<Image>(i => { i.Color = Card; i.CornerRadius = 22; i.RaycastTarget = true; });
        var art = Node(card, "Art", r => r.At(new(0.5f, 0), new(760, 290)));
        art.AddComponent<Image>(i => { i.Sprite = creative.Art; i.Color = creative.Accent; });
        Text(art, "Detail", creative.Detail, 58, r => r.At(new(0, 1), new(520, 76), new(34, -18)), Rgba.White, TextAlign.Left, bold: true);
        Tag(card, "Badge", testAd ? $"Test ad · {network}" : $"Ad · {network}", r => r.At(new(0, 0), new(testAd ? 210 : 140, 32), new(16, 14)));
        Text(card, "Headline", creative.Headline, 34, r => r.At(new(0.5f, 0), new(700, 48), new(0, 302)), Ink, bold: true);
        Text(card, "Body", creative.Body, 21, r => r.At(new(0.5f, 0), new(700, 60), new(0, 352)), SoftInk);
        var cta = Node(card, CallToActionButtonName, r => r.At(new(0.5f, 1), new(300, 44), new(0, -16)));
        cta.AddComponent<Image>(i => { i.Color = creative.Accent; i.CornerRadius = 22; });
        var ctaButton = cta.AddComponent<Button>();
        Text(cta, "Text", creative.CallToAction, 22, r => r.Stretch(4), Rgba.White, bold: true);

        var panel = root.AddComponent<AdPanel>(p =>
        {
            p.Kind = kind;
            p.RewardSeconds = rewardSeconds;
            p.Ended = ended;
            p.Creative = creative;
            p.CallToActionBtn = ctaButton;
            p.CallToAction = CallToAction;
        });
        if (kind == AdPanelKind.Interstitial)
        {
            panel.CloseBtn = ButtonNode(shade, CloseButtonName, "", r => r.At(new(1, 0), new(60, 60), new(-26, 26)));
            Node(panel.CloseBtn.Object, "Cross", r => r.Stretch(14)).AddComponent<Image>(i => { i.Sprite = "ad:close"; i.Color = Rgba.White; });
        }
        else
        {
            var pill = Node(shade, "Timer", r => r.At(new(0.5f, 1), new(360, 48), new(0, -34)));
            pill.AddComponent<Image>(i => { i.Color = Button; i.CornerRadius = 24; });
            var bar = Node(pill, "Bar", r => r.Stretch(4));
            panel.CountdownBar = bar.AddComponent<Image>(i =>
            {
                i.Color = creative.Accent.WithAlpha(150);
                i.CornerRadius = 20;
                i.FillMethod = FillMethod.Horizontal;
                i.FillAmount = 0;
            });
            panel.Countdown = Text(pill, "AdCountdown", "", 24, r => r.Stretch(4), Rgba.White, bold: true);
            panel.SkipBtn = ButtonNode(shade, SkipButtonName, "Skip", r => r.At(new(1, 1), new(150, 52), new(-30, -32)));
        }
        _panel = panel;
        // A screen of a game's table where it has a row by that name (the panel holds the simulation itself too, for
        // a host without one).
        _runtime.Ui.Screens.Built(root);
        root.SetActive(true);
        return panel;
    }

    /// <summary>
    /// Puts a banner on screen at <paramref name="position"/>; destroy the object to take it away. A click on it
    /// (the button "Banner") follows its card.
    /// </summary>
    public SceneObject ShowBanner(AdCreative creative, bool testAd, AdPosition position, AdSize size)
    {
        var root = _runtime.CreateObject("Ad Banner");
        root.SurviveSceneLoad();
        // The keys and the pad move between the menu's own buttons; the banner is for the pointer.
        root.AddComponent<Canvas>(c => { c.SortOrder = BannerSortOrder; c.Navigable = false; });
        var anchor = Anchor(position);
        var box = Node(root, "Banner", r => r.At(anchor, new(size.Width, size.Height)));
        box.AddComponent<Image>(i => { i.Color = Card; i.CornerRadius = 8; i.RaycastTarget = true; i.Outline = creative.Accent; });
        // The whole banner is its call to action; it stays up, as a network's banner does.
        box.AddComponent<Button>().OnClick.AddListener(() => CallToAction?.Invoke(creative));
        var art = Node(box, "Art", r => r.At(new(0, 0.5f), new(size.Height * 1.4f, size.Height - 8), new(4, 0)));
        art.AddComponent<Image>(i => { i.Sprite = creative.Art; i.Color = creative.Accent; });
        var textLeft = size.Height * 1.4f + 12;
        Text(box, "Headline", creative.Headline, 16, r => r.At(new(0, 0), new(size.Width - textLeft - 8, 22), new(textLeft, 4)), Ink, TextAlign.Left, bold: true);
        Text(box, "CallToAction", creative.CallToAction, 13, r => r.At(new(0, 1), new(size.Width - textLeft - 44, 18), new(textLeft, -5)), SoftInk, TextAlign.Left);
        Tag(box, "Badge", testAd ? "Test" : "Ad", r => r.At(new(1, 1), new(testAd ? 42 : 30, 18), new(-4, -4)), 12);
        return root;
    }

    /// <summary>
    /// Anchors are fractions of the parent with y growing downwards, so (0, 0) is the top left and
    /// (1, 1) the bottom right. A position not listed falls to the centre.
    /// </summary>
    private static Vector2 Anchor(AdPosition position) => position switch
    {
        AdPosition.Top => new(0.5f, 0),
        AdPosition.Bottom => new(0.5f, 1),
        AdPosition.TopLeft => new(0, 0),
        AdPosition.TopRight => new(1, 0),
        AdPosition.BottomLeft => new(0, 1),
        AdPosition.BottomRight => new(1, 1),
        _ => new(0.5f, 0.5f),
    };

    private static SceneObject Node(SceneObject parent, string name, Action<UIRect> place)
    {
        var o = parent.CreateChild(name);
        place(o.AddComponent<UIRect>());
        return o;
    }

    private static Label Text(SceneObject parent, string name, string text, float size, Action<UIRect> place, Rgba color,
        TextAlign align = TextAlign.Center, bool bold = false) =>
        Node(parent, name, place).AddComponent<Label>(l =>
        {
            l.Text = text;
            l.FontSize = size;
            l.Color = color;
            l.Align = align;
            l.Bold = bold;
            l.WordWrap = true;
        });

    private static void Tag(SceneObject parent, string name, string text, Action<UIRect> place, float size = 17)
    {
        var tag = Node(parent, name, place);
        tag.AddComponent<Image>(i => { i.Color = Badge; i.CornerRadius = 6; });
        Text(tag, "Text", text, size, r => r.Stretch(2), Ink, bold: true);
    }

    private static Button ButtonNode(SceneObject parent, string name, string text, Action<UIRect> place)
    {
        var o = Node(parent, name, place);
        o.AddComponent<Image>(i => { i.Color = Button; i.CornerRadius = 14; i.Outline = Rgba.Hex(0xFFFFFF, 120); });
        var b = o.AddComponent<Button>();
        if (text.Length > 0) Text(o, "Text", text, 24, r => r.Stretch(4), Rgba.White, bold: true);
        return b;
    }
}
