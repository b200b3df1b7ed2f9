using System.Numerics;
using Smashvale.Engine.Graphics;
using Smashvale.Engine.Raylib.Rendering;
using Smashvale.Engine.Scene;
using static Smashvale.Window.Tests.TestScene;

namespace Smashvale.Window.Tests;

[Collection(WindowCollection.Name)]
public sealed class ParticleWindowTests(WindowFixture window)
{
    [WindowFact]
    public void A_burst_of_particles_appears_around_the_emitter_and_fades_away()
    {
        window.Run(host =>
        {
            var cam = Basic();
            var fire = new SceneObject("Burst").AddComponent<ParticleSystem>(p => p.Settings = new ParticleSettings
            {
                EmissionRate = 0f, Lifetime = 0.5f, StartSpeed = 0.5f, StartSize = 0.5f, Shape = ParticleShape.Sphere, Radius = 0.4f,
                StartColor = new Color(1f, 0.85f, 0.1f), StartColor2 = new Color(1f, 0.85f, 0.1f), MaxParticles = 400,
            });
            fire.Transform.Position = new Vector3(0f, 1f, 0f);
            var (x, y) = ScreenOf(cam, fire.Transform.Position);

            var before = host.Frames().At(x, y);
            fire.Emit(400);
            var frame = host.Frames(1);
            ScreenCapture.Save(HostTestExtensions.ArtifactPath("particle-burst.png"));
            var during = frame.At(x, y);
            var after = host.Frames(40).At(x, y);

            Assert.False(IsYellow(before), $"before: {before}");
            Assert.True(IsYellow(during), $"during: {during}");
            Assert.Equal(before, after);
            Assert.Equal(0, fire.ParticleCount);
        });
    }

    static bool IsYellow(Color32 c) => c.R > 170 && c.G > 140 && c.B < 110;
}
