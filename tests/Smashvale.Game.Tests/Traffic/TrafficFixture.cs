using System.Numerics;
using Smashvale.Engine.Host;
using Smashvale.Engine.MathX;
using Smashvale.Engine.Physics;
using Smashvale.Engine.Scene;
using Smashvale.Game.Traffic;

namespace Smashvale.Game.Tests.Traffic;

/// <summary>A headless world with helpers for small road graphs and bare walker cars (a box on a frozen body).</summary>
public sealed class TrafficFixture : IDisposable
{
    public readonly HeadlessHost Host = new();
    public World World => Host.World;

    public Node Node(string name, Vector3 at, Transform? parent = null)
    {
        var o = new SceneObject(name);
        if (parent != null) o.Transform.SetParent(parent, false);
        o.Transform.Position = at;
        return o.AddComponent<Node>();
    }

    /// <summary>Links <paramref name="from"/> to <paramref name="targets"/> with straight connections, measured.</summary>
    public static void Link(Node from, params Node[] targets)
    {
        from.next = [.. targets.Select(t => new Node.NodeConnection { type = Smashvale.Game.Traffic.Node.Type.Linear, node = t })];
        from.MeasureConnections();
    }

    /// <summary>A straight road of <paramref name="count"/> nodes <paramref name="spacing"/> apart along +z from <paramref name="start"/>, the last leading back to the first.</summary>
    public Node[] Road(int count, float spacing, Vector3 start = default, Vector3? direction = null)
    {
        var d = direction ?? Vector3.UnitZ;
        var nodes = Enumerable.Range(0, count).Select(i => Node("N" + i, start + d * (i * spacing))).ToArray();
        for (int i = 0; i < count; i++) Link(nodes[i], nodes[(i + 1) % count]);
        return nodes;
    }

    public static readonly ObjectTemplate CarTemplate = new("WalkerCar", root =>
    {
        root.AddComponent<RigidBody>();
        root.AddComponent<BoxCollider>(c => c.Size = new Vector3(2f, 1.4f, 4f));
        root.AddComponent<PathWalkerCar>(w => w.pathOffset = new Vector3(0f, 0.75f, 0f));
    });

    /// <summary>A walker car placed on connection 0 of <paramref name="n"/>, <paramref name="along"/> metres in, facing along it, at a set speed.</summary>
    public PathWalkerCar CarOn(Node n, float along, float speed)
    {
        var car = CarTemplate.Instantiate<PathWalkerCar>(World, Vector3.Zero, Quaternion.Identity);
        car.n = n;
        car.nodeConnectionIndex = 0;
        car.tD = n.next[0].connectionLength;
        car.distance = along;
        car.t = along / car.tD;
        car.speedMax = car.speedCur = car.speedTarget = speed;
        car.Transform.Position = n.GetConnectionPoint(0, car.t) + car.pathOffset;
        car.Transform.Rotation = Rotation.LookRotation(n.GetDirection(0, car.t));
        return car;
    }

    public void Dispose() => Host.Dispose();
}
