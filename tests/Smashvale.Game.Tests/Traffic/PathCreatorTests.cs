/*
 * Checks how PathCreator drops the points of a path onto the surface below them, and how it
 * numbers and removes them. The points are child objects made by Point, and their order among the
 * children is the order of the path. Box supplies the colliders, each on a chosen layer, for the
 * height test.
 */
using System.Numerics;
using Smashvale.Engine.Physics;
using Smashvale.Engine.Scene;
using Smashvale.Game.Traffic;

namespace Smashvale.Game.Tests.Traffic;

public sealed class PathCreatorTests : IDisposable
{
    readonly TrafficFixture f = new();
    public void Dispose() => f.Dispose();

    /// <summary>
    /// The collider can sit away from its object: its top is at origin.Y + center.Y + size.Y / 2,
    /// for the ground -5 + 6.5 + 0.5 = 2.
    /// </summary>
    static void Box(string name, int layer, Vector3 origin, Vector3 center, Vector3 size)
    {
        var o = new SceneObject(name) { Layer = layer };
        o.Transform.Position = origin;
        o.AddComponent<BoxCollider>(c => { c.Size = size; c.Center = center; });
    }

    static Transform Point(SceneObject path, Vector3 at)
    {
        var p = new SceneObject("P");
        p.Transform.SetParent(path.Transform, false);
        // Set after the parent, so the point stands at this world position wherever the path is.
        p.Transform.Position = at;
        return p.Transform;
    }

    [Fact]
    public void Points_take_the_height_of_the_ground_or_water_hit_below_them_and_nothing_else()
    {
        // The ground's object sits 5 m down while its top is at 2 m: the point goes to the hit, not to the object.
        Box("Ground", PhysicsLayers.Ground, new Vector3(0f, -5f, 0f), new Vector3(0f, 6.5f, 0f), new Vector3(20f, 1f, 20f));
        Box("Lake", PhysicsLayers.Water, new Vector3(50f, 0f, 0f), Vector3.Zero, new Vector3(20f, 1f, 20f));
        Box("Roof", PhysicsLayers.Default, new Vector3(100f, 3f, 0f), Vector3.Zero, new Vector3(20f, 1f, 20f));
        var path = new SceneObject("Path");
        var path1 = path.AddComponent<PathCreator>();
        var onGround = Point(path, new Vector3(1f, 10f, 2f));
        var onWater = Point(path, new Vector3(50f, 10f, 0f));
        var onRoof = Point(path, new Vector3(100f, 10f, 0f));
        var overNothing = Point(path, new Vector3(300f, 10f, 0f));

        path1.AlignToGround();

        // Only the height changes; x and z stay as they were placed.
        Assert.Equal(new Vector3(1f, 2f, 2f), onGround.Position);
        Assert.Equal(0.5f, onWater.Position.Y, 3);
        // The roof's top is at 3.5, but its layer is neither ground nor water, so the point keeps
        // its height, just as it does over empty space.
        Assert.Equal(10f, onRoof.Position.Y);
        Assert.Equal(10f, overNothing.Position.Y);
    }

    [Fact]
    public void Children_are_numbered_and_the_last_is_dropped_while_three_points_remain()
    {
        var path = new SceneObject("Path");
        var creator = path.AddComponent<PathCreator>();
        Point(path, Vector3.Zero);
        Point(path, Vector3.One);
        Point(path, Vector3.UnitX);

        creator.Collect();
        Assert.Equal(["000", "001", "002"], path.Transform.Children.Select(c => c.Owner.Name));

        // The path's own object counts as a point, so three children make four points. Two calls
        // bring that down to two, and the third call removes nothing.
        creator.DeleteLastNode();
        creator.DeleteLastNode();
        creator.DeleteLastNode(); // the path and one child are two points: too few to drop one
        Assert.Equal(["000"], path.Transform.Children.Select(c => c.Owner.Name));
    }
}
