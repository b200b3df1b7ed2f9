using Smashvale.Engine.Graphics;
using Smashvale.Engine.Scene;

namespace Smashvale.Game.Effects;

/// <summary>Makes a second light copy an exhaust's flame light; goes (darkening it) when the source goes.</summary>
public sealed class ExtraExhaustLight : Component
{
    public Light? l;
    public Light? light;

    protected override void OnFrame()
    {
        if (l == null || !l.IsAlive)
        {
            if (light != null && light.IsAlive) light.Intensity = 0f;
            Destroy(this);
            return;
        }
        if (light == null || !light.IsAlive)
        {
            Destroy(this);
            return;
        }
        light.Color = l.Color;
        light.Intensity = l.Intensity;
    }
}
