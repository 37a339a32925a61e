using System.Collections;
using System.Numerics;
using DrivingSchool.Game.Core;
using DrivingSchool.Platform.Scene;
using DrivingSchool.Platform.Time;
using DrivingSchool.Platform.UI;

namespace DrivingSchool.Game.Menus;

/// <summary>
/// A dialog that grows in over the screen and, once answered, shrinks away and removes itself: the objectives and
/// the yes-or-no question.
/// </summary>
public abstract class ScalingDialog : Behaviour
{
    public SceneObject DialogRef = null!;
    public float ScaleSpeed = 0.35f;

    protected void Grow() => Runtime.Tweens.ScaleTo(DialogRef.Transform, Vector3.One, ScaleSpeed);

    protected void Shrink()
    {
        Runtime.Tweens.ScaleTo(DialogRef.Transform, Vector3.Zero, ScaleSpeed);
        StartRoutine(ScaleDown());
    }

    public IEnumerator ScaleDown()
    {
        yield return Wait.Seconds(ScaleSpeed);
        Object.SetActive(false);
    }

    protected override void OnDisable() => Runtime.Destroy(Object);
}

/// <summary>
/// The objectives dialog at the start of a level. Confirming it starts the attempt: the driving controls
/// appear and the attempt's XP ledger is created. A hidden dialog destroys itself.
/// </summary>
public sealed class DialogPopupHandler : ScalingDialog
{
    public Label HeadingText = null!;
    public Label MessageText = null!;
    public Button OkBtn = null!;

    /// <summary>The card of controls beside the objectives, shown until the player has confirmed a first lesson with it.</summary>
    public SceneObject? Controls;

    /// <summary>How much wider the dialog grows to hold the card of controls.</summary>
    public const float ControlsWidth = 380f;

    private bool _confirmed;

    public bool ShowsControls => Controls is { ActiveSelf: true };

    public void DialogPopInit(string Heading, string Message)
    {
        Grow();
        HeadingText.Text = Heading;
        MessageText.Text = Message;
        if (Controls != null && !ControlsGuide.HasDone(Runtime.Services.Settings, Learned.ControlsCard)) ShowControls();
    }

    /// <summary>Space between the objectives' column and the dialog's left edge, and between it and the card.</summary>
    public const float ColumnMargin = 30f, ColumnGap = 26f;

    /// <summary>
    /// Widens the dialog and puts the card of controls on its right and the objectives in a column of their own on
    /// its left: heading, message and button are laid out to that column, so the text wraps at its edge and never
    /// runs under the card.
    /// </summary>
    private void ShowControls()
    {
        Controls!.SetActive(true);
        var box = DialogRef.GetComponent<UIRect>()!;
        box.Size += new Vector2(ControlsWidth, 40);
        var card = Controls.GetComponent<UIRect>()!;
        var cardLeft = card.AnchorMin.X * box.Size.X + card.Offset.X - card.Pivot.X * card.Size.X;
        var left = ColumnMargin;
        var right = cardLeft - ColumnGap;
        foreach (var part in new[] { HeadingText.Object, MessageText.Object, OkBtn.Object })
        {
            var r = part.GetComponent<UIRect>()!;
            r.AnchorMin = new Vector2(0, r.AnchorMin.Y);
            r.AnchorMax = new Vector2(0, r.AnchorMax.Y);
            r.Pivot = new Vector2(0.5f, r.Pivot.Y);
            r.Offset = new Vector2((left + right) / 2, r.Offset.Y);
            if (part != OkBtn.Object) r.Size = new Vector2(MathF.Min(r.Size.X, right - left), r.Size.Y);
        }
        // The narrower message may need more lines: it takes the height down to the button.
        var ok = OkBtn.Object.GetComponent<UIRect>()!;
        var message = MessageText.Object.GetComponent<UIRect>()!;
        var okTop = box.Size.Y + ok.Offset.Y - ok.Pivot.Y * ok.Size.Y;
        message.Size = new Vector2(message.Size.X, MathF.Max(message.Size.Y, okTop - 16 - message.Offset.Y));
    }

    protected override void Start() => OkBtn.OnClick.AddListener(Confirm);

    private void Confirm()
    {
        // A second press while the dialog shrinks would create a second ledger and lose the first one's XP.
        if (_confirmed) return;
        _confirmed = true;
        if (ShowsControls) ControlsGuide.Learn(Runtime.Services.Settings, Learned.ControlsCard);
        Runtime.Services.MenuHandler!.gameplayHandler!.BeginAttempt(Transform.Position, Transform.Rotation);
        Runtime.Services.SoundManager!.PlayButtonSound();
        Shrink();
    }
}

/// <summary>The sign pop-up of a secondary objective: no button, it vanishes after its time.</summary>
public sealed class SecondaryDialogPopupHandler : Behaviour
{
    public SceneObject DialogRef = null!;
    public Label HeadingText = null!;
    public Label MessageText = null!;
    public Image ObjSigns = null!;
    public float SecondaryObjectiveTime = 4f;

    public void SecondaryDialogPopInit(string Heading, string Message, string? Signs)
    {
        Runtime.Tweens.ScaleTo(DialogRef.Transform, new Vector3(1.5f, 0.2f, 1.0f), 1.0f);
        HeadingText.Text = Heading;
        MessageText.Text = Message;
        ObjSigns.Sprite = Signs;
        // An image with no picture draws as a plain panel: without a sign, show none rather than an empty square.
        ObjSigns.Object.SetActive(Signs != null);
        StartRoutine(ScaleDown());
    }

    public IEnumerator ScaleDown()
    {
        yield return Wait.Seconds(SecondaryObjectiveTime);
        Object.SetActive(false);
    }

    protected override void OnDisable() => Runtime.Destroy(Object);
}

/// <summary>
/// A yes-or-no question over the screen, asked once before a step that cannot be taken back. Yes runs the step at
/// once; No (or Escape) leaves everything as it was. Either way the dialog shrinks away and removes itself.
/// </summary>
public sealed class ConfirmDialogHandler : ScalingDialog
{
    public const string TemplateName = "Confirm Popup";

    public Label HeadingText = null!;
    public Button YesBtn = null!;
    public Button NoBtn = null!;

    public ConfirmDialogHandler() => ScaleSpeed = 0.25f;

    private Action? _yes;
    private bool _answered;

    public void ConfirmDialogInit(string Question, Action Yes)
    {
        Grow();
        HeadingText.Text = Question;
        _yes = Yes;
    }

    protected override void Start()
    {
        YesBtn.OnClick.AddListener(() => Answer(true));
        NoBtn.OnClick.AddListener(() => Answer(false));
    }

    private void Answer(bool yes)
    {
        // One answer: a second press while the dialog shrinks would buy twice.
        if (_answered) return;
        _answered = true;
        // Answered, the question lets go of the screen at once: what lies under it takes clicks and keys while
        // the dialog shrinks away.
        YesBtn.Interactable = NoBtn.Interactable = false;
        if (DialogRef.Parent?.GetComponent<Image>() is { } dim) dim.RaycastTarget = false;
        Runtime.Services.SoundManager?.PlayButtonSound();
        if (yes) _yes?.Invoke();
        Shrink();
    }
}
