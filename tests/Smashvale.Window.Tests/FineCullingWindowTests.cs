using System.Numerics;
using Smashvale.Engine.Graphics;
using Smashvale.Engine.Raylib.Rendering;
using Smashvale.Engine.Scene;
using static Smashvale.Window.Tests.TestScene;

namespace Smashvale.Window.Tests;

/// <summary>What is in view as a whole is culled again in parts: the picture must be the one drawn without it.</summary>
[Collection(WindowCollection.Name)]
public sealed class FineCullingWindowTests(WindowFixture window)
{
    const int Cubes = 61, CubeVertices = 24;

    [WindowFact]
    public void A_long_row_of_scenery_in_one_mesh_draws_only_what_is_in_view_and_all_of_it_once_it_changes()
    {
        window.Run(host =>
        {
            var cam = Camera(new Vector3(0f, 2f, 0f), new Vector3(0f, 1f, 10f));
            Sun(new Vector3(40f, 20f, 0f));
            // Cubes every 5 m from 150 m behind the camera to 150 m ahead, all in one sub-mesh as merged scenery is.
            var row = Row();
            Object("Row", row, Color.Red, Vector3.Zero);
            var renderer = host.World.GetModule<WorldRenderer>()!;
            var (culled, culledTriangles, whole, wholeTriangles) = BothWays(host, r => r.Triangles);

            Assert.Equal(Cubes * 12, wholeTriangles);
            Assert.InRange(culledTriangles, 1, wholeTriangles * 6 / 10);
            Assert.Equal(0, Differing(culled, whole));

            // The cube farthest behind moves beside the row in front of the camera: a mesh that changed is drawn whole, so it shows.
            var moved = row.EditVertices();
            for (int v = 0; v < CubeVertices; v++) moved[v] += new Vector3(3f, 0f, 156f);
            var after = host.Frames();
            var (x, y) = ScreenOf(cam, new Vector3(3f, 0.5f, 6f));
            Assert.Equal(wholeTriangles, renderer.Triangles);
            Assert.True(IsRed(after.At(x, y)), $"moved cube at {x},{y}: {after.At(x, y)}");
        });
    }

    [WindowFact]
    public void Particles_out_of_view_or_wholly_see_through_are_not_drawn_and_the_picture_stays_the_same()
    {
        window.Run(host =>
        {
            var cam = Camera(new Vector3(0f, 2f, -8f), new Vector3(0f, 1f, 0f));
            var system = new SceneObject("Puffs").AddComponent<ParticleSystem>(p => p.Settings = new ParticleSettings { EmissionRate = 0f, MaxParticles = 16 });
            var seen = new Color(1f, 0.85f, 0.1f);
            system.SetParticles([
                Puff(new Vector3(0f, 1f, 0f), seen),
                Puff(new Vector3(1.5f, 1f, 2f), seen),
                Puff(new Vector3(0f, 1f, -20f), seen),          // behind the camera
                Puff(new Vector3(60f, 1f, 0f), seen),           // far to the side
                Puff(new Vector3(-1f, 1.5f, 0f), new Color(1f, 1f, 1f, 0f)), // nothing of it shows
            ]);
            var (culled, culledParticles, whole, wholeParticles) = BothWays(host, r => r.ParticlesDrawn);

            Assert.Equal((2, 5), (culledParticles, wholeParticles));
            var (x, y) = ScreenOf(cam, new Vector3(0f, 1f, 0f));
            Assert.True(culled.At(x, y).R > 170, $"puff in view: {culled.At(x, y)}");
            Assert.Equal(0, Differing(culled, whole));
        });
    }

    /// <summary>A still frame culled and the same drawn without, each with what <paramref name="count"/> reads of the renderer.</summary>
    static (ScreenPixels Culled, int CulledCount, ScreenPixels Whole, int WholeCount) BothWays(Smashvale.Engine.Raylib.Window.RaylibHost host, Func<WorldRenderer, int> count)
    {
        var renderer = host.World.GetModule<WorldRenderer>()!;
        host.World.Clock.TimeScale = 0f;
        var culled = host.Frames();
        int culledCount = count(renderer);
        renderer.FineCulling = false;
        var whole = host.Frames();
        int wholeCount = count(renderer);
        renderer.FineCulling = true;
        return (culled, culledCount, whole, wholeCount);
    }

    static Particle Puff(Vector3 at, Color color) =>
        new() { Position = at, StartColor = color, StartSize = 1f, StartLifetime = 100f, RemainingLifetime = 100f };

    static Mesh Row()
    {
        var cube = MeshShapes.Cube(1f);
        Assert.Equal(CubeVertices, cube.VertexCount);
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var triangles = new List<int>();
        for (int i = 0; i < Cubes; i++)
        {
            var offset = new Vector3(0f, 0.5f, -150f + 5f * i);
            foreach (int t in cube.GetTriangles()) triangles.Add(t + vertices.Count);
            foreach (var v in cube.Vertices) vertices.Add(v + offset);
            normals.AddRange(cube.Normals.ToArray());
        }
        var mesh = new Mesh("Row");
        mesh.SetVertices(vertices.ToArray());
        mesh.SetNormals(normals.ToArray());
        mesh.SetTriangles(triangles.ToArray());
        return mesh;
    }
}
