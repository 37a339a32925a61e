using DrivingSchool.Game.Content;
using DrivingSchool.Game.Core;

namespace DrivingSchool.Game.Rules;

/// <summary>
/// Wipers off in rain: driving a lesson in rain with the wipers off for longer than the configured seconds costs
/// once per spell (a spell ends when they go on); the evidence is how long the car was driven so and how far. The
/// careful driver switches them on with the engine, before it drives off; the careless one never does.
/// </summary>
public sealed class WipersRule : RoadRule
{
    public static readonly RuleInfo WipersOff = new("wipersOff", "wipersOff", "Wipers off in rain", "icon:wipers", "driven with the wipers off", "s",
        "drove in rain with the wipers off");

    /// <summary>Above this speed the car counts as driven, km/h.</summary>
    public const float MovingKmh = 3f;

    private RainSettings _settings = new();
    private double _offFor;
    private float _metres;
    private System.Numerics.Vector3 _last;
    private LedgerEntry? _entry;
    private double _written;

    public override IReadOnlyList<RuleInfo> Raises => [WipersOff];

    public override bool NeedsTurningOn => true;

    public override void Configure(GameConfig config) => _settings = config.Rain;

    public override void Observe(DriveSnapshot drive, XP_Handler ledger)
    {
        if (!drive.Rain) return;
        var now = drive.Time;
        if (drive.Wipers)
        {
            if (_entry != null) _entry.Evidence = Evidence();
            _entry = null;
            _offFor = 0;
            _metres = 0;
            return;
        }
        if (drive.SpeedKmh is not > MovingKmh) return;
        if (_offFor > 0) _metres += System.Numerics.Vector3.Distance(drive.Position, _last);
        _last = drive.Position;
        _offFor += Platform.Time.FrameClock.FixedDeltaTime;
        if (_entry == null && _offFor > _settings.WipersOffSeconds)
        {
            _entry = ledger.Raise(WipersOff, Evidence());
            _written = now;
        }
        else if (_entry != null && now - _written >= 0.5)
        {
            _entry.Evidence = Evidence();
            _written = now;
        }
    }

    private Evidence Evidence() => new(
        $"driven {Rules.Evidence.Seconds(_offFor)} ({_metres:0} m) in rain with the wipers off (switch them on within {Rules.Evidence.Seconds(_settings.WipersOffSeconds)})",
        (float)_offFor, _settings.WipersOffSeconds);

    /// <summary>Before driving off in rain, until the player has once switched wipers on: the key that does.</summary>
    public override RuleHint? Hint(HintContext context) =>
        context.Level.Rain && context.Car is { Wipers: false } ? new RuleHint(Learned.Wipers, BeforeDriving: true) : null;
}
