namespace DrivingSchool.Platform.Scene;

/// <summary>
/// The phases of one frame, in the order <see cref="Runtime.FrameOrder"/> runs them. Before the first phase the frame
/// clock and the simulation's clock advance by the frame's delta. A component's <c>Start</c> is not a phase of its own:
/// components enabled since the last check start at the head of <see cref="Input"/>, of each physics step and of
/// <see cref="Update"/>, so every component has started before its first FixedUpdate or Update. Within a phase the
/// components' hooks run by the order their class declares (<see cref="RunOrderAttribute"/>: the driving controls,
/// then the cars, then everything else, then the cameras), and by creation within one order.
/// </summary>
public enum FramePhase
{
    /// <summary>Actions posted to the main-thread queue from other threads (ad network notifications) run.</summary>
    MainThread,

    /// <summary>The keys, buttons and pointer of this frame take effect; the pointer is routed to the UI (clicks).</summary>
    Input,

    /// <summary>
    /// Each physics step due (every 0.02 s of game time, at most five a frame): FixedUpdate, the physics step, then
    /// trigger enter/stay/exit and collision callbacks, then the stages of <see cref="Runtime.AfterEachStep"/> (a game's
    /// rules). None while the simulation is paused.
    /// </summary>
    FixedSteps,

    /// <summary>Update of every running component.</summary>
    Update,

    /// <summary>Timed routines whose wait is over resume.</summary>
    Routines,

    /// <summary>Scale and shake tweens advance.</summary>
    Tweens,

    /// <summary>Playing sources advance through their clips (the desktop mirrors them to the device after the frame).</summary>
    Audio,

    /// <summary>LateUpdate of every running component: cameras follow what moved.</summary>
    LateUpdate,

    /// <summary>Objects destroyed during the frame leave (OnDisable, OnDestroy), then a requested scene load completes.</summary>
    EndOfFrame,
}
