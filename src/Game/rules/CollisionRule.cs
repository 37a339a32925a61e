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
            var impact = collision.RelativeVelocity.Length() * 3.6f;
            var threshold = vehicle.MinCollisionForce * 3.6f;
            var at = vehicle.Transform.Position;
            MenuHandler.menuHandler?.XP_Handler?.Raise(Rule.CarHit,
                new Evidence($"hit {WhatWasHit(collision.Other)} at {Evidence.Kmh(impact)} (a hit counts from {Evidence.Kmh(threshold)})", impact, threshold),
                new System.Numerics.Vector2(at.X, at.Z));
        }
    }

    /// <summary>The thing hit, as a player would name it, from the level's object names.</summary>
    public static string WhatWasHit(Platform.Scene.SceneObject other)
    {
        for (var o = other; o != null; o = o.Parent)
        {
            switch (o.Name)
            {
                case "Parked Car": return "a parked car";
                case "Traffic Car": return "a car in traffic";
                case "Building": return "a building";
                case "tree": return "a tree";
                case "lamp": return "a lamp post";
                case "hydrant": return "a fire hydrant";
                case "Sign pole": return "a sign post";
                case "Hedge": return "the hedge at the edge of town";
            }
        }
        return "an obstacle";
    }
}
