using Smashvale.Engine.Scene;
using Smashvale.Game.Core;

namespace Smashvale.Game.Services;

/// <summary>
/// Base of the persistent services started at boot: <see cref="Instance"/> finds the one object of T in
/// the current world, or makes it, and keeps it across scene loads. Once an instance of T has been
/// destroyed (the game is quitting) it answers null, so nothing late brings the service back.
/// </summary>
public abstract class SDKSingleton<T> : Component where T : SDKSingleton<T>, new()
{
    sealed class State { public bool applicationIsQuitting; }

    [ThreadStatic] static T? _instance;
    static readonly object _lock = new();
    static readonly WorldLocal<State> state = new();

    public static T? Instance
    {
        get
        {
            if (state.Value.applicationIsQuitting) return null;
            lock (_lock)
            {
                var world = World.Current;
                if (_instance is { IsAlive: true } cached && cached.Owner.World == world) return cached;
                var found = world.FindObjectOfType<T>(includeInactive: true);
                if (found == null)
                {
                    var obj = new SceneObject("(singleton) " + typeof(T).Name);
                    world.KeepAcrossScenes(obj);
                    found = obj.AddComponent<T>();
                }
                else world.KeepAcrossScenes(found.Owner);
                return _instance = found;
            }
        }
    }

    public virtual void Init() { }

    protected override void OnDestroy() => state.Value.applicationIsQuitting = true;
}
