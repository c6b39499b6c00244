using System.Numerics;
using System.Runtime.CompilerServices;
using Brawnfield.Engine;
using static Raylib_cs.Raylib;
using GameEngine = Brawnfield.Engine.Engine;
using Rl = Raylib_cs;

namespace Brawnfield.Desktop;

/// <summary>
/// Draws every visible <see cref="Figure"/> as a low-poly jointed person posed from its animator. All people are
/// written into a few shared vertex-coloured meshes each frame and drawn in one call per mesh (forty people of
/// twenty parts would be eight hundred calls), with coarser meshes for people small on the screen: software GL
/// pays about a third of a microsecond per triangle on one thread, so triangles are what a crowd costs.
/// </summary>
internal sealed unsafe class FigureRenderer : IDisposable
{
    // A person never needs more vertices or indices than these.
    private const int MaxPersonVertices = 24 * 42;
    private const int MaxPersonIndices = 24 * 80 * 3;
    // Screen heights (pixels) from which people get finer meshes; eyes only on the finest.
    private const float NearPixels = 300f;
    private const float MiddlePixels = 170f;

    private static readonly Detail Near = new(MeshTemplate.Sphere(8, 6), MeshTemplate.Sphere(6, 4), MeshTemplate.Capsule(8), eyes: true);
    private static readonly Detail Middle = new(MeshTemplate.Sphere(6, 4), MeshTemplate.Sphere(4, 3), MeshTemplate.Capsule(6, 1), eyes: false);
    private static readonly Detail Far = new(MeshTemplate.Sphere(5, 3), MeshTemplate.Sphere(4, 2), MeshTemplate.Capsule(4, 1), eyes: false);
    private static readonly Rl.Color EyeColor = new(28, 24, 22, 255);

    private readonly GameEngine engine;
    private readonly ShapeBatch people = new();

    public FigureRenderer(GameEngine engine) => this.engine = engine;

    /// <summary>People drawn in the last frame.</summary>
    public int Drawn { get; private set; }

    /// <summary>Poses and draws the people the camera can see; call inside 3D mode with the lit material, colour white. Returns the draw calls.</summary>
    public int Draw(Camera cam, Vector2 screenSize, Rl.Material material)
    {
        var view = ViewProjection.Of(cam, screenSize);
        var all = engine.Lifecycle.AllComponents;
        var count = 0;
        people.Begin();
        for (var i = 0; i < all.Count; i++)
        {
            if (all[i] is not Figure f || !f.IsActiveAndEnabled || !InMask(cam.CullingMask, f.GameObject.Layer)) continue;
            var t = f.Transform;
            var size = MathF.Max(0.5f, f.Height) * MathF.Abs(t.LossyScale.Y);
            var centre = t.Position + t.Up * (size * 0.5f);
            if (!view.MaySee(centre, size * 0.75f)) continue;
            var depth = Vector3.Dot(centre - view.Eye, view.Forward);
            var pixels = size * view.PixelsPerMetre(depth);
            var detail = pixels >= NearPixels ? Near : pixels >= MiddlePixels ? Middle : Far;
            Write(f, people.Room(MaxPersonVertices, MaxPersonIndices), detail);
            count++;
        }
        Drawn = count;
        return people.Draw(material);
    }

    /// <summary>
    /// Meshes without colours read the vertex colour attribute's current value; set it to white so they keep
    /// their material colour whatever was drawn before.
    /// </summary>
    public static void ResetVertexColor()
    {
        var white = stackalloc float[4] { 1, 1, 1, 1 };
        Rl.Rlgl.SetVertexAttributeDefault(3, white, (int)Rl.ShaderAttributeDataType.Vec4, 4);
    }

    /// <summary>Poses a person from its animator, in its own frame, as it is drawn this frame.</summary>
    public static void PoseOf(Figure f, float clockTime, out FigureBody body, out FigureSkeleton s)
    {
        var anim = f.GetComponent<Animator>();
        var agent = f.GetComponent<NavAgent>();
        body = new FigureBody(f.Height, f.Build, f.Feminine);
        var time = anim != null ? anim.StateTime : clockTime;
        var seed = (RuntimeHelpers.GetHashCode(f) & 1023) / 1024f;
        var goals = FigureGoals.From(anim, f.Transform);
        FigurePoser.Pose(body, anim?.CurrentStateName, time, agent?.Speed ?? FigurePoser.DefaultWalkSpeed, seed, goals, out s);
    }

    private void Write(Figure f, ShapeBatch.Chunk chunk, Detail detail)
    {
        PoseOf(f, engine.Time.Time, out var body, out var s);

        var mesh = chunk.Mesh;
        var w = new PartWriter(mesh, chunk.Vertices, chunk.Indices, f.Transform.LocalToWorld);
        BuildPerson(ref w, detail, f, body, s);
        chunk.Vertices = w.VertexCount;
        chunk.Indices = w.IndexCount;
    }

    /// <summary>Writes one person's parts, in layout order, from its pose.</summary>
    private static void BuildPerson(ref PartWriter w, Detail d, Figure f, in FigureBody b, in FigureSkeleton s)
    {
        var round = d.Round;
        var small = d.Small;
        var limb = d.Limb;
        var k = b.Scale;
        var skin = SceneRenderer.ToRl(f.SkinColor);
        var hair = SceneRenderer.ToRl(f.HairColor);
        var shirt = SceneRenderer.ToRl(f.InGymClothes ? f.GymShirtColor : f.ShirtColor);
        var pants = SceneRenderer.ToRl(f.InGymClothes ? f.GymPantsColor : f.PantsColor);
        // Men change into shorts, women into leggings.
        var shins = f.InGymClothes && !f.Feminine ? skin : pants;
        var shoes = SceneRenderer.ToRl(f.ShoeColor);

        var head = s.HeadRotation;
        var hx = Vector3.Transform(Vector3.UnitX, head);
        var hy = Vector3.Transform(Vector3.UnitY, head);
        var hz = Vector3.Transform(Vector3.UnitZ, head);
        var hk = new HeadFrame(s.Head, hx, hy, hz, k);

        w.Ellipsoid(round, s.Head, hx, hy, hz, new Vector3(0.094f, 0.118f, 0.104f) * k, skin);
        if (f.Hair != HairStyle.Bald) w.Ellipsoid(round, hk.At(0, 0.024f, 0.014f), hx, hy, hz, new Vector3(0.101f, 0.11f, 0.106f) * k, hair);
        switch (f.Hair)
        {
            case HairStyle.Long:
                w.Ellipsoid(round, hk.At(0, -0.075f, 0.045f), hx, hy, hz, new Vector3(0.106f, 0.165f, 0.072f) * k, hair);
                break;
            case HairStyle.Ponytail:
                w.Ellipsoid(round, hk.At(0, 0.035f, 0.1f), hx, hy, hz, new Vector3(0.042f, 0.042f, 0.042f) * k, hair);
                w.Capsule(limb, hk.At(0, -0.15f, 0.15f), hk.At(0, 0.03f, 0.115f), 0.022f * k, 0.034f * k, 1f, 1f, hx, hair);
                break;
            case HairStyle.Bun:
                w.Ellipsoid(round, hk.At(0, 0.1f, 0.065f), hx, hy, hz, new Vector3(0.055f, 0.05f, 0.055f) * k, hair);
                break;
        }
        if (d.Eyes)
        {
            w.Ellipsoid(small, hk.At(-0.036f, 0.012f, -0.092f), hx, hy, hz, new Vector3(0.015f, 0.017f, 0.012f) * k, EyeColor);
            w.Ellipsoid(small, hk.At(0.036f, 0.012f, -0.092f), hx, hy, hz, new Vector3(0.015f, 0.017f, 0.012f) * k, EyeColor);
        }
        w.Capsule(limb, s.Neck - new Vector3(0, 0.03f * k, 0), s.Head - hy * (0.07f * k), 0.045f * k, 0.042f * k, 1f, 1f, hx, skin);

        var cx = Vector3.Transform(Vector3.UnitX, s.ChestRotation);
        var cy = Vector3.Transform(Vector3.UnitY, s.ChestRotation);
        var waist = (b.Feminine ? 0.112f : 0.135f) * k * (0.75f + 0.25f * b.Build);
        var chest = b.ShoulderHalf * (b.Feminine ? 0.9f : 0.93f);
        w.Capsule(limb, s.Pelvis + cy * (0.15f * k), s.Pelvis + cy * (b.ShoulderY - b.HipY - 0.045f * k), waist, chest,
            b.Feminine ? 0.68f : 0.62f, 0.55f, cx, shirt);
        var px = Vector3.Transform(Vector3.UnitX, s.PelvisRotation);
        var py = Vector3.Transform(Vector3.UnitY, s.PelvisRotation);
        var pz = Vector3.Transform(Vector3.UnitZ, s.PelvisRotation);
        var hipWidth = b.HipHalf + b.ThighRadius * (b.Feminine ? 1.05f : 0.9f);
        w.Ellipsoid(round, s.Pelvis + py * (0.05f * k), px, py, pz, new Vector3(hipWidth, 0.105f * k, 0.1f * k), pants);

        w.Capsule(limb, s.LeftShoulder, s.LeftElbow, b.ArmRadius, b.ArmRadius * 0.88f, 1f, 1f, cx, shirt);
        w.Capsule(limb, s.RightShoulder, s.RightElbow, b.ArmRadius, b.ArmRadius * 0.88f, 1f, 1f, cx, shirt);
        w.Capsule(limb, s.LeftElbow, s.LeftWrist, b.ForearmRadius, b.ForearmRadius * 0.78f, 1f, 1f, cx, skin);
        w.Capsule(limb, s.RightElbow, s.RightWrist, b.ForearmRadius, b.ForearmRadius * 0.78f, 1f, 1f, cx, skin);
        Hand(ref w, small, s.LeftElbow, s.LeftWrist, cx, k, skin);
        Hand(ref w, small, s.RightElbow, s.RightWrist, cx, k, skin);

        w.Capsule(limb, s.LeftHip, s.LeftKnee, b.ThighRadius, b.ThighRadius * 0.72f, 1f, 1f, px, pants);
        w.Capsule(limb, s.RightHip, s.RightKnee, b.ThighRadius, b.ThighRadius * 0.72f, 1f, 1f, px, pants);
        w.Capsule(limb, s.LeftKnee, s.LeftAnkle, b.ShinRadius, b.ShinRadius * 0.68f, 1f, 1f, px, shins);
        w.Capsule(limb, s.RightKnee, s.RightAnkle, b.ShinRadius, b.ShinRadius * 0.68f, 1f, 1f, px, shins);
        Shoe(ref w, small, s.LeftAnkle, s.LeftToe, k, shoes);
        Shoe(ref w, small, s.RightAnkle, s.RightToe, k, shoes);
    }

    // Points on the head, in head-sized units along the turned head's axes.
    private readonly record struct HeadFrame(Vector3 Centre, Vector3 X, Vector3 Y, Vector3 Z, float Scale)
    {
        public Vector3 At(float x, float y, float z) => Centre + (X * x + Y * y + Z * z) * Scale;
    }

    // A flat mitten past the wrist, along the forearm.
    private static void Hand(ref PartWriter w, MeshTemplate small, Vector3 elbow, Vector3 wrist, Vector3 side, float k, Rl.Color skin)
    {
        var along = SafeNormalize(wrist - elbow, -Vector3.UnitY);
        var x = SafeNormalize(side - along * Vector3.Dot(side, along), Vector3.UnitX);
        var z = Vector3.Cross(x, along);
        w.Ellipsoid(small, wrist + along * (0.045f * k), x, along, z, new Vector3(0.03f, 0.052f, 0.02f) * k, skin);
    }

    private static void Shoe(ref PartWriter w, MeshTemplate small, Vector3 ankle, Vector3 toe, float k, Rl.Color color)
    {
        var z = -SafeNormalize(toe, -Vector3.UnitZ);
        var x = SafeNormalize(Vector3.Cross(Vector3.UnitY, z), Vector3.UnitX);
        var y = Vector3.Cross(z, x);
        w.Ellipsoid(small, ankle - z * (0.05f * k) - y * (0.04f * k), x, y, z, new Vector3(0.05f, 0.042f, 0.13f) * k, color);
    }

    private static Vector3 SafeNormalize(Vector3 v, Vector3 fallback)
    {
        var l = v.Length();
        return l > 1e-6f ? v / l : fallback;
    }

    private static bool InMask(int mask, int layer) => (mask & (1 << (layer & 31))) != 0;

    public void Dispose() => people.Dispose();

    /// <summary>The meshes of one level of detail.</summary>
    private sealed class Detail(MeshTemplate round, MeshTemplate small, MeshTemplate limb, bool eyes)
    {
        public MeshTemplate Round { get; } = round;
        public MeshTemplate Small { get; } = small;
        public MeshTemplate Limb { get; } = limb;
        public bool Eyes { get; } = eyes;
    }

    /// <summary>
    /// Appends parts to a shared mesh, moving them from figure space to the world. Plain float arithmetic on the
    /// mesh's own memory: this runs for every vertex of every person each frame, in debug builds too.
    /// </summary>
    private unsafe ref struct PartWriter
    {
        private readonly float* positions;
        private readonly float* normals;
        private readonly Rl.Color* colors;
        private readonly ushort* indices;
        private readonly Matrix4x4 world;
        private int at;
        private int index;

        public PartWriter(Rl.Mesh mesh, int vertexCount, int indexCount, Matrix4x4 world)
        {
            positions = mesh.Vertices;
            normals = mesh.Normals;
            colors = (Rl.Color*)mesh.Colors;
            indices = mesh.Indices;
            this.world = world;
            at = vertexCount;
            index = indexCount;
        }

        public readonly int VertexCount => at;
        public readonly int IndexCount => index;

        private void Triangles(MeshTemplate t)
        {
            var local = t.Indices;
            var first = at;
            var into = indices + index;
            for (var i = 0; i < local.Length; i++) into[i] = (ushort)(first + local[i]);
            index += local.Length;
        }

        /// <summary>A stretched sphere with its axes (unit, figure space) and radii along them.</summary>
        public void Ellipsoid(MeshTemplate t, Vector3 centre, Vector3 x, Vector3 y, Vector3 z, Vector3 radii, Rl.Color color)
        {
            Triangles(t);
            var c = Vector3.Transform(centre, world);
            var ax = Vector3.TransformNormal(x, world);
            var ay = Vector3.TransformNormal(y, world);
            var az = Vector3.TransformNormal(z, world);
            var px = ax * radii.X;
            var py = ay * radii.Y;
            var pz = az * radii.Z;
            var nx = ax / MathF.Max(radii.X, 1e-5f);
            var ny = ay / MathF.Max(radii.Y, 1e-5f);
            var nz = az / MathF.Max(radii.Z, 1e-5f);
            var d = t.Flat;
            var n = t.VertexCount;
            var pos = positions + at * 3;
            var nor = normals + at * 3;
            var col = colors + at;
            for (var i = 0; i < n; i++)
            {
                float dx = d[i * 3], dy = d[i * 3 + 1], dz = d[i * 3 + 2];
                pos[0] = c.X + px.X * dx + py.X * dy + pz.X * dz;
                pos[1] = c.Y + px.Y * dx + py.Y * dy + pz.Y * dz;
                pos[2] = c.Z + px.Z * dx + py.Z * dy + pz.Z * dz;
                var qx = nx.X * dx + ny.X * dy + nz.X * dz;
                var qy = nx.Y * dx + ny.Y * dy + nz.Y * dz;
                var qz = nx.Z * dx + ny.Z * dy + nz.Z * dz;
                var inv = 1f / MathF.Sqrt(qx * qx + qy * qy + qz * qz + 1e-20f);
                nor[0] = qx * inv;
                nor[1] = qy * inv;
                nor[2] = qz * inv;
                col[i] = color;
                pos += 3;
                nor += 3;
            }
            at += n;
        }

        /// <summary>
        /// A rounded limb from <paramref name="from"/> to <paramref name="to"/>, tapering between the two radii;
        /// <paramref name="depth"/> flattens it front to back, <paramref name="capHeight"/> flattens its round ends.
        /// </summary>
        public void Capsule(MeshTemplate t, Vector3 from, Vector3 to, float fromRadius, float toRadius, float depth, float capHeight, Vector3 side, Rl.Color color)
        {
            Triangles(t);
            var a = Vector3.Transform(from, world);
            var b = Vector3.Transform(to, world);
            var axis = b - a;
            var length = axis.Length();
            var scale = Vector3.TransformNormal(Vector3.UnitY, world).Length();
            var ay = length > 1e-6f ? axis / length : Vector3.UnitY;
            var sideWorld = Vector3.TransformNormal(side, world);
            var ax = sideWorld - ay * Vector3.Dot(sideWorld, ay);
            ax = ax.LengthSquared() > 1e-10f ? Vector3.Normalize(ax) : Vector3.Normalize(Vector3.Cross(ay, MathF.Abs(ay.X) < 0.9f ? Vector3.UnitX : Vector3.UnitZ));
            var az = Vector3.Cross(ax, ay);
            var centre = (a + b) * 0.5f;
            var half = length * 0.5f;
            var ra = fromRadius * scale;
            var rb = toRadius * scale;
            var zd = az * depth;
            var yc = ay * capHeight;
            var zn = az / MathF.Max(depth, 1e-3f);
            var yn = ay / MathF.Max(capHeight, 1e-3f);
            var d = t.Flat;
            var sides = t.Sides;
            var n = t.VertexCount;
            var pos = positions + at * 3;
            var nor = normals + at * 3;
            var col = colors + at;
            for (var i = 0; i < n; i++)
            {
                float dx = d[i * 3], dy = d[i * 3 + 1], dz = d[i * 3 + 2];
                var end = sides[i];
                var r = end > 0 ? rb : ra;
                var along = end * half;
                float rx = dx * r, ry = dy * r, rz = dz * r;
                pos[0] = centre.X + ay.X * along + yc.X * ry + ax.X * rx + zd.X * rz;
                pos[1] = centre.Y + ay.Y * along + yc.Y * ry + ax.Y * rx + zd.Y * rz;
                pos[2] = centre.Z + ay.Z * along + yc.Z * ry + ax.Z * rx + zd.Z * rz;
                var qx = ax.X * dx + yn.X * dy + zn.X * dz;
                var qy = ax.Y * dx + yn.Y * dy + zn.Y * dz;
                var qz = ax.Z * dx + yn.Z * dy + zn.Z * dz;
                var inv = 1f / MathF.Sqrt(qx * qx + qy * qy + qz * qz + 1e-20f);
                nor[0] = qx * inv;
                nor[1] = qy * inv;
                nor[2] = qz * inv;
                col[i] = color;
                pos += 3;
                nor += 3;
            }
            at += n;
        }
    }
}

/// <summary>
/// A unit sphere or capsule as directions from its centre; a capsule's vertices also say which end they belong to
/// (+1 top, -1 bottom), so one template stretches to any length without squashing its round ends.
/// </summary>
internal sealed class MeshTemplate
{
    private MeshTemplate(Vector3[] directions, float[] sides, ushort[] indices)
    {
        Flat = new float[directions.Length * 3];
        for (var i = 0; i < directions.Length; i++)
        {
            Flat[i * 3] = directions[i].X;
            Flat[i * 3 + 1] = directions[i].Y;
            Flat[i * 3 + 2] = directions[i].Z;
        }
        Directions = directions;
        Sides = sides;
        Indices = indices;
    }

    public Vector3[] Directions { get; }
    /// <summary>The directions as x, y, z floats one after another.</summary>
    public float[] Flat { get; }
    public float[] Sides { get; }
    public ushort[] Indices { get; }
    public int VertexCount => Directions.Length;

    public static MeshTemplate Sphere(int segments, int rings)
    {
        var lat = new List<(float Theta, float Side)>();
        for (var i = 1; i < rings; i++) lat.Add((MathF.PI * i / rings, 0));
        return Build(segments, lat, 0, 0);
    }

    /// <summary>Rings per round end (1 makes blunt cones), the equator doubled so the ends can move apart.</summary>
    public static MeshTemplate Capsule(int segments, int ringsPerEnd = 2)
    {
        var lat = new List<(float Theta, float Side)>();
        var step = MathF.PI / 2 / ringsPerEnd;
        for (var i = 1; i <= ringsPerEnd; i++) lat.Add((step * i, 1));
        for (var i = 0; i < ringsPerEnd; i++) lat.Add((MathF.PI / 2 + step * i, -1));
        return Build(segments, lat, 1, -1);
    }

    private static MeshTemplate Build(int segments, List<(float Theta, float Side)> rings, float topSide, float bottomSide)
    {
        var dirs = new List<Vector3> { Vector3.UnitY };
        var sides = new List<float> { topSide };
        foreach (var (theta, side) in rings)
        {
            for (var j = 0; j < segments; j++)
            {
                var phi = MathF.PI * 2 * j / segments;
                dirs.Add(new Vector3(MathF.Sin(theta) * MathF.Cos(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Sin(phi)));
                sides.Add(side);
            }
        }
        dirs.Add(-Vector3.UnitY);
        sides.Add(bottomSide);

        var idx = new List<ushort>();
        int Ring(int r, int j) => 1 + r * segments + (j % segments);
        var bottom = dirs.Count - 1;
        for (var j = 0; j < segments; j++) Triangle(idx, dirs, sides, 0, Ring(0, j), Ring(0, j + 1));
        for (var r = 0; r + 1 < rings.Count; r++)
        {
            for (var j = 0; j < segments; j++)
            {
                Triangle(idx, dirs, sides, Ring(r, j), Ring(r + 1, j), Ring(r + 1, j + 1));
                Triangle(idx, dirs, sides, Ring(r, j), Ring(r + 1, j + 1), Ring(r, j + 1));
            }
        }
        for (var j = 0; j < segments; j++) Triangle(idx, dirs, sides, bottom, Ring(rings.Count - 1, j + 1), Ring(rings.Count - 1, j));
        return new MeshTemplate(dirs.ToArray(), sides.ToArray(), idx.ToArray());
    }

    // Counter-clockwise seen from outside (the front face), checked on the shape stretched to a capsule.
    private static void Triangle(List<ushort> idx, List<Vector3> dirs, List<float> sides, int a, int b, int c)
    {
        Vector3 P(int i) => dirs[i] + Vector3.UnitY * sides[i];
        var n = Vector3.Cross(P(b) - P(a), P(c) - P(a));
        var centre = (P(a) + P(b) + P(c)) / 3;
        if (Vector3.Dot(n, centre) < 0) (b, c) = (c, b);
        idx.Add((ushort)a);
        idx.Add((ushort)b);
        idx.Add((ushort)c);
    }
}

/// <summary>The camera's view as the window draws it: for placing bubbles on the screen and skipping what is out of sight.</summary>
internal readonly struct ViewProjection
{
    private ViewProjection(Vector3 eye, Vector3 forward, Vector3 right, Vector3 up, float focal, Vector2 screen, float far)
    {
        Eye = eye;
        Forward = forward;
        Right = right;
        Up = up;
        Focal = focal;
        Screen = screen;
        Far = far;
    }

    public Vector3 Eye { get; }
    public Vector3 Forward { get; }
    public Vector3 Right { get; }
    public Vector3 Up { get; }
    /// <summary>Screen pixels per metre at one metre in front of the eye.</summary>
    public float Focal { get; }
    public Vector2 Screen { get; }
    public float Far { get; }

    public static ViewProjection Of(Camera cam, Vector2 screen)
    {
        var t = cam.Transform;
        return Of(t.Position, t.Forward, t.Up, cam.FieldOfView, screen, Math.Max(cam.NearClipPlane + 0.1f, cam.FarClipPlane));
    }

    /// <summary>The view from <paramref name="eye"/> along <paramref name="forward"/>, with a vertical field of view in degrees.</summary>
    public static ViewProjection Of(Vector3 eye, Vector3 forward, Vector3 upHint, float fieldOfView, Vector2 screen, float far)
    {
        forward = Vector3.Normalize(forward);
        var right = Vector3.Cross(forward, upHint);
        right = right.LengthSquared() > 1e-8f ? Vector3.Normalize(right) : Vector3.UnitX;
        var up = Vector3.Cross(right, forward);
        var fov = Math.Clamp(fieldOfView, 1f, 179f) * MathF.PI / 180f;
        var focal = screen.Y * 0.5f / MathF.Tan(fov * 0.5f);
        return new ViewProjection(eye, forward, right, up, focal, screen, far);
    }

    /// <summary>Screen position of a world point and its depth along the view; false when it is not in front of the eye.</summary>
    public bool Project(Vector3 world, out Vector2 screen, out float depth)
    {
        var d = world - Eye;
        depth = Vector3.Dot(d, Forward);
        if (depth <= 0.05f)
        {
            screen = default;
            return false;
        }
        var f = Focal / depth;
        screen = new Vector2(Screen.X * 0.5f + Vector3.Dot(d, Right) * f, Screen.Y * 0.5f - Vector3.Dot(d, Up) * f);
        return true;
    }

    /// <summary>Screen pixels a metre covers at this depth.</summary>
    public float PixelsPerMetre(float depth) => Focal / MathF.Max(depth, 0.05f);

    /// <summary>Whether any part of a ball could be on the screen (conservative).</summary>
    public bool MaySee(Vector3 centre, float radius)
    {
        var d = centre - Eye;
        var depth = Vector3.Dot(d, Forward);
        if (depth < -radius || depth - radius > Far) return false;
        var z = MathF.Max(depth, 0.01f);
        var halfW = Screen.X * 0.5f / Focal * z + radius * 1.5f;
        var halfH = Screen.Y * 0.5f / Focal * z + radius * 1.5f;
        return MathF.Abs(Vector3.Dot(d, Right)) <= halfW && MathF.Abs(Vector3.Dot(d, Up)) <= halfH;
    }
}
