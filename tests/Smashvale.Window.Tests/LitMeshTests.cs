/*
 * Draws small scenes in a real window and judges the renderer by the pixels read back and, for
 * culling, by its draw count. A scene is built inside window.Run and drawn through the host, and
 * sample points come from projecting world positions through the camera. Tests that compare states
 * change the live scene between draws, so the order of edits and draws matters. Several return
 * their readings from Run and assert outside it, so that a failure message can show them together.
 * WithUnevenCorners turns a faceted mesh into one lit at every pixel, the reference for corner
 * lighting.
 */
using System.Numerics;
using Smashvale.Engine.Graphics;
using Smashvale.Engine.Raylib.Rendering;
using Smashvale.Engine.Scene;
using static Smashvale.Window.Tests.TestScene;

namespace Smashvale.Window.Tests;

[Collection(WindowCollection.Name)]
public sealed class LitMeshTests(WindowFixture window)
{
    [WindowFact]
    public void Lit_cubes_appear_where_the_camera_projects_them_with_x_to_the_right()
    {
        window.Run(host =>
        {
            var cam = Basic();
            var red = Object("Red", MeshShapes.Cube(1f), Color.Red, new Vector3(0f, 0.5f, 0f));
            var green = Object("Green", MeshShapes.Cube(1f), Color.Green, new Vector3(2.5f, 0.5f, 0f));
            Object("Behind", MeshShapes.Cube(1f), Color.Blue, new Vector3(0f, 3f, -12f));
            var frame = host.Frames(1); // the very first frame, with every texture and mesh uploaded in it
            ScreenCapture.Save(HostTestExtensions.ArtifactPath("lit-cubes.png"));

            var (rx, ry) = ScreenOf(cam, red.Transform.Position);
            var (gx, gy) = ScreenOf(cam, green.Transform.Position);
            Assert.True(IsRed(frame.At(rx, ry)), $"red cube at {rx},{ry}: {frame.At(rx, ry)}");
            Assert.True(IsGreen(frame.At(gx, gy)), $"green cube at {gx},{gy}: {frame.At(gx, gy)}");
            // Projection and drawing could agree on a mirrored picture, so the side is checked on
            // its own, at least 40 pixels clear of the middle.
            Assert.True(gx > WindowFixture.Width / 2 + 40, $"+x must be drawn to the right, got x {gx}");
            // Rows count from the bottom: Height - 5 lies near the top, in the sky, and row 20
            // below lies on the ground.
            Assert.True(Near(frame.At(WindowFixture.Width / 2, WindowFixture.Height - 5), Sky), $"sky: {frame.At(WindowFixture.Width / 2, WindowFixture.Height - 5)}");
            Assert.Equal(3, host.World.GetModule<WorldRenderer>()!.DrawCalls); // ground, red, green: the cube behind is culled
            var ground = frame.At(WindowFixture.Width / 2, 20);
            Assert.True(ground.R > 80 && Math.Abs(ground.R - ground.B) < 12, $"lit grey ground: {ground}");
        });
    }

    // Light worked out at every pixel, and at the vertices as the low settings do.
    [WindowTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_face_towards_the_camera_is_lit_by_the_sun_by_a_point_light_and_dark_without_either(bool atVertices)
    {
        var brightness = window.Run(host =>
        {
            var cam = Camera(new Vector3(0f, 0.5f, -5f), new Vector3(0f, 0.5f, 0f));
            var cube = Object("Cube", MeshShapes.Cube(1f), Color.White, new Vector3(0f, 0.5f, 0f));
            var graphics = GraphicsScene.Of(host.World);
            graphics.Quality = RenderQuality.Full with { VertexLighting = atVertices };
            // With no ambient light, whatever the face shows comes from the sun or the lamp under
            // test.
            graphics.AmbientLight = Color.Black;
            // The camera looks along +z, so the face it sees is the cube's near one, half a unit
            // before the centre.
            var (x, y) = ScreenOf(cam, cube.Transform.Position + new Vector3(0, 0, -0.5f));
            // Draws anew before it samples, so each call shows the scene as the lines just above
            // it left it.
            int Read() => Brightness(host.Frames().At(x, y));

            int dark = Read();
            var sun = Sun(new Vector3(0f, 0f, 0f), 0.8f);          // shining along +z onto the face
            int sunlit = Read();
            // Half a turn about y makes the sun shine along -z: it now strikes the far face, and
            // the near one must go dark.
            sun.Transform.EulerAngles = new Vector3(0f, 180f, 0f);  // from behind the cube
            int backlit = Read();
            // The sun goes out before the lamp is read, so that the lamp alone can account for the
            // brightness.
            sun.Enabled = false;
            var lamp = new SceneObject("Lamp").AddComponent<Light>(l => { l.Kind = LightKind.Point; l.Range = 4f; l.Intensity = 1.5f; });
            // One unit in front of the face, well inside the range of 4; moved to z = -6 below, it
            // is 5.5 away and must add nothing.
            lamp.Transform.Position = new Vector3(0f, 0.5f, -1.5f);
            int lamplit = Read();
            lamp.Transform.Position = new Vector3(0f, 0.5f, -6f);   // out of range
            int faraway = Read();
            return (dark, sunlit, backlit, lamplit, faraway);
        });
        Assert.True(brightness.dark < 15, $"no light: {brightness}");
        Assert.True(brightness.sunlit > 450, $"sun on the face: {brightness}");
        Assert.True(brightness.backlit < 15, $"sun behind: {brightness}");
        Assert.True(brightness.lamplit > 300, $"point light near: {brightness}");
        Assert.True(brightness.faraway < 15, $"point light out of range: {brightness}");
    }

    // Boxes and planes are lit at their corners where that is what every pixel would work out: the picture must not change.
    [WindowFact]
    public void Faceted_boxes_and_ground_look_the_same_whether_lit_at_the_corners_or_at_every_pixel()
    {
        var (corners, pixels) = window.Run(host =>
        {
            var cam = Camera(new Vector3(2f, 2.5f, -4f), new Vector3(0f, 0.5f, 0f));
            Sun(new Vector3(35f, 60f, 0f), 0.9f);
            var ground = Object("Ground", MeshShapes.Grid(20f, 20f, 4), new Color(0.45f, 0.5f, 0.45f), Vector3.Zero);
            var box = Object("Box", MeshShapes.Box(new Vector3(1.5f, 1f, 2f)), new Color(0.9f, 0.3f, 0.2f), new Vector3(0f, 0.5f, 0f));
            // Turned so that the camera sees two sides and the top, each at its own angle to the
            // sun.
            box.Transform.EulerAngles = new Vector3(0f, 25f, 0f);
            // Copied out before the meshes change, to be held against the second picture pixel by
            // pixel.
            var atCorners = host.Frames().Pixels.ToArray();
            // One hidden triangle whose corners face three ways makes each mesh smooth-looking to the renderer: lit at every pixel.
            ground.SharedMesh = WithUnevenCorners(ground.SharedMesh!);
            box.SharedMesh = WithUnevenCorners(box.SharedMesh!);
            return (atCorners, host.Frames().Pixels.ToArray());
        });
        // Guards the comparison: two blank pictures would match perfectly, so at least three
        // different red values must be present first.
        int faces = corners.Select(c => c.R).Distinct().Count();
        Assert.True(faces >= 3, $"the box's faces and the ground in several shades: {faces}");
        int differ = 0, most = 0;
        for (int i = 0; i < corners.Length; i++)
        {
            // The largest difference of the three channels: (100, 50, 30) against (101, 50, 28)
            // gives 2.
            int d = Math.Max(Math.Abs(corners[i].R - pixels[i].R), Math.Max(Math.Abs(corners[i].G - pixels[i].G), Math.Abs(corners[i].B - pixels[i].B)));
            if (d > 0) differ++;
            most = Math.Max(most, d);
        }
        // One step of 255 is allowed for rounding between the two ways of lighting.
        Assert.True(most <= 1, $"{differ} pixels differ, by up to {most}");
    }

    // Damage darkens a surface by up to half, decals painted on it too; without decals the colour is darkened once per draw.
    [WindowTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void Damage_darkens_a_surface_by_up_to_half_with_or_without_decals(bool decals)
    {
        var shades = window.Run(host =>
        {
            var cam = Camera(new Vector3(0f, 0.5f, -4f), new Vector3(0f, 0.5f, 0f));
            // Unlit, so the shade depends on the colour and the damage alone.
            var cube = Object("Cube", MeshShapes.Cube(1f), new Color(0.8f, 0.8f, 0.8f), new Vector3(0f, 0.5f, 0f), Shading.Unlit);
            var m = cube.SharedMaterial!;
            // A clear decal changes nothing but takes the decal variant.
            if (decals) m.SetTexture("_DecalTex1", new Texture(1, 1, Color32.Clear, "NoDecal"));
            var (x, y) = ScreenOf(cam, cube.Transform.Position + new Vector3(0f, 0f, -0.5f));
            // ToArray runs the lazy Select here and in order: each damage value is set, drawn and
            // read before the next one replaces it. The 3 tries a value past full damage.
            return new[] { 0f, 0.5f, 1f, 3f }.Select(d => { m.SetFloat("_Damage", d); return (int)host.Frames().At(x, y).R; }).ToArray();
        });
        // 0.8 of 255 is 204.
        Assert.InRange(shades[0], 200, 207);                  // 0.8 of full
        // Half damage takes away a quarter: from 204 that leaves 153, with 2 either way for
        // rounding. Full damage leaves 102.
        Assert.InRange(shades[1], shades[0] * 3 / 4 - 2, shades[0] * 3 / 4 + 2);
        Assert.InRange(shades[2], shades[0] / 2 - 2, shades[0] / 2 + 2);
        Assert.Equal(shades[2], shades[3]);                  // no darker than half
    }

    /// <summary>
    /// Returns a copy of the mesh with one more triangle, whose three corners share a position but
    /// not a normal. It has no area, so it covers no pixel and the shape stays as it was; only the
    /// normals tell the two meshes apart. The mesh passed in is left unchanged.
    /// </summary>
    static Mesh WithUnevenCorners(Mesh faceted)
    {
        var m = faceted.Clone();
        // Taken before the vertices are added, as it is the index of the first new one: a mesh of
        // 24 gets the triangle 24, 25, 26.
        int n = m.VertexCount;
        var at = m.Vertices[0];
        // Vertices, normals and UVs each grow by three, so that the lists still match index for
        // index.
        m.SetVertices([.. m.Vertices, at, at, at]);
        m.SetNormals([.. m.Normals, Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ]);
        m.SetUV([.. m.UV, Vector2.Zero, Vector2.Zero, Vector2.Zero]);
        m.SetTriangles([.. m.GetTriangles(), n, n + 1, n + 2]);
        return m;
    }

    /// <summary>
    /// Covers which point lights are chosen for a mesh: first by reach with a lamp for each cube,
    /// then with a single slot that useless lamps compete for, then with a lamp outside the view
    /// whose light still falls inside it.
    /// </summary>
    [WindowFact]
    public void Each_mesh_is_lit_by_the_point_lights_that_reach_it_and_a_dark_or_unseen_lamp_takes_no_slot()
    {
        var seen = window.Run(host =>
        {
            var cam = Camera(new Vector3(0f, 0.5f, -6f), new Vector3(0f, 0.5f, 0f));
            var graphics = GraphicsScene.Of(host.World);
            graphics.AmbientLight = Color.Black;
            var left = Object("Left", MeshShapes.Cube(1f), Color.White, new Vector3(-1.5f, 0.5f, 0f));
            var right = Object("Right", MeshShapes.Cube(1f), Color.White, new Vector3(1.5f, 0.5f, 0f));
            Light Lamp(string name, Vector3 at, Color colour, float intensity = 2f)
            {
                // A range of 2.5 reaches the lamp's own cube, whose face is 1 away, but not the
                // other, whose nearest edge is about 2.7 away.
                var l = new SceneObject(name).AddComponent<Light>(l => { l.Kind = LightKind.Point; l.Range = 2.5f; l.Intensity = intensity; l.Color = colour; });
                l.Transform.Position = at;
                return l;
            }
            Color32 Face(MeshRenderer cube, ScreenPixels frame)
            {
                // Projected on every call, so the sample stays on the face after the field of view
                // is narrowed.
                var (x, y) = ScreenOf(cam, cube.Transform.Position + new Vector3(0f, 0f, -0.5f));
                return frame.At(x, y);
            }
            // Each lamp reaches one cube only: each cube shows its own lamp's colour.
            var red = Lamp("Red", new Vector3(-1.5f, 0.5f, -1.5f), Color.Red);
            var blue = Lamp("Blue", new Vector3(1.5f, 0.5f, -1.5f), Color.Blue);
            var frame = host.Frames();
            var (l1, r1) = (Face(left, frame), Face(right, frame));
            // One point light a view: dark lamps nearer the eye and a lamp out of sight (behind the camera, its
            // reach short of the view) take no slot from the red lamp.
            blue.Enabled = false;
            // The three lamps added next are all nearer the eye than the red one: about 1, 1 and 3
            // units against 4.7. Choosing by distance alone would give one of them the slot and
            // leave the cube without red.
            graphics.Quality = RenderQuality.Full with { PointLights = 1 };
            Lamp("Dark", new Vector3(0f, 0.5f, -5f), Color.White, intensity: 0f);
            Lamp("Black", new Vector3(0f, 0.6f, -5f), Color.Black);
            Lamp("Behind", new Vector3(0f, 0.5f, -9f), Color.Green);
            var l2 = Face(left, host.Frames());
            // A lamp beside a narrow view, out of sight itself, still lights the cube its reach touches.
            cam.FieldOfView = 20f;
            // About 1.2 from the middle of the cube's face, so still within its range of 2.5.
            red.Transform.Position = new Vector3(-2.2f, 0.5f, -1.5f);
            var l3 = Face(left, host.Frames());
            return (l1, r1, l2, l3);
        });
        Assert.True(IsRed(seen.l1), $"left cube under the red lamp: {seen}");
        Assert.True(IsBlue(seen.r1), $"right cube under the blue lamp: {seen}");
        Assert.True(IsRed(seen.l2), $"the one slot goes to the lamp that lights: {seen}");
        Assert.True(IsRed(seen.l3), $"lamp beside the view: {seen}");
    }

    [WindowFact]
    public void A_mesh_beyond_the_16_bit_index_range_is_split_and_drawn_whole()
    {
        window.Run(host =>
        {
            // Looks down on the grid from a hair off the vertical, so that the view direction is
            // not parallel to the y axis.
            var cam = Camera(new Vector3(0f, 12f, -0.01f), Vector3.Zero);
            var grid = MeshShapes.Grid(20f, 20f, 300);
            // Holds the test to its purpose: 65535 is the highest 16-bit index, and a smaller grid
            // would be drawn without a split.
            Assert.True(grid.VertexCount > 65535);
            Object("Big", grid, Color.Red, Vector3.Zero, Shading.Unlit);
            var frame = host.Frames();
            // The middle and a point near each corner, so that a piece lost or misplaced in the
            // split leaves a gap at one of them.
            foreach (var p in new[] { new Vector3(-8, 0, -8), new Vector3(8, 0, 8), new Vector3(0, 0, 0), new Vector3(-8, 0, 8), new Vector3(8, 0, -8) })
            {
                var (x, y) = ScreenOf(cam, p);
                Assert.True(IsRed(frame.At(x, y)), $"{p} at {x},{y}: {frame.At(x, y)}");
            }
        });
    }

    [WindowFact]
    public void A_texture_painted_on_the_cpu_shows_and_shows_again_after_apply()
    {
        window.Run(host =>
        {
            var cam = Camera(new Vector3(0f, 5f, -0.01f), Vector3.Zero);
            // Point filtering keeps the two pixels as flat halves with no blend between them. The
            // quad is 4 wide, so x = -1 samples u = 0.25, the first pixel, and x = 1 samples u =
            // 0.75, the second.
            var tex = new Texture(2, 1, Color32.White) { Filter = TextureFilter.Point };
            tex.SetPixel(0, 0, new Color32(255, 0, 0));
            tex.SetPixel(1, 0, new Color32(0, 0, 255));
            tex.Apply();
            var quad = Object("Sign", MeshShapes.Grid(4f, 4f), Color.White, Vector3.Zero, Shading.Unlit);
            quad.SharedMaterial!.MainTexture = tex;
            var (lx, ly) = ScreenOf(cam, new Vector3(-1f, 0f, 0f));
            var (rx, ry) = ScreenOf(cam, new Vector3(1f, 0f, 0f));

            var first = host.Frames();
            Assert.True(IsRed(first.At(lx, ly)), $"left half (u < 0.5): {first.At(lx, ly)}");
            Assert.True(IsBlue(first.At(rx, ry)), $"right half: {first.At(rx, ry)}");

            tex.SetPixel(0, 0, new Color32(0, 255, 0));
            var unapplied = host.Frames();
            Assert.True(IsRed(unapplied.At(lx, ly)), "pixels reach the screen only after Apply");
            tex.Apply();
            Assert.True(IsGreen(host.Frames().At(lx, ly)));

            // The left sample moves from u = 0.25 to 0.75. The first pixel is green by now, so
            // blue there can only come from the second.
            quad.Material!.MainTextureOffset = new Vector2(0.5f, 0f); // shifts the texture by one pixel
            var shifted = host.Frames();
            Assert.True(IsBlue(shifted.At(lx, ly)), $"offset: {shifted.At(lx, ly)}");
        });
    }

    [WindowFact]
    public void Glass_blends_over_what_is_behind_it_even_when_it_was_added_first()
    {
        window.Run(host =>
        {
            var cam = Camera(new Vector3(0f, 0.5f, -5f), new Vector3(0f, 0.5f, 0f));
            var glass = Object("Glass", MeshShapes.Box(new Vector3(1.5f, 1.5f, 0.05f)), new Color(0f, 0f, 1f, 0.5f), new Vector3(0f, 0.5f, -1.5f), Shading.Unlit);
            glass.SharedMaterial!.Blend = BlendMode.Transparent;
            var body = Object("Body", MeshShapes.Cube(1f), Color.Red, new Vector3(0f, 0.5f, 0f), Shading.Unlit);
            var (x, y) = ScreenOf(cam, body.Transform.Position);
            // One frame only, so the order must be right at once. Half of 255 is about 128 for
            // both red and blue; glass drawn before the body could not show that mix.
            var c = host.Frames(1).At(x, y);
            Assert.True(c.R is > 100 and < 160 && c.B is > 100 and < 160 && c.G < 20, $"half red, half blue: {c}");
        });
    }

    /// <summary>
    /// Moves only the bone, while the skin's own object stays where it is, so both culling and
    /// drawing have to follow the bone.
    /// </summary>
    [WindowFact]
    public void A_skin_out_of_view_is_not_drawn_and_drawn_in_its_new_pose_when_back_in_view()
    {
        window.Run(host =>
        {
            var cam = Basic();
            var bone = new SceneObject("Bone").Transform;
            var cube = MeshShapes.Cube(1f);
            // Every vertex hangs wholly on bone 0, the single entry of Bones, so the cube moves
            // rigidly with it.
            cube.SetBoneWeights(Enumerable.Repeat(BoneWeight.Single(0), cube.VertexCount).ToArray());
            var skin = new SceneObject("Skin").AddComponent<SkinnedMeshRenderer>(s => { s.SharedMesh = cube; s.Bones = [bone]; });
            skin.SharedMaterial = new Material("Blue", Color.Blue, Shading.Unlit);
            var renderer = host.World.GetModule<WorldRenderer>()!;
            var here = new Vector3(0f, 0.5f, 0f);
            var there = new Vector3(2.5f, 0.5f, 0f);

            bone.Position = here;
            var seen = host.Frames(1);
            Assert.True(IsBlue(seen.At(ScreenOf(cam, here).x, ScreenOf(cam, here).y)));
            // The ground and the skin; with the bone behind the camera below, only the ground is
            // left.
            Assert.Equal(2, renderer.DrawCalls);

            bone.Position = new Vector3(0f, 3f, -12f); // behind the camera
            host.Frames(1);
            Assert.Equal(1, renderer.DrawCalls);

            // Back in view somewhere else: drawn where its bone is now, not in the pose it was last skinned in.
            bone.Position = there;
            var back = host.Frames(1);
            Assert.True(IsBlue(back.At(ScreenOf(cam, there).x, ScreenOf(cam, there).y)));
            Assert.False(IsBlue(back.At(ScreenOf(cam, here).x, ScreenOf(cam, here).y)));
        });
    }
}
