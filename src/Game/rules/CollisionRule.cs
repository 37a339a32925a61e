/*
 * Turns the hard contacts of one physics step into XP penalties. Observe filters each hit by the
 * struck vehicle's own damage settings and raises a CarHit entry for what remains, with WhatWasHit
 * supplying the words for its evidence line. Nothing is remembered between steps, so two
 * qualifying hits in one step raise two entries.
 */
using System.Numerics;

namespace DrivingSchool.Game.Rules;

/// <summary>A hard enough hit of the vehicle against something on its damage layers costs XP.</summary>
public sealed class CollisionRule : RoadRule
{
    public static readonly RuleInfo CarHit = new(Rule.CarHit, "carHit", "Hit something", "icon:hazard", "impact speed", "km/h",
        "hit something hard enough to count");

    public override IReadOnlyList<RuleInfo> Raises => [CarHit];

    public override void Observe(DriveSnapshot drive, XP_Handler ledger)
    {
        foreach (var hit in drive.Hits)
        {
            var vehicle = hit.Vehicle;
            if (hit.RelativeSpeed < vehicle.MinCollisionForce) continue;
            // DamageLayers is a bit mask: layer 3 tests bit 8, and a cleared bit means hits on
            // that layer cost nothing.
            if (!vehicle.DamageEnabled || (vehicle.DamageLayers & (1 << hit.OtherLayer)) == 0) continue;
            // Metres per second become km/h for the report, so 5 reads as 18; the comparison above
            // uses the unconverted values.
            var impact = hit.RelativeSpeed * 3.6f;
            var threshold = vehicle.MinCollisionForce * 3.6f;
            ledger.Raise(CarHit,
                new Evidence($"hit {WhatWasHit(hit.Other)} at {Evidence.Kmh(impact)} (a hit counts from {Evidence.Kmh(threshold)})", impact, threshold),
                new Vector2(hit.At.X, hit.At.Z));
        }
    }

    /// <summary>The thing hit, as a player would name it, from the level's object names.</summary>
    public static string WhatWasHit(Platform.Scene.SceneObject other)
    {
        // Climbs from the object hit towards the root, so an unlisted child of "Parked Car" still
        // reads as a parked car; the nearest exact, case-sensitive match wins.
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
