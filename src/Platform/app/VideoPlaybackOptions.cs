using System.Numerics;

namespace DrivingSchool.Platform.App;

/// <summary>Which playback controls a full-screen video shows.</summary>
public enum VideoControlMode
{
    /// <summary>Play, pause and seek controls.</summary>
    Full,

    /// <summary>Only a way to stop.</summary>
    Minimal,

    /// <summary>No controls; any key or click ends the video.</summary>
    CancelOnInput,

    /// <summary>No controls at all.</summary>
    Hidden,
}

/// <summary>How a full-screen video fits the window.</summary>
public enum VideoScalingMode
{
    /// <summary>Drawn at its own size, centred.</summary>
    None,

    /// <summary>As large as fits entirely, keeping its proportions; the background shows at the sides.</summary>
    AspectFit,

    /// <summary>Fills the window, keeping its proportions; the edges are cut off.</summary>
    AspectFill,

    /// <summary>Stretched to the window.</summary>
    Fill,
}

/// <summary>How a full-screen video is presented.</summary>
/// <param name="Background">The colour behind the video, red, green, blue and alpha from 0 to 1.</param>
/// <param name="Controls">Which controls are shown.</param>
/// <param name="Scaling">How the video fits the window.</param>
public readonly record struct VideoPlaybackOptions(Vector4 Background, VideoControlMode Controls, VideoScalingMode Scaling)
{
    /// <summary>Opaque black, no controls, aspect fit: the usual splash presentation.</summary>
    public static VideoPlaybackOptions Splash => new(new Vector4(0f, 0f, 0f, 1f), VideoControlMode.Hidden,
        VideoScalingMode.AspectFit);
}
