using Smashvale.Engine.Scene;

namespace Smashvale.Engine.Graphics;

public enum LightKind
{
    /// <summary>Parallel light shining along the transform's +z (the sun).</summary>
    Directional,
    /// <summary>Light from the transform's position fading to nothing at <see cref="Light.Range"/>.</summary>
    Point,
}

/// <summary>A light the lit shader reads: up to <see cref="GraphicsScene.MaxDirectionalLights"/> directional and <see cref="GraphicsScene.MaxPointLights"/> point lights at once.</summary>
public sealed class Light : Component
{
    public LightKind Kind { get; set; } = LightKind.Point;
    public Color Color { get; set; } = Color.White;
    public float Intensity { get; set; } = 1f;

    /// <summary>Distance at which a point light has faded out.</summary>
    public float Range { get; set; } = 10f;

    protected internal override void OnEnable() => GraphicsScene.Of(World).Lights.Add(this);
    protected internal override void OnDisable() => Owner.World?.GetModule<GraphicsScene>()?.Lights.Remove(this);
}
