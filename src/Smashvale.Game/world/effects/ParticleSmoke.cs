/*
 * Registers one smoke and one fire emitter with the existing particle manager, moves both to this
 * object's position each frame and unregisters them on destruction. If no manager exists at
 * OnStart, both stay null and nothing is emitted.
 */
using System.Numerics;

namespace Smashvale.Game.Effects;

/// <summary>A fixed source of smoke and fire (a burning wreck in the scenery), drawn by the particle manager.</summary>
public sealed class ParticleSmoke : Engine.Scene.Component
{
    static readonly Vector2 Size = new(3f, 3f);

    public ParticleManager.ParticleSystemCustom? psS;
    public ParticleManager.ParticleSystemCustom? psF;

    protected override void OnStart()
    {
        var pm = ParticleManager.Existing;
        if (pm == null) return;
        psS = pm.AddTemplatePS(ParticleManager.IdSmoke, true, Size);
        psF = pm.AddTemplatePS(ParticleManager.IdFire, true, Size);
    }

    protected override void OnFrame()
    {
        var p = Transform.Position;
        if (psS != null) psS.pos = p;
        if (psF != null) psF.pos = p;
    }

    protected override void OnDestroy()
    {
        // Existing never creates a manager, so teardown cannot bring one back.
        var pm = ParticleManager.Existing;
        if (pm == null) return;
        pm.RemoveCustomPS(psS);
        pm.RemoveCustomPS(psF);
    }
}
