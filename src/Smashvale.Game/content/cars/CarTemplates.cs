using System.Numerics;
using Smashvale.Engine.Assets;
using Smashvale.Engine.Diagnostics;
using Smashvale.Engine.Graphics;
using Smashvale.Engine.Scene;
using Smashvale.Game.Core;
using Smashvale.Game.Vehicles;

namespace Smashvale.Game.Content.Cars;

/// <summary>
/// Registers a template for every car of the car database under its resource path ("Cars/Sedan/Boulevard"),
/// built as its body style of <see cref="CarBodies"/>. Also registers the wheel sets ("Wheels/...") and the
/// upgrade kits ("Chassis/...").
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
            if (For(car, Paints[i % Paints.Length]) is { } template) Resources.RegisterTemplate(path, template);
        }
    }

    /// <summary>
    /// The template of one car of the database: the body and handling of its body style (raised by its class),
    /// painted <paramref name="paint"/> until dressed unless the style has a paint of its own.
    /// </summary>
    public static ObjectTemplate? For(PlayerCar car, Color paint)
    {
        var bodies = CarBodies.I;
        if (bodies == null) { Log.Error($"[CarTemplates] The body styles did not load; {car} has no template."); return null; }
        var style = bodies.Style(car.bodyStyle);
        var tuning = bodies.Tuning(style, car.typeCar);
        var shape = style.shape!;
        var look = style.paint ?? paint;
        if (car.saveID == Vehicles.Cars.TankId)
            return new ObjectTemplate(car.carName, root => TankTemplateBuilder.Build(root, shape, tuning, car, look));
        return new ObjectTemplate(car.carName, root => CarTemplateBuilder.Build(root, shape, tuning, car, look, style.lightBar));
    }
}
