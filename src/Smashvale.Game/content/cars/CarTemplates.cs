using System.Numerics;
using Smashvale.Engine.Assets;
using Smashvale.Engine.Diagnostics;
using Smashvale.Engine.Graphics;
using Smashvale.Engine.Scene;
using Smashvale.Game.Core;
using Smashvale.Game.Vehicles;

namespace Smashvale.Game.Content.Cars;

/// <summary>
/// Registers a template for every car of the car database under its resource path ("Cars/Sedan/Boulevard"
/// or "Cars/Sedan"): the second part of the path names the body style. Also registers the wheel sets
/// ("Wheels/...") and the upgrade kits ("Chassis/...").
/// </summary>
public static class CarTemplates
{
    /// <summary>Default paints of the line-up, by car id; cars not listed take one by their place.</summary>
    static readonly Color[] Paints =
    [
        new(0.85f, 0.12f, 0.10f), new(0.12f, 0.35f, 0.80f), new(0.95f, 0.75f, 0.10f), new(0.15f, 0.60f, 0.25f),
        new(0.95f, 0.45f, 0.08f), new(0.55f, 0.15f, 0.65f), new(0.10f, 0.65f, 0.70f), new(0.90f, 0.90f, 0.88f),
        new(0.20f, 0.20f, 0.22f), new(0.70f, 0.08f, 0.25f), new(0.40f, 0.55f, 0.15f),
    ];

    public static readonly Color PolicePaint = new(0.08f, 0.10f, 0.22f);
    public static readonly Color TankPaint = new(0.33f, 0.38f, 0.22f);

    /// <summary>Registers every template in the current world; a database without cars registers only wheels and kits.</summary>
    public static void Register()
    {
        WheelTemplates.Register();
        ChassisKits.Register();
        var cars = Vehicles.Cars.I;
        if (cars == null) { Log.Error("[CarTemplates] The car database did not load; no car templates."); return; }
        var done = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < cars.playerCars.Length; i++)
        {
            var car = cars.playerCars[i];
            string path = ResourceStore.Normalize(car.prefab);
            if (!done.Add(path))
            {
                Log.Warning($"[CarTemplates] {car} shares the template '{path}' with an earlier car; it is dressed as that car.");
                continue;
            }
            Resources.RegisterTemplate(path, For(car, Paints[i % Paints.Length]));
        }
    }

    /// <summary>The template of one car of the database, painted <paramref name="paint"/> until dressed.</summary>
    public static ObjectTemplate For(PlayerCar car, Color paint)
    {
        string style = StyleOf(car.prefab);
        var shape = ShapeOf(style);
        var tuning = CarTuning.For(style, car.typeCar);
        bool police = style == "Police";
        if (police) paint = PolicePaint;
        if (style == "Tank")
            return new ObjectTemplate(car.carName, root => TankTemplateBuilder.Build(root, shape, tuning, car, TankPaint));
        return new ObjectTemplate(car.carName, root => CarTemplateBuilder.Build(root, shape, tuning, car, paint, lightBar: police));
    }

    /// <summary>"Cars/Sedan/Boulevard" and "Cars/Sedan" are both sedans.</summary>
    public static string StyleOf(string prefab)
    {
        var parts = ResourceStore.Normalize(prefab).Split('/');
        return parts.Length >= 2 ? parts[1] : parts[0];
    }

    public static CarShape ShapeOf(string style) => style switch
    {
        "Hatchback" => CarShape.Hatchback,
        "Sedan" or "Police" => CarShape.Sedan,
        "Coupe" => CarShape.Coupe,
        "Muscle" => CarShape.Muscle,
        "Pickup" => CarShape.Pickup,
        "Van" => CarShape.Van,
        "Truck" => CarShape.Truck,
        "Tank" => CarShape.TankHull,
        _ => Unknown(style),
    };

    static CarShape Unknown(string style)
    {
        Log.Warning($"[CarTemplates] No body style '{style}'; building a sedan.");
        return CarShape.Sedan;
    }
}
