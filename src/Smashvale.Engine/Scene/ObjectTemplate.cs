using System.Numerics;

namespace Smashvale.Engine.Scene;

/// <summary>
/// A template built by code. Each instance runs the builder on a detached root, so components get all
/// their values before they wake; the finished tree then joins the world.
/// </summary>
public sealed class ObjectTemplate(string name, Action<SceneObject> build)
{
    [ThreadStatic] internal static int detachedDepth;

    public string Name { get; } = name;

    /// <summary>Builds a detached copy: it and everything its builder creates stay out of the world.</summary>
    public SceneObject BuildDetached()
    {
        detachedDepth++;
        try
        {
            var root = new SceneObject(Name, null);
            build(root);
            return root;
        }
        finally { detachedDepth--; }
    }

    public SceneObject Instantiate(World world, Transform? parent = null) => Place(world, BuildDetached(), parent, null, null);

    public SceneObject Instantiate(World world, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        Place(world, BuildDetached(), parent, position, rotation);

    public T Instantiate<T>(World world, Vector3 position, Quaternion rotation, Transform? parent = null) where T : class =>
        Instantiate(world, position, rotation, parent).GetComponent<T>()
        ?? throw new InvalidOperationException($"Template '{Name}' has no {typeof(T).Name}.");

    static SceneObject Place(World world, SceneObject root, Transform? parent, Vector3? position, Quaternion? rotation)
    {
        if (parent != null) root.Transform.SetParent(parent, false);
        if (position.HasValue) root.Transform.Position = position.Value;
        if (rotation.HasValue) root.Transform.Rotation = rotation.Value;
        if (root.World == null) world.AttachTree(root);
        return root;
    }

    /// <summary>A template that builds this one and then adds <paramref name="more"/> to the same root.</summary>
    public ObjectTemplate With(string newName, Action<SceneObject> more) => new(newName, root =>
    {
        build(root);
        more(root);
    });

    public override string ToString() => $"template {Name}";
}
