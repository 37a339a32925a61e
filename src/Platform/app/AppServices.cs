namespace DrivingSchool.Platform.App;

/// <summary>The host's services that the game asks for by name: who we are and what the machine offers.</summary>
public sealed class AppServices
{
    /// <summary>The name the application is published under, e.g. "com.kestrel.drivingschool".</summary>
    public string Identifier { get; set; } = "com.kestrel.drivingschool";
}
