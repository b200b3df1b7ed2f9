using Smashvale.Engine.Diagnostics;
using Smashvale.Engine.MathX;
using Smashvale.Engine.Scene;
using Smashvale.Game.Content.Scenes;
using Smashvale.Game.Core;
using Smashvale.Game.Levels;
using Smashvale.Game.Match;
using Smashvale.Game.Navigation;
using Smashvale.Game.Traffic;

namespace Smashvale.Game.Content.Traffic;

/// <summary>
/// The free-drive maps, each built from its level file ("MapCity", "MapCoast", "MapSnow"): the level with its streets, railway, lights and
/// buildings, the traffic spawners over its graphs, the driving pieces and the scene loader that brings the
/// free-drive group and the player's car. Run without anyone at the controls, it drives itself and reports.
/// </summary>
public static class FreeDriveScene
{
    /// <summary>The free-drive maps, each with its level file.</summary>
    public static readonly string[] Maps = ["MapCity", "MapCoast", "MapSnow"];

    public static void Register(World world)
    {
        foreach (var name in Maps)
        {
            if (world.Scenes.Definition(name) != null) continue;
            world.Scenes.Register(name, SceneNames.BuildIndexOf(name), _ => Build(name));
        }
    }

    public static void Build(string name)
    {
        _ = Utility.I;
        if (UtilityData.sceneMode != UtilityData.SceneMode.FreeDrive)
        {
            Log.Info($"[FreeDriveScene] '{name}' loaded in {UtilityData.sceneMode} mode; a free-drive map is driven freely.");
            UtilityData.sceneMode = UtilityData.SceneMode.FreeDrive;
        }
        var built = LevelBuilder.Build(name);
        if (built != null) new SceneObject("NavigationGrid").AddComponent<NavigationGrid>(n => n.grid = NavGridBaker.Bake(built.Data));
        if (built?.Traffic is { } traffic) Spawners(built.Data, traffic);
        if (built != null) FreeDriveFurniture.Build(built.Data);
        PlainScenes.AddDrivingPieces();
        if (MatchSimulation.IsOn(World.Current)) new SceneObject("FreeDriveSimulation").AddComponent<FreeDriveSimulation>();
        var spawn = new SceneObject("FreeDriveSpawn");
        if (built?.Data.freeDriveSpawn is { } pose)
        {
            spawn.Transform.Position = pose.at;
            spawn.Transform.Rotation = Rotation.Euler(0f, pose.yaw, 0f);
        }
        new SceneObject("SceneLoader").AddComponent<SceneLoader>(l =>
        {
            l.objectsFreeDrive = FreeDriveGroup.Template;
            l.freeDriveSpawn = spawn.Transform;
        });
        // The map is up; the player's car and the physics-driven traffic come when the scene starts.
        var t = built?.Data.traffic;
        ModeScenes.ReservePhysics(1 + (t?.physicsCars ?? 0) + (t?.police ?? 0) + LooseBodies);
    }

    /// <summary>Props and parts knocked loose at once that the physics storage is made ready for.</summary>
    const int LooseBodies = 16;

    /// <summary>Walker cars and physics cars over the roads, trains over the rails.</summary>
    static void Spawners(LevelData level, RoadGraphBuilder.Built traffic)
    {
        var t = level.traffic ?? new TrafficData();
        if (traffic.Roads is { } roads)
        {
            roads.AddComponent<TrafficSpawner>(s =>
            {
                s.templates = TrafficTemplates.WalkerCars;
                s.amount = t.amount;
                s.graphicsFactors = t.graphicsFactors;
                s.hideDistance = t.hideDistance;
            });
            var physics = TrafficTemplates.PhysicsCarIndices.Select(TrafficTemplates.PhysicsCar).OfType<ObjectTemplate>().ToArray();
            // Slots fill from (templates − 1): this many slots make exactly the cars asked for.
            if (t.physicsCars > 0 && physics.Length > 0)
                roads.AddComponent<TrafficSpawner>(s => { s.templates = physics; s.amount = t.physicsCars + physics.Length - 1; s.hideDistance = float.PositiveInfinity; });
            if (t.police > 0 && TrafficTemplates.PoliceCar() is { } police)
                roads.AddComponent<TrafficSpawner>(s => { s.templates = [police]; s.amount = t.police; s.hideDistance = float.PositiveInfinity; });
        }
        if (traffic.Rail is { } rail && t.trains > 0)
            rail.AddComponent<TrafficSpawner>(s => { s.templates = [TrafficTemplates.Train]; s.amount = t.trains; s.hideDistance = float.PositiveInfinity; });
    }
}
