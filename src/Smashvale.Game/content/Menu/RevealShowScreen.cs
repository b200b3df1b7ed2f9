using System.Numerics;
using Smashvale.Engine.Graphics;
using Smashvale.Engine.MathX;
using Smashvale.Engine.Physics;
using Smashvale.Engine.Scene;
using Smashvale.Engine.UI;
using Smashvale.Game.Cameras;
using Smashvale.Game.Content.Arenas;
using Smashvale.Game.Content.Scenes;
using Smashvale.Game.Garage;
using Smashvale.Game.Menu;
using Smashvale.Game.Navigation;

namespace Smashvale.Game.Content.Menu;

/// <summary>
/// The reveal show's corner of the showroom, out past the stage: a floor for the ring of containers, the
/// point the opened container is chosen by, the show's own camera, and its panel on the menu canvas.
/// </summary>
public static class RevealShowScreen
{
    /// <summary>The ring's centre, well clear of the stage and the garage camera's circle.</summary>
    public static readonly Vector3 Centre = new(0f, 0f, -48f);
    const float Radius = 12f;
    static readonly Color Steel = new(0.22f, 0.24f, 0.28f);
    static readonly Color Paint = new(1f, 0.52f, 0.08f);

    /// <summary>The show's panel on the menu canvas, and the show's host on the canvas, which is always on.</summary>
    public static CarReveal BuildPanel(Transform layout, UIMain main, Action backToCarScreen)
    {
        var (panel, opener, name, next) = Panel(layout);
        main.subPanels = [.. main.subPanels, panel];
        var reveal = main.Owner.AddComponent<CarReveal>(r =>
        {
            r.panel = panel;
            r.opener = opener;
            r.txtCarName = name;
            r.continueButton = next;
            r.openPanel = main.OpenPanel;
            r.backToCarScreen = backToCarScreen;
        });
        next.GetComponent<Button>()!.OnClick.AddListener(reveal.Continue);
        return reveal;
    }

    /// <summary>The show's corner of the showroom: its floor, the mark, the ring to build and the show's camera.</summary>
    public static void BuildArea(CarReveal reveal, SceneObject? garageCamera)
    {
        var area = new SceneObject("RevealShow");
        area.Transform.Position = Centre;
        var floor = new SceneObject("RevealFloor") { Layer = PhysicsLayers.Ground };
        floor.Transform.SetParent(area.Transform, false);
        floor.Transform.LocalPosition = new Vector3(0f, -0.5f, 0f);
        floor.Transform.LocalScale = new Vector3(44f, 1f, 44f);
        floor.AddComponent<MeshRenderer>(r => { r.SharedMesh = Slab.Value; r.SharedMaterial = new Material("RevealFloor", new Color(0.13f, 0.14f, 0.17f)); });
        floor.AddComponent<BoxCollider>(c => c.Size = Vector3.One);

        // The container nearest this point opens; the camera first looks at the ring from behind it.
        var mark = new SceneObject("RevealMark");
        mark.Transform.SetPositionAndRotation(Centre + new Vector3(0f, 0f, Radius), Rotation.Euler(0f, 180f, 0f));

        var cam = new SceneObject("RevealCamera");
        cam.AddComponent<Camera>(c => { c.Background = new Color(0.05f, 0.06f, 0.08f); c.FieldOfView = 55f; c.FarClip = 200f; c.Depth = 50f; });
        var follow = cam.AddComponent<SmoothFollow>(f => { f.distance = 13f; f.height = 6f; f.heightDamping = 1.5f; f.rotationDamping = 1.5f; });
        cam.SetActive(false);

        reveal.showTemplate = Ring(mark.Transform);
        reveal.spot = area.Transform;
        reveal.revealCamera = follow;
        reveal.ringView = mark.Transform;
        reveal.garageCamera = garageCamera;
    }

    static (SceneObject panel, UICarUnlock opener, Text name, SceneObject next) Panel(Transform layout)
    {
        var panel = UiBuild.Fill("RevealPanel", layout).Owner;
        var card = MenuKit.CardPanel("RevealCard", panel.Transform, UiBuild.TopCentre, new Vector2(0f, -24f), new Vector2(460f, 120f));
        MenuKit.Title(card.Transform, "NEW CAR!", -8f, 40f).Color = MenuKit.Gold;
        var name = MenuKit.Caption(card.Transform, "CarName", "", UiBuild.BottomCentre, new Vector2(0f, 12f), new Vector2(440f, 44f), 34f, HudKit.Chalk);
        var opener = panel.AddComponent<UICarUnlock>();
        var open = MenuKit.Button("OpenContainers", panel.Transform, UiBuild.BottomCentre, new Vector2(0f, 30f), new Vector2(360f, 76f), "OPEN", HudKit.Flame, opener.Unlock, 34f);
        opener.btnUnlock = open.Owner;
        var next = MenuKit.Button("ContinueToGarage", panel.Transform, UiBuild.BottomCentre, new Vector2(0f, 30f), new Vector2(360f, 76f), "CONTINUE", HudKit.Flame, () => { }, 34f);
        next.Owner.SetActive(false);
        panel.SetActive(false);
        return (panel, opener, name, next.Owner);
    }

    /// <summary>The ring: twelve containers that spin up and slow down over four seconds, then the nearest the mark bursts open.</summary>
    static ObjectTemplate Ring(Transform mark) => new("RevealRing", o =>
    {
        o.AddComponent<RotateAround>(r => { r.rotateAround = Vector3.UnitY; r.rotationCenter = o.Transform; });
        o.AddComponent<CarUnlock>(s =>
        {
            s.containerTemplate = Container;
            s.radius = Radius;
            s.timeUntilUnlock = 4f;
            s.maxRotationSpeed = 3f;
            s.rotationSpeedCurve = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.35f, 1f), new Keyframe(1f, 0f));
            s.unlockClosest = mark;
        });
    });

    static readonly Lazy<Mesh> Slab = new(() => MeshShapes.Cube(1f, "RevealSlab"));

    /// <summary>A shipping container with its doors facing the ring's centre: a floor and four walls that blow off.</summary>
    static readonly ObjectTemplate Container = new("RevealContainer", o =>
    {
        var floor = new SceneObject("Floor");
        floor.Transform.SetParent(o.Transform, false);
        floor.Transform.LocalPosition = new Vector3(0f, 0.1f, 0f);
        floor.Transform.LocalScale = new Vector3(5f, 0.2f, 5f);
        floor.AddComponent<MeshRenderer>(r => { r.SharedMesh = Slab.Value; r.SharedMaterial = new Material("ContainerFloor", Steel); });
        var walls = new List<SceneObject>();
        foreach (var (at, size) in new[]
        {
            (new Vector3(0f, 1.3f, 2.4f), new Vector3(5f, 2.4f, 0.2f)), (new Vector3(0f, 1.3f, -2.4f), new Vector3(5f, 2.4f, 0.2f)),
            (new Vector3(2.4f, 1.3f, 0f), new Vector3(0.2f, 2.4f, 5f)), (new Vector3(-2.4f, 1.3f, 0f), new Vector3(0.2f, 2.4f, 5f)),
            (new Vector3(0f, 2.6f, 0f), new Vector3(5f, 0.2f, 5f)),
        })
        {
            var wall = new SceneObject("Wall");
            wall.Transform.SetParent(o.Transform, false);
            wall.Transform.LocalPosition = at;
            wall.Transform.LocalScale = size;
            wall.AddComponent<MeshRenderer>(r => { r.SharedMesh = Slab.Value; r.SharedMaterial = new Material("ContainerWall", Paint); });
            wall.AddComponent<BoxCollider>(c => c.Size = Vector3.One);
            walls.Add(wall);
        }
        o.AddComponent<UnlockContainer>(c => { c.walls = [.. walls]; c.carOffset = new Vector3(0f, 0.25f, 0f); c.carRotation = new Vector3(0f, 150f, 0f); });
    });
}
