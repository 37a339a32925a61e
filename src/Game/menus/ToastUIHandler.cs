using System.Collections;
using DrivingSchool.Game.Core;
using DrivingSchool.Platform.Scene;
using DrivingSchool.Platform.Time;
using DrivingSchool.Platform.UI;

namespace DrivingSchool.Game.Menus;

/// <summary>
/// A short message over whatever screen is up ("No video available right now"). It takes no clicks, so the
/// buttons under it stay usable, and goes by itself after <see cref="Seconds"/>; a new message replaces the last.
/// </summary>
public sealed class ToastUIHandler : Behaviour
{
    public SceneObject Box = null!;
    public Label Message = null!;
    public float Seconds = 2.2f;

    protected override void Awake()
    {
        if (!Singleton.IsLive(Runtime.Services.Toast)) Runtime.Services.Toast = this;
        Box.SetActive(false);
    }

    public void Show(string text)
    {
        StopAllRoutines();
        Message.Text = text;
        Box.SetActive(true);
        StartRoutine(HideLater());
    }

    /// <summary>The message on screen, or null.</summary>
    public string? Showing => Box.ActiveSelf ? Message.Text : null;

    private IEnumerator HideLater()
    {
        yield return Wait.Seconds(Seconds);
        Box.SetActive(false);
    }
}
