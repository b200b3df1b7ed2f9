using System.Numerics;
using Smashvale.Engine.Diagnostics;

namespace Smashvale.Engine.Scene;

/// <summary>
/// Reuses copies of templates (a <see cref="SceneObject"/> or an <see cref="ObjectTemplate"/>): a returned
/// copy is deactivated and kept for the next <see cref="Get(SceneObject, Vector3, Quaternion, Transform?)"/>
/// of the same template. Copies that are destroyed, or go with their scene, leave the pool.
/// </summary>
public sealed class ObjectPool : IWorldModule
{
    sealed class Entry(object template)
    {
        public readonly object Template = template;
        public bool Idle;
        /// <summary>Counts the times the copy was handed out, so a late delayed return of an earlier use is ignored.</summary>
        public int Uses;
    }

    readonly record struct DelayedReturn(SceneObject Obj, int Use, double Due);

    readonly World world;
    readonly Dictionary<object, List<SceneObject>> idle = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<SceneObject, Entry> entries = new(ReferenceEqualityComparer.Instance);
    readonly List<DelayedReturn> delayed = [];

    ObjectPool(World world)
    {
        this.world = world;
        world.Scenes.SceneUnloaded += OnSceneUnloaded;
    }

    /// <summary>The pool of <paramref name="world"/>, added on first use.</summary>
    public static ObjectPool Of(World world) => world.GetModule<ObjectPool>() ?? world.AddModule(new ObjectPool(world));

    public SceneObject Get(SceneObject template, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(template);
        return TakeIdle(template, position, rotation, parent)
            ?? Track(template, world.Instantiate(template, parent, position, rotation, false));
    }

    public SceneObject Get(ObjectTemplate template, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(template);
        return TakeIdle(template, position, rotation, parent)
            ?? Track(template, template.Instantiate(world, position, rotation, parent));
    }

    /// <summary>
    /// Makes idle copies of <paramref name="template"/> ahead of need, until <paramref name="count"/> wait in
    /// the pool, so the first uses in play allocate nothing. The copies are built inactive and their
    /// components woken (they take their buffers now), but nothing of theirs is enabled (no sound, no
    /// burst) before a <see cref="Get(ObjectTemplate, Vector3, Quaternion, Transform?)"/>.
    /// </summary>
    public void Prewarm(ObjectTemplate template, int count)
    {
        ArgumentNullException.ThrowIfNull(template);
        if (!idle.TryGetValue(template, out var list)) idle[template] = list = [];
        while (list.Count < count)
        {
            var copy = template.BuildDetached();
            copy.SetActive(false);
            world.AttachTree(copy);
            foreach (var c in copy.GetComponentsInChildren<Component>(includeInactive: true)) world.Lifecycle.Wake(c);
            entries[copy] = new Entry(template) { Idle = true };
            list.Add(copy);
        }
    }

    /// <summary>Copies of <paramref name="template"/> waiting in the pool.</summary>
    public int IdleCount(object template) => idle.TryGetValue(template, out var list) ? list.Count : 0;

    /// <summary>True for a live copy this pool handed out (idle or in use).</summary>
    public bool Owns(SceneObject obj) => entries.ContainsKey(obj);

    /// <summary>
    /// Deactivates a copy and keeps it for reuse. Returning an idle copy again does nothing; an object the
    /// pool did not make is destroyed (with a warning), since nothing could reuse it.
    /// </summary>
    public void Return(SceneObject? obj)
    {
        if (obj == null || !obj.IsAlive) return;
        if (!entries.TryGetValue(obj, out var entry))
        {
            Log.Warning($"[Pool] '{obj.Name}' did not come from the pool; destroying it.");
            world.Destroy(obj);
            return;
        }
        if (entry.Idle) return;
        entry.Idle = true; // before deactivating: a disable callback that returns the object again finds it idle
        obj.SetActive(false);
        if (!obj.IsAlive || !entries.ContainsKey(obj)) return; // a disable callback destroyed it
        if (!idle.TryGetValue(entry.Template, out var list)) idle[entry.Template] = list = [];
        list.Add(obj);
    }

    /// <summary>Returns the copy after <paramref name="seconds"/> of game time, unless it was returned and handed out again meanwhile.</summary>
    public void Return(SceneObject? obj, float seconds)
    {
        if (obj == null) return;
        if (!(seconds > 0f) || !entries.TryGetValue(obj, out var entry)) { Return(obj); return; }
        delayed.Add(new DelayedReturn(obj, entry.Uses, world.Clock.Time + seconds));
    }

    SceneObject? TakeIdle(object template, Vector3 position, Quaternion rotation, Transform? parent)
    {
        if (!idle.TryGetValue(template, out var list)) return null;
        while (list.Count > 0)
        {
            var obj = list[^1];
            list.RemoveAt(list.Count - 1);
            if (!obj.IsAlive || obj.World != world) { entries.Remove(obj); continue; }
            var entry = entries[obj];
            entry.Idle = false;
            entry.Uses++;
            obj.Transform.SetParent(parent, false);
            obj.Transform.SetPositionAndRotation(position, rotation);
            obj.SetActive(true);
            return obj;
        }
        return null;
    }

    SceneObject Track(object template, SceneObject copy)
    {
        entries[copy] = new Entry(template) { Uses = 1 };
        return copy;
    }

    void Forget(SceneObject obj)
    {
        if (!entries.Remove(obj, out var entry) || !entry.Idle) return;
        if (idle.TryGetValue(entry.Template, out var list)) list.Remove(obj);
    }

    void IWorldModule.OnObjectDestroyed(SceneObject obj) => Forget(obj);

    void IWorldModule.OnFrameEnd(World w)
    {
        for (int i = delayed.Count - 1; i >= 0; i--)
        {
            if (i >= delayed.Count) continue; // a return callback cut the list short
            var d = delayed[i];
            if (d.Due > w.Clock.Time) continue;
            delayed.RemoveAt(i);
            if (entries.TryGetValue(d.Obj, out var entry) && entry.Uses == d.Use) Return(d.Obj);
        }
    }

    void OnSceneUnloaded(GameScene scene)
    {
        // The scene's objects were destroyed with it; drop anything that is gone or still names that scene.
        List<SceneObject>? gone = null;
        foreach (var obj in entries.Keys)
            if (!obj.IsAlive || obj.World != world || obj.Scene == scene) (gone ??= []).Add(obj);
        if (gone != null) foreach (var obj in gone) Forget(obj);
        delayed.RemoveAll(d => !entries.ContainsKey(d.Obj));
    }
}
