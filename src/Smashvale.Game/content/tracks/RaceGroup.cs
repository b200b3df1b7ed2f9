using System.Numerics;
using Smashvale.Engine.Audio;
using Smashvale.Engine.Graphics;
using Smashvale.Engine.Scene;
using Smashvale.Engine.UI;
using Smashvale.Game.Content.Scenes;
using Smashvale.Game.Match;
using Smashvale.Game.Match.Replay;

namespace Smashvale.Game.Content.Tracks;

/// <summary>The race object group the scene loader makes: the race HUD with its screens, the standings, the race manager, the camera rig with the route arrow, the driving panel and the event system.</summary>
public static class RaceGroup
{
    public const string Name = "ObjectsRacing";

    public static readonly ObjectTemplate Template = new(Name, Build);

    static void Build(SceneObject root)
    {
        // The HUD first: the manager finds it when it is created.
        RaceHud.Build(root.Transform);
        Child("RankManager", root.Transform).AddComponent<RankManager>();

        var rig = CameraRig.Build();
        rig.Transform.SetParent(root.Transform, false);
        // The scene's listener follows whichever driving camera draws.
        var chaseCamera = rig.cameras[0].cam;
        if (chaseCamera != null) Arrow(chaseCamera.Transform);

        // The recorder first: the manager registers its cars with it as the race is set up.
        Child(ReplayBase.ObjectName, root.Transform).AddComponent<ReplayBase>();
        var manager = Child("RaceManager", root.Transform);
        manager.AddComponent<AudioSource>();
        manager.AddComponent<RaceManager>();

        var controls = UiBuild.Canvas("DrivingCanvas", RaceHud.SortOrder - 1);
        controls.Transform.SetParent(root.Transform, false);
        DrivingPanel.Build(controls);

        Child("EventSystem", root.Transform).AddComponent<EventSystem>();
    }

    /// <summary>The route arrow floating above the road ahead of the chase camera.</summary>
    static void Arrow(Transform camera)
    {
        var arrow = Child(WaypointArrow.ArrowName, camera);
        arrow.Transform.LocalPosition = new Vector3(0f, 1.05f, 4.5f);
        arrow.AddComponent<MeshRenderer>(r =>
        {
            r.SharedMesh = ArrowMesh();
            r.SharedMaterial = new Material("WaypointArrow", new Color(1f, 0.8f, 0.1f), Shading.Unlit);
        });
    }

    /// <summary>A flat arrow pointing along +z, seen from above and below.</summary>
    static Mesh ArrowMesh()
    {
        var b = new MeshBuilder();
        var c = Color32.White;
        Vector3[] outline = [new(-0.12f, 0f, -0.35f), new(-0.12f, 0f, 0.05f), new(-0.3f, 0f, 0.05f), new(0f, 0f, 0.4f), new(0.3f, 0f, 0.05f), new(0.12f, 0f, 0.05f), new(0.12f, 0f, -0.35f)];
        foreach (var side in (float[])[1f, -1f])
        {
            int first = b.VertexCount;
            foreach (var p in outline) b.AddVertex(p, Vector3.UnitY * side, Vector2.Zero, c);
            void Tri(int x, int y, int z) { if (side > 0f) b.AddTriangle(first + x, first + y, first + z); else b.AddTriangle(first + x, first + z, first + y); }
            Tri(0, 1, 5); Tri(0, 5, 6); Tri(2, 3, 4);
        }
        return b.ToMesh("WaypointArrowMesh");
    }

    static SceneObject Child(string name, Transform parent)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent, false);
        return o;
    }
}
