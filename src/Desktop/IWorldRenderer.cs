using DrivingSchool.Platform.Scene;

namespace DrivingSchool.Desktop;

/// <summary>
/// Draws the 3D world of a runtime into the window. The host calls <see cref="Init"/> once after the window
/// opens, <see cref="Draw"/> once a frame inside BeginDrawing (before the UI, on a cleared screen; the
/// renderer sets up its own 3D camera and must leave 2D mode as it found it), and <see cref="Dispose"/> before
/// the window closes. All calls come from the window's thread.
/// </summary>
public interface IWorldRenderer : IDisposable
{
    void Init();

    /// <param name="width">Window width in pixels.</param>
    /// <param name="height">Window height in pixels.</param>
    void Draw(Runtime runtime, int width, int height);
}
