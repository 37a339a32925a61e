using System.Collections;
using System.Numerics;
using DrivingSchool.Game.Core;
using DrivingSchool.Platform.Scene;
using DrivingSchool.Platform.Time;
using DrivingSchool.Platform.UI;

namespace DrivingSchool.Game.Rules;

/// <summary>
/// The XP ledger of one attempt. Rule sources only raise flags; once per frame the ledger applies every raised
/// flag in a fixed order, adds its amount to the total and shows it in a pop-up.
/// </summary>
public sealed class XP_Handler : Behaviour
{
    public int Total_Level_XPs;

    // Rule flags, in the order the ledger applies them.
    public bool ChangeLane;
    public bool CarHit;
    public bool Engine;
    public bool SeatBelt;
    public bool IndicaterUsed;
    public bool IndicaterNotUsed;
    public bool StopAtSign;
    public bool NotStopAtSign;
    public bool UTurn;
    public bool NotUTurn;
    public bool DoNotEnter;
    public bool DoNotTurnLeft;
    public bool DoNotTurnRight;
    public bool OverSpeed;
    public bool DontOverSpeed;
    public bool SeatBeltNotFastened;

    // Signed amounts: rewards positive, penalties negative.
    public int ChangeLaneXp;
    public int CarHitXp;
    public int EngineOnXp;
    public int SeatBeltXp;
    public int IndicaterUsedXps;
    public int IndicaterNotUsedXps;
    public int StopXps;
    public int NotStopXps;
    public int UTurnXps;
    public int NoUTurnXps;
    public int DoNotEnterXps;
    public int DoNotTurnLeftXps;
    public int DoNotTurnRightXps;
    public int OverSpeedXps;
    public int DontOverSpeedXps;
    public int SeatBeltNotFastenedXps;

    /// <summary>Seconds the pop-up takes to grow and to shrink.</summary>
    public float ScaleSpeed = 0.4f;

    protected override void OnEnable() => MenuHandler.menuHandler!.XP_Handler = this;

    protected override void Start() => Hud.TotalXpText.Text = Total_Level_XPs.ToString();

    private GameplayHandler Hud => MenuHandler.menuHandler!.gameplayHandler!;

    protected override void Update()
    {
        Apply(ref ChangeLane, ChangeLaneXp);
        Apply(ref CarHit, CarHitXp);
        Apply(ref Engine, EngineOnXp);
        Apply(ref SeatBelt, SeatBeltXp);
        Apply(ref IndicaterUsed, IndicaterUsedXps);
        Apply(ref IndicaterNotUsed, IndicaterNotUsedXps);
        Apply(ref StopAtSign, StopXps);
        Apply(ref NotStopAtSign, NotStopXps);
        Apply(ref UTurn, UTurnXps);
        Apply(ref NotUTurn, NoUTurnXps);
        Apply(ref DoNotEnter, DoNotEnterXps);
        Apply(ref DoNotTurnLeft, DoNotTurnLeftXps);
        Apply(ref DoNotTurnRight, DoNotTurnRightXps);
        Apply(ref OverSpeed, OverSpeedXps);
        Apply(ref DontOverSpeed, DontOverSpeedXps);
        Apply(ref SeatBeltNotFastened, SeatBeltNotFastenedXps);
    }

    private void Apply(ref bool flag, int amount)
    {
        if (!flag) return;
        flag = false;
        Show_XPs(amount);
    }

    public void Show_XPs(int XP)
    {
        Total_Level_XPs += XP;
        var popup = Hud.XP_Text;
        popup.Text = XP + "XP";
        Runtime.Tweens.ScaleTo(popup.Transform, Vector3.One, ScaleSpeed);
        StartRoutine(ScaleUp());
    }

    public IEnumerator ScaleUp()
    {
        yield return Wait.Seconds(ScaleSpeed + 1.0f);
        Runtime.Tweens.ScaleTo(Hud.XP_Text.Transform, Vector3.Zero, ScaleSpeed);
        Hud.TotalXpText.Text = Total_Level_XPs.ToString();
    }
}
