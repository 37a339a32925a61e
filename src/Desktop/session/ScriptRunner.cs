using DrivingSchool.Desktop.Cli;
using DrivingSchool.Platform.Input;
using DrivingSchool.Platform.Scene;
using DrivingSchool.Platform.UI;

namespace DrivingSchool.Desktop.Session;

/// <summary>
/// Plays a script against the live game between frames. The host calls <see cref="BeforeFrame"/> after it has
/// fed the real devices and before the runtime's frame, so a script's pointer and held keys win over the
/// mouse and keyboard for the frames they need. Steps that give input take frames of their own (a tap one
/// frame, a click two: press, then release), so consecutive steps never merge into one frame. Waits count
/// game time, which makes a headless run of a script exactly repeatable.
/// </summary>
public sealed class ScriptRunner
{
    private readonly IReadOnlyList<ScriptStep> _steps;
    private int _index;
    private bool _stepStarted;
    private double _until;
    private long _untilFrame;
    private PointerClick? _click;

    public ScriptRunner(IReadOnlyList<ScriptStep> steps) => _steps = steps;

    /// <summary>Asked for by a <c>screenshot</c> step; the host writes the next frame it draws there.</summary>
    public event Action<string>? ScreenshotRequested;

    /// <summary>A <c>quit</c> step was reached.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Why the script stopped early (a click on a button that is not there), or null.</summary>
    public string? Failure { get; private set; }

    /// <summary>Every step has run (or the script failed).</summary>
    public bool IsFinished => _index >= _steps.Count || Failure != null;

    /// <summary>The step now running, for messages; null when finished.</summary>
    public ScriptStep? Current => IsFinished ? null : _steps[_index];

    /// <summary>Runs steps until one needs the coming frame, and sets that frame's scripted input.</summary>
    public void BeforeFrame(Runtime runtime)
    {
        while (!IsFinished && !QuitRequested)
        {
            if (!Advance(runtime, _steps[_index])) return;
            _index++;
            _stepStarted = false;
        }
    }

    /// <summary>Works on one step; true once it is done and the next may start in this same gap between frames.</summary>
    private bool Advance(Runtime rt, ScriptStep step)
    {
        var first = !_stepStarted;
        _stepStarted = true;
        var now = rt.Clock.Time;
        switch (step)
        {
            case WaitStep w:
                if (first) _until = now + w.Seconds;
                return now >= _until - 1e-9;

            case FramesStep f:
                if (first) _untilFrame = rt.Clock.FrameCount + f.Count;
                return rt.Clock.FrameCount >= _untilFrame;

            case WaitForStep w:
                if (first) _until = now + WaitForStep.MaxSeconds;
                if (PointerClick.WhyNotClickable(rt, w.ButtonName, out _, out _) is not { } why) return true;
                if (now >= _until) Failure = $"script line {w.Line}: waited {WaitForStep.MaxSeconds:0} s, but {why}";
                return false;

            case KeyStep k:
                if (!first) return true;
                rt.Input.Tap(k.Key);
                return false;

            case HoldStep h:
                if (first) _until = now + h.Seconds;
                if (!first && now >= _until - 1e-9)
                {
                    rt.Input.SetKey(h.Key, false);
                    return true;
                }
                rt.Input.SetKey(h.Key, true);
                return false;

            case ClickStep c:
                return Click(rt, c, first);

            case ScreenshotStep s:
                // The picture is of the next frame drawn: later steps wait for it, so a key pressed right after
                // a screenshot does not change what the screenshot shows.
                if (!first) return true;
                ScreenshotRequested?.Invoke(s.Path);
                return false;

            case QuitStep:
                QuitRequested = true;
                return true;

            default:
                throw new InvalidOperationException($"No handling for script step {step}.");
        }
    }

    private bool Click(Runtime rt, ClickStep c, bool first)
    {
        if (first) _click = new PointerClick(c.ButtonName);
        if (!_click!.BeforeFrame(rt)) return false;
        if (_click.Failure is { } why) Failure = $"script line {c.Line}: {why}";
        return _click.Failure == null;
    }
}
