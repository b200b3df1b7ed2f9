using System.Numerics;
using Smashvale.Engine.Diagnostics;
using Smashvale.Engine.MathX;
using Smashvale.Engine.Scene;
using Smashvale.Game.Core;
using Smashvale.Game.Meshes;

namespace Smashvale.Game.Traffic;

/// <summary>
/// Fills a free-drive map with traffic: at start it makes a graphics-quality-scaled number of vehicles from
/// its templates on random nodes of the graph under it; every frame it steps every walker and shows or hides
/// five of them by their distance to the player's car.
/// </summary>
public sealed class TrafficSpawner : Component
{
    public ObjectTemplate[] templates = [];
    public int amount = 10;
    /// <summary>Scale of <see cref="amount"/> for the qualities Low (x), Medium (y) and High (z).</summary>
    public Vector3 graphicsFactors = Vector3.One;
    public PathWalker?[] cars = [];
    public int cur;
    public float hideDistance = 200f;

    /// <summary>Slots culled per frame.</summary>
    public const int CullPerFrame = 5;
    public const string VehicleName = "TrafficVehicle";

    readonly List<Node> nodes = [];

    bool spawned;

    protected override void OnStart()
    {
        if (!spawned) Spawn(Utility.I.graphicsQuality);
    }

    /// <summary>The slot count at <paramref name="quality"/>: scaled and rounded half to even for Low, Medium and High, as set otherwise.</summary>
    public int ScaledAmount(Utility.GraphicsQuality quality) => quality switch
    {
        Utility.GraphicsQuality.Low => Mathf.RoundToInt(graphicsFactors.X * amount),
        Utility.GraphicsQuality.Medium => Mathf.RoundToInt(graphicsFactors.Y * amount),
        Utility.GraphicsQuality.High => Mathf.RoundToInt(graphicsFactors.Z * amount),
        _ => amount,
    };

    /// <summary>Makes the vehicles: slots from (number of templates − 1) up to the last are filled; the ones below stay empty.</summary>
    public void Spawn(Utility.GraphicsQuality quality)
    {
        spawned = true;
        nodes.Clear();
        foreach (var node in Owner.GetComponentsInChildren<Node>()) nodes.Add(node);
        amount = Math.Max(0, ScaledAmount(quality));
        cars = new PathWalker?[amount];
        if (templates.Length == 0) return;
        if (nodes.Count == 0)
        {
            Log.Error($"[TrafficSpawner] '{Owner.Name}' has no active node under it; it makes no traffic.");
            return;
        }
        var rng = World.Randoms.NewAgentStream();
        for (int i = templates.Length - 1; i < amount; i++)
        {
            var template = templates[rng.Range(0, templates.Length)];
            var node = nodes[rng.Range(0, nodes.Count)];
            var vehicle = template.Instantiate(World, node.position, Quaternion.Identity);
            vehicle.Name = VehicleName + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
            var walker = vehicle.GetComponent<PathWalker>();
            if (walker == null)
            {
                Log.Error($"[TrafficSpawner] The template '{template.Name}' has no walker; slot {i} stays empty.");
                World.Destroy(vehicle);
                continue;
            }
            cars[i] = walker;
            walker.Setup(node);
            if (vehicle.GetComponent<MeshesToSkinnedMesh>() is { } skin) walker.meshR = skin.CombineMeshes();
        }
    }

    protected override void OnFrame()
    {
        for (int i = 0; i < cars.Length; i++)
            if (cars[i] is { IsAlive: true } w) w.UpdateManual();
        Cull();
    }

    void Cull()
    {
        var player = UtilityData.playerTransform;
        if (player == null || cars.Length == 0) return;
        var at = player.Position;
        for (int k = 0; k < CullPerFrame; k++)
        {
            if (cur >= cars.Length) cur = 0;
            if (cars[cur] is { IsAlive: true, meshR: { } mesh } w)
            {
                bool show = Vector3.Distance(w.Transform.Position, at) < hideDistance;
                if (mesh.Enabled != show) mesh.Enabled = show;
            }
            cur = cur + 1 >= cars.Length ? 0 : cur + 1;
        }
    }
}
