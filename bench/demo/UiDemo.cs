/*
 * Fills a runtime with one canvas and a panel holding sample widgets at fixed places. Build
 * creates the parents first, then the controls, and calls Gauges and Pictures_ for the fill styles
 * and the picture grid. Every element under the canvas goes through Rect, which creates the object
 * and places its UIRect; Text and MakeButton add labels and buttons on top of that. Only the
 * "Press me" and "Quit" buttons get listeners here, and the click count lives in a closure, not in
 * a field.
 */
using System.Numerics;
using DrivingSchool.Platform.Scene;
using DrivingSchool.Platform.UI;

namespace DrivingSchool.Bench.Demo;

/// <summary>
/// A developer screen (<c>--ui-demo</c>) with one of each widget and every known picture, for checking the
/// UI drawing by eye or by screenshot without the game's menus. "Press me" counts clicks, "Quit" ends the run.
/// </summary>
public static class UiDemo
{
    /// <summary>
    /// Each entry is both the tile's object name and its sprite key, and its index fixes its place
    /// in the grid. The 28 entries fill four rows of seven.
    /// </summary>
    public static readonly string[] Pictures =
    [
        "sign:stop", "sign:noentry", "sign:nouturn", "sign:noleft", "sign:noright", "sign:speed:30", "sign:speed:120",
        "sign:uturn", "sign:school", "sign:oneway", "icon:engine", "icon:seatbelt", "icon:pause", "icon:coin", "icon:arrow-left",
        "icon:arrow-right", "icon:lock", "icon:indicator-left", "icon:indicator-right", "icon:hazard", "icon:car",
        "pedal:throttle", "pedal:brake", "icon:handbrake", "icon:gear-up", "icon:gear-down", "icon:camera", "sign:parking",
    ];

    public static void Build(Runtime rt)
    {
        var canvas = rt.CreateObject("Demo Canvas");
        canvas.AddComponent<Canvas>();
        // Parent of nearly everything below, so the offsets that follow are relative to this panel
        // and not to the window.
        var panel = Rect(rt, "Panel", canvas, r => r.Stretch(24));
        panel.AddComponent<Image>(i =>
        {
            // The fourth value is alpha: 215 of 255 lets some of the scene behind show through.
            i.Color = new Rgba(18, 24, 36, 215);
            i.CornerRadius = 24;
            i.Outline = new Rgba(255, 255, 255, 60);
        });

        // Anchor and pivot share the same 0.5, so the 900-wide box stays centred whatever the
        // panel's width.
        Text(rt, panel, "Title", new(0.5f, 0), new(900, 60), new(0, 16), "Driving School · UI check", 40, bold: true,
            pivot: new(0.5f, 0));

        var count = 0;
        // Text returns the object, so the label is fetched from it for the click handler to
        // rewrite. It is never null, because Text adds a Label every time.
        var counter = Text(rt, panel, "Counter", new(0, 0), new(300, 40), new(330, 100), "Clicked 0 times", 22,
            align: TextAlign.Left, pivot: new(0, 0)).GetComponent<Label>()!;
        // The listener captures count and counter, which keeps both alive after Build returns. The
        // increment comes before the formatting, so the first click shows 1.
        MakeButton(rt, panel, "Press me", new(40, 96), new Rgba(58, 160, 92)).OnClick.AddListener(() => counter.Text = $"Clicked {++count} times");
        var disabled = MakeButton(rt, panel, "Disabled", new(40, 156), new Rgba(66, 130, 220));
        disabled.Interactable = false;
        MakeButton(rt, panel, "Quit", new(40, 216), new Rgba(200, 60, 60)).OnClick.AddListener(rt.App.RequestQuit);

        // The start value is set without notifying, and the caption is a separate label with fixed
        // text that has to be written to match it.
        var toggle = Rect(rt, "Sound", panel, r => r.At(Vector2.Zero, new(40, 40), new(40, 290)));
        toggle.AddComponent<Toggle>(t => t.SetWithoutNotify(true));
        Text(rt, panel, "Sound Caption", Vector2.Zero, new(220, 40), new(92, 290), "Sound on", 24, align: TextAlign.Left);
        Rect(rt, "Music", panel, r => r.At(Vector2.Zero, new(40, 40), new(40, 340))).AddComponent<Toggle>();
        Text(rt, panel, "Music Caption", Vector2.Zero, new(220, 40), new(92, 340), "Music off", 24, align: TextAlign.Left);

        Rect(rt, "Volume", panel, r => r.At(Vector2.Zero, new(260, 32), new(40, 400)))
            .AddComponent<Slider>(s => s.SetWithoutNotify(0.6f));
        // The rect is tall and narrow to suit the vertical direction, which has to be set as well;
        // the shape alone does not choose it.
        Rect(rt, "Gear", panel, r => r.At(Vector2.Zero, new(32, 180), new(320, 290)))
            .AddComponent<Slider>(s =>
            {
                s.Direction = SliderDirection.BottomToTop;
                s.SetWithoutNotify(0.3f);
            });

        var quality = Rect(rt, "Quality", panel, r => r.At(Vector2.Zero, new(220, 44), new(40, 450))).AddComponent<Dropdown>();
        // Options go in before the selection, since 1 is an index into them and picks "Medium".
        quality.Options.AddRange(["Low", "Medium", "High"]);
        quality.SetWithoutNotify(1);
        var language = Rect(rt, "Language", panel, r => r.At(Vector2.Zero, new(220, 44), new(380, 450))).AddComponent<Dropdown>();
        language.Options.AddRange(["English", "Deutsch", "Français"]);
        // Opened from the start so that a screenshot shows the list without a click.
        language.IsOpen = true;

        Gauges(rt, panel);
        Pictures_(rt, panel);

        // The tags count as markup only because rich is true. The umlauts, arrows and tick try
        // glyphs beyond plain ASCII.
        Text(rt, panel, "Rich", new(0, 1), new(580, 100), new(640, -50),
            "Plain, <b>bold</b>, <color=#ff7a50>coloured</color> and <size=34>large</size> text that wraps inside its box: " +
            "Äpfel, Öl, Übung, Straße → ← ✓ …", 22, rich: true, align: TextAlign.Left, pivot: new(0, 1));
        // Anchor and pivot are both (1, 1), so the negative offset moves the box's own corner 40
        // and 24 inward from the panel's corner.
        Text(rt, panel, "Right", new(1, 1), new(400, 40), new(-40, -24), "Right-aligned, wrapped off", 20,
            align: TextAlign.Right, pivot: new(1, 1), wrap: false);
    }

    private static void Gauges(Runtime rt, SceneObject panel)
    {
        var bar = Rect(rt, "Bar Back", panel, r => r.At(Vector2.Zero, new(300, 24), new(640, 100)));
        bar.AddComponent<Image>(i => { i.Color = new Rgba(255, 255, 255, 40); i.CornerRadius = 12; });
        // A child of the backing bar, stretched over it, so both keep the same size and the fill
        // of 0.7 covers 210 of the 300 units.
        Rect(rt, "Bar", bar, r => r.Stretch()).AddComponent<Image>(i =>
        {
            i.Color = new Rgba(250, 190, 40); i.CornerRadius = 12; i.FillMethod = FillMethod.Horizontal; i.FillAmount = 0.7f;
        });
        Rect(rt, "Column", panel, r => r.At(Vector2.Zero, new(28, 130), new(940, 100))).AddComponent<Image>(i =>
        {
            i.Color = new Rgba(66, 150, 250); i.FillMethod = FillMethod.Vertical; i.FillAmount = 0.4f;
            i.Outline = new Rgba(255, 255, 255, 120);
        });
        // A radial fill is a share of the full turn: 0.65 is 234°.
        Rect(rt, "Pie", panel, r => r.At(Vector2.Zero, new(110, 110), new(640, 140))).AddComponent<Image>(i =>
        {
            i.Color = new Rgba(120, 220, 140); i.FillMethod = FillMethod.Radial360; i.FillAmount = 0.65f;
        });
        Rect(rt, "Gauge", panel, r => r.At(Vector2.Zero, new(110, 110), new(1060, 110))).AddComponent<Image>(i =>
        {
            // Combines a radial fill with a sprite, unlike the pie and the ring, which fill a
            // plain image.
            i.Color = new Rgba(46, 194, 126); i.FillMethod = FillMethod.Radial360; i.FillAmount = 0.6f; i.Sprite = "gauge:parking";
        });
        Rect(rt, "Ring", panel, r => r.At(Vector2.Zero, new(110, 110), new(780, 140))).AddComponent<Image>(i =>
        {
            i.Color = new Rgba(255, 120, 80); i.FillMethod = FillMethod.Radial360; i.FillAmount = 0.35f;
            i.Outline = new Rgba(255, 255, 255);
        });
    }

    private static void Pictures_(Runtime rt, SceneObject panel)
    {
        const int perRow = 7;
        for (var i = 0; i < Pictures.Length; i++)
        {
            // A fresh local for each pass, so the lambdas below capture this tile's name and not
            // the loop variable, which all passes share.
            var name = Pictures[i];
            // The remainder gives the column and the whole-number division below gives the row.
            // Index 18, "icon:indicator-right", lands in column 4 of row 2, at x = 960, y = 392.
            var x = 640 + i % perRow * 80;
            var y = 240 + i / perRow * 76;
            var tile = Rect(rt, name, panel, r => r.At(Vector2.Zero, new(66, 66), new(x, y)));
            tile.AddComponent<Image>(img =>
            {
                img.Sprite = name;
                // Only the two indicator icons are tinted; other tiles keep the Image's default
                // colour. The match is by prefix, so a new name starting the same way turns green
                // too.
                if (name.StartsWith("icon:indicator", StringComparison.Ordinal)) img.Color = new Rgba(70, 220, 90);
            });
        }
    }

    /// <summary>
    /// The name is also the caption on the button. The caller attaches any listener to the returned
    /// Button.
    /// </summary>
    private static Button MakeButton(Runtime rt, SceneObject panel, string name, Vector2 at, Rgba color)
    {
        var obj = Rect(rt, name, panel, r => r.At(Vector2.Zero, new(260, 48), at));
        obj.AddComponent<Image>(i => { i.Color = color; i.CornerRadius = 14; });
        var button = obj.AddComponent<Button>();
        // The zero vectors are placeholders: with stretch set, Text ignores anchor, size and
        // offset and fills the button.
        Text(rt, obj, name + " Label", Vector2.Zero, Vector2.Zero, Vector2.Zero, name, 24, bold: true, stretch: true);
        return button;
    }

    private static SceneObject Rect(Runtime rt, string name, SceneObject parent, Action<UIRect> place)
    {
        var obj = rt.CreateObject(name, parent);
        // Runs at once, so the rect is already placed when the caller adds its visible component.
        place(obj.AddComponent<UIRect>());
        return obj;
    }

    private static SceneObject Text(Runtime rt, SceneObject parent, string name, Vector2 anchor, Vector2 size, Vector2 offset,
        string text, float fontSize, bool bold = false, bool rich = false, TextAlign align = TextAlign.Center,
        Vector2? pivot = null, bool wrap = true, bool stretch = false)
    {
        var obj = Rect(rt, name, parent, r =>
        {
            // Stretching wins over every placement argument. Otherwise a missing pivot becomes (0,
            // 0), so callers that anchor to a far edge or the middle must pass their own.
            if (stretch) r.Stretch();
            else r.At(anchor, size, offset, pivot ?? Vector2.Zero);
        });
        obj.AddComponent<Label>(l =>
        {
            l.Text = text;
            l.FontSize = fontSize;
            l.Bold = bold;
            l.RichText = rich;
            l.Align = align;
            l.WordWrap = wrap;
        });
        return obj;
    }
}
