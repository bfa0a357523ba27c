/*
 * Builds a moving scene out of engine nodes, materials and textures made in code. Build creates
 * everything once, mostly through Box and Shape, and attaches the private components that keep it
 * moving. From then on the engine drives those: DemoRunner moves the runner each update and the
 * camera after it, Bobber and Blinker run as tasks, and ColourOnEntry answers the arch's trigger.
 * Build hands each component the node, renderer or texture it works on.
 */
using System.Collections;
using System.Numerics;
using Strut.Engine;

namespace Strut.Desktop.Tests.Renderer;

/// <summary>
/// A small scene for the window tests, built on the engine alone: a runner you steer by
/// dragging, bobbing balls driven by frame tasks, an arch whose colour changes each time the
/// runner passes through it, a red box on the right (+x) and a blue one on the left (-x).
/// </summary>
public static class DemoScene
{
    public const float ROAD_LENGTH = 60f;
    public const float ROAD_WIDTH = 5f;

    public static void Build(World world)
    {
        var cam = world.CreateNode("Main Camera");
        cam.LocalPosition = new Vector3(0, 6.5f, -9f);
        cam.LocalRotation = MathEx.Euler(24, 0, 0);
        var camera = cam.AddComponent<Camera>();
        camera.FieldOfView = 55f;
        camera.FarClip = 120f;

        var sun = world.CreateNode("Sun");
        sun.LocalRotation = MathEx.Euler(50, -30, 0);
        sun.AddComponent<DirectionalLight>();

        // The ground's top lies at -0.15 + 0.1 = -0.05 if a box is one unit high, so the road at
        // -0.04 sits just above it and the two do not flicker through each other.
        Box(world, "Ground", new Vector3(0, -0.15f, ROAD_LENGTH * 0.5f - 5f), new Vector3(40, 0.2f, ROAD_LENGTH + 30f), new Color(0.56f, 0.82f, 0.47f));
        var road = Shape(world, "Road", PrimitiveShape.Plane, new Vector3(0, -0.04f, ROAD_LENGTH * 0.5f - 5f), new Vector3(ROAD_WIDTH, 1, ROAD_LENGTH + 10f), new Color(0.86f, 0.84f, 0.9f));
        // Shape makes a new material for each node, so the texture set here shows on the road
        // alone.
        var roadMaterial = road.GetComponent<MeshRenderer>()!.SharedMaterial!;
        roadMaterial.MainTexture = RoadTexture();
        // The tile repeats 70 / 5 = 14 times along the road and once across it, which keeps its
        // proportions.
        roadMaterial.TextureScale = new Vector2(1f, (ROAD_LENGTH + 10f) / ROAD_WIDTH);
        Box(world, "Kerb L", new Vector3(-ROAD_WIDTH * 0.5f - 0.2f, 0.05f, ROAD_LENGTH * 0.5f - 5f), new Vector3(0.4f, 0.2f, ROAD_LENGTH + 10f), new Color(1f, 0.72f, 0.78f));
        Box(world, "Kerb R", new Vector3(ROAD_WIDTH * 0.5f + 0.2f, 0.05f, ROAD_LENGTH * 0.5f - 5f), new Vector3(0.4f, 0.2f, ROAD_LENGTH + 10f), new Color(1f, 0.72f, 0.78f));

        // Orientation markers: red on the viewer's right (+x), blue on the left (-x).
        Box(world, "Right (+x)", new Vector3(3.6f, 0.5f, 2f), Vector3.One, new Color(0.92f, 0.2f, 0.22f));
        Box(world, "Left (-x)", new Vector3(-3.6f, 0.5f, 2f), Vector3.One, new Color(0.22f, 0.35f, 0.92f));

        var sign = world.CreateNode("Arrow sign");
        sign.LocalPosition = new Vector3(0, 3.2f, 8f);
        var arrow = ArrowTexture();
        sign.AddComponent<SpriteRenderer>().Sprite = Sprite.Whole(arrow, 32f);
        // The same texture object as the sprite's, so repainting it changes the sign.
        sign.AddComponent<Blinker>().Texture = arrow;

        for (int i = 0; i < 6; i++)
        {
            // The left row stands at z 4, 13, 22 and so on to 49; the right row is shifted by half
            // a gap, to 8.5 up to 53.5.
            float z = 4f + i * 9f;
            Tree(world, new Vector3(-5.5f, 0, z));
            Tree(world, new Vector3(5.5f, 0, z + 4.5f));
        }

        var colours = new[] { new Color(1f, 0.8f, 0.3f), new Color(0.6f, 0.45f, 0.95f), new Color(0.3f, 0.85f, 0.85f) };
        for (int i = 0; i < 3; i++)
        {
            var ball = Shape(world, "Ball " + i, PrimitiveShape.Sphere, new Vector3(-1.6f + i * 1.6f, 0.5f, 12f + i * 3f), new Vector3(0.8f), colours[i]);
            var bob = ball.AddComponent<Bobber>();
            // Hop reads the delay when its task first runs, so it must be set before then. The
            // balls start 0, 0.25 and 0.5 seconds in, one after another.
            bob.Delay = 0.25f * i;
        }

        var arch = world.CreateNode("Arch");
        arch.LocalPosition = new Vector3(0, 0, 20f);
        Box(world, "Post L", new Vector3(-ROAD_WIDTH * 0.5f, 1.5f, 0), new Vector3(0.4f, 3f, 0.4f), Color.White, arch);
        Box(world, "Post R", new Vector3(ROAD_WIDTH * 0.5f, 1.5f, 0), new Vector3(0.4f, 3f, 0.4f), Color.White, arch);
        // The beam starts in the first colour of ColourOnEntry's palette; change one and the other
        // should follow.
        var beam = Box(world, "Beam", new Vector3(0, 3.1f, 0), new Vector3(ROAD_WIDTH + 0.4f, 0.4f, 0.4f), new Color(1f, 0.55f, 0.7f), arch);
        // The trigger fills the opening between the posts, in the arch's own coordinates, and sits
        // on the same node as the component that answers it.
        var area = arch.AddComponent<Volume>();
        area.Center = new Vector3(0, 1.5f, 0);
        area.Size = new Vector3(ROAD_WIDTH, 3f, 0.5f);
        area.IsTrigger = true;
        arch.AddComponent<ColourOnEntry>().Target = beam.GetComponent<MeshRenderer>();

        var runner = world.CreateNode("Runner");
        runner.LocalPosition = new Vector3(0, 0, 0);
        Shape(world, "Body", PrimitiveShape.Cylinder, new Vector3(0, 0.6f, 0), new Vector3(0.6f, 1.2f, 0.6f), new Color(1f, 0.6f, 0.75f), runner);
        Shape(world, "Head", PrimitiveShape.Sphere, new Vector3(0, 1.5f, 0), new Vector3(0.55f), new Color(1f, 0.86f, 0.75f), runner);
        Shape(world, "Hat", PrimitiveShape.Cone, new Vector3(0, 1.95f, 0), new Vector3(0.5f, 0.5f, 0.5f), new Color(0.45f, 0.3f, 0.8f), runner);
        runner.AddComponent<RigidBody>();
        // Covers the runner from the ground up to 1.8, since its centre is at 0.9.
        var body = runner.AddComponent<Volume>();
        body.Center = new Vector3(0, 0.9f, 0);
        body.Size = new Vector3(0.6f, 1.8f, 0.6f);
        runner.AddComponent<DemoRunner>().Camera = cam;
    }

    private static Node Box(World world, string name, Vector3 pos, Vector3 scale, Color color, Node? parent = null)
        => Shape(world, name, PrimitiveShape.Box, pos, scale, color, parent);

    /// <summary>
    /// Position and scale are local, so with a parent such as the arch they are relative to it.
    /// </summary>
    private static Node Shape(World world, string name, PrimitiveShape shape, Vector3 pos, Vector3 scale, Color color, Node? parent = null)
    {
        var n = world.CreateNode(name, parent);
        n.LocalPosition = pos;
        n.LocalScale = scale;
        var r = n.AddComponent<MeshRenderer>();
        r.Shape = shape;
        r.SharedMaterial = new Material(name, color);
        return n;
    }

    private static void Tree(World world, Vector3 at)
    {
        var t = world.CreateNode("Tree");
        t.LocalPosition = at;
        Shape(world, "Trunk", PrimitiveShape.Cylinder, new Vector3(0, 0.5f, 0), new Vector3(0.3f, 1f, 0.3f), new Color(0.6f, 0.42f, 0.3f), t);
        Shape(world, "Crown", PrimitiveShape.Cone, new Vector3(0, 1.7f, 0), new Vector3(1.4f, 1.8f, 1.4f), new Color(0.35f, 0.7f, 0.45f), t);
    }

    /// <summary>Light road surface with a dashed centre line (one tile; the material repeats it).</summary>
    private static Texture RoadTexture()
    {
        var t = new Texture("Demo road", 32, 32);
        t.Fill(new Color(0.93f, 0.92f, 0.95f));
        // The dash covers rows 0 to 17 of 32 in the two middle columns; the bare rest of the tile
        // makes the gap when it repeats.
        for (int y = 0; y < 18; y++) for (int x = 15; x < 17; x++) t.SetPixel(x, y, Color.White * new Color(1, 0.85f, 0.9f));
        t.MarkChanged();
        return t;
    }

    private static readonly Color ARROW_INK = new(0.95f, 0.35f, 0.5f);
    private static readonly Color ARROW_INK_LIT = new(1f, 0.75f, 0.3f);

    /// <summary>An arrow pointing to +x: a mirrored picture would point left.</summary>
    private static Texture ArrowTexture()
    {
        var t = new Texture("Demo arrow", 64, 32) { PointFilter = true };
        PaintArrow(t, ARROW_INK);
        return t;
    }

    /// <summary>
    /// Writes the arrow's pixels and leaves the background alone. Both inks cover the same pixels,
    /// so a repaint needs no clearing.
    /// </summary>
    private static void PaintArrow(Texture t, Color ink)
    {
        for (int y = 12; y < 20; y++) for (int x = 4; x < 44; x++) t.SetPixel(x, y, ink);
        for (int x = 44; x < 62; x++)
        {
            // Half the head's height, in whole pixels: 14 at column 44, which fills rows 2 to 29,
            // and 1 at column 60. At column 61 it is 0 and nothing is drawn.
            int half = (62 - x) * 14 / 18;
            for (int y = 16 - half; y < 16 + half; y++) t.SetPixel(x, y, ink);
        }
        // Called once, after the last pixel, so the change is announced with the whole arrow in
        // place.
        t.MarkChanged();
    }

    /// <summary>Repaints the arrow every second: a texture changed in code is drawn anew.</summary>
    private sealed class Blinker : Component
    {
        [Designer] public Texture? Texture;

        protected override void OnStart() => StartTask(Blink());

        private IEnumerator Blink()
        {
            bool lit = false;
            while (Texture != null)
            {
                // The wait comes first, so the arrow keeps its starting ink for a second before it
                // first lights up.
                yield return Wait.Seconds(1f);
                lit = !lit;
                PaintArrow(Texture, lit ? ARROW_INK_LIT : ARROW_INK);
            }
        }
    }

    /// <summary>Runs down the road and starts over; dragging the mouse steers it sideways.</summary>
    private sealed class DemoRunner : Component
    {
        public const float SPEED = 6f;
        public const float DRAG_UNITS_PER_PIXEL = 0.02f;
        [Designer] public Node? Camera;
        private float m_lastPointerX;

        protected override void OnUpdate()
        {
            var input = World.Input;
            var p = Node.LocalPosition;
            // The frame of the press is left out, as the pointer may have jumped there from
            // elsewhere. Later frames steer by the distance moved: 100 pixels are 2 units, and x
            // stays within 2.1 of the middle so that the runner keeps off the kerbs.
            if (input.PointerHeld && !input.PointerPressed)
                p.X = MathEx.Clamp(p.X + (input.PointerPosition.X - m_lastPointerX) * DRAG_UNITS_PER_PIXEL, -ROAD_WIDTH * 0.5f + 0.4f, ROAD_WIDTH * 0.5f - 0.4f);
            // Stored on each update, held or not, so the next difference spans a single frame.
            m_lastPointerX = input.PointerPosition.X;
            p.Z += SPEED * Time.DeltaTime;
            // Past z = 50 the runner goes back to 0, so at 6 units a second it meets the arch at z
            // = 20 about every 8.3 seconds.
            if (p.Z > ROAD_LENGTH - 10f) p.Z = 0f;
            Node.LocalPosition = p;
        }

        protected override void OnLateUpdate()
        {
            if (Camera == null) return;
            // Done in the late update so that it uses this frame's position of the runner. The
            // camera takes half the sideways movement, and its height and distance repeat those
            // set in Build.
            Camera.LocalPosition = new Vector3(Node.LocalPosition.X * 0.5f, 6.5f, Node.LocalPosition.Z - 9f);
        }
    }

    /// <summary>Hops now and then: a frame task of waits in seconds and per-frame steps.</summary>
    private sealed class Bobber : Component
    {
        public const float HOP_TIME = 0.6f;
        public const float HOP_HEIGHT = 1.2f;
        [Designer] public float Delay;
        private float m_baseY;

        protected override void OnStart()
        {
            // The resting height, which each hop is measured from, so that errors do not add up
            // from hop to hop.
            m_baseY = Node.LocalPosition.Y;
            StartTask(Hop());
        }

        private IEnumerator Hop()
        {
            yield return Wait.Seconds(Delay);
            while (true)
            {
                for (float t = 0f; t < HOP_TIME; t += Time.DeltaTime)
                {
                    float k = t / HOP_TIME;
                    var p = Node.LocalPosition;
                    // A parabola that is 0 at k = 0 and k = 1 and highest in the middle: at k =
                    // 0.5 it gives 4 * 0.25 * 1.2 = 1.2. X and Z are read afresh each frame and
                    // kept.
                    p.Y = m_baseY + 4f * k * (1f - k) * HOP_HEIGHT;
                    Node.LocalPosition = p;
                    yield return null;
                }
                var rest = Node.LocalPosition;
                // The loop stops once t reaches HOP_TIME, so the last step drawn is still a little
                // above the ground; this sets the ball down exactly.
                rest.Y = m_baseY;
                Node.LocalPosition = rest;
                yield return Wait.Seconds(0.4f);
            }
        }
    }

    /// <summary>Gives the target the next colour of a palette each time something enters.</summary>
    private sealed class ColourOnEntry : Component
    {
        private static readonly Color[] s_palette =
        {
            new(1f, 0.55f, 0.7f), new(0.5f, 0.85f, 0.6f), new(0.55f, 0.7f, 1f), new(1f, 0.85f, 0.4f),
        };
        [Designer] public MeshRenderer? Target;
        private readonly PropertyBlock m_block = new();
        private int m_index;

        public int Entries { get; private set; }

        protected override void OnTriggerEnter(Volume other)
        {
            // Counted before the check on Target, so entries add up even with nothing to colour.
            Entries++;
            if (Target == null) return;
            // Moved on before use, so the first entry shows the second colour. The fourth wraps
            // round to the first, the beam's own.
            m_index = (m_index + 1) % s_palette.Length;
            m_block.SetColor(ShaderProperty.BaseColor, s_palette[m_index]);
            // The colour goes to this one renderer through the block, and the beam's material is
            // not written to.
            Target.SetPropertyBlock(m_block);
        }
    }
}
