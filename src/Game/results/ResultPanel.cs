using System.Collections;
using System.Numerics;
using DrivingSchool.Platform.Scene;
using DrivingSchool.Platform.Time;

namespace DrivingSchool.Game.Results;

/// <summary>
/// How the four panels over a level open and close: the dialog box grows from nothing, and shrinks back
/// before the panel switches off. Each panel says what follows an opening and a closing.
/// </summary>
public abstract class ResultPanel : Behaviour
{
    public SceneObject DialogRef = null!;
    public float ScaleSpeed = 0.35f;

    public IEnumerator ScrollNow()
    {
        Runtime.Tweens.ScaleTo(DialogRef.Transform, Vector3.One, ScaleSpeed);
        yield return Wait.Seconds(ScaleSpeed);
        OnOpened();
    }

    public IEnumerator UnScrollNow()
    {
        Runtime.Tweens.ScaleTo(DialogRef.Transform, Vector3.Zero, ScaleSpeed);
        yield return Wait.Seconds(ScaleSpeed);
        Object.SetActive(false);
        OnClosed();
    }

    /// <summary>Runs when the dialog box has grown.</summary>
    protected virtual void OnOpened() { }

    /// <summary>Runs right after the panel has switched itself off at the end of a close.</summary>
    protected virtual void OnClosed() { }
}
