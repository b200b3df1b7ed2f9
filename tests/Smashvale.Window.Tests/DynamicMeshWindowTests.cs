/*
 * Checks that geometry which changes between frames is drawn from its new data, and that a
 * warmed-up frame allocates nothing on the managed heap. MovingLine rebuilds its mesh late in the
 * frame from X and Extra, which the test sets between frames, while a bone carries a skinned cube
 * and a particle system runs alongside. Two captures check the positions first, then a measured
 * loop checks allocation.
 */
using System.Numerics;
using Smashvale.Engine.Graphics;
using Smashvale.Engine.MathX;
using Smashvale.Engine.Scene;
using static Smashvale.Window.Tests.TestScene;

namespace Smashvale.Window.Tests;

[Collection(WindowCollection.Name)]
public sealed class DynamicMeshWindowTests(WindowFixture window)
{
    /// <summary>Rebuilds a line mesh every frame, as the skid marks do.</summary>
    sealed class MovingLine : Component
    {
        public readonly MeshBuilder Builder = new();
        public MeshRenderer Renderer = null!;
        public float X;
        public int Extra;
        /// <summary>
        /// One builder is reused for the component's whole life, so Clear must come first or the
        /// line's earlier positions would stay in the mesh.
        /// </summary>
        protected override void OnLateFrame()
        {
            Builder.Clear();
            Builder.AddLine(new Vector3(X, 0.01f, -1f), new Vector3(X, 0.01f, 1f), 0.6f, Vector3.UnitY, new Color32(255, 0, 0));
            // Trails grow and shrink: the vertex count changes from frame to frame.
            for (int i = 0; i < Extra; i++)
                Builder.AddLine(new Vector3(X, 0.01f, 1.5f + i), new Vector3(X, 0.01f, 2f + i), 0.3f, Vector3.UnitY, new Color32(255, 0, 0));
            Builder.ApplyTo(Renderer.Mesh!);
        }
    }

    [WindowFact]
    public void A_mesh_rebuilt_every_frame_at_changing_sizes_and_a_skinned_mesh_follow_their_data_and_drawing_allocates_nothing()
    {
        window.Run(host =>
        {
            var cam = Camera(new Vector3(0f, 8f, -0.01f), Vector3.Zero);
            var lineRenderer = Object("Skids", new Mesh("Skids"), Color.White, Vector3.Zero, Shading.Unlit);
            var line = lineRenderer.Owner.AddComponent<MovingLine>(l => l.Renderer = lineRenderer);

            var bone = new SceneObject("Bone").Transform;
            var part = MeshShapes.Cube(0.8f);
            // Every vertex hangs fully on bone 0, so moving that bone moves the whole cube.
            part.SetBoneWeights(Enumerable.Repeat(BoneWeight.Single(0), part.VertexCount).ToArray());
            var skinned = new SceneObject("Wheels").AddComponent<SkinnedMeshRenderer>(s => { s.SharedMesh = part; s.Bones = [bone]; });
            skinned.SharedMaterial = new Material("Tyre", Color.Blue, Shading.Unlit);

            var fx = new SceneObject("Dust").AddComponent<ParticleSystem>(p => p.Settings = new ParticleSettings { EmissionRate = 300f, MaxParticles = 300, Lifetime = 0.5f, StartSize = 0.05f });

            line.X = -2f;
            bone.Position = new Vector3(0f, 0f, 2f);
            var first = host.Frames();
            line.X = 2f;
            bone.Position = new Vector3(0f, 0f, -2f);
            // Just one frame is run, so a mesh drawn a frame late would still show at its old
            // place and fail.
            var second = host.Frames(1);

            Assert.True(IsRed(first.At(ScreenOf(cam, new Vector3(-2, 0, 0)).x, ScreenOf(cam, new Vector3(-2, 0, 0)).y)));
            Assert.False(IsRed(second.At(ScreenOf(cam, new Vector3(-2, 0, 0)).x, ScreenOf(cam, new Vector3(-2, 0, 0)).y)));
            Assert.True(IsRed(second.At(ScreenOf(cam, new Vector3(2, 0, 0)).x, ScreenOf(cam, new Vector3(2, 0, 0)).y)));
            Assert.True(IsBlue(first.At(ScreenOf(cam, new Vector3(0, 0, 2)).x, ScreenOf(cam, new Vector3(0, 0, 2)).y)));
            Assert.True(IsBlue(second.At(ScreenOf(cam, new Vector3(0, 0, -2)).x, ScreenOf(cam, new Vector3(0, 0, -2)).y)));

            // Warm-up: Extra passes through 0 to 3, so buffers can reach their largest size before
            // counting starts.
            for (int i = 0; i < 30; i++)
            {
                line.Extra = i % 4;
                host.RunFrame(1f / 60f);
            }
            // Counts this thread only. The measured loop takes no captures, as their pixel data
            // would be counted too.
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 60; i++)
            {
                line.X = MathF.Sin(i * 0.1f);
                // Gives 0, 3, 2, 1 in turn, so the vertex count jumps up as well as shrinking.
                line.Extra = (i * 7) % 4;
                bone.Rotation = Rotation.Euler(0f, i * 6f, 0f);
                host.RunFrame(1f / 60f);
            }
            Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
            // At 300 a second and 0.5 s of life about 150 are alive, which shows that the measured
            // frames had particles to handle.
            Assert.True(fx.ParticleCount > 100);
        });
    }
}
