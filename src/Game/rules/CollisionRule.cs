using DrivingSchool.Game.Core;
using DrivingSchool.Platform.Physics;
using DrivingSchool.Platform.Vehicle;
using DrivingSchool.Platform.Scene;

namespace DrivingSchool.Game.Rules;

/// <summary>A hard enough hit of a vehicle against something on its damage layers costs XP.</summary>
public static class CollisionRule
{
    /// <summary>Hooks the rule into every vehicle's collision reports.</summary>
    public static void Install(Runtime runtime) => runtime.Vehicles.Collided = OnVehicleCollision;

    public static void OnVehicleCollision(VehicleController vehicle, Collision collision)
    {
        if (collision.Contacts.Count == 0 || collision.RelativeVelocity.Length() < vehicle.MinCollisionForce) return;
        if (vehicle.DamageEnabled && (vehicle.DamageLayers & (1 << collision.OtherLayer)) != 0)
        {
            var ledger = MenuHandler.menuHandler?.XP_Handler;
            if (ledger != null) ledger.CarHit = true;
        }
    }
}
