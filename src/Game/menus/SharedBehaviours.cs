using System.Globalization;
using System.Collections;
using System.Numerics;
using DrivingSchool.Game.Core;
using DrivingSchool.Platform.Scene;
using DrivingSchool.Platform.Time;
using DrivingSchool.Platform.UI;

namespace DrivingSchool.Game.Menus;

/// <summary>Makes an element pulse while it is shown: a short swell, then rest, every 0.6 s.</summary>
public sealed class SimpleButtonScaleUIHandler : Behaviour
{
    protected override void OnEnable() => StartRoutine(ScaleUp_Down());

    public IEnumerator ScaleUp_Down()
    {
        Runtime.Tweens.ScaleTo(Transform, new Vector3(1.25f), 0.25f);
        yield return Wait.Seconds(0.1);
        Runtime.Tweens.ScaleTo(Transform, Vector3.One, 0.25f);
        yield return Wait.Seconds(0.5);
        StartRoutine(ScaleUp_Down());
    }
}

/// <summary>Keeps a coin label showing the balance: when shown and every half second.</summary>
public sealed class CurrenyUpdateUIHandler : Behaviour
{
    public Label CurrencyText = null!;

    protected override void OnEnable() => StartRoutine(UpdateCurrencyUI());

    public IEnumerator UpdateCurrencyUI()
    {
        CurrencyText.Text = Runtime.Services.StoreManager!.GetTotalEarnedCoins().ToString(CultureInfo.InvariantCulture);
        yield return Wait.Seconds(0.5);
        StartRoutine(UpdateCurrencyUI());
    }
}
