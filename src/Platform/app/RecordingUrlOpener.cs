namespace DrivingSchool.Platform.App;

/// <summary>
/// An opener that opens nothing and remembers what it was asked, for headless runs and tests. It applies the
/// same rules as <see cref="SystemUrlOpener"/>, so a bad address fails here too.
/// </summary>
public sealed class RecordingUrlOpener : IUrlOpener
{
    private readonly List<string> _opened = [];
    private readonly List<string> _rejected = [];

    /// <summary>The accepted addresses, in order, as they were passed.</summary>
    public IReadOnlyList<string> Opened => _opened;

    /// <summary>The refused addresses, in order.</summary>
    public IReadOnlyList<string> Rejected => _rejected;

    /// <inheritdoc />
    public bool Open(string url)
    {
        if (!UrlValidator.IsAllowed(url))
        {
            _rejected.Add(url ?? "");
            return false;
        }
        _opened.Add(url);
        return true;
    }
}
