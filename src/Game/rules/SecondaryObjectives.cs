using DrivingSchool.Game.Core;
using DrivingSchool.Platform.Physics;
using DrivingSchool.Platform.Scene;
using DrivingSchool.Platform.UI;

namespace DrivingSchool.Game.Rules;

/// <summary>Shows a secondary objective's sign pop-up on every entry; tagged "SpeedLimiter" it also sets the limit.</summary>
public sealed class SecondaryObjectivePopups : Behaviour
{
    public const string SpeedLimiterTag = "SpeedLimiter";

    public int SecondaryObjectiveNumber;
    public int CurrentSpeedLimit;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Object.Tag != RuleZone.PlayerTag) return;
        var level = Runtime.Services.MenuHandler!.gameplayHandler!.CurrentSpawnedLevel();
        var n = SecondaryObjectiveNumber;
        // An objective number that the level does not have shows nothing and changes nothing.
        if (n < 0 || n >= level.SecondaryObjectives.Length || n >= level.SecondarySigns.Length) return;
        level.ShowSecondaryObjectives(n);
        if (Object.Tag == SpeedLimiterTag) level.SpeedLimit = CurrentSpeedLimit;
    }
}

/// <summary>A configurable relay: runs its lists when a matching object enters, stays in or leaves the volume.</summary>
public sealed class GenericTriggerHandler : Behaviour
{
    public bool isInRoot;
    public bool withTag;
    public bool withBehaviour;
    public Behaviour? CollisionWith;
    public string CollisionTag = "";
    public UiEvent onTriggerEnter = new();
    public UiEvent onTriggerStay = new();
    public UiEvent onTriggerExit = new();

    protected override void OnTriggerEnter(Collider other) => Relay(other, onTriggerEnter);
    protected override void OnTriggerStay(Collider other) => Relay(other, onTriggerStay);
    protected override void OnTriggerExit(Collider other) => Relay(other, onTriggerExit);

    private void Relay(Collider other, UiEvent actions)
    {
        var subject = isInRoot ? other.Object.Root : other.Object;
        if (withTag && subject.Tag == CollisionTag) actions.Invoke();
        if (withBehaviour && ReferenceEquals(subject.GetComponent<Behaviour>(), CollisionWith)) actions.Invoke();
    }
}
