using Smashvale.Engine.Scene;

namespace Smashvale.Engine.Graphics;

/// <summary>
/// Distance fog over everything the 3-D pass draws: clear up to <see cref="Start"/> metres from the camera,
/// then thickening linearly into <see cref="Color"/>, which hides everything at <see cref="End"/> and beyond
/// (the sky too: a camera that clears to a colour clears to the fog's). The last fog enabled is the one
/// drawn; disabling it (or hiding its object) clears the air again.
/// </summary>
public sealed class Fog : Component
{
    public Color Color { get; set; } = new(0.8f, 0.83f, 0.88f);
    public float Start { get; set; } = 30f;
    public float End { get; set; } = 250f;

    protected internal override void OnEnable() => GraphicsScene.Of(World).Fogs.Add(this);
    protected internal override void OnDisable() => Owner.World?.GetModule<GraphicsScene>()?.Fogs.Remove(this);
}
