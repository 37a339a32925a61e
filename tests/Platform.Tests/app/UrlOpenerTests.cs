/*
 * Checks which addresses SystemUrlOpener accepts and how it hands them to each desktop's opener.
 * The process starter is replaced by a delegate that records the start info or fails on purpose,
 * so no program is launched. Refusals and failed starts are seen as a false result and warnings in
 * the log.
 */
using System.ComponentModel;
using System.Diagnostics;
using DrivingSchool.Platform.App;

namespace DrivingSchool.Tests.App;

public sealed class UrlOpenerTests
{
    private readonly Log _log = new();
    private readonly List<ProcessStartInfo> _started = [];

    /// <summary>
    /// The desktop is passed by name, and the starter reports success after noting what it was
    /// given.
    /// </summary>
    private SystemUrlOpener Opener(string desktop = "Unix") =>
        new(_log, info =>
        {
            _started.Add(info);
            return true;
        }, Enum.Parse<SystemUrlOpener.Desktop>(desktop));

    private int WarningCount => _log.Recent().Count(l => l.Level == LogLevel.Warning);

    [Theory]
    [InlineData("http://example.com")]
    [InlineData("https://example.com/store/apps/details?id=com.kestrel.drivingschool")]
    [InlineData("HTTPS://Example.COM/Path")]
    [InlineData("https://user@example.com:8443/a/b#frag")]
    [InlineData("http://[::1]:8080/")]
    [InlineData("https://exämple.de/ü")]
    public void WebAddressesGoToTheOpenerAsOneArgument(string url)
    {
        Assert.True(Opener().Open(url));

        var info = Assert.Single(_started);
        Assert.Equal("xdg-open", info.FileName);
        Assert.False(info.UseShellExecute);
        // The address travels in ArgumentList, where it stays one argument with no quoting to get
        // wrong; ProcessStartInfo doesn't accept both forms at once.
        Assert.Equal("", info.Arguments);
        var argument = Assert.Single(info.ArgumentList);
        Assert.Equal(new Uri(url), new Uri(argument));
        Assert.Equal(0, WarningCount);
    }

    /// <summary>
    /// Besides other schemes and incomplete addresses, the rows hold spaces, line breaks and
    /// control characters, and characters that are invisible or reverse the text's direction.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("ftp://example.com/file")]
    [InlineData("mailto:someone@example.com")]
    [InlineData("steam://run/1")]
    [InlineData("/store/apps/details?id=x")]
    [InlineData("example.com")]
    [InlineData("//example.com/path")]
    [InlineData("http://")]
    [InlineData("http:///path")]
    [InlineData("http:example.com")]
    [InlineData("https://exa mple.com")]
    [InlineData(" https://example.com")]
    [InlineData("https://example.com/\n--help")]
    [InlineData("https://example.com/\r\nx")]
    [InlineData("https://example.com/\ttab")]
    [InlineData("https://example.com/\u0000")]
    [InlineData("https://example.com/\u00a0")]
    [InlineData("https://example.com/\u202egnp.exe")]
    [InlineData("https://example.com/\u200b")]
    public void AnythingElseIsRefusedWithAWarningAndStartsNothing(string url)
    {
        Assert.False(Opener().Open(url));

        Assert.Empty(_started);
        Assert.Equal(1, WarningCount);
        // Asking the validator directly shows that the address itself is refused, whatever the
        // starter would do.
        Assert.False(UrlValidator.IsAllowed(url));
    }

    [Fact]
    public void ANullAddressIsRefused()
    {
        // Null gives false like any other refused address, not an exception.
        Assert.False(Opener().Open(null!));
        Assert.Empty(_started);
    }

    [Theory]
    [InlineData("Unix", "xdg-open")]
    [InlineData("MacOS", "open")]
    public void UnixDesktopsRunTheirOpenerWithoutAShell(string desktop, string program)
    {
        Assert.True(Opener(desktop).Open("https://example.com/a?b=c&d=e"));

        var info = Assert.Single(_started);
        Assert.Equal(program, info.FileName);
        Assert.False(info.UseShellExecute);
        // No shell parses the command, so the ? and & arrive unchanged.
        Assert.Equal(["https://example.com/a?b=c&d=e"], info.ArgumentList);
    }

    [Fact]
    public void WindowsHandsOnlyTheValidatedAddressToTheShell()
    {
        Assert.True(Opener("Windows").Open("https://example.com/a?b=c&d=e"));

        var info = Assert.Single(_started);
        Assert.True(info.UseShellExecute);
        // With UseShellExecute the address takes the place of the program name, and the shell
        // chooses what opens it. It must therefore be exactly the accepted address, with no
        // arguments beside it.
        Assert.Equal("https://example.com/a?b=c&d=e", info.FileName);
        Assert.Empty(info.ArgumentList);
        Assert.Equal("", info.Arguments);
    }

    /// <summary>
    /// Labels that the test's switch turns into the three ways a start can fail: the starter
    /// returns false, or throws one of two exceptions.
    /// </summary>
    public static TheoryData<string> StartFailures => ["not started", "no such program", "start refused"];

    [Theory]
    [MemberData(nameof(StartFailures))]
    public void AnOpenerThatCannotStartGivesFalseAndAWarning(string failure)
    {
        var opener = new SystemUrlOpener(_log, _ => failure switch
        {
            "not started" => false,
            "no such program" => throw new Win32Exception(2, "No such file or directory"),
            _ => throw new InvalidOperationException("refused"),
        });

        Assert.False(opener.Open("https://example.com"));
        // Both exceptions are caught inside Open, and each kind of failure leaves exactly one
        // warning.
        Assert.Equal(1, WarningCount);
    }

    [Fact]
    public void TheRecordingOpenerKeepsAcceptedAndRefusedAddressesApart()
    {
        // This opener starts nothing but still refuses addresses: a refused one returns false and
        // goes to Rejected, while Opened keeps the accepted ones in call order.
        var opener = new RecordingUrlOpener();

        Assert.True(opener.Open("https://example.com/privacy"));
        Assert.False(opener.Open("javascript:alert(1)"));
        Assert.True(opener.Open("http://example.com/more"));

        Assert.Equal(["https://example.com/privacy", "http://example.com/more"], opener.Opened);
        Assert.Equal(["javascript:alert(1)"], opener.Rejected);
    }
}
