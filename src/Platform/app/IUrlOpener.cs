namespace DrivingSchool.Platform.App;

/// <summary>Opens a web address (a store page, the privacy policy) outside the game.</summary>
public interface IUrlOpener
{
    /// <summary>Asks the system to open <paramref name="url"/>; only absolute http and https addresses are
    /// accepted (see <see cref="UrlValidator"/>).</summary>
    /// <returns>False when the address was rejected or nothing could be started to open it.</returns>
    bool Open(string url);
}
