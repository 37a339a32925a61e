using DrivingSchool.Platform.Scene;
using DrivingSchool.Platform.UI;

namespace DrivingSchool.Game.Rules;

/// <summary>One pop-up of the stack: its card, the gain or penalty badge, the rule's icon and its line.</summary>
public sealed class XpPopup
{
    public SceneObject Root = null!;
    public Image Card = null!;
    public Image Badge = null!;
    public Image Icon = null!;
    public Label Text = null!;

    /// <summary>The ledger entry shown, while the pop-up is taken.</summary>
    public LedgerEntry? Entry { get; internal set; }
}

/// <summary>
/// The XP pop-ups on the heads-up display: one card per rule event, stacked top to bottom in the order the ledger
/// applied them, so events of the same moment are all seen. A gain is a green rounded card with a plus badge, a
/// penalty a red square-cornered card with a warning badge: colour, shape and badge all tell them apart.
/// </summary>
public sealed class XpPopupStack : Behaviour
{
    public static readonly Rgba GainColor = Rgba.Hex(0x1E8F5A, 235);
    public static readonly Rgba PenaltyColor = Rgba.Hex(0xC23B40, 235);
    public const float GainCorner = 30f;
    public const float PenaltyCorner = 3f;
    public const string GainBadge = "badge:gain";
    public const string PenaltyBadge = "badge:penalty";

    public XpPopup[] Slots = Array.Empty<XpPopup>();

    /// <summary>The pop-ups showing an entry now, top to bottom.</summary>
    public IEnumerable<XpPopup> Shown => Slots.Where(s => s.Entry != null);

    /// <summary>
    /// Takes the topmost free pop-up for <paramref name="entry"/> and dresses it, with <paramref name="text"/> for its
    /// line (the entry's own by default); null when all are taken.
    /// </summary>
    public XpPopup? Take(LedgerEntry entry, string? text = null)
    {
        foreach (var slot in Slots)
        {
            if (slot.Entry != null) continue;
            slot.Entry = entry;
            Dress(slot, entry, text);
            return slot;
        }
        return null;
    }

    /// <summary>Gives a pop-up back once it has shrunk away.</summary>
    public void Release(XpPopup slot) => slot.Entry = null;

    /// <summary>Hides every pop-up at once, stopping any still growing (a new attempt starts).</summary>
    public void Clear()
    {
        foreach (var slot in Slots)
        {
            slot.Entry = null;
            Runtime.Tweens.ScaleTo(slot.Root.Transform, System.Numerics.Vector3.Zero, 0f);
        }
    }

    public static void Dress(XpPopup slot, LedgerEntry entry, string? text = null)
    {
        var gain = entry.IsGain;
        slot.Card.Color = gain ? GainColor : PenaltyColor;
        slot.Card.CornerRadius = gain ? GainCorner : PenaltyCorner;
        slot.Card.Outline = gain ? Rgba.Hex(0x8FF0C0) : Rgba.Hex(0xFFD0D0);
        slot.Badge.Sprite = gain ? GainBadge : PenaltyBadge;
        slot.Icon.Sprite = entry.Icon;
        slot.Icon.Object.SetActive(entry.Icon.Length > 0);
        slot.Text.Text = text ?? entry.PopupText;
    }
}
