using Smashvale.Engine.Physics;
using Smashvale.Engine.Scene;

namespace Smashvale.Game.Props;

/// <summary>Spawns a template (sparks, debris) where it is hit at <see cref="minForce"/> or more.</summary>
public sealed class InstantiateOnCollision : Component
{
    public bool onlySpawnOnce;
    public float minForce = 20f;
    public Transform? spawnPos;
    public SceneObject? template;
    public float destroyInstanceAfter;

    bool spent;

    protected override void OnContactBegin(Contact contact)
    {
        if (spent || template == null || contact.RelativeVelocity.Length() < minForce) return;
        var at = (spawnPos ?? Transform).Position;
        Destroy(Instantiate(template, at, template.Transform.Rotation), destroyInstanceAfter);
        if (!onlySpawnOnce) return;
        spent = true;   // several contacts of one step reach it before the removal takes effect
        Destroy(this);
    }
}
