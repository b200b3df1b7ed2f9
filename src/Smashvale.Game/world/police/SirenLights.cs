using Smashvale.Engine.Graphics;
using Smashvale.Engine.Scene;

namespace Smashvale.Game.Police;

/// <summary>The flashing of a chasing police car's roof lamps: red and blue in turn, with a light that takes the lit lamp's colour.</summary>
public sealed class SirenLights : Component
{
    public SceneObject? red, blue;
    public Light? glow;
    /// <summary>Flashes per second of each lamp.</summary>
    public float rate = 3f;

    static readonly Color Red = new(1f, 0.1f, 0.1f), Blue = new(0.15f, 0.35f, 1f);

    protected override void OnFrame()
    {
        bool redOn = (int)(World.Clock.Time * rate * 2f) % 2 == 0;
        if (red != null && red.ActiveSelf != redOn) red.SetActive(redOn);
        if (blue != null && blue.ActiveSelf == redOn) blue.SetActive(!redOn);
        if (glow != null) glow.Color = redOn ? Red : Blue;
    }
}
