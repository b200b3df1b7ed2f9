using Smashvale.Engine.Graphics;
using Smashvale.Engine.MathX;
using Smashvale.Engine.Scene;

namespace Smashvale.Game.Effects;

/// <summary>Turns each particle of the system on this object to face outward from the system's centre.</summary>
public sealed class OrientParticles : Component
{
    public ParticleSystem? m_System;
    public float angleOffset;

    protected override void OnLateFrame()
    {
        m_System ??= GetComponent<ParticleSystem>();
        if (m_System == null) return;
        var centre = m_System.Transform.Position;
        foreach (ref var p in m_System.Particles)
        {
            var d = p.Position - centre;
            p.Rotation = MathF.Atan2(d.X, d.Y) * Mathf.Rad2Deg + angleOffset;
        }
    }
}
