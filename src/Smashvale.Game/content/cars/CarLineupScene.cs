using System.Numerics;
using Smashvale.Engine.Graphics;
using Smashvale.Engine.MathX;
using Smashvale.Engine.Physics;
using Smashvale.Engine.Scene;
using Smashvale.Game.Vehicles;

namespace Smashvale.Game.Content.Cars;

/// <summary>
/// A look at every car template in its default paint, parked in two rows on a lot: each distinct body
/// once, police car and tank included. Not one of the game's scenes; tools and tests register or build it.
/// </summary>
public static class CarLineupScene
{
    public const string Name = "CarLineup";
    /// <summary>Outside the game's build order: only asked for by name.</summary>
    public const int BuildIndex = 100;

    public static void Register(World world)
    {
        if (world.Scenes.Definition(Name) == null) world.Scenes.Register(Name, BuildIndex, _ => Build(world));
    }

    public static void Build(World world)
    {
        var lot = new SceneObject("Lot");
        lot.Transform.Position = new Vector3(0f, -0.5f, 0f);
        lot.AddComponent<BoxCollider>(b => { b.Size = new Vector3(200f, 1f, 200f); b.Material = new PhysicsMaterial("Asphalt"); });
        var surface = new SceneObject("LotSurface");
        surface.AddComponent<MeshRenderer>(m =>
        {
            m.SharedMesh = MeshShapes.Grid(120f, 120f, 24);
            m.SharedMaterial = new Material("Asphalt", new Color(0.30f, 0.31f, 0.33f));
        });
        var sun = new SceneObject("Sun");
        sun.Transform.Rotation = Rotation.Euler(50f, -30f, 0f);
        sun.AddComponent<Light>(l => { l.Kind = LightKind.Directional; l.Intensity = 1f; l.Color = new Color(1f, 0.96f, 0.9f); });
        var fill = new SceneObject("Fill");
        fill.Transform.Rotation = Rotation.Euler(25f, 150f, 0f);
        fill.AddComponent<Light>(l => { l.Kind = LightKind.Directional; l.Intensity = 0.35f; l.Color = new Color(0.7f, 0.8f, 1f); });

        var paths = DistinctTemplates();
        int perRow = (paths.Count + 1) / 2;
        for (int i = 0; i < paths.Count; i++)
        {
            int row = i / perRow, column = i % perRow;
            var at = new Vector3((column - (perRow - 1) * 0.5f) * 4.2f, 0f, row * 9f);
            var template = world.Resources.LoadTemplate(paths[i]);
            template?.Instantiate<VCK_CarControllerV3>(world, at, Rotation.Euler(0f, 155f, 0f)).runEngineAtAwake = false;
        }
        var cam = new SceneObject("Camera");
        cam.Transform.Position = new Vector3(-2f, 6f, -15f);
        cam.Transform.LookAt(new Vector3(0f, 0.6f, 4.5f));
        cam.AddComponent<Camera>(c => { c.FieldOfView = 50f; c.Background = new Color(0.55f, 0.70f, 0.88f); });
    }

    /// <summary>One template per body style, in the database's order.</summary>
    static List<string> DistinctTemplates()
    {
        var list = new List<string>();
        var styles = new HashSet<string>(StringComparer.Ordinal);
        foreach (var c in Vehicles.Cars.I?.playerCars ?? [])
            if (styles.Add(c.bodyStyle)) list.Add(c.prefab);
        return list;
    }
}
