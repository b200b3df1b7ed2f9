using Smashvale.Engine.Graphics;
using Smashvale.Engine.Scene;

namespace Smashvale.Engine.Audio;

/// <summary>
/// The scene's ears on whichever camera draws on top (the highest depth among the enabled cameras): after
/// every frame's camera moves, its object takes that camera's pose, so the game is heard from where it is
/// seen when the rig switches cameras, and not from the world's origin. Adds its <see cref="AudioListener"/>.
/// </summary>
public sealed class ActiveCameraListener : Component
{
    readonly List<Camera> drawing = [];

    protected internal override void OnWake()
    {
        if (GetComponent<AudioListener>() == null) Owner.AddComponent<AudioListener>();
    }

    protected internal override void OnStart() => Follow();
    protected internal override void OnLateFrame() => Follow();

    /// <summary>The camera heard from, or null when none draws.</summary>
    public Camera? Heard { get; private set; }

    void Follow()
    {
        GraphicsScene.Of(World).GetDrawingCameras(drawing);
        Heard = drawing.Count > 0 ? drawing[^1] : null;
        if (Heard == null) return;
        Transform.Position = Heard.Transform.Position;
        Transform.Rotation = Heard.Transform.Rotation;
    }
}
