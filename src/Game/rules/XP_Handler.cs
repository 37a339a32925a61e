using System.Globalization;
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

    private readonly bool[] _raised = new bool[RuleTable.Count];
    private readonly int[] _amounts = new int[RuleTable.Count];

    // The rules' flags and signed amounts (rewards positive, penalties negative) under their familiar names; each
    // is a view of the ledger's table, indexed by the rule.
    public bool ChangeLane { get => IsRaised(Rule.ChangeLane); set => SetRaised(Rule.ChangeLane, value); }
    public bool CarHit { get => IsRaised(Rule.CarHit); set => SetRaised(Rule.CarHit, value); }
    public bool Engine { get => IsRaised(Rule.EngineOn); set => SetRaised(Rule.EngineOn, value); }
    public bool SeatBelt { get => IsRaised(Rule.SeatBelt); set => SetRaised(Rule.SeatBelt, value); }
    public bool IndicaterUsed { get => IsRaised(Rule.IndicatorUsed); set => SetRaised(Rule.IndicatorUsed, value); }
    public bool IndicaterNotUsed { get => IsRaised(Rule.IndicatorNotUsed); set => SetRaised(Rule.IndicatorNotUsed, value); }
    public bool StopAtSign { get => IsRaised(Rule.Stop); set => SetRaised(Rule.Stop, value); }
    public bool NotStopAtSign { get => IsRaised(Rule.NotStop); set => SetRaised(Rule.NotStop, value); }
    public bool UTurn { get => IsRaised(Rule.UTurn); set => SetRaised(Rule.UTurn, value); }
    public bool NotUTurn { get => IsRaised(Rule.NoUTurn); set => SetRaised(Rule.NoUTurn, value); }
    public bool DoNotEnter { get => IsRaised(Rule.DoNotEnter); set => SetRaised(Rule.DoNotEnter, value); }
    public bool DoNotTurnLeft { get => IsRaised(Rule.DoNotTurnLeft); set => SetRaised(Rule.DoNotTurnLeft, value); }
    public bool DoNotTurnRight { get => IsRaised(Rule.DoNotTurnRight); set => SetRaised(Rule.DoNotTurnRight, value); }
    public bool OverSpeed { get => IsRaised(Rule.OverSpeed); set => SetRaised(Rule.OverSpeed, value); }
    public bool DontOverSpeed { get => IsRaised(Rule.DontOverSpeed); set => SetRaised(Rule.DontOverSpeed, value); }
    public bool SeatBeltNotFastened { get => IsRaised(Rule.SeatBeltNotFastened); set => SetRaised(Rule.SeatBeltNotFastened, value); }

    public int ChangeLaneXp { get => AmountOf(Rule.ChangeLane); set => _amounts[(int)Rule.ChangeLane] = value; }
    public int CarHitXp { get => AmountOf(Rule.CarHit); set => _amounts[(int)Rule.CarHit] = value; }
    public int EngineOnXp { get => AmountOf(Rule.EngineOn); set => _amounts[(int)Rule.EngineOn] = value; }
    public int SeatBeltXp { get => AmountOf(Rule.SeatBelt); set => _amounts[(int)Rule.SeatBelt] = value; }
    public int IndicaterUsedXps { get => AmountOf(Rule.IndicatorUsed); set => _amounts[(int)Rule.IndicatorUsed] = value; }
    public int IndicaterNotUsedXps { get => AmountOf(Rule.IndicatorNotUsed); set => _amounts[(int)Rule.IndicatorNotUsed] = value; }
    public int StopXps { get => AmountOf(Rule.Stop); set => _amounts[(int)Rule.Stop] = value; }
    public int NotStopXps { get => AmountOf(Rule.NotStop); set => _amounts[(int)Rule.NotStop] = value; }
    public int UTurnXps { get => AmountOf(Rule.UTurn); set => _amounts[(int)Rule.UTurn] = value; }
    public int NoUTurnXps { get => AmountOf(Rule.NoUTurn); set => _amounts[(int)Rule.NoUTurn] = value; }
    public int DoNotEnterXps { get => AmountOf(Rule.DoNotEnter); set => _amounts[(int)Rule.DoNotEnter] = value; }
    public int DoNotTurnLeftXps { get => AmountOf(Rule.DoNotTurnLeft); set => _amounts[(int)Rule.DoNotTurnLeft] = value; }
    public int DoNotTurnRightXps { get => AmountOf(Rule.DoNotTurnRight); set => _amounts[(int)Rule.DoNotTurnRight] = value; }
    public int OverSpeedXps { get => AmountOf(Rule.OverSpeed); set => _amounts[(int)Rule.OverSpeed] = value; }
    public int DontOverSpeedXps { get => AmountOf(Rule.DontOverSpeed); set => _amounts[(int)Rule.DontOverSpeed] = value; }
    public int SeatBeltNotFastenedXps { get => AmountOf(Rule.SeatBeltNotFastened); set => _amounts[(int)Rule.SeatBeltNotFastened] = value; }

    /// <summary>Seconds the pop-up takes to grow and to shrink.</summary>
    public float ScaleSpeed = 0.4f;

    public bool IsRaised(Rule rule) => _raised[(int)rule];

    public int AmountOf(Rule rule) => _amounts[(int)rule];

    /// <summary>Raises a rule's flag: the ledger applies it in this frame's pass.</summary>
    public void Raise(Rule rule) => SetRaised(rule, true);

    private void SetRaised(Rule rule, bool raised) => _raised[(int)rule] = raised;

    /// <summary>Sets every rule's amount from the configured amounts.</summary>
    public void SetAmounts(IReadOnlyDictionary<Rule, int> amounts)
    {
        foreach (var (rule, amount) in amounts) _amounts[(int)rule] = amount;
    }

    protected override void OnEnable() => MenuHandler.menuHandler!.XP_Handler = this;

    protected override void Start() => Hud.TotalXpText.Text = Total_Level_XPs.ToString(CultureInfo.InvariantCulture);

    private GameplayHandler Hud => MenuHandler.menuHandler!.gameplayHandler!;

    /// <summary>Applies every raised flag in the table's order, once each.</summary>
    protected override void Update()
    {
        for (var i = 0; i < _raised.Length; i++)
        {
            if (!_raised[i]) continue;
            _raised[i] = false;
            Show_XPs(_amounts[i]);
        }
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
        Hud.TotalXpText.Text = Total_Level_XPs.ToString(CultureInfo.InvariantCulture);
    }
}
