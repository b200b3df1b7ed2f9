/*
 * Checks on rendered pixels that editing one renderer's mesh leaves another renderer of the same
 * mesh alone. Two red cubes share one mesh and are drawn once, then the left one's vertices are
 * raised and a second picture is sampled at the old and the raised place of both. The sample
 * points are projected through the camera, so they follow the scene.
 */
using System.Numerics;
using Smashvale.Engine.Graphics;
using static Smashvale.Window.Tests.TestScene;

namespace Smashvale.Window.Tests;

[Collection(WindowCollection.Name)]
public sealed class InstanceMeshWindowTests(WindowFixture window)
{
    [WindowFact]
    public void Denting_one_of_two_renderers_that_share_a_mesh_changes_only_that_one_on_screen()
    {
        window.Run(host =>
        {
            var cam = Basic();
            var shared = MeshShapes.Cube(1f);
            var left = Object("Left", shared, Color.Red, new Vector3(-1.5f, 0.5f, 0f));
            var right = Object("Right", shared, Color.Red, new Vector3(1.5f, 0.5f, 0f));
            // The cubes are 1 high, so a lift of 1.6 clears the old place: 0 to 1 becomes 1.6 to
            // 2.6.
            var lifted = new Vector3(0f, 1.6f, 0f);
            host.Frames();

            // Lift every vertex of the left car's own mesh: a dent big enough to see.
            foreach (ref var v in left.Mesh!.EditVertices()) v += lifted;
            var frame = host.Frames();

            var (lx, ly) = ScreenOf(cam, left.Transform.Position);
            var (ux, uy) = ScreenOf(cam, left.Transform.Position + lifted);
            var (rx, ry) = ScreenOf(cam, right.Transform.Position);
            var (qx, qy) = ScreenOf(cam, right.Transform.Position + lifted);
            Assert.False(IsRed(frame.At(lx, ly)), "the left cube left its old place");
            Assert.True(IsRed(frame.At(ux, uy)), "the left cube is drawn lifted");
            Assert.True(IsRed(frame.At(rx, ry)), "the right cube stays");
            Assert.False(IsRed(frame.At(qx, qy)), "the right cube is not lifted");
            Assert.Same(shared, right.SharedMesh);
        });
    }
}
